/*
 * Plays the game headless twice, once with the tracker switched off and once with a tracker
 * address where nothing listens, and expects a won first level and a clean exit from both. The
 * refused case also checks that the failed start is logged and that the secret is not printed.
 */
using System.Net;
using System.Net.Sockets;
using Zovanteer.App.Tests.Support;

namespace Zovanteer.App.Tests.Autoplay;

/// <summary>Whatever the tracker does, the game starts and plays.</summary>
public sealed class TrackerFaultRunTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zov-tracker-fault").FullName;

    [Theory]
    [InlineData("offline")]
    [InlineData("refused")]
    public void A_headless_run_plays_with_no_tracker_or_one_that_refuses(string mode)
    {
        string secret = Path.Combine(_folder, "game.secret");
        // The text is a marker: the last assertion searches both output streams for it.
        File.WriteAllText(secret, "not-used-here\n");
        string[] tracker = mode == "offline"
            ? new[] { "--offline" }
            : new[] { "--tracker", $"https://127.0.0.1:{ClosedPort()}/tracker", "--secret-file", secret };
        using var app = AppProcess.Start(null, _folder, [.. tracker, "--headless", "--autoplay", "--seed", "1", "--log"]);
        Assert.True(app.WaitForExit(TimeSpan.FromMinutes(2)) == 0, app.Describe());
        Assert.StartsWith("level 1 (Level_1): won", Array.Find(app.StandardOutput.Split('\n'), l => l.StartsWith("level ", StringComparison.Ordinal)));
        // With a tracker that is down the run waits a while for its reports and plays on meanwhile.
        Assert.Matches(@"summary: \d+ levels played", app.StandardOutput);
        if (mode == "refused") Assert.Contains("Initialization FAILED!", app.StandardError);
        Assert.DoesNotContain("not-used-here", app.StandardError + app.StandardOutput);
    }

    private static int ClosedPort()
    {
        // Port 0 lets the system pick a free port. Leaving the method disposes the listener, so a
        // connection to the returned port is refused at once and need not time out.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}

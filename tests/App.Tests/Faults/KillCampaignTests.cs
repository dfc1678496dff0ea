/*
 * Starts the game over and over on one data folder, waits until it has shown some progress, kills
 * it after a random delay and compares the stored progress with what the status file says was
 * shown. Campaign holds that loop and takes the display, delays and arguments from its caller; the
 * helpers below it send the signal, poll and write the report. A kill that leaves the store behind
 * fails the test at once, so the report is written only for a campaign that passed.
 */
using System.Diagnostics;
using System.Globalization;
using Zovanteer.App.Tests.Support;

namespace Zovanteer.App.Tests.Faults;

/// <summary>
/// The game killed at random moments while it plays headless with a data folder: the store opens, passes its
/// integrity check, and never holds less than the screen showed a second before the kill. The suite kills a few
/// times; tools/fault-campaign.sh sets ZOV_CAMPAIGN_KILLS for the full campaign and ZOV_CAMPAIGN_REPORT for its figures.
/// </summary>
public sealed class KillCampaignTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zov-kills").FullName;

    /// <summary>
    /// Unset, unreadable, zero and negative values all give the fallback.
    /// </summary>
    internal static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out int n) && n > 0 ? n : fallback;

    [Fact]
    public void Random_kills_never_leave_the_store_behind_what_was_on_screen_a_second_earlier()
    {
        // So many levels are asked for that the run should still be playing when the kill comes.
        var (survived, compared, current) = Campaign(_folder, Setting("ZOV_CAMPAIGN_KILLS", 3), null, 300, 3000,
            ["--headless", "--autoplay", "--levels", "10000"]);
        Report($"kill campaign (headless): {survived} SIGKILLs survived (store opened, integrity ok), {compared} compared with the screen, " +
               $"none behind what it showed a second earlier; {current} held even the very last value shown");
    }

    /// <summary>Runs the kills against one data folder: each run goes on from what the last one stored.</summary>
    internal static (int Survived, int Compared, int Current) Campaign(string folder, int kills, string? display, int fromMs, int toMs, string[] args)
    {
        string data = Path.Combine(folder, "data");
        string status = Path.Combine(folder, "status.txt");
        var random = new Random(Environment.TickCount);
        int survived = 0, compared = 0, current = 0;
        for (int kill = 0; kill < kills; kill++)
        {
            // A status file left by the previous run would end the wait below before this run has
            // shown anything.
            File.Delete(status);
            using var app = AppProcess.Start(display, folder, [.. args, "--seed", kill.ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--status-file", status]);
            // An early exit also ends the wait, so a crash is reported by the next assertion at
            // once and not after a minute.
            Assert.True(WaitFor(() => ShownProgress.ReadAll(status).Count > 0 || app.HasExited, TimeSpan.FromSeconds(60)), "nothing was shown");
            Assert.False(app.HasExited, app.Describe());
            Thread.Sleep(random.Next(fromMs, toMs));
            // Taken before the signal is sent, so the second is counted back from a moment no
            // later than the kill.
            long killedAt = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            Signal(app.ProcessId, "KILL");
            // The process must be gone before its files are read.
            app.WaitForExit(TimeSpan.FromSeconds(30));

            var shown = ShownProgress.ReadAll(status);
            var stored = StoredProgress.Read(Path.Combine(data, "preferences.db"));
            survived++;
            // With no floor to compare against, the kill still counts as survived but not as
            // compared.
            if (ShownProgress.FloorOfTheLastSecond(shown, killedAt) is not { } floor) continue;
            compared++;
            // The store may be ahead of the screen, but none of the three values may be behind.
            Assert.True(stored.Level >= floor.Level && stored.Coins >= floor.Coins && stored.League >= floor.League,
                $"kill {kill + 1}: stored {stored} is behind what was shown a second before the kill ({floor})");
            var last = shown[^1];
            // Only counted, not asserted: the newest value shown may be lost in a kill.
            if (stored.Coins >= last.Coins && stored.Level >= last.Level) current++;
        }
        return (survived, compared, current);
    }

    internal static void Signal(int pid, string signal)
    {
        // KILL cannot be caught, so the game gets no chance to save or close its store.
        var (exit, output) = Command.Run("kill", new Dictionary<string, string>(), "-" + signal, pid.ToString(CultureInfo.InvariantCulture));
        Assert.True(exit == 0, output);
    }

    internal static bool WaitFor(Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (condition()) return true;
            Thread.Sleep(20);
        }
        // One last check, for a condition that came true during the final sleep.
        return condition();
    }

    internal static void Report(string line)
    {
        if (Environment.GetEnvironmentVariable("ZOV_CAMPAIGN_REPORT") is { Length: > 0 } report) File.AppendAllText(report, line + Environment.NewLine);
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}

using Zovanteer.App.Tests.Support;
using Zovanteer.Engine.Storage;
using Zovanteer.Tracker;

namespace Zovanteer.App.Tests.Window;

/// <summary>The game in a real window with the tracker it hosts itself: a level is played and the tracker knows the player.</summary>
public sealed class TrackedGameWindowTests : IClassFixture<ShowcaseWindowTests.Display>, IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);
    private readonly ShowcaseWindowTests.Display _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("zovanteer-tracked-").FullName;

    public TrackedGameWindowTests(ShowcaseWindowTests.Display display) => _display = display;

    [WindowFact]
    public async Task The_game_meets_its_own_tracker_plays_a_level_and_the_tracker_holds_the_player()
    {
        using var app = AppProcess.Start(_display.Server!.Display, _folder, "--autoplay", "--frames", "4200", "--no-msaa", "--mute", "--seed", "1", "--log");
        Assert.True(app.WaitForExit(Timeout) == 0, app.Describe());
        Assert.Contains("Initialization to GM server completed! PlayerId: ", app.StandardError);

        string data = Path.Combine(_folder, "zovanteer");
        using (var store = SqlitePreferenceStore.Open(Path.Combine(data, "preferences.db")))
        {
            Assert.True(store.ReadInt("PlayerLevel") >= 2, "no level was won in the window\n" + app.Describe());
            Assert.True(store.Contains("settings"), "the remote settings of the handshake were not stored");
        }
        foreach (var file in new[] { "tracker.db", "tracker-ca.pem", "game-1.secret" }) Assert.True(File.Exists(Path.Combine(data, file)), file);

        await using var tracker = await TrackerServer.StartAsync(new TrackerOptions { DataDirectory = data, Quiet = true });
        string deviceId = File.ReadAllText(Path.Combine(data, "device-id")).Trim();
        var player = await tracker.Games.FindPlayerByDeviceAsync(1, deviceId);
        Assert.NotNull(player);
        Assert.Contains("PlayerId: " + player!.Id, app.StandardError);
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}

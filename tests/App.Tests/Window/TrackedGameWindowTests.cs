/*
 * Runs the game as a separate process on a virtual display and judges it from outside, by its exit
 * code, its standard error and the files it leaves behind. Each test starts the game twice on one
 * folder: the first run fills `zovanteer` under it, and the second has to cope with what it finds
 * there. The display is shared through the class fixture, while xUnit builds a new instance, and
 * so a new folder, for each test.
 */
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
        // The store is opened only after the game has exited, and the block closes it again before
        // the second run uses the same folder.
        using (var store = SqlitePreferenceStore.Open(Path.Combine(data, "preferences.db")))
        {
            Assert.True(store.ReadInt("PlayerLevel") >= 2, "no level was won in the window\n" + app.Describe());
            Assert.True(store.Contains("settings"), "the remote settings of the handshake were not stored");
        }
        foreach (var file in new[] { "tracker.db", "tracker-ca.pem", "game-1.secret" }) Assert.True(File.Exists(Path.Combine(data, file)), file);

        // A later start knows the tracker's authority and secret from the folder: the game gets its connection at
        // once and the tracker finishes starting in the background; the handshake still reaches it.
        using var again = AppProcess.Start(_display.Server!.Display, _folder, "--frames", "900", "--no-msaa", "--mute", "--log");
        Assert.True(again.WaitForExit(Timeout) == 0, again.Describe());

        // Both game processes have exited by now, so this tracker, hosted in the test itself,
        // reads the data they left on disk.
        await using var tracker = await TrackerServer.StartAsync(new TrackerOptions { DataDirectory = data, Quiet = true });
        string deviceId = File.ReadAllText(Path.Combine(data, "device-id")).Trim();
        var player = await tracker.Games.FindPlayerByDeviceAsync(1, deviceId);
        Assert.NotNull(player);
        // The newline ends the number: without it, id 1 would also be found in "PlayerId: 12".
        Assert.Contains("Initialization to GM server completed! PlayerId: " + player!.Id + "\n", app.StandardError);
        // The same id in the second run shows that the device was recognised and not registered as
        // a new player.
        Assert.Contains("Initialization to GM server completed! PlayerId: " + player.Id + "\n", again.StandardError);
    }

    [WindowFact]
    public void A_tracker_that_cannot_start_in_the_background_leaves_the_game_playing_with_a_warning()
    {
        // This run creates the data folder with the tracker's files, so the next start takes the
        // background path; without it the write below would find no folder.
        using (var first = AppProcess.Start(_display.Server!.Display, _folder, "--frames", "30", "--no-msaa", "--mute"))
            Assert.True(first.WaitForExit(Timeout) == 0, first.Describe());
        string data = Path.Combine(_folder, "zovanteer");
        File.WriteAllText(Path.Combine(data, "tracker.db"), "this is not a database, and the tracker must refuse it");

        using var app = AppProcess.Start(_display.Server!.Display, _folder, "--frames", "600", "--no-msaa", "--mute");
        Assert.True(app.WaitForExit(Timeout) == 0, app.Describe());
        Assert.Contains("the game's own tracker could not start", app.StandardError);
        Assert.Contains("the game plays on without it", app.StandardError);
        // The refused file must keep its content: the tracker may not replace it with a fresh
        // database.
        Assert.Equal("this is not a database, and the tracker must refuse it", File.ReadAllText(Path.Combine(data, "tracker.db")));
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}

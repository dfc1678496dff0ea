using Zovanteer.App.Tests.Support;
using Zovanteer.Engine.Storage;

namespace Zovanteer.App.Tests.Window;

/// <summary>The real game in a real window: it boots to level 1 and keeps the player's data in its store file.</summary>
public sealed class GameWindowTests : IClassFixture<ShowcaseWindowTests.Display>, IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private static readonly (int, int, int) White = (255, 255, 255);
    private static readonly (int, int, int) LoadingViolet = (124, 108, 247);

    private readonly ShowcaseWindowTests.Display _display;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zovanteer-game-" + Guid.NewGuid().ToString("N"));

    public GameWindowTests(ShowcaseWindowTests.Display display)
    {
        _display = display;
        Directory.CreateDirectory(_folder);
    }

    [WindowFact]
    public void The_game_boots_to_the_in_game_panel_showing_level_one_and_stores_the_player_level()
    {
        string shot = Path.Combine(_folder, "level1.png");
        using var app = AppProcess.Start(_display.Server!.Display, _folder, "--frames", "150", "--screenshot", shot, "--seed", "5", "--mute");
        Assert.True(app.WaitForExit(Timeout) == 0, app.Describe());

        var image = PngImage.Load(shot);
        // "LEVEL 1" is bold white type in a pill at the top centre, over the sky.
        int text = image.Count(140, 40, 400, 150, White, 20);
        Assert.True(text > 400, $"only {text} white text pixels where the level title should be");
        // The loading panel's violet no longer covers the screen.
        Assert.True(image.Count(0, 0, 540, 1170, LoadingViolet, 6) < 500, "the loading panel still covers the screen");
        int sky = 0;
        for (int y = 200; y < 600; y += 4)
            for (int x = 0; x < image.Width; x += 4)
            {
                var p = image[x, y];
                if (p.B > p.R + 25 && p.B > 200) sky++;
            }
        Assert.True(sky > 1000, $"only {sky} sky samples: the level's sky is not drawn");

        using var store = SqlitePreferenceStore.Open(Path.Combine(_folder, "zovanteer", "preferences.db"));
        Assert.Equal(1, store.ReadInt("PlayerLevel"));
        Assert.True(store.Contains("CurrencyAmount"));
        Assert.True(File.Exists(Path.Combine(_folder, "zovanteer", "zovanteer.log")));
    }

    /// <summary>A windowed start on a machine without a sound card: the terminal shows no library chatter and no game lines.</summary>
    [WindowFact]
    public void A_start_without_a_sound_device_leaves_the_terminal_quiet()
    {
        string shot = Path.Combine(_folder, "quiet.png");
        using var app = AppProcess.Start(_display.Server!.Display, _folder, "--frames", "60", "--screenshot", shot, "--seed", "5");
        Assert.True(app.WaitForExit(Timeout) == 0, app.Describe());
        Assert.True(app.StandardError.Trim().Length == 0, "standard error: " + app.StandardError);
        var lines = app.StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Length == 1 && lines[0].StartsWith("Screenshot of frame 60", StringComparison.Ordinal), "standard output: " + app.StandardOutput);
        // --log brings the game's own lines back.
        using var logged = AppProcess.Start(_display.Server!.Display, _folder, "--frames", "60", "--screenshot", shot, "--seed", "5", "--log");
        Assert.True(logged.WaitForExit(Timeout) == 0, logged.Describe());
        Assert.Contains("runs silent", logged.StandardError);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

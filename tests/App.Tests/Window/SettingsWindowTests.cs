using Zovanteer.App.Tests.Support;
using Zovanteer.Engine.Storage;

namespace Zovanteer.App.Tests.Window;

/// <summary>
/// The settings popup in the real window: the HUD's gear opens it over a dimmed level, its switch turns the
/// sound off, and after a restart the switch still shows off.
/// </summary>
public sealed class SettingsWindowTests : IClassFixture<ShowcaseWindowTests.Display>, IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private static readonly (int, int, int) White = (255, 255, 255);
    private static readonly (int, int, int) SwitchGreen = (63, 203, 126);

    // Places in the 540 × 1170 window (the reference layout at 0.48). The dim is measured in the band between
    // the HUD and the card, clear of the notice banner that a first start shows at the bottom.
    private const int GearX = 54, GearY = 91;
    private const int SwitchX = 371, SwitchY = 503;

    private readonly ShowcaseWindowTests.Display _display;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zovanteer-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsWindowTests(ShowcaseWindowTests.Display display)
    {
        _display = display;
        Directory.CreateDirectory(_folder);
    }

    private string DisplayName => _display.Server!.Display;

    /// <summary>Set ZOVANTEER_KEEP_SHOTS=1 to keep the screenshots for a look.</summary>
    private static bool KeepShots => Environment.GetEnvironmentVariable("ZOVANTEER_KEEP_SHOTS") == "1";

    [WindowFact(NeedsXdotool = true)]
    public void The_gear_opens_settings_over_the_dimmed_level_and_the_sound_switch_survives_a_restart()
    {
        // 1. The gear opens the popup over the dimmed level, the switch on.
        var (level, open) = RunAndClick("1", (GearX, GearY));
        Assert.True(MeanBrightness(open, 0, 200, 540, 320) < MeanBrightness(level, 0, 200, 540, 320) * 0.6,
            "the level behind the popup is not dimmed");
        Assert.True(open.Count(150, 400, 390, 800, White, 6) > 20_000, "no white settings card in the middle");
        Assert.True(CountGreen(open) > 1500, "the sound switch does not show on");

        // 2. Escape opens the settings (the level pauses), a click on the switch turns the sound off.
        var (_, off) = RunAndClick("2", (SwitchX, SwitchY), escapeFirst: true);
        Assert.True(CountGreen(off) < 300, "the sound switch still shows on after the click");

        using (var store = SqlitePreferenceStore.Open(Path.Combine(_folder, "zovanteer", "preferences.db")))
            Assert.False(store.ReadBool("SoundEnabled", true));

        // 3. After a restart the popup shows the stored setting: off.
        var (_, again) = RunAndClick("3", (GearX, GearY));
        Assert.True(again.Count(150, 400, 390, 800, White, 6) > 20_000, "the settings popup did not open after the restart");
        Assert.True(CountGreen(again) < 300, "after a restart the switch shows on although the sound is off");
    }

    /// <summary>Starts the game, waits for the level, clicks (after Escape when asked) and returns the level shot and the shot after the click.</summary>
    private (PngImage Level, PngImage AfterClick) RunAndClick(string name, (int X, int Y) at, bool escapeFirst = false)
    {
        string before = Path.Combine(_folder, name + "-level.png");
        string after = Path.Combine(_folder, name + "-after-click.png");
        using var app = AppProcess.Start(DisplayName, _folder, "--frames", "240", "--screenshot", before,
            "--screenshot-after-click", after, "--seed", "5", "--mute");
        var deadline = DateTime.UtcNow + Timeout;
        while (!File.Exists(before) && !app.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(100);
        Assert.True(File.Exists(before), "the level screenshot never came: " + app.Describe());
        Thread.Sleep(300);

        var env = new Dictionary<string, string> { ["DISPLAY"] = DisplayName };
        var (found, window) = Command.Run("xdotool", env, "search", "--sync", "--onlyvisible", "--name", "Zovanteer");
        Assert.True(found == 0, "the window was not found: " + window);
        string id = window.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        if (escapeFirst)
        {
            Assert.Equal(0, Command.Run("xdotool", env, "windowfocus", id).ExitCode);
            Assert.Equal(0, Command.Run("xdotool", env, "keydown", "--window", id, "Escape").ExitCode);
            Thread.Sleep(100);
            Assert.Equal(0, Command.Run("xdotool", env, "keyup", "--window", id, "Escape").ExitCode);
            Thread.Sleep(1000); // the popup opens on real time
        }
        Assert.Equal(0, Command.Run("xdotool", env, "mousemove", "--window", id, at.X.ToString(), at.Y.ToString()).ExitCode);
        Thread.Sleep(200);
        Assert.Equal(0, Command.Run("xdotool", env, "mousedown", "1").ExitCode);
        Thread.Sleep(100);
        Assert.Equal(0, Command.Run("xdotool", env, "mouseup", "1").ExitCode);

        Assert.True(app.WaitForExit(Timeout) == 0, app.Describe());
        Assert.Contains("Screenshot after the click", app.StandardOutput);
        return (PngImage.Load(before), PngImage.Load(after));
    }

    private static int CountGreen(PngImage image) => image.Count(SwitchX - 70, SwitchY - 35, SwitchX + 70, SwitchY + 35, SwitchGreen, 30);

    private static double MeanBrightness(PngImage image, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        int n = 0;
        for (int y = y0; y < y1; y += 3)
            for (int x = x0; x < x1; x += 3)
            {
                var p = image[x, y];
                sum += (p.R + p.G + p.B) / 3.0;
                n++;
            }
        return sum / n;
    }

    public void Dispose()
    {
        try
        {
            if (!KeepShots) Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

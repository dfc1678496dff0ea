/*
 * Checks the game's layout from pixels and window geometry. The layout tests start the app at a
 * given size, or resize it through xdotool, load the screenshot it wrote, and pass it to
 * `CheckPlayArea`, which counts pixels of known colours inside and outside the play area. The
 * full-screen tests look only at sizes: of a screenshot for the command line option, and of the
 * live window for the keys. All of them rely on the fixture's virtual screen being 1280 × 1400.
 */
using Zovanteer.App.Tests.Support;
using Zovanteer.Engine.Desktop;

namespace Zovanteer.App.Tests.Window;

/// <summary>
/// The game at window sizes other than the phone's, on a 1280 × 1400 screen: the window opens no larger than the
/// screen, the portrait play area is whole inside it, and the HUD, the player and the nodes are drawn inside
/// the play area (nothing of them in the bars beside it).
/// </summary>
public sealed class WindowLayoutTests : IClassFixture<ShowcaseWindowTests.Display>, IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    /// <summary>
    /// These must equal the size of the virtual screen, because the expected window size is
    /// computed from them.
    /// </summary>
    private const int ScreenWidth = 1280, ScreenHeight = 1400;

    private readonly ShowcaseWindowTests.Display _display;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zovanteer-layout-" + Guid.NewGuid().ToString("N"));

    public WindowLayoutTests(ShowcaseWindowTests.Display display)
    {
        _display = display;
        Directory.CreateDirectory(_folder);
    }

    // What the first level shows: white HUD type, the character's orange suit, the nodes' violet rings.
    private static bool IsWhite((byte R, byte G, byte B, byte A) p) => p.R > 240 && p.G > 240 && p.B > 240;
    /// <summary>
    /// The low blue limit keeps white type out: (255, 140, 40) matches, while (255, 255, 255) fails
    /// on green and on blue.
    /// </summary>
    private static bool IsSuit((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G is > 90 and < 190 && p.B < 90;
    /// <summary>
    /// The last condition asks for a clear distance between blue and green: (190, 120, 230) matches
    /// with 110 between them, (190, 139, 210) does not with 71.
    /// </summary>
    private static bool IsRing((byte R, byte G, byte B, byte A) p) => p.R is > 150 and < 235 && p.G < 140 && p.B > 200 && p.B > p.G + 80;

    /// <summary>
    /// The sizes cover the phone's own shape, a smaller window, a landscape one, the exact screen,
    /// one too large in both directions, and one too large that is also landscape.
    /// </summary>
    [WindowTheory]
    [InlineData(540, 1170)]
    [InlineData(360, 640)]
    [InlineData(1000, 600)]
    [InlineData(1280, 1400)]
    [InlineData(1125, 2436)]
    [InlineData(2560, 1440)]
    public void Every_window_size_shows_the_whole_game(int width, int height)
    {
        string shot = Path.Combine(_folder, $"level1-{width}x{height}.png");
        using var app = AppProcess.Start(_display.Server!.Display, _folder, "--width", width.ToString(), "--height", height.ToString(),
            "--frames", "150", "--screenshot", shot, "--seed", "5", "--mute");
        Assert.True(app.WaitForExit(Timeout) == 0, app.Describe());
        var image = PngImage.Load(shot);

        // The expected size comes from the engine's own fitting function, so the bounds check
        // further down is what catches a fitting error that lets the window outgrow the screen.
        var (expectedWidth, expectedHeight) = ViewportRect.FitWindow(width, height, ScreenWidth, ScreenHeight);
        Assert.Equal((expectedWidth, expectedHeight), (image.Width, image.Height));
        Assert.True(image.Width <= ScreenWidth && image.Height <= ScreenHeight);
        CheckPlayArea(image, $"{width} × {height}");
    }

    [WindowFact(NeedsXdotool = true)]
    public void A_window_resized_while_playing_keeps_the_whole_game()
    {
        string shot = Path.Combine(_folder, "resized.png");
        // The resize has to arrive before the 300 frames are over; otherwise the screenshot would
        // still have the opening size and the size check would fail.
        using var app = AppProcess.Start(_display.Server!.Display, _folder, "--frames", "300", "--screenshot", shot, "--seed", "5", "--mute");
        var env = new Dictionary<string, string> { ["DISPLAY"] = _display.Server!.Display };
        // `--sync` waits until a matching window exists, and `--pid` keeps the search to this
        // app's own window.
        var (found, window) = Command.Run("xdotool", env, "search", "--sync", "--onlyvisible", "--pid", app.Id.ToString(), "--name", "Zovanteer");
        Assert.True(found == 0, "the window was not found: " + window);
        // xdotool prints one window id per line, and the first one is used.
        string id = window.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        Assert.Equal(0, Command.Run("xdotool", env, "windowsize", id, "900", "640").ExitCode);
        Assert.True(app.WaitForExit(Timeout) == 0, app.Describe());

        var image = PngImage.Load(shot);
        Assert.Equal((900, 640), (image.Width, image.Height));
        CheckPlayArea(image, "900 × 640 after a resize");
    }

    /// <summary>
    /// Takes the play area that `ViewportRect.Fit` gives for the image and requires two things:
    /// enough HUD, suit and ring pixels inside it, and none of them outside. The minimums shrink
    /// and grow with the area, so one set of numbers serves every size. A play area of 270 × 585
    /// has scale 0.25 and needs more than 100 white, 37.5 suit and 75 ring pixels.
    /// </summary>
    private static void CheckPlayArea(PngImage image, string size)
    {
        var area = ViewportRect.Fit(image.Width, image.Height);
        // Counts relative to the play area's size at the phone's 540 × 1170.
        double scale = area.Width * area.Height / (540.0 * 1170.0);
        // The HUD is looked for only in the top twelfth of the play area, 97 rows of 1170, so
        // white elsewhere cannot stand in for it.
        int hud = Count(image, area.X, area.Top, area.X + area.Width, area.Top + area.Height / 12, IsWhite);
        int suit = Count(image, area.X, area.Top, area.X + area.Width, area.Top + area.Height, IsSuit);
        int rings = Count(image, area.X, area.Top, area.X + area.Width, area.Top + area.Height, IsRing);
        Assert.True(hud > 400 * scale, $"{size}: only {hud} white HUD pixels at the top of the play area");
        Assert.True(suit > 150 * scale, $"{size}: only {suit} pixels of the player's suit in the play area");
        Assert.True(rings > 300 * scale, $"{size}: only {rings} node ring pixels in the play area");

        // The bars beside the play area hold only the backdrop: none of the HUD, the player or the nodes.
        int outside = 0;
        // Every second column of every second row is sampled, a quarter of the pixels, and a
        // single match in the bars is enough to fail.
        for (int y = 0; y < image.Height; y += 2)
            for (int x = 0; x < image.Width; x += 2)
            {
                // Right and bottom edges are exclusive: an area at X 350 with width 200 owns
                // columns 350 to 549.
                bool inside = x >= area.X && x < area.X + area.Width && y >= area.Top && y < area.Top + area.Height;
                var p = image[x, y];
                if (!inside && (IsWhite(p) || IsSuit(p) || IsRing(p))) outside++;
            }
        Assert.True(outside == 0, $"{size}: {outside} game pixels outside the play area");
    }

    /// <summary>
    /// Counts matching pixels in a rectangle whose x1 and y1 are exclusive. The rectangle is
    /// clipped to the image, so a caller may pass one that reaches past the edges, and an empty one
    /// gives 0.
    /// </summary>
    private static int Count(PngImage image, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(image.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(image.Width, x1); x++)
                if (match(image[x, y])) n++;
        return n;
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

/// <summary>Full screen fills the monitor, from the command line and with F11 / Alt+Enter.</summary>
public sealed class FullScreenWindowTests : IClassFixture<ShowcaseWindowTests.Display>, IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private readonly ShowcaseWindowTests.Display _display;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zovanteer-full-" + Guid.NewGuid().ToString("N"));

    public FullScreenWindowTests(ShowcaseWindowTests.Display display)
    {
        _display = display;
        Directory.CreateDirectory(_folder);
    }

    [WindowFact]
    public void The_fullscreen_option_fills_the_monitor()
    {
        string shot = Path.Combine(_folder, "full.png");
        using var app = AppProcess.Start(_display.Server!.Display, _folder, "--fullscreen", "--frames", "60", "--screenshot", shot, "--seed", "5", "--mute");
        Assert.True(app.WaitForExit(Timeout) == 0, app.Describe());
        var image = PngImage.Load(shot);
        // The screenshot must have the virtual screen's full size although no width or height was
        // passed.
        Assert.Equal((1280, 1400), (image.Width, image.Height));
    }

    [WindowTheory(NeedsXdotool = true)]
    [InlineData("F11")]
    [InlineData("alt+Return")]
    public void A_key_switches_full_screen_on_and_off(string key)
    {
        // The frame count is far beyond what the test needs, so the window stays open through both
        // key presses; the exit code is not checked here.
        using var app = AppProcess.Start(_display.Server!.Display, _folder, "--frames", "100000", "--seed", "5", "--mute");
        var env = new Dictionary<string, string> { ["DISPLAY"] = _display.Server!.Display };
        var (found, window) = Command.Run("xdotool", env, "search", "--sync", "--onlyvisible", "--pid", app.Id.ToString(), "--name", "Zovanteer");
        Assert.True(found == 0, "the window was not found: " + window);
        string id = window.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        // The window can be found before it has its final size, so the geometry is polled. This
        // also fixes the starting point that the second key press must return to.
        Assert.True(WaitFor(() => Geometry(env, id) == (540, 1170)), $"the window did not open at 540 × 1170: {Geometry(env, id)}");
        Thread.Sleep(500); // let the first frames run, so the window reads its keys
        // Real key events (through the test extension) go to the focused window.
        Assert.Equal(0, Command.Run("xdotool", env, "windowfocus", "--sync", id).ExitCode);
        Assert.Equal(0, Command.Run("xdotool", env, "key", key).ExitCode);
        // The switch happens some time after xdotool returns, so the new size is waited for and
        // not read once.
        Assert.True(WaitFor(() => Geometry(env, id) == (1280, 1400)), $"not full screen after {key}: {Geometry(env, id)}");
        // The key goes to whichever window has the focus, so the focus is set again after the
        // change of mode.
        Assert.Equal(0, Command.Run("xdotool", env, "windowfocus", "--sync", id).ExitCode);
        Assert.Equal(0, Command.Run("xdotool", env, "key", key).ExitCode);
        Assert.True(WaitFor(() => Geometry(env, id) == (540, 1170)), $"not back to the window after a second {key}: {Geometry(env, id)}");
    }

    /// <summary>
    /// Polls every 100 ms for up to 10 seconds. The check after the loop catches a condition that
    /// became true during the last sleep.
    /// </summary>
    private static bool WaitFor(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return true;
            Thread.Sleep(100);
        }
        return condition();
    }

    /// <summary>
    /// Reads the window's current size from xdotool's text output. The label is cut off and the
    /// rest split at the "x", so 540x1170 becomes (540, 1170). Without a geometry line the result
    /// is (0, 0), which equals no expected size, so `WaitFor` simply tries again.
    /// </summary>
    private static (int, int) Geometry(Dictionary<string, string> env, string id)
    {
        var (_, text) = Command.Run("xdotool", env, "getwindowgeometry", id);
        // "  Geometry: 540x1170"
        foreach (var line in text.Split('\n'))
        {
            var t = line.Trim();
            if (!t.StartsWith("Geometry:", StringComparison.Ordinal)) continue;
            var parts = t["Geometry:".Length..].Trim().Split('x');
            return (int.Parse(parts[0]), int.Parse(parts[1]));
        }
        return (0, 0);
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

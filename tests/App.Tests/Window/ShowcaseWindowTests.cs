using Zovanteer.App.Tests.Support;

namespace Zovanteer.App.Tests.Window;

/// <summary>The real App in a real window under a virtual X server: what it draws, and a real click.</summary>
public sealed class ShowcaseWindowTests : IClassFixture<ShowcaseWindowTests.Display>, IDisposable
{
    public sealed class Display : IDisposable
    {
        public VirtualDisplay? Server { get; } = VirtualDisplay.IsInstalled && OperatingSystem.IsLinux() ? new VirtualDisplay() : null;
        public void Dispose() => Server?.Dispose();
    }

    // The showcase's colours as drawn (the button at rest, the dark type).
    private static readonly (int, int, int) ButtonPink = (255, 122, 162);
    private static readonly (int, int, int) Ink = (58, 53, 82);
    private static readonly (int, int, int) White = (255, 255, 255);

    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    private readonly Display _display;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zovanteer-window-" + Guid.NewGuid().ToString("N"));

    public ShowcaseWindowTests(Display display)
    {
        _display = display;
        Directory.CreateDirectory(_folder);
    }

    private string DisplayName => _display.Server!.Display;

    [WindowFact]
    public void A_screenshot_shows_the_sky_the_button_and_its_text()
    {
        string shot = Path.Combine(_folder, "nested", "frame.png");
        using var app = AppProcess.Start(DisplayName, _folder, "--showcase", "--frames", "30", "--screenshot", shot, "--seed", "3", "--mute", "--showcase-meshes", "300");
        Assert.True(app.WaitForExit(Timeout) == 0, app.Describe());

        var image = PngImage.Load(shot);
        Assert.Equal((540, 1170), (image.Width, image.Height));

        // The sky: blue dominates somewhere in the upper part of the window.
        int sky = 0;
        for (int y = 0; y < 400; y += 2)
            for (int x = 0; x < image.Width; x += 2)
            {
                var p = image[x, y];
                if (p.B > p.R + 50 && p.B > 200) sky++;
            }
        Assert.True(sky > 500, $"only {sky} sky-blue samples in the top of the window");

        // The button: a large pink pill in the lower part, with white type on it.
        var button = image.Centroid(0, image.Height * 3 / 4, image.Width, image.Height, ButtonPink, 12, 15_000);
        Assert.True(button.HasValue, "no pink button in the lower quarter");
        var (bx, by) = button!.Value;
        Assert.InRange(bx, 230, 310);
        Assert.InRange(by, 990, 1080);
        Assert.True(image.Count(bx - 160, by - 45, bx + 160, by + 45, White, 8) > 800, "no white text on the button");

        // Dark type: the level badges' numbers and the card titles.
        Assert.True(image.Count(0, 250, image.Width, 900, Ink, 30) > 1500, "too little dark text in the cards");
    }

    [WindowFact(NeedsXdotool = true)]
    public void A_real_click_on_the_button_counts_and_recolours_it() => ClickTheButton(quick: false);

    /// <summary>Press and release sent back to back (as a touchpad tap does) land between two frames: the click still counts.</summary>
    [WindowFact(NeedsXdotool = true)]
    public void A_quick_click_within_one_frame_counts_too() => ClickTheButton(quick: true);

    private void ClickTheButton(bool quick)
    {
        string before = Path.Combine(_folder, "before.png");
        string after = Path.Combine(_folder, "after.png");
        using var app = AppProcess.Start(DisplayName, _folder, "--showcase", "--frames", "20", "--screenshot", before,
            "--screenshot-after-click", after, "--seed", "4", "--mute", "--showcase-meshes", "200");

        var deadline = DateTime.UtcNow + Timeout;
        while (!File.Exists(before) && !app.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(100);
        Assert.True(File.Exists(before), "the first screenshot never came: " + app.Describe());
        Thread.Sleep(300); // the file is written before the frame is presented; let it land
        var first = PngImage.Load(before);
        var button = first.Centroid(0, first.Height * 3 / 4, first.Width, first.Height, ButtonPink, 12, 15_000);
        Assert.True(button.HasValue, "no button to click in the first screenshot");
        var (bx, by) = button!.Value;

        var env = new Dictionary<string, string> { ["DISPLAY"] = DisplayName };
        var (found, window) = Command.Run("xdotool", env, "search", "--sync", "--onlyvisible", "--name", "Zovanteer");
        Assert.True(found == 0, "the window was not found: " + window);
        string id = window.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        Assert.Equal(0, Command.Run("xdotool", env, "mousemove", "--window", id, bx.ToString(), by.ToString()).ExitCode);
        Thread.Sleep(200);
        if (quick) Assert.Equal(0, Command.Run("xdotool", env, "click", "1").ExitCode);
        else
        {
            Assert.Equal(0, Command.Run("xdotool", env, "mousedown", "1").ExitCode);
            Thread.Sleep(100);
            Assert.Equal(0, Command.Run("xdotool", env, "mouseup", "1").ExitCode);
        }

        Assert.True(app.WaitForExit(Timeout) == 0, app.Describe());
        Assert.Contains("Screenshot after the click", app.StandardOutput);
        var second = PngImage.Load(after);

        // The button turned from pink to mint.
        Assert.True(second.Count(bx - 120, by - 30, bx + 120, by + 30, ButtonPink, 12) < 200, "the button is still pink after the click");
        // Mint, whatever the press tint's fade has reached: green well above red and blue.
        int mint = 0;
        for (int y = by - 45; y < by + 45; y++)
            for (int x = bx - 160; x < bx + 160; x++)
            {
                var p = second[x, y];
                if (p.G > p.R + 70 && p.G > p.B + 20) mint++;
            }
        Assert.True(mint > 8_000, $"the button did not turn mint ({mint} mint pixels)");

        // The counter's digit changed: its dark pixels (right end of "Clicks: N", above the button) differ.
        int changed = 0;
        int top = by - 115, bottom = by - 65;
        for (int y = top; y < bottom; y++)
            for (int x = bx + 20; x < bx + 110; x++)
                if (IsInk(first[x, y]) != IsInk(second[x, y])) changed++;
        Assert.True(changed > 40, $"the counter looks unchanged ({changed} pixels differ)");
    }

    [Fact]
    public void Without_a_display_the_app_exits_with_a_clear_message()
    {
        using var app = AppProcess.Start(null, _folder, "--frames", "5");
        int code = app.WaitForExit(Timeout);
        Assert.Equal(ExitCodes.NoDisplay, code);
        Assert.Contains("No display is available", app.StandardError);
    }

    [Fact]
    public void A_bad_argument_prints_the_reason_and_usage_and_exits_2()
    {
        using var app = AppProcess.Start(null, _folder, "--frames", "many");
        Assert.Equal(ExitCodes.BadArguments, app.WaitForExit(Timeout));
        Assert.Contains("--frames needs a whole number", app.StandardError);
        Assert.Contains("Usage: zovanteer", app.StandardError);
    }

    private static bool IsInk((byte R, byte G, byte B, byte A) p) => p.R < 110 && p.G < 110 && p.B < 140;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}

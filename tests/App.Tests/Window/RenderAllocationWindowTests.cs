using System.Globalization;
using System.Text.RegularExpressions;
using Zovanteer.App.Tests.Support;
using Zovanteer.Engine.Storage;
using Xunit.Abstractions;

namespace Zovanteer.App.Tests.Window;

/// <summary>
/// The window's renderers allocate nothing in play: the busiest level, played by the autoplayer in a real
/// window, draws its warm frames without a byte of garbage on the render thread.
/// </summary>
public sealed partial class RenderAllocationWindowTests : IClassFixture<ShowcaseWindowTests.Display>, IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);

    /// <summary>The level with the most on screen at once; the levels cycle, so player level 12 plays it.</summary>
    private const int BusiestLevel = 12;

    /// <summary>
    /// Frames run; the host counts them after its warm-up (the level loads and the autoplayer taps to start
    /// within it). At a fixed step of 1/60 s this is 25 s of play, well before the level is decided.
    /// </summary>
    private const int Frames = 1500;

    private readonly ShowcaseWindowTests.Display _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("zovanteer-renderalloc-").FullName;

    private readonly ITestOutputHelper _output;

    public RenderAllocationWindowTests(ShowcaseWindowTests.Display display, ITestOutputHelper output)
    {
        _display = display;
        _output = output;
    }

    [WindowFact]
    public void The_busiest_level_played_by_the_autoplayer_is_drawn_without_allocating()
    {
        string data = Path.Combine(_folder, "zovanteer");
        Directory.CreateDirectory(data);
        using (var store = SqlitePreferenceStore.Open(Path.Combine(data, "preferences.db")))
        {
            store.WriteInt("PlayerLevel", BusiestLevel);
            store.WriteBool("FirstLevelCompleted", true);
        }

        using var app = AppProcess.Start(_display.Server!.Display, _folder, "--autoplay", "--seed", "1", "--frames", Frames.ToString(CultureInfo.InvariantCulture),
            "--fixed-step", "--uncapped", "--no-msaa", "--mute", "--log");
        Assert.True(app.WaitForExit(Timeout) == 0, app.Describe());

        // Every counted frame is play of that level: it was still going when the run ended.
        Assert.DoesNotContain("GameoverPanel", app.StandardError);
        using (var store = SqlitePreferenceStore.Open(Path.Combine(data, "preferences.db")))
            Assert.Equal(BusiestLevel, store.ReadInt("PlayerLevel"));

        var count = RenderAllocated().Match(app.StandardOutput);
        Assert.True(count.Success, "no render-allocation figure in the output\n" + app.Describe());
        _output.WriteLine(app.StandardOutput);
        int frames = int.Parse(count.Groups["frames"].Value, CultureInfo.InvariantCulture);
        long bytes = long.Parse(count.Groups["bytes"].Value, CultureInfo.InvariantCulture);
        Assert.True(frames > Frames - 200, $"only {frames} frames were counted");
        Assert.True(bytes == 0, $"the renderers allocated {bytes} B over {frames} warm frames of play: {count.Value}");
    }

    [GeneratedRegex(@"render allocated \S+ bytes/frame over (?<frames>\d+) frames \((?<bytes>\d+) B in all\)")]
    private static partial Regex RenderAllocated();

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}

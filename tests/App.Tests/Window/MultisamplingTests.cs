/*
 * Checks the multisampling choice in two ways. One theory passes renderer names straight to
 * GraphicsDriver.IsSoftware and needs no display. The other starts the game on the fixture's
 * virtual display and looks for the resulting mode in its standard output.
 */
using Zovanteer.App.Tests.Support;
using Zovanteer.Engine.Desktop.Hosting;

namespace Zovanteer.App.Tests.Window;

/// <summary>Multisampling follows the graphics driver (off on software GL, where it costs a third of a frame) unless asked for.</summary>
public sealed class MultisamplingTests : IClassFixture<ShowcaseWindowTests.Display>, IDisposable
{
    private readonly ShowcaseWindowTests.Display _display;
    /// <summary>
    /// xUnit builds a new instance for each data row, so no run sees files left by another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("zov-msaa").FullName;

    public MultisamplingTests(ShowcaseWindowTests.Display display) => _display = display;

    /// <summary>
    /// The Radeon name also contains "LLVM", so that word alone cannot mark a software renderer.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa Software Rasterizer", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49, 6.1.0)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("", false)]
    public void Software_rasterisers_are_told_from_graphics_cards(string renderer, bool software) =>
        Assert.Equal(software, GraphicsDriver.IsSoftware(renderer));

    [WindowTheory]
    [InlineData(null, "multisampling off")] // the virtual display draws with a software rasteriser
    [InlineData("--msaa", "multisampling on")]
    [InlineData("--no-msaa", "multisampling off")]
    public void The_window_draws_with_multisampling_as_chosen(string? option, string expected)
    {
        var args = new List<string> { "--frames", "30", "--mute", "--seed", "2" };
        // With null no option is passed, which leaves the choice to the driver check.
        if (option is not null) args.Add(option);
        using var app = AppProcess.Start(_display.Server!.Display, _folder, args.ToArray());
        Assert.True(app.WaitForExit(TimeSpan.FromMinutes(2)) == 0, app.Describe());
        Assert.Contains(expected, app.StandardOutput);
    }

    public void Dispose()
    {
        // A folder that cannot be deleted because of an I/O error does not fail the test.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

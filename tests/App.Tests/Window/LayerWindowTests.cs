using System.Globalization;
using System.Text.RegularExpressions;
using Zovanteer.App.Tests.Support;

namespace Zovanteer.App.Tests.Window;

/// <summary>
/// Every layer of a frame still draws, and none where it cannot show: the sky fills exactly the pixels the
/// opaque meshes leave (it is drawn behind them, not under them), the meshes and the UI draw on top.
/// </summary>
public sealed class LayerWindowTests : IClassFixture<ShowcaseWindowTests.Display>, IDisposable
{
    private readonly ShowcaseWindowTests.Display _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("zov-layers").FullName;

    public LayerWindowTests(ShowcaseWindowTests.Display display) => _display = display;

    [WindowFact]
    public void The_sky_fills_only_what_the_opaque_meshes_leave_and_every_layer_draws()
    {
        using var app = AppProcess.Start(_display.Server!.Display, _folder, "--showcase", "--frames", "40", "--fixed-step", "--overdraw", "--mute", "--seed", "4");
        Assert.True(app.WaitForExit(TimeSpan.FromMinutes(2)) == 0, app.Describe());
        string output = app.StandardOutput;

        double sky = Screens(output, "sky"), opaque = Screens(output, "opaque meshes"), ui = Screens(output, "UI");
        // Each pixel of the play area gets either an opaque mesh or the sky (overlapping meshes count twice).
        Assert.True(sky + opaque >= 0.999, $"sky {sky} + opaque {opaque} screens leave pixels unpainted:\n{output}");
        Assert.InRange(sky, 0.05, 0.95);
        Assert.True(opaque > 0.05 && ui > 0.1, output);
        Assert.Matches(@"opaque meshes [0-9.]+ screens, [1-9][0-9.]* draws of [1-9][0-9]* indices", output);
    }

    private static double Screens(string output, string layer)
    {
        var match = Regex.Match(output, "; " + Regex.Escape(layer) + @" ([0-9.]+) screens");
        Assert.True(match.Success, $"no \"{layer}\" layer in:\n{output}");
        return double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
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

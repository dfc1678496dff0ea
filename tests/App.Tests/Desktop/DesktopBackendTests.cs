/*
 * Checks three separate parts of the desktop side: which assemblies reference Raylib, the frame
 * time figures, and when a display is required.
 */
using Zovanteer.Engine.Desktop.Hosting;
using Zovanteer.Engine.Scene;

namespace Zovanteer.App.Tests.Desktop;

public class DesktopBackendTests
{
    [Fact]
    public void Only_the_desktop_backend_and_the_app_reference_Raylib()
    {
        // Looks at direct references only; one reached through another assembly does not count.
        static bool UsesRaylib(System.Reflection.Assembly a) =>
            Array.Exists(a.GetReferencedAssemblies(), r => r.Name!.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
        Assert.False(UsesRaylib(typeof(World).Assembly));
        Assert.True(UsesRaylib(typeof(DesktopHost).Assembly));
    }

    [Fact]
    public void Frame_times_give_the_average_and_the_99th_percentile()
    {
        var stats = new FrameTimeStats(capacity: 200);
        // Records 1 ms to 100 ms: the sum is 5050 ms, so the average is 50.5 ms, the 99th of the
        // 100 sorted values is 99 ms, and percentile 0 is the smallest, 1 ms.
        for (int i = 1; i <= 100; i++) stats.Record(i / 1000.0);
        Assert.Equal(0.0505, stats.AverageSeconds, 6);
        Assert.Equal(0.099, stats.PercentileSeconds(0.99), 6);
        Assert.Equal(0.001, stats.PercentileSeconds(0), 6);
        Assert.Contains("99th percentile 99.00 ms", stats.Summary());
    }

    [Theory]
    [InlineData(null, null, true, false)]
    [InlineData(":0", null, true, true)]
    [InlineData(null, "wayland-0", true, true)]
    [InlineData("  ", "", true, false)]
    [InlineData(null, null, false, true)]
    public void A_display_is_needed_only_where_X11_or_Wayland_draw(string? display, string? wayland, bool x11Platform, bool usable)
    {
        // Blank and empty variables count as unset, and either variable alone is enough.
        string? problem = DisplayCheck.FindProblem(name => name == "DISPLAY" ? display : name == "WAYLAND_DISPLAY" ? wayland : null, x11Platform);
        Assert.Equal(usable, problem is null);
    }
}

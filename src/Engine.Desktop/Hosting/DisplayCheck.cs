namespace Zovanteer.Engine.Desktop.Hosting;

/// <summary>
/// Raylib aborts the process when it cannot open a window, so the host asks first whether a display exists.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null when a window can be opened; otherwise the reason, fit to show a person.</summary>
    public static string? FindProblem() => FindProblem(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());

    public static string? FindProblem(Func<string, string?> environment, bool usesX11OrWayland)
    {
        if (!usesX11OrWayland) return null;
        if (!string.IsNullOrWhiteSpace(environment("DISPLAY"))) return null;
        if (!string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"))) return null;
        return "No display is available (neither DISPLAY nor WAYLAND_DISPLAY is set), so no window can be opened. " +
               "Run the game inside a desktop session, or under a virtual X server: xvfb-run -a zovanteer";
    }
}

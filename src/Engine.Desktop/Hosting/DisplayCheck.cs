using System.Runtime.InteropServices;

namespace Zovanteer.Engine.Desktop.Hosting;

/// <summary>
/// Raylib aborts the process when it cannot open a window, so the host asks first whether a display exists and
/// answers: a DISPLAY that names no running X server would otherwise end in a crash.
/// </summary>
public static partial class DisplayCheck
{
    private const string NoDisplayAdvice = "Run the game inside a desktop session, or under a virtual X server: xvfb-run -a zovanteer";

    /// <summary>Null when a window can be opened; otherwise the reason, fit to show a person.</summary>
    public static string? FindProblem() =>
        FindProblem(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(), X11DisplayAnswers);

    public static string? FindProblem(Func<string, string?> environment, bool usesX11OrWayland) =>
        FindProblem(environment, usesX11OrWayland, static _ => true);

    /// <param name="displayAnswers">Whether the X display of that name can be connected to.</param>
    public static string? FindProblem(Func<string, string?> environment, bool usesX11OrWayland, Func<string, bool> displayAnswers)
    {
        if (!usesX11OrWayland) return null;
        string? display = environment("DISPLAY");
        if (!string.IsNullOrWhiteSpace(display))
        {
            if (displayAnswers(display)) return null;
            return $"The display \"{display}\" (from DISPLAY) does not answer, so no window can be opened. " + NoDisplayAdvice;
        }
        if (!string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"))) return null;
        return "No display is available (neither DISPLAY nor WAYLAND_DISPLAY is set), so no window can be opened. " + NoDisplayAdvice;
    }

    /// <summary>Connects to the X server as the window library will; true also when Xlib itself is not there to ask.</summary>
    public static bool X11DisplayAnswers(string display)
    {
        try
        {
            nint connection = XOpenDisplay(display);
            if (connection == 0) return false;
            XCloseDisplay(connection);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}

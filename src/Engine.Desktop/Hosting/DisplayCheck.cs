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

    private static readonly object ConnectionLock = new();
    private static string? _connectedDisplay;
    private static nint _connection;

    /// <summary>Connects to the X server as the window library will; true also when Xlib itself is not there to ask.</summary>
    public static bool X11DisplayAnswers(string display)
    {
        try
        {
            return Connection(display) != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    /// <summary>
    /// The size of the X display's default screen (on one monitor, the monitor's size); null under Wayland, without
    /// Xlib or when the display does not answer.
    /// </summary>
    public static (int Width, int Height)? X11ScreenSize()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display) || !(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())) return null;
        try
        {
            lock (ConnectionLock)
            {
                nint connection = Connection(display);
                if (connection == 0) return null;
                int screen = XDefaultScreen(connection);
                int width = XDisplayWidth(connection, screen), height = XDisplayHeight(connection, screen);
                return width > 0 && height > 0 ? (width, height) : null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// The process's one probing connection to a display, kept open once it answered. An X server with no other
    /// client (a virtual one, as under xvfb-run) resets itself when its last client leaves, and the next client
    /// waits tens of milliseconds for that: closing the probe would make the window's own connection wait.
    /// </summary>
    private static nint Connection(string display)
    {
        lock (ConnectionLock)
        {
            if (_connection != 0 && _connectedDisplay == display) return _connection;
            nint connection = XOpenDisplay(display);
            if (connection == 0) return 0;
            if (_connection != 0) XCloseDisplay(_connection);
            _connection = connection;
            _connectedDisplay = display;
            return connection;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(nint display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(nint display, int screen);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}

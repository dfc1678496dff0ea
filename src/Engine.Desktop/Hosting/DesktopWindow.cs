using Raylib_cs;
using Zovanteer.Engine.Desktop.Rendering;

namespace Zovanteer.Engine.Desktop.Hosting;

/// <summary>
/// The native window and its graphics context, opened on the thread that then draws in it. It knows nothing of a
/// world, so a <see cref="DesktopHost"/> can be made on another thread while the window opens and attached to it
/// afterwards. One window at a time; disposing it closes it.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private bool _closed;

    private DesktopWindow(bool multisampling) => Multisampling = multisampling;

    /// <summary>Whether the window draws with 4× multisampling.</summary>
    public bool Multisampling { get; }

    /// <summary>Whether the window covers the whole monitor.</summary>
    public static bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// Opens the window (no larger than the monitor, centred) and shows it; check
    /// <see cref="DisplayCheck.FindProblem()"/> first, as Raylib aborts without a display.
    /// </summary>
    public static DesktopWindow Open(DesktopHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        DesktopHost.QuietNativeLog();
        // Binding the native entry points takes about a tenth of a second: it runs while the window opens.
        var entryPointsBound = Task.Run(NativeEntryPoints.Bind);
        // Multisampling is chosen when the window is made. Left open, the driver decides: a window without it
        // tells the renderer's name, and only a graphics card gets the window made again with it (software GL,
        // where it would cost a third of the frame, keeps the first window and starts as fast as it can).
        bool antialias = options.Antialiasing ?? false;
        OpenNative(options, antialias);
        var window = new DesktopWindow(antialias);
        if (options.Antialiasing is null && !GraphicsDriver.IsSoftwareByEnvironment() && GraphicsDriver.RendererName() is { } renderer && !GraphicsDriver.IsSoftware(renderer))
        {
            Raylib.CloseWindow();
            OpenNative(options, antialias: true);
            window = new DesktopWindow(multisampling: true);
        }
        try
        {
            DrawTarget.Multisampled = window.Multisampling;
            if (options.CountLayers && LayerStats.Enable() is { } noCounts) throw new InvalidOperationException("The layers cannot be counted: " + noCounts + ".");
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(120, 200);
            FitToMonitor(options.Width, options.Height);
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            if (options.FullScreen) SetFullScreen(true);
            entryPointsBound.GetAwaiter().GetResult();
            return window;
        }
        catch
        {
            window.Dispose();
            throw;
        }
    }

    /// <summary>Switches between a window and a borderless window over the whole monitor.</summary>
    public static void SetFullScreen(bool on)
    {
        if (IsFullScreen == on) return;
        Raylib.ToggleBorderlessWindowed();
    }

    private static void OpenNative(DesktopHostOptions options, bool antialias)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (antialias) flags |= ConfigFlags.Msaa4xHint;
        if (!options.Uncapped) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (the graphics driver refused it).");
    }

    /// <summary>Opens no larger than the monitor: a requested size that does not fit shrinks, keeping its shape, and the window is centred.</summary>
    private static void FitToMonitor(int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int screenWidth = Raylib.GetMonitorWidth(monitor), screenHeight = Raylib.GetMonitorHeight(monitor);
        var (w, h) = ViewportRect.FitWindow(width, height, screenWidth, screenHeight);
        if (w != width || h != height) Raylib.SetWindowSize(w, h);
        if (screenWidth > 0 && screenHeight > 0)
        {
            var origin = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)origin.X + (screenWidth - w) / 2, (int)origin.Y + Math.Max(0, (screenHeight - h) / 2));
        }
    }

    /// <summary>Closes the window; whatever drew in it (textures, shaders, a host's frame buffers) must be freed first.</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        LayerStats.Disable();
        Raylib.CloseWindow();
    }
}

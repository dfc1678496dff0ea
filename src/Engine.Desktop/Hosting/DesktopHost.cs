using System.Diagnostics;
using Raylib_cs;
using Zovanteer.Engine.Audio;
using Zovanteer.Engine.Desktop.Audio;
using Zovanteer.Engine.Desktop.Capture;
using Zovanteer.Engine.Desktop.Input;
using Zovanteer.Engine.Desktop.Rendering;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Logging;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Desktop.Hosting;

/// <summary>
/// Runs a world in a native window on the real clock: feeds input, reports the play area's size, focus and
/// minimising, paces frames by the screen's target frame rate and vsync, and draws through its renderers.
/// The game sees the play area (the largest portrait rectangle that fits the window), drawn over a backdrop;
/// F11 or Alt+Enter switch full screen (a borderless window over the whole monitor).
/// Creating a host resets the engine's process-wide state and makes its world current. The host needs no window
/// until it runs: it can be made, and its world set up, on another thread while a <see cref="DesktopWindow"/>
/// opens, and is then attached to that window (<see cref="AttachWindow"/>) on the window's thread.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly DesktopHostOptions _options;
    private readonly HostCore _core;
    private DesktopInputFeeder? _inputFeeder;
    private DesktopAudio? _audio;
    private readonly object _audioLock = new();
    private readonly List<IFrameRenderer> _renderers = new();
    private readonly Action _renderCallback;
    private readonly Stopwatch _clock = new();
    private readonly bool _uncapped;
    private readonly bool _fixedStep;
    private bool _focused = true;
    private bool _minimised;
    private int _appliedFrameRate = int.MinValue;
    private int _appliedVSync = int.MinValue;
    private string? _pendingScreenshot;
    private readonly FrameScaler _frameScaler = new();
    private DesktopWindow? _window;
    private bool _closed;
    private ViewportRect _viewport;

    /// <summary>Makes the world, on any thread; no window yet (see <see cref="AttachWindow"/>).</summary>
    public DesktopHost(DesktopHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Width <= 0 || options.Height <= 0)
            throw new ArgumentOutOfRangeException(nameof(options), $"A window of {options.Width} × {options.Height} is not possible.");
        string? problem = DisplayCheck.FindProblem();
        if (problem is not null) throw new InvalidOperationException(problem);

        _options = options;
        _uncapped = options.Uncapped;
        _fixedStep = options.FixedStep;
        _core = new HostCore(options.Seed, world =>
        {
            world.Log.AddSink(options.EchoInfoLog ? WriteLogLine : WriteProblemLine);
            return new AppInfo
            {
                Identifier = options.Identifier,
                Version = options.Version,
                DeviceId = DeviceIdentity.LoadOrCreate(options.DataDirectory, world.Log),
            };
        });
        // Until the window is open the world sees the play area the window will have: the size asked for, made
        // smaller as the window will be when the screen is smaller. Full screen, or a screen of unknown size, is
        // known only once the window is open (then the world should be set up after AttachWindow).
        var screenSize = options.FullScreen ? null : DisplayCheck.X11ScreenSize();
        var (width, height) = screenSize is { } size ? ViewportRect.FitWindow(options.Width, options.Height, size.Width, size.Height) : (options.Width, options.Height);
        KnowsPlayAreaBeforeWindow = screenSize is not null;
        _viewport = ViewportRect.Fit(width, height);
        Screen.SetSize(_viewport.Width, _viewport.Height);
        Screen.ResolutionRequested += ApplyResolution;
        App.UrlOpener = OpenUrl;
        _renderCallback = RenderFrame;
    }

    /// <summary>
    /// Runs the world in the window from now on: the world sees the window's play area, input starts, and the
    /// sound device opens if it is not open yet. Call on the window's thread, once no other thread uses the world.
    /// </summary>
    public void AttachWindow(DesktopWindow window)
    {
        ArgumentNullException.ThrowIfNull(window);
        ObjectDisposedException.ThrowIf(_closed, this);
        if (_window is not null) throw new InvalidOperationException("The host has its window already.");
        _window = window;
        _viewport = ViewportRect.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (_viewport.Width != Screen.Width || _viewport.Height != Screen.Height) Screen.SetSize(_viewport.Width, _viewport.Height);
        Screen.Dpi = 96f * Raylib.GetWindowScaleDPI().X;
        _inputFeeder = new DesktopInputFeeder(useEventTap: true) { Viewport = _viewport };
        // Added after the world is set up, yet the devices feed first: an autoplayer the world made feeds after them.
        Input.AddDeviceSource(_inputFeeder);
        OpenAudio();
    }

    /// <summary>
    /// Opens the sound device once (<see cref="AttachWindow"/> does it otherwise); may be called on another thread
    /// while the window opens, so sound is there before the world is set up.
    /// </summary>
    public DesktopAudio OpenAudio()
    {
        lock (_audioLock)
        {
            ObjectDisposedException.ThrowIf(_closed, this);
            if (_audio is not null) return _audio;
            _audio = DesktopAudio.Open(World.Log, enabled: !_options.Mute);
            World.Services.Set(_audio);
            return _audio;
        }
    }

    /// <summary>
    /// Whether the play area the world sees before the window opens is the one the window will have (a window
    /// manager may still resize it later, as it may any window). When false, set the world up after
    /// <see cref="AttachWindow"/>.
    /// </summary>
    public bool KnowsPlayAreaBeforeWindow { get; }

    public World World => _core.World;
    public InputState Input => _core.Input;
    public ScreenInfo Screen => _core.Screen;
    public AppInfo App => _core.App;

    /// <summary>The sound device, once opened (by <see cref="OpenAudio"/> or the window).</summary>
    public DesktopAudio Audio => _audio ?? throw new InvalidOperationException("The sound device is not open yet.");

    /// <summary>Whether the window draws with 4× multisampling.</summary>
    public bool Multisampling => _window?.Multisampling ?? false;

    /// <summary>Whether mouse-button and key changes are seen one by one (so a click within one frame counts).</summary>
    public bool SeesEveryInputChange => _inputFeeder?.SeesEveryChange ?? false;

    /// <summary>The play area inside the window, as of the last frame.</summary>
    public ViewportRect Viewport => _viewport;

    /// <summary>Whether the window covers the whole monitor.</summary>
    public bool IsFullScreen => DesktopWindow.IsFullScreen;

    /// <summary>Durations of the frames run so far (start to start, including pacing).</summary>
    public FrameTimeStats FrameTimes { get; } = new();

    /// <summary>Average time per frame in the world's update, the renderers and presenting (including pacing waits).</summary>
    public FramePhaseTimes Phases { get; } = new();

    /// <summary>When the first frame was presented (a <see cref="Stopwatch"/> timestamp; on Linux the monotonic clock); 0 before.</summary>
    public long FirstFramePresentedAt { get; private set; }

    /// <summary>Frames run so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Time spent in the renderers during the last frame, in seconds.</summary>
    public double LastRenderSeconds { get; private set; }

    /// <summary>Frames whose render allocations are not counted, while caches and buffers fill.</summary>
    public int RenderAllocationWarmUpFrames { get; set; } = 120;

    /// <summary>Bytes the renderers allocated on the main thread, summed over the frames after the warm-up.</summary>
    public AllocationCount RenderAllocations { get; private set; }

    /// <summary>Called after each frame has been drawn and before it is presented (screenshots, frame hooks).</summary>
    public event Action<DesktopHost>? FrameDrawn;

    /// <summary>Renderers draw in the order added (the 3D scene first, the UI on top).</summary>
    public void AddRenderer(IFrameRenderer renderer) => _renderers.Add(renderer ?? throw new ArgumentNullException(nameof(renderer)));

    /// <summary>Writes a PNG of the next frame drawn, before it is presented.</summary>
    public void RequestScreenshot(string path) => _pendingScreenshot = path ?? throw new ArgumentNullException(nameof(path));

    /// <summary>Ends the run after the current frame.</summary>
    public void RequestStop() => _stopRequested = true;

    private bool _stopRequested;

    /// <summary>Switches between a window and a borderless window over the whole monitor.</summary>
    public void SetFullScreen(bool on) => DesktopWindow.SetFullScreen(on);

    /// <summary>
    /// Runs frames until the window closes, the game quits, <see cref="RequestStop"/> is called or
    /// <paramref name="maxFrames"/> have run; then tells the world it quits.
    /// </summary>
    public void Run(int? maxFrames = null)
    {
        if (_closed) throw new ObjectDisposedException(nameof(DesktopHost));
        if (_window is null) throw new InvalidOperationException("Attach the host to its window before running frames.");
        _clock.Restart();
        double last = 0;
        while (!_stopRequested && !App.IsQuitRequested)
        {
            if (Raylib.WindowShouldClose()) break;
            ApplyPacing();
            ReportWindowState();

            double now = _clock.Elapsed.TotalSeconds;
            float delta = FrameCount == 0 || _fixedStep ? 1f / 60f : (float)(now - last);
            if (FrameCount > 0) FrameTimes.Record(now - last);
            last = now;

            if (World.Services.TryGet<AudioSystem>(out var audio)) audio.Backend.Update();
            Raylib.BeginDrawing();
            // Colour and depth both start fresh; stale depth would hide moving meshes.
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            long stepStart = Stopwatch.GetTimestamp();
            _core.Step(delta, _renderCallback);
            double stepSeconds = Stopwatch.GetElapsedTime(stepStart).TotalSeconds;
            FrameCount++;
            FrameDrawn?.Invoke(this);
            if (_pendingScreenshot is not null)
            {
                string path = _pendingScreenshot;
                _pendingScreenshot = null;
                ScreenCapture.WritePng(path);
            }
            long presentStart = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            if (FrameCount == 1) FirstFramePresentedAt = Stopwatch.GetTimestamp();
            if (FrameCount > 1) Phases.Record(stepSeconds - LastRenderSeconds, LastRenderSeconds, Stopwatch.GetElapsedTime(presentStart).TotalSeconds);
            if (maxFrames.HasValue && FrameCount >= maxFrames.Value) break;
        }
        _core.NotifyQuit();
    }

    private void RenderFrame()
    {
        long start = Stopwatch.GetTimestamp();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        // Drawing comes while this frame's key edges are still set; the switch takes effect from the next frame.
        HandleFullScreenKeys();
        var viewport = _viewport;
        LayerStats.ScreenPixels = (long)viewport.Width * viewport.Height;
        if (viewport.HasBars)
        {
            LayerStats.Begin(DrawLayer.Backdrop);
            Backdrop.Draw(World, viewport);
            LayerStats.End();
        }
        BeginViewport(viewport);
        int width = viewport.Width, height = viewport.Height;
        int i = _frameScaler.DrawScaled(_renderers, World, viewport, Screen.RenderScale);
        for (; i < _renderers.Count; i++) _renderers[i].Render(World, width, height);
        EndViewport(viewport);
        LayerStats.EndFrame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        LastRenderSeconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        if (FrameCount >= RenderAllocationWarmUpFrames) RenderAllocations = new AllocationCount(RenderAllocations.Bytes + allocated, RenderAllocations.Frames + 1);
    }

    /// <summary>The renderers draw into the play area as if it were the whole window.</summary>
    internal static void BeginViewport(ViewportRect viewport)
    {
        DrawTarget.Viewport = viewport;
        if (!viewport.HasBars) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(viewport.X, viewport.Bottom, viewport.Width, viewport.Height);
        SetScreenProjection(viewport.Width, viewport.Height);
    }

    private static void EndViewport(ViewportRect viewport)
    {
        if (!viewport.HasBars) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, viewport.WindowWidth, viewport.WindowHeight);
        SetScreenProjection(viewport.WindowWidth, viewport.WindowHeight);
    }

    private static void SetScreenProjection(int width, int height)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private void HandleFullScreenKeys()
    {
        // Alt counts when it was down at any time in this frame: a quick chord lets go of it in the frame of the Enter.
        bool alt = WasDown(Key.LeftAlt) || WasDown(Key.RightAlt);
        if (Input.WasKeyPressed(Key.F11) || (alt && (Input.WasKeyPressed(Key.Enter) || Input.WasKeyPressed(Key.KeypadEnter))))
            SetFullScreen(!IsFullScreen);
    }

    private bool WasDown(Key key) => Input.IsKeyHeld(key) || Input.WasKeyPressed(key) || Input.WasKeyReleased(key);

    /// <summary>Raylib writes its own lines to standard output: only its warnings and errors get through.</summary>
    public static void QuietNativeLog() => Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

    private void ReportWindowState()
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (width > 0 && height > 0 && (width != _viewport.WindowWidth || height != _viewport.WindowHeight))
        {
            _viewport = ViewportRect.Fit(width, height);
            _inputFeeder!.Viewport = _viewport;
            if (_viewport.Width != Screen.Width || _viewport.Height != Screen.Height) Screen.SetSize(_viewport.Width, _viewport.Height);
        }

        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            World.NotifyFocus(focused);
        }
        bool minimised = Raylib.IsWindowMinimized();
        if (minimised != _minimised)
        {
            _minimised = minimised;
            World.NotifyPause(minimised);
        }
    }

    /// <summary>Follows the screen's target frame rate and vsync count whenever the game changes them.</summary>
    private void ApplyPacing()
    {
        int vsync = _uncapped ? 0 : Math.Max(0, Screen.VSyncCount);
        int rate = _uncapped ? -1 : Screen.TargetFrameRate;
        if (vsync == _appliedVSync && rate == _appliedFrameRate) return;
        _appliedVSync = vsync;
        _appliedFrameRate = rate;

        if (vsync > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);

        // With vsync the refresh paces frames (a count of 2 halves the monitor's rate); the timer also waits for
        // the refresh rate, for drivers and virtual displays where vsync has no effect.
        int target;
        if (vsync > 0)
        {
            int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            target = refresh > 0 ? refresh / vsync : 60 / vsync;
        }
        else target = rate > 0 ? rate : 0;
        Raylib.SetTargetFPS(target);
    }

    private void ApplyResolution(int width, int height, bool fullScreen)
    {
        SetFullScreen(fullScreen);
        if (!fullScreen)
        {
            var (w, h) = ViewportRect.FitWindow(width, height, Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor()), Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor()));
            Raylib.SetWindowSize(w, h);
        }
        // The game sees the play area, not the size it asked for; the next frame reports it.
        _viewport = default;
    }

    private static void OpenUrl(string url) => Raylib.OpenURL(url);

    private static void WriteLogLine(LogSeverity severity, string message) => Console.Error.WriteLine(EngineLog.Format(severity, message));

    /// <summary>A player's terminal shows only real problems: warnings and errors.</summary>
    private static void WriteProblemLine(LogSeverity severity, string message)
    {
        if (severity is LogSeverity.Warning or LogSeverity.Error) WriteLogLine(severity, message);
    }

    /// <summary>Frees the host's sound, frame buffers and input; before its window closes.</summary>
    public void Dispose()
    {
        if (_closed) return;
        _core.NotifyQuit();
        lock (_audioLock) _closed = true;
        _audio?.Dispose();
        _frameScaler.Dispose();
        _inputFeeder?.Dispose();
        _core.Dispose();
    }
}

/// <summary>Bytes allocated over a number of frames.</summary>
public readonly record struct AllocationCount(long Bytes, int Frames);

/// <summary>Running sums of where frame time goes: updating the world, drawing, and presenting.</summary>
public sealed class FramePhaseTimes
{
    public int Frames { get; private set; }
    public double UpdateSeconds { get; private set; }
    public double RenderSeconds { get; private set; }
    public double PresentSeconds { get; private set; }

    public void Record(double update, double render, double present)
    {
        Frames++;
        UpdateSeconds += update;
        RenderSeconds += render;
        PresentSeconds += present;
    }

    public string Summary()
    {
        if (Frames == 0) return "no frames";
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return string.Format(inv, "update {0:0.00} ms, render {1:0.00} ms, present {2:0.00} ms per frame",
            UpdateSeconds * 1000 / Frames, RenderSeconds * 1000 / Frames, PresentSeconds * 1000 / Frames);
    }
}

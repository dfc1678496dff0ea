using Zovanteer.App.CommandLine;
using Zovanteer.App.Play;
using Zovanteer.App.Showcase;
using Zovanteer.App.Tracking;
using Zovanteer.Engine.Desktop.Hosting;
using Zovanteer.Engine.Desktop.Rendering;
using Zovanteer.Engine.Desktop.Text;
using Zovanteer.Engine.Desktop.Ui;
using Zovanteer.Engine.Storage;

namespace Zovanteer.App;

/// <summary>Wires the desktop host, the renderers and the scene, and carries out the run the command line asked for.</summary>
public static class AppRunner
{
    /// <summary>Frames drawn after a handled click before the click screenshot, so its effect is on screen.</summary>
    public const int FramesAfterClick = 3;

    /// <summary>In the game a click opens or changes a popup: the click screenshot waits until its motion has settled.</summary>
    public const int GameFramesAfterClick = 45;

    /// <summary>
    /// The real time the game's click screenshot waits at least: popup and switch motion runs on real time, so a
    /// frame count alone is too short on a fast machine.
    /// </summary>
    public const double GameSecondsAfterClick = 1.0;

    /// <summary>Frames left out of the render-allocation figure while caches fill.</summary>
    public const int WarmUpFrames = 120;

    /// <summary>The preference store's file in the data folder.</summary>
    public const string PreferencesFileName = PlayerDataFolder.PreferencesFileName;

    public static int Run(AppOptions options)
    {
        try
        {
            if (options.Headless) return HeadlessAutoplay.Run(options, Console.Out, Console.Error);
            return RunWindow(options);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or ArgumentException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
        {
            Console.Error.WriteLine($"zovanteer: {e.Message}");
            return ExitCodes.Failure;
        }
    }

    private static int RunWindow(AppOptions options)
    {
        int seed = options.Seed ?? Environment.TickCount;
        // Only the data folder's lock comes before the window: a second game on the same folder opens none.
        using var dataClaim = PlayerDataFolder.Claim(options.DataDirectory);
        if (dataClaim is null)
        {
            Console.Error.WriteLine("zovanteer: " + DataFolderLock.InUseMessage(options.DataDirectory));
            return ExitCodes.Failure;
        }
        StartupJitProfile.Start(options.DataDirectory);
        using var quitSignals = QuitSignals.Listen();

        // Everything else of the start is made on workers while this thread opens the window: the fonts found
        // and rasterised, SQLite readied for the player's store, the game's own tracker started (its store lives
        // in the data folder), and the host with its world, the player's data, sound and the game's scene.
        DesktopHost.QuietNativeLog();
        var fontsMeasured = Task.Run(() => FontSet.Measured(FontSet.Prepare()));
        _ = Task.Run(PreferenceStore.Preload);
        bool trackerTaken = false;
        // The game's own tracker, when it can be reached before it runs, starts once the first frame is on screen.
        var firstFrameShown = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var trackerOpening = options.Showcase ? null : Task.Run(() => TrackerConnection.Open(options, Environment.GetEnvironmentVariable, Console.Error, firstFrameShown.Task));
        using var trackerIfNotTaken = new DisposeLater(() => { if (!trackerTaken) StopUntaken(trackerOpening); });
        var hostOptions = new DesktopHostOptions
        {
            Width = options.Width,
            Height = options.Height,
            FullScreen = options.FullScreen,
            Seed = seed,
            Uncapped = options.Uncapped,
            Antialiasing = options.Antialiasing,
            CountLayers = options.Overdraw,
            FixedStep = options.FixedStep,
            DataDirectory = options.DataDirectory,
            Mute = options.Mute,
            EchoInfoLog = options.Log,
        };
        string[] contentRoots = { Path.Combine(AppContext.BaseDirectory, "content"), Path.Combine(Environment.CurrentDirectory, "content") };
        var windowOpened = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var sources = new WindowRunSetup.Sources(options, dataClaim, fontsMeasured, windowOpened.Task, trackerOpening, contentRoots);
        var settingUp = Task.Run(() => WindowRunSetup.Begin(hostOptions, sources));

        using var window = OpenWindowBeside(settingUp, hostOptions, windowOpened);
        // Whatever ends the run from here on, the set-up is waited for and disposed before the window closes.
        using var setupLifetime = new DisposeLater(() => DisposeWhenDone(settingUp));
        // The fonts' textures and the scene's shaders are made while the world may still be setting up.
        using var fontsLifetime = new DisposeLater(() => { if (fontsMeasured.IsCompletedSuccessfully) fontsMeasured.Result?.Dispose(); });
        string? fontProblem = fontsMeasured.GetAwaiter().GetResult()?.UploadTextures();
        using var scene = new SceneRenderer();

        var setup = settingUp.GetAwaiter().GetResult();
        var host = setup.Host;
        var world = host.World;
        if (fontProblem is not null) world.Log.Error(fontProblem);
        host.AttachWindow(window);
        if (!setup.IsWorldSetUp) setup.SetUpWorld();
        trackerTaken = true;

        using var textures = new TextureStore(world.Log, contentRoots);
        var ui = new UiRenderer(setup.Text!, textures);
        host.AddRenderer(scene);
        host.AddRenderer(ui);

        var run = new RunControl(host, options);
        host.FrameDrawn += run.OnFrameDrawn;
        host.FrameDrawn += h => { if (h.FrameCount == 2) firstFrameShown.TrySetResult(); };
        host.App.QuitRequested += host.RequestStop;
        int meshCount = 0;
        if (options.Showcase)
        {
            var showcase = ShowcaseScene.Build(world, textures, options.ShowcaseMeshes);
            showcase.ButtonClicked += run.OnClick;
            meshCount = showcase.MeshCount;
        }
        else
        {
            // The game's buttons are the clicks it handles.
            Zovanteer.Sdk.KesButton.AnyClicked += _ => run.OnClick();
            Zovanteer.Sdk.SliderButton.AnyClicked += _ => run.OnClick();
        }
        // A quit signal (SIGTERM, SIGINT, SIGHUP) ends the run as closing the window does, with the quit save.
        host.FrameDrawn += h => { if (quitSignals.IsQuitRequested) h.RequestStop(); };

        bool waitForClick = options.ScreenshotAfterClickPath is not null;
        RunSavingOnFailure(host, waitForClick ? null : options.Frames);
        if (run.ScreenshotWritten) Console.WriteLine($"Screenshot of frame {options.Frames} written to {options.ScreenshotPath}");
        if (run.ClickShotWritten) Console.WriteLine($"Screenshot after the click written to {options.ScreenshotAfterClickPath}");

        if (waitForClick && !run.ClickShotWritten)
        {
            Console.Error.WriteLine("zovanteer: the window closed before a click was handled; no click screenshot was written.");
            return ExitCodes.Failure;
        }
        if (options.ScreenshotPath is not null && !run.ScreenshotWritten)
        {
            Console.Error.WriteLine($"zovanteer: the run ended after {host.FrameCount} frames, before frame {options.Frames}; no screenshot was written.");
            return ExitCodes.Failure;
        }
        if (options.Frames is not null && options.ScreenshotPath is null && !waitForClick)
        {
            Console.WriteLine(run.BenchmarkLine(ui.LastItemCount, meshCount));
            if (options.Overdraw) Console.WriteLine(LayerStats.Summary());
        }
        return ExitCodes.Success;
    }

    /// <summary>
    /// Opens the window on this thread while <paramref name="settingUp"/> runs; when the window cannot open, the
    /// set-up is waited for and what it made is disposed before the failure goes on.
    /// </summary>
    private static DesktopWindow OpenWindowBeside(Task<WindowRunSetup> settingUp, DesktopHostOptions hostOptions, TaskCompletionSource windowOpened)
    {
        try
        {
            var window = DesktopWindow.Open(hostOptions);
            windowOpened.SetResult();
            return window;
        }
        catch (Exception e)
        {
            windowOpened.SetException(e);
            DisposeWhenDone(settingUp);
            throw;
        }
    }

    /// <summary>Waits for the set-up and disposes it; a set-up that failed has disposed what it made itself.</summary>
    private static void DisposeWhenDone(Task<WindowRunSetup> settingUp)
    {
        try
        {
            settingUp.GetAwaiter().GetResult().Dispose();
        }
        catch (Exception) when (settingUp.IsFaulted)
        {
            // Its failure is told where the run waits for it (or the run is ending for another reason already).
        }
    }

    /// <summary>Stops a tracker that started for a run that ended before the scene took it.</summary>
    private static void StopUntaken(Task<TrackerConnection>? opening)
    {
        if (opening is null) return;
        try
        {
            opening.GetAwaiter().GetResult().Dispose();
        }
        catch (Exception) when (opening.IsFaulted)
        {
            // The run is ending for another reason already; a tracker that did not start has nothing to stop.
        }
    }

    private sealed class DisposeLater(Action dispose) : IDisposable
    {
        public void Dispose() => dispose();
    }

    /// <summary>The run loop; when it fails (a screenshot that cannot be written, a crash) the world still gets its quit, so the player's data is saved.</summary>
    private static void RunSavingOnFailure(DesktopHost host, int? frames)
    {
        try
        {
            host.Run(frames);
        }
        catch
        {
            host.World.NotifyQuit();
            throw;
        }
    }

    /// <summary>Screenshots, the click screenshot and the render-allocation count, frame by frame.</summary>
    private sealed class RunControl
    {
        private readonly DesktopHost _host;
        private readonly AppOptions _options;
        private int _framesUntilClickShot = -1;
        private double _clickShotRealTime;

        public RunControl(DesktopHost host, AppOptions options)
        {
            _host = host;
            _options = options;
        }

        public bool ClickShotWritten { get; private set; }
        public bool ScreenshotWritten { get; private set; }

        public void OnClick()
        {
            if (_options.ScreenshotAfterClickPath is not null && _framesUntilClickShot < 0 && !ClickShotWritten)
            {
                _framesUntilClickShot = _options.Showcase ? FramesAfterClick : GameFramesAfterClick;
                _clickShotRealTime = _host.World.Time.RealTime + (_options.Showcase ? 0 : GameSecondsAfterClick);
            }
        }

        public void OnFrameDrawn(DesktopHost host)
        {
            if (_options.ScreenshotPath is not null && host.FrameCount == _options.Frames)
            {
                // Written after this callback; a failure ends the run with its own message, so success is told after the run.
                host.RequestScreenshot(_options.ScreenshotPath);
                ScreenshotWritten = true;
            }
            if (_framesUntilClickShot > 1) _framesUntilClickShot--;
            else if (_framesUntilClickShot == 1 && host.World.Time.RealTime >= _clickShotRealTime)
            {
                _framesUntilClickShot = 0;
                host.RequestScreenshot(_options.ScreenshotAfterClickPath!);
                ClickShotWritten = true;
                host.RequestStop();
            }
        }

        /// <summary>A timestamp as milliseconds of the clock a start-up benchmark reads when it starts the process.</summary>
        private static string MonotonicMilliseconds(long timestamp) =>
            (timestamp * 1000.0 / System.Diagnostics.Stopwatch.Frequency).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture);

        public string BenchmarkLine(int uiItems, int meshes)
        {
            var stats = _host.FrameTimes.Summary();
            var render = _host.RenderAllocations;
            double perFrame = render.Frames > 0 ? (double)render.Bytes / render.Frames : 0;
            return $"{stats}; {_host.Phases.Summary()}; {_host.Screen.Width}x{_host.Screen.Height}, multisampling {(_host.Multisampling ? "on" : "off")}, {meshes} meshes, {uiItems} UI items; " +
                   $"render allocated {perFrame:0.#} bytes/frame over {render.Frames} frames ({render.Bytes} B in all); " +
                   $"first frame presented at monotonic {MonotonicMilliseconds(_host.FirstFramePresentedAt)} ms";
        }
    }
}

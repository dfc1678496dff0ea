using System.Diagnostics;
using System.Globalization;
using Zovanteer.App.CommandLine;
using Zovanteer.App.Tracking;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Logging;
using Zovanteer.Engine.Storage;
using Zovanteer.Game;
using Zovanteer.Sdk;

namespace Zovanteer.App.Play;

/// <summary>
/// The whole game without a window: the real main scene in a headless host at a fixed 1/60 s, played by the
/// autoplayer for a number of levels, one line per level and a summary at the end.
/// </summary>
internal static class HeadlessAutoplay
{
    /// <summary>Frames a level may run (ten minutes of play) before the run is called stuck.</summary>
    public const int LevelFrameBudget = 36_000;

    /// <summary>Frames the game may take to bring up a level (loading, crossfade, reward) before the run is called stuck.</summary>
    public const int BetweenLevelsFrameBudget = 3_600;

    /// <summary>Wall seconds a level may take before the run is called stuck, however few frames it managed.</summary>
    public const double LevelWallSecondsBudget = 120;

    public static int Run(AppOptions options, TextWriter output, TextWriter errors)
    {
        int seed = options.Seed ?? Environment.TickCount;
        using var quitSignals = QuitSignals.Listen();
        // Without --data-dir a headless run keeps nothing; with it, it plays and saves as the window does. The
        // folder outlives the host, whose disposal runs the quit save.
        using var dataFolder = options.DataDirectoryGiven ? PlayerDataFolder.Open(options.DataDirectory, StartLog(errors)) : null;
        if (options.DataDirectoryGiven && dataFolder is null)
        {
            errors.WriteLine("zovanteer: " + DataFolderLock.InUseMessage(options.DataDirectory));
            return ExitCodes.Failure;
        }
        if (dataFolder?.Notice is { } notice) errors.WriteLine("zovanteer: " + notice);
        using var host = new HeadlessHost(seed);
        // After the host: creating it resets the process-wide switches, the debug log's among them.
        KesLog.IsDebugModeOn = options.Log;
        host.Screen.SetSize(options.Width, options.Height);
        int errorLines = 0;
        host.World.Log.AddSink((severity, message) =>
        {
            if (severity == LogSeverity.Error) errorLines++;
            if (severity != LogSeverity.Info || options.Log) errors.WriteLine(EngineLog.Format(severity, message));
        });

        // The tracker's data and the device id live in the data folder; a run that keeps nothing gives the
        // hosted tracker a folder of its own that goes when the run ends.
        using var scratch = options.DataDirectoryGiven ? null : new ScratchFolder();
        string trackerFolder = scratch?.Path ?? options.DataDirectory;
        using var tracker = TrackerConnection.Open(options with { DataDirectory = trackerFolder }, Environment.GetEnvironmentVariable, errors);
        host.App.ReachabilityReader = tracker.Reachability();
        host.App.DeviceId = Engine.Desktop.Hosting.DeviceIdentity.LoadOrCreate(trackerFolder, host.World.Log);

        var player = AutoplayWiring.Attach(host.World, seed);
        player.LevelPlayed += result => output.WriteLine(LevelLine(result));
        MainScene.Build(host.World, new GameSetup
        {
            ContentRoot = GameSetup.DefaultContentRoot,
            Preferences = dataFolder?.Store ?? new MemoryPreferenceStore(),
            StorageNotice = dataFolder?.Notice,
            StorageSaves = dataFolder?.Saves ?? true,
            Connection = tracker.Connection,
            Referrer = options.Referrer is null ? null : new LaunchReferrer(options.Referrer),
        });
        GameWiring.AttachStatusFile(host.World, options);
        // The error screen is part of the main scene: found once, not by a scene-wide search every frame.
        var errorScreen = host.World.Find<ErrorScreen>();

        var clock = Stopwatch.StartNew();
        var levelClock = Stopwatch.StartNew();
        long framesWaiting = 0;
        int played = 0;
        while (player.Results.Count < options.Levels)
        {
            if (quitSignals.IsQuitRequested)
            {
                // As closing the window: the quit save runs when the host is disposed.
                errors.WriteLine($"zovanteer: stopped by a signal after {player.Results.Count} levels; the progress is saved.");
                return ExitCodes.Success;
            }
            try
            {
                // Frames stand still while the handshake is on its way, so the same seed plays the same game
                // however long the tracker takes to answer (its time-out bounds the wait).
                // The same holds for the upgrade file, read off the main thread.
                while (KesGm.IsHandshakeInFlight || UpgradeDataSerializer.IsReadInFlight) Thread.Sleep(1);
                host.Step();
            }
            catch (Exception e)
            {
                errors.WriteLine($"zovanteer: the game crashed in frame {host.World.Time.FrameCount} ({LevelLabel(player)}): {e.GetType().Name}: {e.Message}");
                errors.WriteLine(e.StackTrace);
                return ExitCodes.Failure;
            }

            if (errorScreen is { IsAlive: true, Message: { } problem })
            {
                errors.WriteLine($"zovanteer: the game stopped on its error screen: {TerminalText.Clean(problem)}");
                return ExitCodes.Failure;
            }
            if (player.Results.Count != played)
            {
                played = player.Results.Count;
                framesWaiting = 0;
                continue;
            }
            if (player.IsLevelRunning)
            {
                if (framesWaiting > 0 || player.LevelFrames <= 1) levelClock.Restart();
                framesWaiting = 0;
                if (player.LevelFrames > LevelFrameBudget)
                {
                    errors.WriteLine($"zovanteer: {LevelLabel(player)} did not end within {LevelFrameBudget} frames ({LevelFrameBudget / 60} s of play); the autoplayer is stuck there.");
                    return ExitCodes.Failure;
                }
                if (levelClock.Elapsed.TotalSeconds > LevelWallSecondsBudget)
                {
                    errors.WriteLine($"zovanteer: {LevelLabel(player)} did not end within {LevelWallSecondsBudget:0} s of wall time ({player.LevelFrames} frames); it is too heavy to finish.");
                    return ExitCodes.Failure;
                }
            }
            else if (!KesGmControllerBase.IsInitialized)
            {
                // The game waits at its gate for the tracker's answer, which arrives in wall time: give the
                // network thread time instead of racing through frames (the client's own time-out bounds it).
                Thread.Sleep(1);
            }
            else if (++framesWaiting > BetweenLevelsFrameBudget)
            {
                errors.WriteLine($"zovanteer: no level started within {BetweenLevelsFrameBudget} frames after {(played == 0 ? "the start" : LevelLabel(player))}.");
                return ExitCodes.Failure;
            }
        }
        // The run is the levels asked for: the autoplayer stops before the reports settle, so no further level
        // is played (and reported) while the run waits for the tracker.
        var results = player.Results.ToArray();
        double wallSeconds = clock.Elapsed.TotalSeconds;
        player.Enabled = false;
        SettleReports(host, !tracker.IsOffline);
        output.WriteLine(Summary(results, wallSeconds, seed, errorLines));
        output.WriteLine(PlayTimeLine(host.World.Time.FrameCount, host.World.Time.RealTime));
        return ExitCodes.Success;
    }

    /// <summary>The log of opening the store, before the host (and its log) exists: warnings and errors go to standard error.</summary>
    private static EngineLog StartLog(TextWriter errors)
    {
        var log = new EngineLog();
        log.AddSink((severity, message) => { if (severity != LogSeverity.Info) errors.WriteLine(EngineLog.Format(severity, message)); });
        return log;
    }

    /// <summary>A temporary folder, removed with what it holds.</summary>
    private sealed class ScratchFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("zovanteer-run-").FullName;

        public void Dispose()
        {
            try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    public static string LevelLine(AutoPlayResult r) => string.Format(CultureInfo.InvariantCulture,
        "level {0} ({1}): {2}, {3} enemies sliced, {4} coins, {5:0.0} game s, {6} frames, health {7}",
        r.PlayerLevel, TerminalText.Clean(r.LevelName), Outcome(r), r.EnemiesSliced, r.Coins, r.GameSeconds, r.Frames, r.HealthLeft);

    /// <summary>Wall seconds a run waits at its end for the client's reports to reach the tracker.</summary>
    public const double SettleWallSeconds = 10;

    /// <summary>
    /// Steps on until the client's reports have reached the tracker (or the wall-time budget is spent; what is
    /// left stays in the store for the next launch). Frames go on meanwhile, with no one playing.
    /// </summary>
    private static void SettleReports(HeadlessHost host, bool hasTracker)
    {
        if (!hasTracker) return;
        var wall = Stopwatch.StartNew();
        while (KesGmPendingReports.Any && wall.Elapsed.TotalSeconds < SettleWallSeconds)
        {
            host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>The run's whole length on the engine's real-time clock, which the session reporter measures play time on.</summary>
    public static string PlayTimeLine(long frames, double realSeconds) => string.Format(CultureInfo.InvariantCulture,
        "play time: {0} frames, {1:0.00} s on the real-time clock", frames, realSeconds);

    public static string Summary(IReadOnlyList<AutoPlayResult> results, double wallSeconds, int seed, int errorLines)
    {
        int won = 0, sliced = 0, coins = 0;
        long frames = 0;
        double gameSeconds = 0;
        for (int i = 0; i < results.Count; i++)
        {
            var r = results[i];
            if (r.IsSuccess) won++;
            sliced += r.EnemiesSliced;
            coins += r.Coins;
            frames += r.Frames;
            gameSeconds += r.GameSeconds;
        }
        int lost = results.Count - won;
        string verdict = lost == 0 ? "all won" : $"{lost} lost";
        return string.Format(CultureInfo.InvariantCulture,
            "summary: {0} levels played, {1} won, {2}; {3} enemies sliced, {4} coins, {5:0.0} game s, {6} frames; {7:0.00} s wall ({8:0} game s per wall s); seed {9}; {10} error lines logged",
            results.Count, won, verdict, sliced, coins, gameSeconds, frames, wallSeconds, wallSeconds > 0 ? gameSeconds / wallSeconds : 0, seed, errorLines);
    }

    private static string Outcome(AutoPlayResult r) => r.IsSuccess ? "won" : r.Loss switch
    {
        AutoPlayLoss.Obstacle => "lost (obstacle)",
        _ => "lost (hits)",
    };

    private static string LevelLabel(AutoPlayer player) => player.LevelName.Length > 0 ? $"level {TerminalText.Clean(player.LevelName)}" : "the first level";
}

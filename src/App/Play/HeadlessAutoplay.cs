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

    public static int Run(AppOptions options, TextWriter output, TextWriter errors)
    {
        int seed = options.Seed ?? Environment.TickCount;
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

        using var tracker = TrackerConnection.Open(options, Environment.GetEnvironmentVariable, errors);
        host.App.ReachabilityReader = tracker.Reachability();
        host.App.DeviceId = Engine.Desktop.Hosting.DeviceIdentity.LoadOrCreate(options.DataDirectory, host.World.Log);

        var player = AutoplayWiring.Attach(host.World, seed, feedsInputPhase: false);
        player.LevelPlayed += result => output.WriteLine(LevelLine(result));
        MainScene.Build(host.World, new GameSetup { ContentRoot = GameSetup.DefaultContentRoot, Preferences = new MemoryPreferenceStore(), Connection = tracker.Connection });

        var clock = Stopwatch.StartNew();
        long framesWaiting = 0;
        int played = 0;
        while (player.Results.Count < options.Levels)
        {
            try
            {
                player.Feed(host.Input);
                host.Step();
            }
            catch (Exception e)
            {
                errors.WriteLine($"zovanteer: the game crashed in frame {host.World.Time.FrameCount} ({LevelLabel(player)}): {e.GetType().Name}: {e.Message}");
                errors.WriteLine(e.StackTrace);
                return ExitCodes.Failure;
            }

            if (host.World.Find<ErrorScreen>() is { Message: { } problem })
            {
                errors.WriteLine($"zovanteer: the game stopped on its error screen: {problem}");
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
                framesWaiting = 0;
                if (player.LevelFrames > LevelFrameBudget)
                {
                    errors.WriteLine($"zovanteer: {LevelLabel(player)} did not end within {LevelFrameBudget} frames ({LevelFrameBudget / 60} s of play); the autoplayer is stuck there.");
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
        output.WriteLine(Summary(player.Results, clock.Elapsed.TotalSeconds, seed, errorLines));
        return ExitCodes.Success;
    }

    public static string LevelLine(AutoPlayResult r) => string.Format(CultureInfo.InvariantCulture,
        "level {0} ({1}): {2}, {3} enemies sliced, {4} coins, {5:0.0} game s, {6} frames, health {7}",
        r.PlayerLevel, r.LevelName, Outcome(r), r.EnemiesSliced, r.Coins, r.GameSeconds, r.Frames, r.HealthLeft);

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

    private static string LevelLabel(AutoPlayer player) => player.LevelName.Length > 0 ? $"level {player.LevelName}" : "the first level";
}

using BenchmarkDotNet.Attributes;

namespace Zovanteer.Benchmarks.Gameplay;

/// <summary>
/// The game played headless by the autoplayer on its busiest level. <see cref="PlayLevel"/> is one whole
/// level (its game seconds are printed in the setup: divide by the mean for game seconds per wall second);
/// <see cref="SteadyFrames"/> is one frame of play after the level has loaded, its allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class AutoplayBenchmark
{
    public const int SteadyFrameCount = 600;

    private AutoplaySession? _session;

    [Params("12")]
    public string Level { get; set; } = "12";

    [GlobalSetup]
    public void Report()
    {
        using var session = new AutoplaySession(Level);
        session.RunUntilPlaying();
        var result = session.PlayLevel();
        Console.WriteLine($"// Level_{Level}: {result.GameSeconds:0.00} game s, {result.Frames} frames, {(result.IsSuccess ? "won" : "lost")}");
    }

    [IterationSetup(Target = nameof(PlayLevel))]
    public void StartLevel()
    {
        _session = new AutoplaySession(Level);
        _session.RunUntilPlaying();
    }

    [IterationSetup(Target = nameof(SteadyFrames))]
    public void StartLevelAndWarm()
    {
        _session = new AutoplaySession(Level);
        _session.RunUntilPlaying();
        // Pools, caches and the tween capacity have settled a few seconds into the climb.
        for (int i = 0; i < 300; i++) _session.Step();
    }

    [IterationCleanup]
    public void EndLevel()
    {
        _session?.Dispose();
        _session = null;
    }

    [Benchmark]
    public float PlayLevel() => _session!.PlayLevel().GameSeconds;

    [Benchmark(OperationsPerInvoke = SteadyFrameCount)]
    public void SteadyFrames()
    {
        var session = _session!;
        for (int i = 0; i < SteadyFrameCount; i++) session.Step();
    }
}

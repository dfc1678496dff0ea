using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Tweening;

namespace Zovanteer.Benchmarks.Tweening;

/// <summary>
/// Warm pools: 1000 tweens (or 250 sequences of two tweens and a callback) made, run to their end and
/// recycled per invocation. The allocation column is the figure that matters: it should read zero.
/// </summary>
[MemoryDiagnoser]
[InProcessRun]
public class TweenLifecycleBenchmark
{
    public const int Count = 1000;
    private const float Step = 0.02f;
    private HeadlessHost _host = null!;
    private TweenEngine _tweens = null!;
    private Transform[] _transforms = null!;
    private int _finished;
    private Action _onDone = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _tweens = _host.World.Tweens;
        _transforms = new Transform[Count];
        for (int i = 0; i < Count; i++) _transforms[i] = _host.World.CreateObject("t" + i).Transform;
        _onDone = () => _finished++;
        // Warm the pools and the engine's lists.
        CreateRunRecycle();
        SequencesCreateRunRecycle();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(OperationsPerInvoke = Count)]
    public void CreateRunRecycle()
    {
        for (int i = 0; i < Count; i++)
            _transforms[i].TweenPosition(new Vector3(i, 1f, 0f), 0.05f).WithEase(Ease.OutBack).WhenDone(_onDone);
        RunUntilIdle();
    }

    [Benchmark(OperationsPerInvoke = Count / 4)]
    public void SequencesCreateRunRecycle()
    {
        for (int i = 0; i < Count; i += 4)
        {
            _tweens.NewSequence()
                .Append(_transforms[i].TweenScale(2f, 0.03f))
                .Join(_transforms[i + 1].TweenLocalRotation(new Vector3(0f, 90f, 0f), 0.03f))
                .AppendCallback(_onDone);
        }
        RunUntilIdle();
    }

    private void RunUntilIdle()
    {
        // One more update than needed returns the ended records to the pools.
        while (_tweens.ActiveCount > 0) _tweens.Update(Step, Step);
        _tweens.Update(Step, Step);
    }
}

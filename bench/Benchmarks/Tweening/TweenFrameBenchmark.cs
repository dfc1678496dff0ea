using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Tweening;

namespace Zovanteer.Benchmarks.Tweening;

/// <summary>
/// 2000 objects moving back and forth, driven by position tweens or by routines that lerp every frame.
/// Divide-by-count is done by OperationsPerInvoke: the figures are per moving object per frame.
/// </summary>
[MemoryDiagnoser]
[InProcessRun]
public class TweenFrameBenchmark
{
    public const int Count = 2000;
    private const float FrameDelta = 0.001f; // keeps fixed physics steps out of most frames
    private HeadlessHost _host = null!;

    private sealed class LerpMover : Behaviour
    {
        public IEnumerator Move(Vector3 from, Vector3 to, float duration)
        {
            float elapsed = 0f;
            while (true)
            {
                elapsed += World.Time.Delta;
                float pass = elapsed / duration;
                float t = pass - MathF.Floor(pass);
                if (((int)pass & 1) == 1) t = 1f - t;
                t = t * (2f - t);
                Transform.Position = Vector3.Lerp(from, to, t);
                yield return null;
            }
        }
    }

    private void BuildTweens()
    {
        _host = new HeadlessHost(frameDelta: FrameDelta);
        _host.World.Tweens.SetCapacity(Count, 0);
        for (int i = 0; i < Count; i++)
        {
            var t = _host.World.CreateObject("t" + i).Transform;
            t.TweenPosition(new Vector3(i, 10f, 0f), 1f + i % 7 * 0.1f).WithLoops(-1, LoopKind.PingPong);
        }
        _host.Step(10);
    }

    [GlobalSetup(Targets = [nameof(TweenEngineUpdate), nameof(FrameWithTweens)])]
    public void SetupTweens() => BuildTweens();

    [GlobalSetup(Target = nameof(FrameWithRoutines))]
    public void SetupRoutines()
    {
        _host = new HeadlessHost(frameDelta: FrameDelta);
        for (int i = 0; i < Count; i++)
        {
            var go = _host.World.CreateObject("r" + i);
            var mover = go.Add<LerpMover>();
            mover.StartRoutine(mover.Move(Vector3.Zero, new Vector3(i, 10f, 0f), 1f + i % 7 * 0.1f));
        }
        _host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>The tween engine's own update only.</summary>
    [Benchmark(OperationsPerInvoke = Count)]
    public void TweenEngineUpdate() => _host.World.Tweens.Update(FrameDelta, FrameDelta);

    /// <summary>A whole frame of a world whose motion is tweens.</summary>
    [Benchmark(OperationsPerInvoke = Count, Baseline = true)]
    public void FrameWithTweens() => _host.Step();

    /// <summary>A whole frame of a world whose motion is one routine per object.</summary>
    [Benchmark(OperationsPerInvoke = Count)]
    public void FrameWithRoutines() => _host.Step();
}

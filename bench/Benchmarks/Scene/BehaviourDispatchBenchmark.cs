using BenchmarkDotNet.Attributes;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Benchmarks.Scene;

/// <summary>Cost of one frame that dispatches the frame callback to 1000 behaviours (divide by 1000 per call).</summary>
[MemoryDiagnoser]
public class BehaviourDispatchBenchmark
{
    public const int Count = 1000;
    private HeadlessHost _host = null!;

    private sealed class Ticker : Behaviour
    {
        public int Frames;
        protected internal override void OnFrame() => Frames++;
    }

    [GlobalSetup]
    public void Setup()
    {
        // A large frame delta with a zero fixed step count keeps physics out of the measurement.
        _host = new HeadlessHost(frameDelta: 0.001f);
        for (int i = 0; i < Count; i++) _host.World.CreateObject("t" + i).Add<Ticker>();
        _host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(OperationsPerInvoke = Count)]
    public void FrameDispatchPerBehaviour() => _host.Step();
}

using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Zovanteer.Benchmarks.Tweening;

/// <summary>
/// Runs every job of the class (the command line's too) in this process. The generated-project toolchain
/// looks for a project file named after the assembly, which this bench project does not have.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class InProcessRunAttribute : Attribute, IConfigSource
{
    public IConfig Config { get; } = ManualConfig.CreateEmpty()
        .AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).AsMutator());
}

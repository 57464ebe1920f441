using BenchmarkDotNet.Attributes;

namespace Hookblade.Bench.Physics;

/// <summary>One physics step of a level-sized scene, through the platform and on bare Jitter2.</summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private PhysicsBenchLevel level = null!;

    /// <summary>With a contact listener on every bone, as titans' hit boxes are, our overlap pass runs for each.</summary>
    [Params(false, true)]
    public bool Listeners { get; set; }

    [GlobalSetup]
    public void Setup() => level = new PhysicsBenchLevel(Listeners);

    [GlobalCleanup]
    public void Cleanup() => level.Dispose();

    [Benchmark]
    public void PlatformStep()
    {
        level.Host.Engine.MakeCurrent();
        level.StepWrapped();
    }

    [Benchmark(Baseline = true)]
    public void RawJitterStep() => level.StepRaw();
}

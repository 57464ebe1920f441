/*
 * Measures the engine's frame loop over a flat scene of simple components. Setup fills the scene
 * once, and each invocation advances that same scene by one frame.
 */
using BenchmarkDotNet.Attributes;
using Hookblade.Platform;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Scenes;

namespace Hookblade.Bench.Core;

/// <summary>One frame of 1,000 objects with one per-frame component each.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        for (var i = 0; i < 1000; i++)
        {
            new SceneObject("spinner " + i).AddComponent<Spinner>();
        }

        // Two frames run before measuring, which keeps the components' first frames out of the
        // result.
        host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(OperationsPerInvoke = 1)]
    public void FrameOf1000Components()
    {
        host.Engine.MakeCurrent();
        host.Engine.RunFrame(HeadlessHost.DefaultFrameTime);
    }
}

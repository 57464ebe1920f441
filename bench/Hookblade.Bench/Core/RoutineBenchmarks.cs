/*
 * Measures the whole life of many short routines: starting them on one owner, then running frames
 * until none is left. Each invocation ends with no routine running, so the next begins from the
 * same state.
 */
using BenchmarkDotNet.Attributes;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Routines;
using Hookblade.Platform.Scenes;

namespace Hookblade.Bench.Core;

/// <summary>1,000 routines started and run to their end over a few frames.</summary>
[MemoryDiagnoser]
public class RoutineBenchmarks
{
    private HeadlessHost host = null!;
    private Spinner owner = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        owner = new SceneObject("owner").AddComponent<Spinner>();
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Start1000RoutinesAndRunThemOut()
    {
        host.Engine.MakeCurrent();
        for (var i = 0; i < 1000; i++)
        {
            owner.StartRoutine(ThreeFrames());
        }

        // The count covers the engine's routines, not just this owner's, so an endless routine
        // added to this scene would keep the loop from finishing.
        while (host.Engine.Routines.RunningCount > 0)
        {
            host.Engine.RunFrame(HeadlessHost.DefaultFrameTime);
        }
    }

    /// <summary>
    /// Every call makes a new enumerator, so the cost of creating 1,000 of them is part of the
    /// measurement.
    /// </summary>
    private static IEnumerator<Wait> ThreeFrames()
    {
        yield return Wait.NextFrame;
        yield return Wait.NextFrame;
        yield return Wait.NextFrame;
    }
}

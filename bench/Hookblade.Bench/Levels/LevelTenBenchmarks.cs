using BenchmarkDotNet.Attributes;
using Hookblade.Platform;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Input;

namespace Hookblade.Bench.Levels;

/// <summary>
/// Level 10 headless: a frame of the whole level (six titans of both kinds walking and sensing, the runner
/// running, the rig following; the runner cannot die, so the titans keep hunting it); the level's first load in
/// a run, its skin dressed and its nav mesh baked; and loading it again into the running scene, where the run's
/// nav mesh cache hands back the mesh baked before.
/// </summary>
[MemoryDiagnoser]
public class LevelTenBenchmarks
{
    private const int Level = 10;

    private PracticeLevel level = null!;
    private HeadlessHost? freshRun;

    [GlobalSetup]
    public void Setup()
    {
        level = new PracticeLevel(Level);
        level.Player.Health = float.MaxValue;
        level.Settle();
    }

    [GlobalCleanup]
    public void Cleanup() => level.Dispose();

    /// <summary>Enough frames an iteration (about a second) that the timer's grain and the set-up below do not weigh.</summary>
    [Benchmark]
    [InvocationCount(1024)]
    public void Frame() => level.Frame();

    /// <summary>The log the headless host records is emptied so its growing list is not what is measured.</summary>
    [IterationSetup(Target = nameof(Frame))]
    public void ClearTheLog() => level.Host.Log.Clear();

    [IterationCleanup(Target = nameof(Frame))]
    public void CheckTheRunnerRuns()
    {
        if (level.Player.CurrentState == PlayerController.State.Dead)
        {
            throw new InvalidOperationException("The runner died, so the frames measured a level no longer played.");
        }
    }

    /// <summary>A fresh run with the level's scene requested: nothing of it is built, and no nav mesh is cached yet.</summary>
    [IterationSetup(Target = nameof(LoadWithSkinAndNavMesh))]
    public void RequestTheLevel() => freshRun = PracticeLevel.Requested(Level, new ScriptedInput());

    [IterationCleanup(Target = nameof(LoadWithSkinAndNavMesh))]
    public void CheckTheFreshRunLoaded()
    {
        var run = freshRun!;
        freshRun = null;
        using (run)
        {
            CheckLoaded(run.Log);
        }
    }

    /// <summary>
    /// The game's path to a level: the frame that builds its scene (runner, rig, screens), clones the level's
    /// template, dresses it in its palette, bakes its nav mesh for every agent class and places the runner,
    /// then the level's own first frame, in which its titans start.
    /// </summary>
    [Benchmark]
    [InvocationCount(1)]
    public void LoadWithSkinAndNavMesh() => freshRun!.Step(2);

    /// <summary>The level's clone and its titans gone, so the load builds the whole level afresh.</summary>
    [IterationSetup(Target = nameof(ReloadWithCachedNavMesh))]
    public void RemoveTheLevel()
    {
        level.Host.Engine.MakeCurrent();
        Game.Instance.levelInstance!.Destroy();
        level.Host.Step();
        level.Host.Log.Clear();
    }

    [IterationCleanup(Target = nameof(ReloadWithCachedNavMesh))]
    public void CheckTheLevelLoaded() => CheckLoaded(level.Host.Log);

    /// <summary>The template cloned into the level scene, the runner placed at its start, and the first frame run.</summary>
    [Benchmark]
    [InvocationCount(1)]
    public void ReloadWithCachedNavMesh()
    {
        Game.Instance.LoadLevelAssets();
        level.Frame();
    }

    private static void CheckLoaded(RecordingLogSink log)
    {
        // Level 10 fields five titans or more; fewer registered means the load measured less than the level.
        if (Game.Instance.titanAmount < 5 || log.Errors.Any())
        {
            throw new InvalidOperationException($"Level 10 did not load cleanly ({Game.Instance.titanAmount} titans): " + string.Join("; ", log.Errors));
        }
    }
}

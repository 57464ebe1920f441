using BenchmarkDotNet.Attributes;

namespace Hookblade.Bench.Levels;

/// <summary>
/// Level 10 headless: a frame of the whole level (six titans of both kinds walking and sensing, the runner
/// running, the rig following), and loading the level again into the running scene, its skin dressed and
/// its nav mesh baked, through its first frame.
/// </summary>
[MemoryDiagnoser]
public class LevelTenBenchmarks
{
    private const int Level = 10;

    private PracticeLevel level = null!;

    [GlobalSetup]
    public void Setup()
    {
        level = new PracticeLevel(Level);
        level.Settle();
    }

    [GlobalCleanup]
    public void Cleanup() => level.Dispose();

    [Benchmark]
    public void Frame() => level.Frame();

    /// <summary>The level's clone and its titans gone, so the load builds the whole level afresh.</summary>
    [IterationSetup(Target = nameof(LoadWithSkinAndNavMesh))]
    public void RemoveTheLevel()
    {
        level.Host.Engine.MakeCurrent();
        Game.Instance.levelInstance!.Destroy();
        level.Host.Step();
        level.Host.Log.Clear();
    }

    [IterationCleanup(Target = nameof(LoadWithSkinAndNavMesh))]
    public void CheckTheLevelLoaded()
    {
        // Level 10 fields five titans or more; fewer registered means the load measured less than the level.
        if (Game.Instance.titanAmount < 5 || level.Host.Log.Errors.Any())
        {
            throw new InvalidOperationException($"Level 10 did not load cleanly ({Game.Instance.titanAmount} titans): " + string.Join("; ", level.Host.Log.Errors));
        }
    }

    /// <summary>The template cloned into the level scene, the runner placed at its start, and the first frame run.</summary>
    [Benchmark]
    [InvocationCount(1)]
    public void LoadWithSkinAndNavMesh()
    {
        Game.Instance.LoadLevelAssets();
        level.Frame();
    }
}

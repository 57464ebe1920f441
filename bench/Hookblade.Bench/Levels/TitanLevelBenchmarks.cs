using BenchmarkDotNet.Attributes;

namespace Hookblade.Bench.Levels;

/// <summary>
/// Headless frames of the practice level with the runner running, the rig following and 5 or 50 titans of
/// both kinds walking, sensing and animating (the level's own two and more placed round the tower).
/// </summary>
[MemoryDiagnoser]
public class TitanLevelBenchmarks
{
    private PracticeLevel level = null!;

    [Params(5, 50)]
    public int Titans { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        level = new PracticeLevel();
        level.AddTitans(Titans);
        level.Settle();
    }

    [GlobalCleanup]
    public void Cleanup() => level.Dispose();

    [Benchmark]
    public void Frame() => level.Frame();
}

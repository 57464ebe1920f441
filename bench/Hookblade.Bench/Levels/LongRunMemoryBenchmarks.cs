using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Hookblade.Bot;
using Hookblade.Content;
using Hookblade.Platform.Hosting;

namespace Hookblade.Bench.Levels;

/// <summary>
/// One headless run playing level after level, 1 to 120, the bot playing each for a few seconds (hooks, kills
/// and ragdolls included): the managed heap after a full collection at level 20 and at level 120, and the
/// process's resident memory. Growth of 5 MB or more between the two stops the benchmark, since each level
/// load would then be keeping something. The host's own recordings (log, sounds, analytics) are cleared after
/// every level, as they grow by design.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1)]
public class LongRunMemoryBenchmarks
{
    private const int FirstMeasured = 20;
    private const int LastMeasured = 120;
    private const float SecondsPerLevel = 3f;
    private const long MaxGrowth = 5_000_000;

    [Benchmark]
    public long PlayLevelsTwentyToHundredTwenty()
    {
        using var host = new HeadlessHost(1);
        GameContent.Register(host.Engine);
        PlayerBot.Attach(host.Engine);
        long atFirst = 0;
        for (var level = 1; level <= LastMeasured; level++)
        {
            GameMain.Instance.GoToLevel(level);
            if (!host.RunUntil(() => Game.instance?.levelInstance is not null, 2f))
            {
                throw new InvalidOperationException($"Level {level} did not load: " + string.Join("; ", host.Log.Errors));
            }

            host.StepSeconds(SecondsPerLevel);
            host.Log.Clear();
            host.Audio.Clear();
            host.Analytics.Clear();
            if (level is FirstMeasured or LastMeasured || level % 20 == 0)
            {
                var heap = Heap();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// level {level}: heap {heap / 1e6:F2} MB, RSS {Environment.WorkingSet / 1e6:F1} MB"));
                atFirst = level == FirstMeasured ? heap : atFirst;
            }
        }

        var growth = Heap() - atFirst;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// heap growth from level {FirstMeasured} to {LastMeasured}: {growth / 1e6:F2} MB"));
        return growth < MaxGrowth
            ? growth
            : throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"The heap grew {growth / 1e6:F2} MB from level {FirstMeasured} to level {LastMeasured}."));
    }

    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}

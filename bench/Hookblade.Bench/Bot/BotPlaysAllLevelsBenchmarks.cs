using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Hookblade.Bot;
using Hookblade.Content;
using Hookblade.Platform.Hosting;

namespace Hookblade.Bench.Bot;

/// <summary>
/// The bot playing levels 1 to 10 headless, one fresh run per level on seed 1 as the program's
/// <c>--headless --autoplay --level N</c> does, each to its win: the wall time of the whole game, for the record.
/// A level lost or left unfinished stops the benchmark, since its time would then be of a shorter game.
/// Each level's time of play is written to the benchmark's log, to tell a longer game from a slower one.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class BotPlaysAllLevelsBenchmarks
{
    private const int Levels = 10;
    private const int Seed = 1;

    /// <summary>As long as the level tests give a level: every shipped level falls well within it.</summary>
    private const float MaxSecondsPerLevel = 150f;

    [Benchmark]
    public void BotPlaysLevelsOneToTen()
    {
        for (var level = 1; level <= Levels; level++)
        {
            Play(level);
        }
    }

    private static void Play(int level)
    {
        using var host = new HeadlessHost(Seed);
        GameContent.Register(host.Engine);
        PlayerBot.Attach(host.Engine);
        GameMain.Instance.GoToLevel(level);
        if (!host.RunUntil(() => Game.instance?.levelInstance is not null, 2f))
        {
            throw new InvalidOperationException($"Level {level} did not load: " + string.Join("; ", host.Log.Errors));
        }

        string? outcome = null;
        var game = Game.Instance;
        game.onLevelCompleted += () => outcome ??= "won";
        game.onLevelFailed += () => outcome ??= "lost";
        host.RunUntil(() => outcome is not null, MaxSecondsPerLevel);
        if (outcome != "won")
        {
            throw new InvalidOperationException($"The bot did not win level {level} on seed {Seed}: {outcome ?? $"unfinished after {MaxSecondsPerLevel} s"}.");
        }

        Console.WriteLine(FormattableString.Invariant($"// level {level} won after {host.Engine.Clock.UnscaledTime:F1} s of play"));
    }
}

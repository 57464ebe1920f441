using System.Globalization;
using Xunit.Abstractions;

namespace Hookblade.EndToEnd.Tests.Fuzz;

/// <summary>
/// Random play on every level over many seeds, the bot taking turns so that titans die and levels are won and
/// lost, with the invariants checked after every frame. A seed that breaks one leaves a recording that
/// <c>--replay</c> plays again, and its path is printed. The seed count is <see cref="SeedsVariable"/> (the
/// release run sets it high), else a bounded run for every test pass.
/// </summary>
public sealed class FuzzTests(ITestOutputHelper output) : IDisposable
{
    public const string SeedsVariable = "HOOKBLADE_FUZZ_SEEDS";

    // Levels past the tenth replay a template; the eleventh stands for them.
    private const int Levels = 11;
    private const int BoundedSeeds = 3;
    private const float GameSeconds = 240f;

    private readonly string folder = Directory.CreateTempSubdirectory("hb-fuzz-").FullName;

    public void Dispose()
    {
        // A failing run's recording is kept for whoever reads its path.
        if (!Directory.EnumerateFileSystemEntries(folder).Any())
        {
            Directory.Delete(folder);
        }
    }

    [Fact]
    public void Random_play_with_the_bot_taking_turns_keeps_every_invariant_on_every_level()
    {
        var seeds = Environment.GetEnvironmentVariable(SeedsVariable) is { Length: > 0 } text
            ? int.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture)
            : BoundedSeeds;
        var plays = (from seed in Enumerable.Range(1, seeds) from level in Enumerable.Range(1, Levels) select (level, seed)).ToArray();
        var results = new FuzzResult[plays.Length];
        Parallel.For(0, plays.Length, i => results[i] = Play(plays[i].level, plays[i].seed));

        var failures = results.Where(r => r.Failure is not null).ToList();
        foreach (var failed in failures)
        {
            output.WriteLine($"level {failed.Level}, seed {failed.Seed}: {failed.Failure}; replay it with --replay {failed.Replay}");
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures.Select(f => $"level {f.Level}, seed {f.Seed}: {f.Failure} (recording: {f.Replay})")));
        var (victories, towerLosses, deaths) = (results.Sum(r => r.Victories), results.Sum(r => r.TowerLosses), results.Sum(r => r.Deaths));
        output.WriteLine($"{plays.Length} plays: {victories} victories, {towerLosses} tower losses, {deaths} deaths");
        Assert.True(victories > 0 && towerLosses > 0 && deaths > 0, $"expected every kind of level end, saw {victories} victories, {towerLosses} tower losses and {deaths} deaths");
    }

    [Fact]
    public void A_fuzzed_runs_recording_replays_in_the_program_to_the_same_state()
    {
        string replay;
        using (var run = new FuzzRun(level: 2, seed: 5))
        {
            Assert.Null(run.Play(20f));
            replay = run.WriteReplay(Path.Combine(folder, "run.json"), withFinalState: true);
        }

        var data = Path.Combine(folder, "data");
        var errors = new StringWriter();
        var code = Program.Run(["--headless", "--replay", replay, "--data-dir", data], TextWriter.Null, errors, _ => null);
        File.Delete(replay);
        Directory.Delete(data, recursive: true);

        Assert.Equal((0, ""), (code, errors.ToString()));
    }

    private FuzzResult Play(int level, int seed)
    {
        using var run = new FuzzRun(level, seed);
        if (run.Play(GameSeconds) is null)
        {
            return run.Result(replay: null);
        }

        return run.Result(run.WriteReplay(Path.Combine(folder, $"level{level:00}-seed{seed}.json"), withFinalState: false));
    }
}

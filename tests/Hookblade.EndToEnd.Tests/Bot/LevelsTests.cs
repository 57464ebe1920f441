using System.Globalization;
using System.Text.Json;
using Hookblade.Content;
using Hookblade.Platform.Hosting;

namespace Hookblade.EndToEnd.Tests.Bot;

/// <summary>The bot plays every shipped level on several seeds and wins each: a defeat is a fault of the level or of the bot.</summary>
public sealed class LevelsTests
{
    private static readonly int[] Seeds = [1, 2, 3];

    // The practice level must fall within a new player's first minute; the others within a generous two and a half.
    public static TheoryData<int, int> Levels()
    {
        var levels = new TheoryData<int, int> { { 1, 60 } };
        for (var level = 2; level <= 10; level++)
        {
            levels.Add(level, 150);
        }

        return levels;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bot_wins_the_level_headless_on_every_seed(int level, int seconds)
    {
        var outcomes = new string[Seeds.Length];
        Parallel.For(0, Seeds.Length, i => outcomes[i] = $"seed {Seeds[i]}: {Play(level, Seeds[i], seconds)}");

        Assert.Equal(Seeds.Select(seed => $"seed {seed}: fb_level_completed"), outcomes);
    }

    [Fact]
    public void Past_the_tenth_level_the_bot_plays_and_wins_a_template_from_two_to_ten()
    {
        var templates = Seeds.Select(seed =>
        {
            using var host = new HeadlessHost(seed);
            GameContent.Register(host.Engine);
            GameMain.Instance.GoToLevel(11);
            Assert.True(host.RunUntil(() => Game.instance?.levelInstance is not null, 2f));
            return Game.instance!.levelInstance!.Name;
        }).ToList();
        Assert.All(templates, name => Assert.Contains(name, Enumerable.Range(2, 9).Select(n => $"level{n:00}")));

        var outcomes = new string[Seeds.Length];
        Parallel.For(0, Seeds.Length, i => outcomes[i] = $"seed {Seeds[i]}: {Play(11, Seeds[i], 150)}");
        Assert.Equal(Seeds.Select(seed => $"seed {seed}: fb_level_completed"), outcomes);
    }

    /// <summary>How the first play of the level ended, if it has.</summary>
    private static string? Outcome(IEnumerable<(string Name, int Level)> events, int level) =>
        events.Where(e => e.Level == level && e.Name is "fb_level_completed" or "fb_level_failed").Select(e => e.Name).FirstOrDefault();

    /// <summary>
    /// Runs the program headless with the bot on one level, in this process (engines side by side play a seed as a
    /// process of its own does, which <see cref="SideBySideTests"/> holds), and says how its first play of that level ended.
    /// </summary>
    private static string Play(int level, int seed, int seconds)
    {
        var dataDir = Directory.CreateTempSubdirectory("hb-levels-").FullName;
        try
        {
            var errors = new StringWriter();
            var code = Program.Run(["--headless", "--autoplay", "--level", Show(level), "--seconds", Show(seconds), "--seed", Show(seed), "--data-dir", dataDir], TextWriter.Null, errors, _ => null);
            Assert.Equal((0, ""), (code, errors.ToString()));
            var events = File.ReadLines(Path.Combine(dataDir, "analytics", "events.jsonl")).Select(line =>
            {
                var e = JsonDocument.Parse(line).RootElement;
                var parameters = e.GetProperty("parameters");
                return (e.GetProperty("name").GetString()!, parameters.TryGetProperty("fb_level", out var n) ? n.GetInt32() : 0);
            });
            return Outcome(events, level) ?? "neither";
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static string Show(int n) => n.ToString(CultureInfo.InvariantCulture);
}

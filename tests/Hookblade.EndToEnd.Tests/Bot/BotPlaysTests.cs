/*
 * Runs the real Program entry point in process with the bot playing, then reads the files left in
 * a temporary data folder. Journal and LevelEvents turn the analytics file into tuples, and
 * ProfileCoins reads the saved currency. Rewards works out the expected currency from the level
 * content, independently of the run. Run must come first, since the readers need the files it
 * writes.
 */
using System.Text.Json;
using Hookblade.Content;
using Hookblade.Platform;
using Hookblade.Platform.Analytics;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Storage;

namespace Hookblade.EndToEnd.Tests.Bot;

/// <summary>The program run with --autoplay, headless, judged by what it leaves in its data folder.</summary>
public sealed class BotPlaysTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("hb-bot-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(9)]
    public void The_bot_wins_the_practice_level_and_the_journal_and_profile_show_it(int seed)
    {
        // Starting at the level scene skips the menu; the seeds vary the run while the expected
        // outcome stays the same.
        Run("--scene", GameMain.sceneLevel, "--seconds", "45", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture));

        var levelEvents = LevelEvents();
        Assert.Equal(("fb_level_started", 1), levelEvents[0]);
        Assert.Contains(("fb_level_completed", 1), levelEvents);
        Assert.DoesNotContain(levelEvents, e => e.Name == "fb_level_failed");
        Assert.Contains(Journal(), e => e.Sdk == "progression" && e.Parameters.GetProperty("status").GetString() == "Complete"
            && e.Parameters.GetProperty("progression01").GetString() == "1");
        // The data folder starts empty, so the saved currency must equal the rewards alone, with
        // no earlier balance to subtract.
        Assert.Equal(Rewards(levelEvents), ProfileCoins());
    }

    [Fact]
    public void Autoplay_from_the_menu_plays_level_one_to_the_victory_panel_and_goes_on_to_level_two()
    {
        Run("--seconds", "45", "--seed", "2");

        var levelEvents = LevelEvents();
        // Only the first three events are fixed, because the run may go on into level two until
        // its 45 seconds are up.
        Assert.Equal([("fb_level_started", 1), ("fb_level_completed", 1), ("fb_level_started", 2)], levelEvents.Take(3));
        Assert.DoesNotContain(levelEvents, e => e.Name == "fb_level_failed");
        var coins = ProfileCoins();
        Assert.Equal(Rewards(levelEvents), coins);
        // The format pads to at least three digits, so 40 coins would read 040.
        Assert.Equal(coins.ToString("000", System.Globalization.CultureInfo.InvariantCulture), NewRunMenuCoins());
    }

    /// <summary>What the profile holds after the levels won in a run with no defeat: every titan of each paid out.</summary>
    private static int Rewards(List<(string Name, int Level)> levelEvents)
    {
        using var host = new HeadlessHost();
        GameContent.Register(host.Engine);
        // Sums over completed events, so a level won twice counts twice. Level numbers start at 1
        // and the list at 0, hence level 1 reads Levels[0].
        return levelEvents.Where(e => e.Name == "fb_level_completed").Sum(e =>
        {
            var purses = new List<CoinLauncher>();
            // Inactive objects are included so that a purse on a titan not yet switched on still
            // counts.
            GameContent.Levels[e.Level - 1].GetComponentsInChildren(purses, includeInactive: true);
            // Without this, a level with no purses would add zero unnoticed.
            Assert.NotEmpty(purses);
            return purses.Sum(p => p.coinAmount * Coin.value);
        });
    }

    private void Run(params string[] args)
    {
        var errors = new StringWriter();
        var code = Program.Run([.. args, "--headless", "--autoplay", "--data-dir", dataDir], TextWriter.Null, errors, _ => null);
        // Comparing exit code and error text as one pair makes a failure show both.
        Assert.Equal((0, ""), (code, errors.ToString()));
    }

    /// <summary>
    /// Each line of the file is one JSON document, and file order is kept, which the checks on
    /// event order rely on. The returned Parameters element still reads from its JsonDocument, so
    /// disposing that here would break the callers.
    /// </summary>
    private List<(string Sdk, string Name, JsonElement Parameters)> Journal() =>
        [.. File.ReadLines(Path.Combine(dataDir, "analytics", "events.jsonl")).Select(line =>
        {
            var e = JsonDocument.Parse(line).RootElement;
            return (e.GetProperty("sdk").GetString()!, e.GetProperty("name").GetString()!, e.GetProperty("parameters"));
        })];

    /// <summary>
    /// GetProperty throws if an event with this prefix has no fb_level, so such an event fails the
    /// test instead of being skipped.
    /// </summary>
    private List<(string Name, int Level)> LevelEvents() =>
        [.. Journal().Where(e => e.Name.StartsWith("fb_level_", StringComparison.Ordinal)).Select(e => (e.Name, e.Parameters.GetProperty("fb_level").GetInt32()))];

    private int ProfileCoins() =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "preferences.json"))).RootElement.GetProperty("ints").GetProperty("user_currency").GetInt32();

    /// <summary>The coin counter of the menu in a fresh run on the same data folder.</summary>
    private string NewRunMenuCoins()
    {
        var folder = DataFolder.Open(dataDir);
        using var journal = new FileAnalyticsJournal(folder.AnalyticsJournal);
        using var engine = new Engine(new EngineOptions
        {
            Preferences = new JsonPreferencesFile(folder.PreferencesFile),
            AnalyticsJournal = journal,
            DataPath = folder.DataPath,
        });
        GameContent.Register(engine);
        engine.Scenes.Load(GameContent.FirstScene);
        // The menu is read only after two frames have run, and before Quit.
        engine.RunFrame(1f / 60f);
        engine.RunFrame(1f / 60f);
        var coins = engine.Scenes.FindActive<UIMainMenu>()!.tmpCoins.Text;
        engine.Quit();
        return coins;
    }
}

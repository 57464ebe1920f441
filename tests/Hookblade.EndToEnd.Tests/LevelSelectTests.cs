/*
 * Drives the level select from the main menu by button presses and taps, and checks which tiles it
 * shows, in what state, and which level a tap opens. Most tests start from `Menu`, which puts a
 * last completed and a highest won level into an in-memory profile and waits for the menu.
 * `OpenSelect` then opens the select, and `Tiles` reads what is on screen. The test that carries
 * progress from one run to the next uses `FolderRun` instead, since its two engines must share a
 * profile file on disk.
 */
using Hookblade.Bot;
using Hookblade.Content;
using Hookblade.Platform;
using Hookblade.Platform.Analytics;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Storage;
using Hookblade.TestSupport;

namespace Hookblade.EndToEnd.Tests;

public sealed class LevelSelectTests
{
    /// <summary>
    /// The projection is lazy: a tile's level and state are read when the assertion walks the
    /// sequence, not when this is called.
    /// </summary>
    private static IEnumerable<(int Level, UILevelSelect.LevelState State)> Tiles(ScreenDriver screen) =>
        screen.OnScreen<UILevelTile>().Select(t => (t.level, t.state));

    /// <summary>Opens the select and waits out its buttons' pop-in, as a player would.</summary>
    private static UILevelSelect OpenSelect(ScreenDriver screen, Action<float> stepSeconds)
    {
        screen.Press("ButtonLevels");
        stepSeconds(0.3f);
        var select = screen.OnScreen<UILevelSelect>().Single();
        Assert.True(select.isOpen);
        return select;
    }

    /// <summary>The menu on a profile with <paramref name="level"/> last completed and <paramref name="highest"/> the highest won.</summary>
    private static (HeadlessHost Host, ScreenDriver Screen) Menu(int level, int highest, int width = 540, int height = 960)
    {
        // The host is handed to the caller undisposed, so a test has to dispose it itself, as the
        // `using var _` lines do.
        var host = new HeadlessHost(preferences: new MemoryPreferences(new Dictionary<string, PreferenceValue>
        {
            ["user_level"] = PreferenceValue.Of(level),
            ["user_highestLevel"] = PreferenceValue.Of(highest),
        }));
        // The size is set before the first scene loads, so the menu starts out on the screen the
        // test asked for.
        host.Engine.Screen.Resize(width, height);
        GameContent.Register(host.Engine);
        var screen = new ScreenDriver(host);
        host.Engine.Scenes.Load(GameContent.FirstScene);
        host.StepSeconds(0.5f);
        return (host, screen);
    }

    [Fact]
    public void After_the_bot_wins_level_one_a_new_run_on_the_same_data_folder_opens_level_two_from_the_select()
    {
        var root = Directory.CreateTempSubdirectory("hb-select-").FullName;
        try
        {
            var folder = DataFolder.Open(root);
            // This run is disposed at the end of its block, before the second engine opens the
            // same folder. What the second run knows of the win therefore comes from the folder.
            using (var won = new FolderRun(folder))
            {
                PlayerBot.Attach(won.Engine);
                GameMain.Instance.GoToLevel(1);
                Assert.True(won.RunUntil(() => won.Analytics.Records.Any(r => r.Name == "fb_level_completed"), 90f), "the bot did not win level 1");
                won.Engine.Quit();
                Assert.Empty(won.Log.Errors);
            }

            // Declared inside the `try`, so the engine is disposed before the `finally` deletes
            // the folder it works on.
            using var again = new FolderRun(folder);
            var screen = new ScreenDriver(again.Engine, () => again.Step(), again.StepSeconds);
            again.Engine.Scenes.Load(GameContent.FirstScene);
            again.StepSeconds(0.5f);
            OpenSelect(screen, again.StepSeconds);

            // With level 1 the highest won, level 2 is the open one and level 3 is already locked.
            Assert.Equal(
                [(1, UILevelSelect.LevelState.Won), (2, UILevelSelect.LevelState.Open), (3, UILevelSelect.LevelState.Locked)],
                Tiles(screen).Take(3));
            screen.Tap(screen.OnScreen<UILevelTile>().Single(t => t.level == 2).face);
            again.StepSeconds(0.2f);

            Assert.Equal(2, GameMain.Instance.currentLevel);
            Assert.Equal([GameMain.sceneLevel, GameMain.sceneLevelUI], again.Engine.Scenes.LoadedScenes.Select(s => s.Name));
            Assert.Equal("level02", Game.Instance.levelInstance!.Name);
            Assert.Empty(again.Log.Errors);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// A page holds 12 levels and the open level is the highest won plus one. With 14 won, level 15
    /// is open and falls on the second page, 13 to 24. With 999,999 won, 83,333 full pages end at
    /// level 999,996, so page 83,334 starts at 999,997 and stops at 1,000,000 with four tiles.
    /// </summary>
    public static TheoryData<int, int, int, string, int[], int[]> Pages() => new()
    {
        // highest won, width, height: the page caption (empty when hidden), the won levels, the open one first then the locked
        { 0, 540, 960, "", [], [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12] },
        { 11, 1280, 720, "", [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11], [12] },
        { 14, 540, 960, "2 / 2", [13, 14], [15, 16, 17, 18, 19, 20, 21, 22, 23, 24] },
        { 999_999, 1280, 720, "83334 / 83334", [999_997, 999_998, 999_999], [1_000_000] },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void The_select_opens_on_the_page_of_the_open_level_with_the_won_marked_and_the_rest_locked(int highest, int width, int height, string caption, int[] won, int[] openThenLocked)
    {
        // The last completed level is set to about half the highest, so a select that went by the
        // wrong one would fail. With 14 won the last completed is 7, which lies on the first page,
        // while the second is expected.
        var (host, screen) = Menu(Math.Max(1, highest / 2), highest, width, height);
        using var _ = host;

        var select = OpenSelect(screen, host.StepSeconds);

        var expected = won.Select(l => (l, UILevelSelect.LevelState.Won))
            .Append((openThenLocked[0], UILevelSelect.LevelState.Open))
            .Concat(openThenLocked.Skip(1).Select(l => (l, UILevelSelect.LevelState.Locked)));
        Assert.Equal(expected, Tiles(screen));
        // A hidden caption counts as empty whatever text it still holds.
        Assert.Equal(caption, select.tmpPage.Object.ActiveInHierarchy ? select.tmpPage.Text : "");
        Assert.Equal(select.page > 0, select.previousButton.Object.ActiveInHierarchy);
        // The page of the open level is the last one in these cases, so there is nothing to turn
        // forward to.
        Assert.False(select.nextButton.Object.ActiveInHierarchy);
    }

    [Fact]
    public void Pages_turn_both_ways_locked_tiles_take_no_tap_and_back_returns_to_play_which_still_resumes_the_stored_level()
    {
        var (host, screen) = Menu(3, 13);
        using var _ = host;
        var select = OpenSelect(screen, host.StepSeconds);
        // Pages count from 0. With 13 won, level 14 is open and sits on the second page.
        Assert.Equal(1, select.page);

        // Level 15 is one past the open level 14, so it is locked and the menu scene must stay
        // active after the tap.
        screen.Tap(screen.OnScreen<UILevelTile>().Single(t => t.level == 15).face);
        Assert.Equal(GameMain.sceneMainMenu, host.Engine.Scenes.ActiveScene.Name);
        screen.Press("ButtonPreviousPage");
        Assert.Equal(Enumerable.Range(1, 12), Tiles(screen).Select(t => t.Level));
        Assert.All(Tiles(screen), t => Assert.Equal(UILevelSelect.LevelState.Won, t.State));
        screen.Press("ButtonNextPage");
        Assert.Equal(1, select.page);

        screen.Press("ButtonBack");
        Assert.False(select.isOpen);
        // Play goes by the last completed level, 3, and not by level 14, which the select had
        // marked open.
        screen.Press("ButtonPlay");
        screen.Press("ButtonNext");
        screen.Press("ButtonNext");
        Assert.Equal(3, GameMain.Instance.currentLevel);
    }

    /// <summary>An engine on a data folder's own profile file, as the program makes one, stepped at 60 frames a second.</summary>
    private sealed class FolderRun : IDisposable
    {
        public FolderRun(DataFolder folder)
        {
            // `Log` and `Analytics` can be passed here because property initializers run before
            // the constructor's body.
            Engine = new Engine(new EngineOptions
            {
                Seed = 1,
                Preferences = new JsonPreferencesFile(folder.PreferencesFile),
                AnalyticsJournal = Analytics,
                DataPath = folder.DataPath,
                LogSinks = [Log],
            });
            GameContent.Register(Engine);
        }

        public Engine Engine { get; }

        public RecordingLogSink Log { get; } = new();

        public RecordingAnalyticsJournal Analytics { get; } = new();

        public void Step() => Engine.RunFrame(HeadlessHost.DefaultFrameTime);

        public void StepSeconds(float seconds) => RunUntil(() => false, seconds);

        /// <summary>
        /// The condition is tested before each frame and once more after the last, so a change made
        /// by the final frame still counts. With 0 seconds no frame runs and the condition is
        /// tested once. At 60 frames a second, 0.5 s comes to 30 frames.
        /// </summary>
        public bool RunUntil(Func<bool> condition, float seconds)
        {
            for (var frames = (int)MathF.Ceiling(seconds / HeadlessHost.DefaultFrameTime); frames > 0; frames--)
            {
                if (condition())
                {
                    return true;
                }

                Step();
            }

            return condition();
        }

        public void Dispose() => Engine.Dispose();
    }
}

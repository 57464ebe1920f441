/*
 * Follows the game's persistent root and its scene changes from the main menu through levels,
 * tutorial and back. Each test opens a scene in a GameHost, calls a GoTo method on GameMain and
 * steps frames, because the requested scene is checked only after a step. A level takes two steps:
 * the level scene comes first and its UI is added in the next. The tests compare the loaded scene
 * names, the game state and the transition flag at those points.
 */
using Hookblade.Platform.Scenes;

namespace Hookblade.GameTests;

public sealed class SceneFlowTests
{
    /// <summary>
    /// Counts root objects that carry a Global. The scene of the active Global is added because the
    /// root may live in a scene that the loaded list leaves out, and Distinct keeps it from being
    /// counted twice when the list does hold it. If no Global is active, the added entry is null
    /// and is filtered out.
    /// </summary>
    private static int CountGlobals(GameHost game) =>
        game.Engine.Scenes.LoadedScenes.Concat([game.Engine.Scenes.FindActive<Global>()?.Object.Scene!])
            .Where(s => s is not null).Distinct()
            .SelectMany(s => s.Roots).Count(r => r.GetComponent<Global>() is not null);

    [Fact]
    public void The_root_is_cloned_once_and_its_components_are_ready()
    {
        using var game = new GameHost();
        game.Open(GameMain.sceneMainMenu);

        var first = Global.Instance;
        var second = Global.Instance;

        Assert.Same(first, second);
        Assert.Equal(1, CountGlobals(game));
        Assert.NotNull(first.gameMain);
        Assert.NotNull(first.analytics);
        Assert.Same(first.gameMain, GameMain.Instance);
        Assert.Same(User.user, GameMain.Instance.user);
        Assert.Equal(GameMain.GameState.MainMenu, GameMain.Instance.currentGameState);
        Assert.Equal(1, GameMain.Instance.currentLevel);
    }

    [Fact]
    public void A_root_placed_in_the_first_scene_is_found_and_not_cloned()
    {
        Global? placed = null;
        using var game = new GameHost(new()
        {
            [GameMain.sceneMainMenu] = _ =>
            {
                // The builder makes a root with its own GameMain and keeps a reference to it. The
                // child name "logic" is checked later, so the test can tell that gameMain was
                // taken from this root.
                var root = new SceneObject("Placed Global");
                placed = root.AddComponent<Global>();
                new SceneObject("logic", root.Transform).AddComponent<GameMain>();
                root.AddComponent<AnalyticsController>();
            },
        });
        game.Open(GameMain.sceneMainMenu);

        Assert.Same(placed, Global.Instance);
        Assert.Equal(1, CountGlobals(game));
        Assert.Equal("logic", Global.Instance.gameMain.Object.Name);
    }

    [Fact]
    public void The_root_survives_single_loads()
    {
        using var game = new GameHost();
        game.Open(GameMain.sceneMainMenu);
        var root = Global.Instance;

        // The reference was taken before the load, so the comparison below fails if the load
        // destroyed the root and a new one replaced it.
        root.gameMain.GoToTutorial();
        game.Step();
        Assert.Equal(GameMain.sceneTutorialUI, game.Engine.Scenes.ActiveScene.Name);

        Assert.Same(root, Global.Instance);
        Assert.Equal(1, CountGlobals(game));
    }

    [Fact]
    public void Going_to_a_level_loads_the_level_then_its_ui_and_ends_the_transition()
    {
        using var game = new GameHost();
        game.Open(GameMain.sceneTutorialUI);
        var main = GameMain.Instance;

        main.GoToLevel(7);
        // The flag is already set before any frame has run, and it must stay set until the UI
        // scene has arrived.
        Assert.True(main.transitioning);
        Assert.Equal("7", game.LogLines.Last());

        game.Step();
        Assert.Equal([GameMain.sceneLevel], game.Engine.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal(GameMain.GameState.Game, main.currentGameState);
        Assert.True(main.transitioning); // the UI handler did not take the level's own notification

        game.Step();
        Assert.Equal([GameMain.sceneLevel, GameMain.sceneLevelUI], game.Engine.Scenes.LoadedScenes.Select(s => s.Name));
        // The UI is added beside the level, which must remain the active scene.
        Assert.Equal(GameMain.sceneLevel, game.Engine.Scenes.ActiveScene.Name);
        Assert.False(main.transitioning);

        // Moves from level 7 to 8 and logs the new number. The two steps after it finish that load
        // before the next request.
        main.GoToNextLevel();
        Assert.Equal(8, main.currentLevel);
        Assert.Equal("8", game.LogLines.Last());
        game.Step(2);
        // Asking for the current level reloads it without raising the number, and must not leave a
        // second level or UI scene behind.
        main.GoToLevel(main.currentLevel);
        Assert.Equal(8, main.currentLevel);
        game.Step(2);
        Assert.Equal([GameMain.sceneLevel, GameMain.sceneLevelUI], game.Engine.Scenes.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void The_tutorial_changes_neither_the_transition_nor_the_state()
    {
        using var game = new GameHost();
        game.Open(GameMain.sceneLevel);
        var main = GameMain.Instance;
        // Lets the level and its UI finish loading, so the transition is over before the tutorial
        // is requested.
        game.Step(2);
        Assert.Equal(GameMain.GameState.Game, main.currentGameState);

        main.GoToTutorial();
        game.Step();

        // The state stays Game although the active scene is now the tutorial, so the state alone
        // does not tell which scene is showing.
        Assert.Equal(GameMain.GameState.Game, main.currentGameState);
        Assert.False(main.transitioning);
        Assert.Equal(GameMain.sceneTutorialUI, game.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void The_main_screen_returns_the_state_to_the_menu()
    {
        using var game = new GameHost();
        game.Open(GameMain.sceneMainMenu);
        var main = GameMain.Instance;
        main.GoToLevel(2);
        game.Step(2);

        main.GoToMainScreen();
        Assert.True(main.transitioning);
        game.Step();

        Assert.Equal(GameMain.GameState.MainMenu, main.currentGameState);
        Assert.False(main.transitioning);
        Assert.Equal([GameMain.sceneMainMenu], game.Engine.Scenes.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void Opening_the_level_scene_first_creates_the_root_on_first_use_and_adds_the_ui_once()
    {
        using var game = new GameHost(new()
        {
            [GameMain.sceneLevel] = _ => new SceneObject("level run").AddComponent<ChecksInstanceOnFirstFrame>(),
        });

        game.Open(GameMain.sceneLevel);
        var main = GameMain.Instance;
        Assert.Equal(GameMain.GameState.Game, main.currentGameState);
        Assert.Equal(1, main.currentLevel);

        // Three steps are more than the UI needs, which gives a second copy time to show up in the
        // list.
        game.Step(3);
        Assert.Equal(
            [GameMain.sceneLevel, GameMain.sceneLevelUI],
            game.Engine.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Contains("USER LOADED: Currency: 0 Playtime: 0 Level: 1", game.LogLines);
    }

    private sealed class ChecksInstanceOnFirstFrame : Component
    {
        protected override void OnFirstFrame() => GameMain.CheckInstance();
    }
}

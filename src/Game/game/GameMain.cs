using System.Globalization;
using Hookblade.Platform.Scenes;

/// <summary>Game state, the current level and the moves between the menu, tutorial, level and level-UI scenes.</summary>
public class GameMain : Component
{
    public static readonly string sceneLevel = "LevelScene";
    public static readonly string sceneMainMenu = "MainMenuScene";
    public static readonly string sceneLevelUI = "UILevelScene";
    public static readonly string sceneTutorialUI = "UITutorialScene";

    public enum GameState
    {
        MainMenu = 0,
        Game = 1,
    }

    public static GameMain Instance => Global.Instance.gameMain;

    public User user { get; set; } = null!;

    public GameState currentGameState { get; set; } = GameState.MainMenu;

    public int currentLevel { get; set; } = 1;

    /// <summary>True from a request for the level or the menu until that load has finished.</summary>
    public bool transitioning { get; set; }

    /// <summary>Makes sure the persistent root exists.</summary>
    public static void CheckInstance() => _ = Global.Instance;

    public void GoToLevel(int level)
    {
        currentLevel = level;
        transitioning = true;
        Engine.Log.Line(level.ToString(CultureInfo.InvariantCulture));
        Engine.Scenes.Load(sceneLevel, LoadMode.Single);
        Engine.Scenes.SceneLoaded += LevelLoaded;
    }

    public void GoToNextLevel() => GoToLevel(User.NextLevel(currentLevel));

    public void GoToTutorial() => Engine.Scenes.Load(sceneTutorialUI, LoadMode.Single);

    public void GoToMainScreen()
    {
        transitioning = true;
        Engine.Scenes.Load(sceneMainMenu, LoadMode.Single);
        Engine.Scenes.SceneLoaded += MainScreenLoaded;
    }

    // The handlers take the first load that finishes after they subscribe, whatever scene it is.
    public void LevelLoaded(Scene scene, LoadMode mode)
    {
        currentGameState = GameState.Game;
        Engine.Scenes.Load(sceneLevelUI, LoadMode.Additive);
        Engine.Scenes.SceneLoaded += LevelUILoaded;
        Engine.Scenes.SceneLoaded -= LevelLoaded;
    }

    public void LevelUILoaded(Scene scene, LoadMode mode)
    {
        Engine.Scenes.SceneLoaded -= LevelUILoaded;
        transitioning = false;
    }

    public void MainScreenLoaded(Scene scene, LoadMode mode)
    {
        currentGameState = GameState.MainMenu;
        Engine.Scenes.SceneLoaded -= MainScreenLoaded;
        transitioning = false;
    }

    protected override void OnCreated()
    {
        user = User.Load();
        if (Engine.Scenes.ActiveScene.Name == sceneLevel)
        {
            // A level scene opened as the first scene: add its UI as a load would have.
            LevelLoaded(Engine.Scenes.ActiveScene, LoadMode.Single);
        }
    }
}

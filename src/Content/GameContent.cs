using Hookblade.Platform;
using Hookblade.Platform.Scenes;

namespace Hookblade.Content;

/// <summary>Registers the game's scenes and resources with an engine.</summary>
public static class GameContent
{
    /// <summary>The scene the app opens with.</summary>
    public static string FirstScene => GameMain.sceneMainMenu;

    public static void Register(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Resources.Register(Global.ResourceName, BuildGlobal);
        engine.Scenes.Register(GameMain.sceneMainMenu, BuildMainMenu);
        engine.Scenes.Register(GameMain.sceneTutorialUI, BuildTutorial);
        engine.Scenes.Register(GameMain.sceneLevel, BuildLevel);
        engine.Scenes.Register(GameMain.sceneLevelUI, BuildLevelUI);
    }

    private static SceneObject BuildGlobal()
    {
        var root = new SceneObject("Global");
        root.AddComponent<Global>();
        root.AddComponent<GameMain>();
        root.AddComponent<AnalyticsController>();
        return root;
    }

    private static void BuildMainMenu(Scene scene) => _ = new SceneObject("MainMenu");

    private static void BuildTutorial(Scene scene) => _ = new SceneObject("Tutorial");

    private static void BuildLevel(Scene scene) => _ = new SceneObject("Level");

    private static void BuildLevelUI(Scene scene) => _ = new SceneObject("LevelUI");
}

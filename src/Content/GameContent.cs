using System.Numerics;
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
        GameLayers.Define(engine.Physics.Layers);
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

    // The menu looks across the field at the tower the player defends.
    private static void BuildMainMenu(Scene scene)
    {
        var engine = Engine.Current;
        Scenery.Camera(new Vector3(9f, 4f, -16f), new Vector3(0f, 6f, 8f));
        Scenery.Daylight(engine);
        Scenery.Ground(200f);
        BuildTower(new Vector3(0f, 0f, 8f));
        // The developer capture key; it outlives the menu, so the first scene's one serves the whole run.
        new SceneObject("Screenshot Taker").AddComponent<ScreenshotTaker>();
        var canvas = Scenery.Canvas("Menu Canvas");
        Scenery.Label(canvas, "HOOKBLADE", new Vector2(0.5f, 1f), new Vector2(0f, -320f), 160f);
    }

    private static void BuildTutorial(Scene scene)
    {
        Scenery.Camera(new Vector3(0f, 4f, -14f), new Vector3(0f, 5f, 0f));
        Scenery.Canvas("Tutorial Canvas");
    }

    private static void BuildLevel(Scene scene)
    {
        var engine = Engine.Current;
        Scenery.Camera(new Vector3(0f, 5f, -12f), new Vector3(0f, 4f, 20f));
        Scenery.Daylight(engine);
        Scenery.Ground(200f);
        BuildTower(new Vector3(0f, 0f, 20f));
    }

    private static void BuildLevelUI(Scene scene) => Scenery.Canvas("Level Canvas");

    private static void BuildTower(Vector3 foot)
    {
        Scenery.Block("Tower Base", foot + new Vector3(0f, 2f, 0f), new Vector3(5f, 4f, 5f), Scenery.Stone);
        Scenery.Block("Tower Shaft", foot + new Vector3(0f, 7f, 0f), new Vector3(3.5f, 6f, 3.5f), Scenery.Stone);
        Scenery.Block("Tower Top", foot + new Vector3(0f, 10.75f, 0f), new Vector3(4.5f, 1.5f, 4.5f), Scenery.Stone);
    }
}

using Hookblade.Content.Rigs;
using Hookblade.Platform;
using Hookblade.Platform.Scenes;

namespace Hookblade.Content;

/// <summary>
/// The level scene: daylight, the level run with this run's level templates, end cameras and end stings, the music, the
/// runner and its camera rig. The rigs are templates made once per run, so loading level after level
/// builds no new templates.
/// </summary>
internal static class LevelScene
{
    private static readonly RunLocal<Templates?> Made = new();

    public static void Build(Engine engine)
    {
        var templates = Made.Value ??= new Templates(
            engine.MakeTemplate(() => PlayerRigBuilder.Build()),
            engine.MakeTemplate(CameraRigBuilder.Build),
            engine.MakeTemplate(EndCameras.BuildWin),
            engine.MakeTemplate(EndCameras.BuildLose));
        Scenery.Daylight(engine);
        if (engine.Scenes.FindActive<ScreenshotTaker>() is null)
        {
            // A run that opens on a level still has the developer capture key.
            new SceneObject("Screenshot Taker").AddComponent<ScreenshotTaker>();
        }

        // The runner registers first: the rig finds it when it is created.
        var player = engine.Clone(templates.Player).GetComponent<PlayerController>()!;
        var rig = engine.Clone(templates.CameraRig).GetComponent<CameraController>()!;
        CameraRigBuilder.Attach(rig, player);

        var run = new SceneObject("Game").AddComponent<Game>();
        run.Object.AddComponent<FallGuard>();
        run.Object.AddComponent(new LevelStings { source = SoundRig.Flat(run.Object, voices: 2) });
        Scenery.Music(SoundNames.levelMusic);
        run.levelRoot = new SceneObject("Level");
        run.levels = [.. GameContent.Levels];
        run.winCameraTemplate = templates.WinCamera;
        run.loseCameraTemplate = templates.LoseCamera;
    }

    private sealed record Templates(SceneObject Player, SceneObject CameraRig, SceneObject WinCamera, SceneObject LoseCamera);
}

using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;

namespace Hookblade.Content.Rigs;

/// <summary>
/// The cameras that take over when a level ends. Each root rides the runner (or the fallen body)
/// through an <see cref="EasyVirtualParent"/>, is placed facing the way the rig faced, and draws above
/// the rig's camera so it becomes the main camera at once.
/// </summary>
public static class EndCameras
{
    public const string CameraName = "Camera";
    public const string OrbitName = "Orbit";

    /// <summary>Above the rig's camera, which has the default depth.</summary>
    public const int Depth = 1;

    /// <summary>Degrees a second the win camera circles the runner: a slow turn over the panel.</summary>
    public const float OrbitSpeed = 12f;

    /// <summary>Victory: in front of the runner, a little above its head, slowly circling it.</summary>
    public static SceneObject BuildWin()
    {
        var root = Root("WinCamera", smoothness: 0.2f, followRotation: true);
        var orbit = RigParts.Empty(OrbitName, root.Transform, Vector3.Zero);
        orbit.AddComponent(new AutoRotate { Speed = OrbitSpeed, RotateOnX = false, RotateOnY = true, RotateOnZ = false });
        AddCamera(orbit.Transform, new Vector3(1.5f, 1.4f, 5.5f), new Vector3(0f, 0.3f, 0f));
        return root;
    }

    /// <summary>Defeat: above and behind the body, looking down on it.</summary>
    public static SceneObject BuildLose()
    {
        var root = Root("LoseCamera", smoothness: 1f, followRotation: false);
        AddCamera(root.Transform, new Vector3(0f, 7f, -5f), Vector3.Zero);
        return root;
    }

    private static SceneObject Root(string name, float smoothness, bool followRotation)
    {
        var root = new SceneObject(name);
        root.AddComponent(new EasyVirtualParent { position = true, rotation = followRotation, smoothness = smoothness });
        return root;
    }

    private static void AddCamera(Transform parent, Vector3 localPosition, Vector3 lookAt)
    {
        var obj = new SceneObject(CameraName, parent);
        obj.Transform.LocalPosition = localPosition;
        obj.Transform.LocalRotation = Rotations.LookRotation(lookAt - localPosition, Rotations.WorldUp);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.BackgroundColor = Scenery.Sky;
        camera.Depth = Depth;
        obj.AddComponent<LevelSky>();
    }
}

using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Audio;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;
using Hookblade.Platform.UI;

namespace Hookblade.Content;

/// <summary>The pieces the scenes are dressed with: a camera (with the listener), the sun, ground and blocks, the music, canvases and labels.</summary>
internal static class Scenery
{
    public static readonly Color Sky = new(0.55f, 0.72f, 0.9f);
    public static readonly Color Grass = new(0.42f, 0.6f, 0.33f);
    public static readonly Color Stone = new(0.62f, 0.6f, 0.56f);

    public static Camera Camera(Vector3 position, Vector3 target)
    {
        var obj = new SceneObject("Main Camera");
        obj.Transform.Position = position;
        obj.Transform.LookAt(target);
        var camera = obj.AddComponent<Camera>();
        camera.BackgroundColor = Sky;
        obj.AddComponent<AudioListener>();
        return camera;
    }

    /// <summary>Sunlight, soft ambient light and a haze in the sky's colour that hides the far edge of the world.</summary>
    public static void Daylight(Engine engine)
    {
        var sun = new SceneObject("Sun");
        sun.Transform.Forward = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
        sun.AddComponent<DirectionalLight>();
        engine.Rendering.AmbientColor = new Color(0.45f, 0.47f, 0.52f);
        var fog = engine.Rendering.Fog;
        fog.Enabled = true;
        fog.Color = Sky;
        fog.StartDistance = 40f;
        fog.EndDistance = 160f;
    }

    public static MeshRenderer Block(string name, Vector3 position, Vector3 size, Color color)
    {
        var renderer = new SceneObject(name).AddComponent<MeshRenderer>();
        renderer.Transform.Position = position;
        renderer.Mesh = Primitives.Box(size);
        renderer.SharedMaterial = new Material(name, color);
        return renderer;
    }

    public static void Ground(float size) =>
        Block("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(size, 1f, size), Grass);

    /// <summary>The loop the scene plays: calm for the menu and the tutorial, driving in a level.</summary>
    public static void Music(string music) => new SceneObject("Music Cue").AddComponent(new SceneMusic { music = music });

    public static Transform Canvas(string name)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectTransform>();
        obj.AddComponent<Canvas>();
        return obj.Transform;
    }
}

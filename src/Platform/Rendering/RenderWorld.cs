using System.Numerics;
using Hookblade.Platform.UI;

namespace Hookblade.Platform.Rendering;

/// <summary>
/// Everything there is to draw, across all loaded scenes: cameras, renderers, lines, lights, canvases, and the
/// scene-wide ambient light and fog. Components add themselves on creation and leave on destruction; the
/// backend skips those that are inactive.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<Camera> cameras = [];
    private readonly List<Renderer> renderers = [];
    private readonly List<LineRenderer> lines = [];
    private readonly List<DirectionalLight> lights = [];
    private readonly List<Canvas> canvases = [];

    internal RenderWorld()
    {
    }

    public IReadOnlyList<Camera> Cameras => cameras;

    public IReadOnlyList<Renderer> Renderers => renderers;

    public IReadOnlyList<LineRenderer> Lines => lines;

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The camera the screen shows: the active one with the highest depth, the newest among equals.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var camera in cameras)
            {
                if (camera.IsActiveAndEnabled && (best is null || camera.Depth >= best.Depth))
                {
                    best = camera;
                }
            }

            return best;
        }
    }

    /// <summary>The first active directional light, or none.</summary>
    public DirectionalLight? Light
    {
        get
        {
            foreach (var light in lights)
            {
                if (light.IsActiveAndEnabled)
                {
                    return light;
                }
            }

            return null;
        }
    }

    /// <summary>Light that reaches every surface from all sides.</summary>
    public Color AmbientColor { get; set; } = new(0.4f, 0.4f, 0.45f);

    public Fog Fog { get; } = new();

    /// <summary>The light used when no directional light is active: from above, a little in front.</summary>
    public static Vector3 DefaultLightDirection => Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f));

    internal void Add(Camera camera) => cameras.Add(camera);

    internal void Remove(Camera camera) => cameras.Remove(camera);

    internal void Add(Renderer renderer) => renderers.Add(renderer);

    internal void Remove(Renderer renderer) => renderers.Remove(renderer);

    internal void Add(LineRenderer line) => lines.Add(line);

    internal void Remove(LineRenderer line) => lines.Remove(line);

    internal void Add(DirectionalLight light) => lights.Add(light);

    internal void Remove(DirectionalLight light) => lights.Remove(light);

    internal void Add(Canvas canvas)
    {
        // Kept in drawing order: by sort order, then by age.
        var i = canvases.Count;
        while (i > 0 && canvases[i - 1].SortOrder > canvas.SortOrder)
        {
            i--;
        }

        canvases.Insert(i, canvas);
    }

    internal void Remove(Canvas canvas) => canvases.Remove(canvas);
}

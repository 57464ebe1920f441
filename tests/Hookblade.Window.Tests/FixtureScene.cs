/*
 * Builds one small 3D scene and one 2D canvas through the engine, so that window tests have known
 * colours and shapes to look for. The constructor does all the work: it creates the objects, sets
 * ambient light and fog on the engine passed in, and keeps the parts a test may want to alter in
 * get-only properties.
 */
using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;
using Hookblade.Platform.UI;

namespace Hookblade.Window.Tests;

/// <summary>A lit box in fog, a line across the view, and a canvas with a half-filled bar and a caption.</summary>
internal sealed class FixtureScene
{
    /// <summary>
    /// Sky, box and fog are each strongest in a different channel (blue, red, green), so a drawn
    /// pixel shows which of them contributed to it.
    /// </summary>
    public static readonly Color Sky = new(0.1f, 0.2f, 0.8f);
    public static readonly Color BoxColor = new(1f, 0f, 0f);
    public static readonly Color FogColor = new(0f, 1f, 0f);
    public static readonly Color LineColor = new(1f, 1f, 0f);

    public FixtureScene(Engine engine)
    {
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0, 2, -6);
        cameraObject.Transform.LookAt(Vector3.Zero);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.BackgroundColor = Sky;

        var sun = new SceneObject("Sun");
        sun.Transform.Forward = Vector3.Normalize(new Vector3(0.2f, -0.5f, 1f));
        sun.AddComponent<DirectionalLight>();
        engine.Rendering.AmbientColor = new Color(0.2f, 0.2f, 0.2f);
        engine.Rendering.Fog.Enabled = true;
        engine.Rendering.Fog.Color = FogColor;
        // The camera stands about 6.3 units from the point it looks at (the root of 2² + 6²),
        // which is between these two distances.
        engine.Rendering.Fog.StartDistance = 3f;
        engine.Rendering.Fog.EndDistance = 13f;

        var box = new SceneObject("Box").AddComponent<MeshRenderer>();
        box.Mesh = Primitives.Box(new Vector3(2, 2, 2));
        box.SharedMaterial = new Material("Box", BoxColor);

        var line = new SceneObject("Rope").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-4, -1.5f, 0), new Vector3(4, -1.5f, 0)]);
        line.Width = 0.3f;
        line.Color = LineColor;
        Line = line;

        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        var bar = new SceneObject("Bar", canvasObject.Transform).AddComponent<RectTransform>();
        bar.SetAnchor(new Vector2(0.5f, 0f), new Vector2(800, 100));
        bar.AnchoredPosition = new Vector2(0, 200);
        Bar = bar.Object.AddComponent<Image>();
        // With a horizontal fill of 0.5, half of the bar's width is drawn and the other half
        // leaves what is behind it visible.
        Bar.Fill = ImageFill.Horizontal;
        Bar.FillAmount = 0.5f;

        var caption = new SceneObject("Caption", canvasObject.Transform).AddComponent<RectTransform>();
        caption.SetAnchor(new Vector2(0.5f, 1f), new Vector2(1000, 200));
        // Offsets run upward, so the caption, anchored at the top edge, needs a negative one to
        // move into view, while the bar at the bottom edge has a positive one.
        caption.AnchoredPosition = new Vector2(0, -200);
        Caption = caption.Object.AddComponent<Label>();
        Caption.Text = "HOOKBLADE";
        Caption.FontSize = 150f;
    }

    public Camera Camera { get; }

    public LineRenderer Line { get; }

    public Image Bar { get; }

    public Label Caption { get; }
}

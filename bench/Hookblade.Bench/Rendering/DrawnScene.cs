/*
 * Builds the scene the engine draws in the drawn-frame benchmark: a grid of boxes under one light
 * in fog, and a HUD on a canvas. Build makes it all in one pass, and the private helpers make the
 * HUD's pieces, returning the parts to be styled or animated later. The bare Raylib loop reads the
 * grid constants, BoxPosition and CameraPosition too, so both sides share one layout.
 */
using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;
using Hookblade.Platform.UI;

namespace Hookblade.Bench.Rendering;

/// <summary>300 lit boxes in fog seen by one camera, and a level HUD updated every frame: bars with trailing bars, counters and a button.</summary>
internal static class DrawnScene
{
    public const int Columns = 20;
    public const int Rows = 15;
    public const float Spacing = 2.5f;

    public static readonly Vector3 CameraPosition = new(0, 12, -30);

    /// <summary>
    /// Integer division gives the row: index 0 is at (-25, 0, 0), 20 starts the next row at (-25,
    /// 0, 2.5) and 299 is at (22.5, 0, 35).
    /// </summary>
    public static Vector3 BoxPosition(int index) => new(((index % Columns) - (Columns / 2f)) * Spacing, 0, (index / Columns) * Spacing);

    public static void Build(Engine engine)
    {
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = CameraPosition;
        // The bare loop repeats this target as its own literal, so change both together or the two
        // views differ.
        cameraObject.Transform.LookAt(new Vector3(0, 0, 15));
        cameraObject.AddComponent<Camera>();
        new SceneObject("Sun").AddComponent<DirectionalLight>().Transform.Forward = new Vector3(0.3f, -1f, 0.5f);
        engine.Rendering.Fog.Enabled = true;

        var materials = new[] { new Material("Red", new Color(0.9f, 0.2f, 0.2f)), new Material("Stone", new Color(0.6f, 0.6f, 0.55f)) };
        var box = Primitives.Box();
        for (var i = 0; i < Columns * Rows; i++)
        {
            var renderer = new SceneObject("Box " + i).AddComponent<MeshRenderer>();
            renderer.Transform.Position = BoxPosition(i);
            renderer.Mesh = box;
            // Columns is even, so i % 2 stays the same along a column and the colours form
            // stripes: boxes 0 and 20 are both Red.
            renderer.SharedMaterial = materials[i % materials.Length];
        }

        var canvas = new SceneObject("HUD");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var (trail, bar) = Bar(canvas.Transform, "Health", 860, 0.75f);
        Bar(canvas.Transform, "Objective", 760, 0.5f);
        var coins = Text(canvas.Transform, "Coins", new Vector2(1f, 1f), new Vector2(-160, -80), "042");
        var titans = Text(canvas.Transform, "Titans", new Vector2(0f, 1f), new Vector2(160, -80), "1");
        // HudTicker uses all four references unchecked every frame, so they are set before it is
        // added. The Health trail starts at 0.85 and closes a tenth of its gap to 0.75 per frame:
        // 0.84 after the first.
        canvas.AddComponent(new HudTicker { Bar = bar, Trail = trail, Coins = coins, Titans = titans });
        var button = Element(canvas.Transform, "Button", new Vector2(0.5f, 0f), new Vector2(0, 200), new Vector2(500, 160));
        button.Object.AddComponent<Image>().Color = new Color(0.2f, 0.7f, 0.3f);
        button.Object.AddComponent<Button>();
        Text(button.Transform, "Caption", new Vector2(0.5f, 0.5f), Vector2.Zero, "NEXT LEVEL");
    }

    private static RectTransform Element(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = new SceneObject(name, parent).AddComponent<RectTransform>();
        rect.SetAnchor(anchor, size);
        rect.AnchoredPosition = position;
        return rect;
    }

    private static (Image Trail, Image Fill) Bar(Transform parent, string name, float y, float fill)
    {
        var back = Element(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(700, 50));
        back.Object.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);
        // The trail starts 0.1 past the fill, so a fill above 0.9 would ask for more than a whole
        // bar.
        return (Part(back, "Trail", fill + 0.1f, new Color(1, 1, 1)), Part(back, "Fill", fill, new Color(0.9f, 0.1f, 0.1f)));
    }

    private static Image Part(RectTransform back, string name, float amount, Color color)
    {
        var rect = new SceneObject(name, back.Transform).AddComponent<RectTransform>();
        rect.Stretch(4f);
        var image = rect.Object.AddComponent<Image>();
        image.Color = color;
        image.Fill = ImageFill.Horizontal;
        image.FillAmount = amount;
        return image;
    }

    private static Label Text(Transform parent, string name, Vector2 anchor, Vector2 position, string text)
    {
        var label = Element(parent, name, anchor, position, new Vector2(300, 100)).Object.AddComponent<Label>();
        label.Text = text;
        label.FontSize = 72f;
        return label;
    }
}

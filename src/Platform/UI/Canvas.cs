using System.Numerics;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.UI;

/// <summary>
/// The root of a screen layout. Its units follow a 1080 x 1920 reference screen and scale to the real one,
/// blending between fitting the width and fitting the height; its centre is the screen's centre.
/// Canvases draw in sort order, later ones on top; within one, children draw after and above their parents.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    [Designer]
    private Vector2 referenceResolution = DefaultReferenceResolution;

    [Designer]
    private float matchWidthOrHeight = 0.5f;

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = value.X > 0f && value.Y > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A reference resolution needs a positive width and height.");
    }

    /// <summary>0 scales with the screen's width, 1 with its height, values between blend the two.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Set before the canvas is created; it fixes the canvas's place in the drawing order.</summary>
    [field: Designer]
    public int SortOrder { get; set; }

    /// <summary>Pixels per canvas unit on the screen.</summary>
    public float ScaleFactor => ScaleFor(new Vector2(Engine.Screen.Width, Engine.Screen.Height));

    /// <summary>The canvas's size in its own units.</summary>
    public Vector2 Size => new Vector2(Engine.Screen.Width, Engine.Screen.Height) / ScaleFactor;

    /// <summary>Pixels per canvas unit on a surface of the given size in pixels.</summary>
    public float ScaleFor(Vector2 pixels)
    {
        var w = MathF.Log2(pixels.X / referenceResolution.X);
        var h = MathF.Log2(pixels.Y / referenceResolution.Y);
        return MathF.Pow(2f, w + ((h - w) * matchWidthOrHeight));
    }

    /// <summary>A world point of this canvas's hierarchy as pixels from the bottom-left of a surface of the given size.</summary>
    public Vector2 WorldToPixels(Vector3 world, Vector2 surface)
    {
        var local = Transform.InverseTransformPoint(world);
        return (surface * 0.5f) + (new Vector2(local.X, local.Y) * ScaleFor(surface));
    }

    /// <summary>A screen pixel as a world point on this canvas's plane.</summary>
    public Vector3 PixelsToWorld(Vector2 pixels, Vector2 surface)
    {
        var local = (pixels - (surface * 0.5f)) / ScaleFor(surface);
        return Transform.TransformPoint(new Vector3(local, 0f));
    }

    /// <summary>The active graphics of this canvas in drawing order, appended to <paramref name="results"/>.</summary>
    public void CollectGraphics(List<Graphic> results) => Object.GetComponentsInChildren(results);

    protected override void OnCreated() => Engine.Rendering.Add(this);

    protected override void OnDestroyed() => Engine.Rendering.Remove(this);
}

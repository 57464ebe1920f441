using System.Numerics;
using Hookblade.Platform.Animation;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.UI;

/// <summary>
/// Something a canvas draws in its object's rectangle, with a colour; it may catch the pointer. Animation clips
/// may drive its "alpha", "colorR", "colorG" and "colorB".
/// </summary>
public abstract class Graphic : Component, IAnimatedProperties
{
    private RectTransform? rect;

    [field: Designer]
    public Color Color { get; set; } = Color.White;

    /// <summary>Catches the pointer, so that buttons drawn below it are not pressed.</summary>
    [field: Designer]
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The rectangle this graphic fills.</summary>
    /// <exception cref="InvalidOperationException">The object has no rectangle transform.</exception>
    public RectTransform Rect => rect is { IsDestroyed: false } ? rect : rect = GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"{GetType().Name} on '{Object.Name}' needs a {nameof(RectTransform)} on the same object.");

    /// <summary>The colour drawn: a button on this object tints it while pressed or not interactable.</summary>
    public Color DrawnColor => GetComponent<Button>() is { } button ? Multiply(Color, button.CurrentTint) : Color;

    /// <summary>The four corners of the rectangle in pixels on a surface of the given size, counter-clockwise from the lower left.</summary>
    public void GetPixelCorners(Canvas canvas, Vector2 surface, Span<Vector2> corners)
    {
        var r = Rect;
        r.Refresh();
        var min = r.LocalMin;
        var max = min + r.Size;
        corners[0] = canvas.WorldToPixels(Transform.TransformPoint(new Vector3(min.X, min.Y, 0f)), surface);
        corners[1] = canvas.WorldToPixels(Transform.TransformPoint(new Vector3(max.X, min.Y, 0f)), surface);
        corners[2] = canvas.WorldToPixels(Transform.TransformPoint(new Vector3(max.X, max.Y, 0f)), surface);
        corners[3] = canvas.WorldToPixels(Transform.TransformPoint(new Vector3(min.X, max.Y, 0f)), surface);
    }

    /// <summary>Whether a screen point falls inside this graphic's rectangle.</summary>
    public bool Contains(Canvas canvas, Vector2 pixels, Vector2 surface)
    {
        var r = Rect;
        r.Refresh();
        var local = Transform.InverseTransformPoint(canvas.PixelsToWorld(pixels, surface));
        return r.ContainsLocal(new Vector2(local.X, local.Y));
    }

    public virtual bool TryGetAnimatedProperty(string name, out float value)
    {
        value = name switch
        {
            "alpha" => Color.A,
            "colorR" => Color.R,
            "colorG" => Color.G,
            "colorB" => Color.B,
            _ => float.NaN,
        };
        return !float.IsNaN(value);
    }

    public virtual bool TrySetAnimatedProperty(string name, float value)
    {
        switch (name)
        {
            case "alpha":
                Color = Color with { A = value };
                return true;
            case "colorR":
                Color = Color with { R = value };
                return true;
            case "colorG":
                Color = Color with { G = value };
                return true;
            case "colorB":
                Color = Color with { B = value };
                return true;
            default:
                return false;
        }
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}

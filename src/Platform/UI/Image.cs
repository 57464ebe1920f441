using System.Numerics;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.UI;

/// <summary>
/// A coloured rectangle, textured if it has a texture, showing the part its fill amount says; animation clips may
/// drive its "fillAmount" besides the colour. With a slice border it is drawn in nine pieces, so a rounded panel
/// keeps its corners at any size, and a horizontal fill shortens the whole panel, rounded ends and all.
/// </summary>
public sealed class Image : Graphic
{
    [Designer]
    private float fillAmount = 1f;

    [field: Designer]
    public Texture? Texture { get; set; }

    [field: Designer]
    public ImageFill Fill { get; set; }

    /// <summary>The texture's edges kept at their drawn size; empty draws the texture stretched over the rectangle.</summary>
    [field: Designer]
    public SliceBorder Border { get; set; }

    /// <summary>Canvas units per texture pixel of the border.</summary>
    [field: Designer]
    public float BorderScale { get; set; } = 1f;

    /// <summary>0 to 1; values outside are clamped, so a negative health shows an empty bar.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The share of the width drawn.</summary>
    public float VisibleWidth => Fill == ImageFill.Horizontal ? fillAmount : 1f;

    /// <summary>The pieces to draw, at most nine, written to <paramref name="quads"/>; returns how many.</summary>
    public int GetQuads(Span<ImageQuad> quads)
    {
        var fill = VisibleWidth;
        if (fill <= 0f)
        {
            return 0;
        }

        if (Border.IsEmpty || Texture is null)
        {
            quads[0] = new ImageQuad(Vector2.Zero, new Vector2(fill, 1f), Vector2.Zero, new Vector2(fill, 1f));
            return 1;
        }

        var size = Rect.Size;
        if (size.X <= 0f || size.Y <= 0f)
        {
            return 0;
        }

        var b = Border;
        var width = size.X * fill;
        var (left, right) = Fit(b.Left * BorderScale, b.Right * BorderScale, width);
        var (bottom, top) = Fit(b.Bottom * BorderScale, b.Top * BorderScale, size.Y);
        Span<float> s = [0f, left / size.X, (width - right) / size.X, fill];
        Span<float> t = [0f, bottom / size.Y, 1f - (top / size.Y), 1f];
        Span<float> u = [0f, b.Left / Texture.Width, 1f - (b.Right / Texture.Width), 1f];
        Span<float> v = [0f, b.Bottom / Texture.Height, 1f - (b.Top / Texture.Height), 1f];
        var count = 0;
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                if (s[i + 1] > s[i] && t[j + 1] > t[j])
                {
                    quads[count++] = new ImageQuad(new Vector2(s[i], t[j]), new Vector2(s[i + 1], t[j + 1]), new Vector2(u[i], v[j]), new Vector2(u[i + 1], v[j + 1]));
                }
            }
        }

        return count;
    }

    public override bool TryGetAnimatedProperty(string name, out float value)
    {
        if (name == "fillAmount")
        {
            value = fillAmount;
            return true;
        }

        return base.TryGetAnimatedProperty(name, out value);
    }

    public override bool TrySetAnimatedProperty(string name, float value)
    {
        if (name == "fillAmount")
        {
            FillAmount = value;
            return true;
        }

        return base.TrySetAnimatedProperty(name, value);
    }

    // Borders wider together than the space they share shrink in proportion, as a pill narrower than its caps.
    private static (float A, float B) Fit(float a, float b, float space)
    {
        var sum = a + b;
        return sum > space && sum > 0f ? (a * space / sum, b * space / sum) : (a, b);
    }
}

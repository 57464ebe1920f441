using Hookblade.Platform;

namespace Hookblade.Content.PaletteFiles;

/// <summary>
/// How different two colours look: the distance between them in CIELAB (the 1976 formula), where about 2 is
/// the least a person notices side by side and 30 or more reads as another colour at a glance.
/// </summary>
public static class ColorDifference
{
    // The D65 white the sRGB primaries are defined against.
    private const float WhiteX = 0.95047f;
    private const float WhiteZ = 1.08883f;

    public static float Cie76(Color a, Color b)
    {
        var (l1, a1, b1) = Lab(a);
        var (l2, a2, b2) = Lab(b);
        return MathF.Sqrt(((l1 - l2) * (l1 - l2)) + ((a1 - a2) * (a1 - a2)) + ((b1 - b2) * (b1 - b2)));
    }

    private static (float L, float A, float B) Lab(Color c)
    {
        var r = Linear(c.R);
        var g = Linear(c.G);
        var b = Linear(c.B);
        var x = Curve(((0.4124f * r) + (0.3576f * g) + (0.1805f * b)) / WhiteX);
        var y = Curve((0.2126f * r) + (0.7152f * g) + (0.0722f * b));
        var z = Curve(((0.0193f * r) + (0.1192f * g) + (0.9505f * b)) / WhiteZ);
        return ((116f * y) - 16f, 500f * (x - y), 200f * (y - z));
    }

    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    private static float Curve(float t) => t > 216f / 24389f ? MathF.Cbrt(t) : ((24389f / 27f * t) + 16f) / 116f;
}

using Hookblade.Platform;
using Hookblade.Platform.Rendering;

namespace Hookblade.Content.PaletteFiles;

/// <summary>
/// The patterns a palette's materials can carry, made in code as they load: white where the pattern is
/// light, the shade where it is dark, so the material's colour tints both. Each tiles seamlessly, since
/// scrolling surfaces wrap it round.
/// </summary>
internal static class PaletteTextures
{
    public const string Ripples = "ripples";
    public const string Clouds = "clouds";

    public static readonly string[] Patterns = [Ripples, Clouds];

    private const int Size = 64;

    public static Texture Make(string name, string pattern, Color shade)
    {
        Func<float, float, float> lightness = pattern switch
        {
            Ripples => RippleLight,
            Clouds => CloudLight,
            _ => throw new ArgumentOutOfRangeException(nameof(pattern), pattern, "Not a pattern the palettes know."),
        };
        var texture = new Texture(name, Size, Size);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                texture.SetPixel(x, y, Color.Lerp(shade, Color.White, lightness((float)x / Size, (float)y / Size)));
            }
        }

        return texture;
    }

    // Crossing wave crests, four and three to a tile, sharpened toward thin bright lines.
    private static float RippleLight(float u, float v)
    {
        var a = MathF.Sin(MathF.Tau * ((4f * u) + v));
        var b = MathF.Sin(MathF.Tau * ((3f * v) - u));
        var crest = Math.Clamp(((a + b) * 0.25f) + 0.5f, 0f, 1f);
        return crest * crest * crest;
    }

    // Soft puffs: smooth value noise on two octaves over a lattice that wraps at the tile's edge.
    private static float CloudLight(float u, float v)
    {
        var n = (0.65f * Noise(u, v, 4)) + (0.35f * Noise(u, v, 8));
        return Math.Clamp((n - 0.35f) * 2f, 0f, 1f);
    }

    private static float Noise(float u, float v, int cells)
    {
        var x = u * cells;
        var y = v * cells;
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = Smooth(x - x0);
        var fy = Smooth(y - y0);
        var top = Lerp(Lattice(x0, y0, cells), Lattice(x0 + 1, y0, cells), fx);
        var bottom = Lerp(Lattice(x0, y0 + 1, cells), Lattice(x0 + 1, y0 + 1, cells), fx);
        return Lerp(top, bottom, fy);
    }

    // A fixed value per lattice point, the same every run; wrapping the indices makes the tile seamless.
    private static float Lattice(int x, int y, int cells)
    {
        var h = (uint)(((x % cells) * 73856093) ^ ((y % cells) * 19349663) ^ (cells * 83492791));
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xffff) / 65535f;
    }

    private static float Smooth(float t) => t * t * (3f - (2f * t));

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}

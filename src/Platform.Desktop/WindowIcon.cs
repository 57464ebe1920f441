using System.Numerics;

namespace Hookblade.Platform.Desktop;

/// <summary>
/// The game's icon, drawn in code so it stays sharp at every size a desktop asks for: a curved blade on a rope
/// over a dusk-blue tile.
/// </summary>
internal static class WindowIcon
{
    public static readonly int[] Sizes = [16, 32, 48, 64, 128];

    private const int Samples = 4;
    private static readonly Vector4 Tile = new(24, 34, 64, 255);
    private static readonly Vector4 Steel = new(226, 232, 242, 255);
    private static readonly Vector4 Rope = new(238, 176, 48, 255);

    /// <summary>RGBA pixels, rows top-down, each shape's edge smoothed by 4 x 4 samples a pixel.</summary>
    public static byte[] Pixels(int size)
    {
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var colour = Vector4.Zero;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2((x + ((sx + 0.5f) / Samples)) / size, (y + ((sy + 0.5f) / Samples)) / size);
                        colour += Sample(p);
                    }
                }

                colour /= Samples * Samples;
                var i = ((y * size) + x) * 4;
                pixels[i] = (byte)MathF.Round(colour.X);
                pixels[i + 1] = (byte)MathF.Round(colour.Y);
                pixels[i + 2] = (byte)MathF.Round(colour.Z);
                pixels[i + 3] = (byte)MathF.Round(colour.W);
            }
        }

        return pixels;
    }

    // One point of the icon in a unit square, y down: the topmost shape that covers it, or nothing.
    private static Vector4 Sample(Vector2 p)
    {
        // The blade: a crescent, a disc with an offset disc taken out of it.
        if (Vector2.Distance(p, new Vector2(0.5f, 0.54f)) < 0.33f && Vector2.Distance(p, new Vector2(0.64f, 0.42f)) > 0.29f)
        {
            return Steel;
        }

        // The rope, from the top-right corner down to the blade's upper tip.
        if (DistanceToSegment(p, new Vector2(0.86f, 0.12f), new Vector2(0.6f, 0.3f)) < 0.045f)
        {
            return Rope;
        }

        return InsideRoundedSquare(p, 0.2f) ? Tile : Vector4.Zero;
    }

    private static bool InsideRoundedSquare(Vector2 p, float radius)
    {
        var q = Vector2.Abs(p - new Vector2(0.5f)) - new Vector2(0.5f - radius);
        return Vector2.Max(q, Vector2.Zero).Length() <= radius;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }
}

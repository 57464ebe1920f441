using System.Numerics;

namespace Hookblade.Content.Screens;

/// <summary>Signed distances of flat shapes (negative inside), the building blocks of the painted icons.</summary>
internal static class Shapes
{
    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    public static float Box(Vector2 p, Vector2 centre, Vector2 half, float corner = 0f)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(corner);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - corner;
    }

    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - (ba * h)).Length() - radius;
    }

    /// <summary>A triangle as the intersection of its three edges' half-planes; close enough to exact for edges.</summary>
    public static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        MathF.Max(Edge(p, a, b), MathF.Max(Edge(p, b, c), Edge(p, c, a)));

    public static float Heart(Vector2 p)
    {
        // Two lobes above a point, in a unit box centred on the origin.
        p = new Vector2(MathF.Abs(p.X), p.Y + 0.5f);
        if (p.X + p.Y > 1f)
        {
            return Vector2.Distance(p, new Vector2(0.25f, 0.75f)) - 0.3536f;
        }

        var a = p - new Vector2(0f, 1f);
        var b = p - (0.5f * MathF.Max(p.X + p.Y, 0f) * Vector2.One);
        return MathF.Sqrt(MathF.Min(Vector2.Dot(a, a), Vector2.Dot(b, b))) * MathF.Sign(p.X - p.Y);
    }

    public static float Union(params ReadOnlySpan<float> distances)
    {
        var d = float.MaxValue;
        foreach (var x in distances)
        {
            d = MathF.Min(d, x);
        }

        return d;
    }

    // Counter-clockwise corners give negative distances inside.
    private static float Edge(Vector2 p, Vector2 a, Vector2 b)
    {
        var e = Vector2.Normalize(b - a);
        return (e.Y * (p.X - a.X)) - (e.X * (p.Y - a.Y));
    }
}

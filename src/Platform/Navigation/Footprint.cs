/*
 * Holds an immutable ground shape, a convex polygon or a circle, and answers containment and
 * distance queries on it. The two factories validate their input and are the way in, since the
 * constructor is private and checks nothing. An empty point array marks a circle, and each query
 * branches on that. Polygons come out of ConvexHull counter-clockwise without repeated or
 * collinear points; Contains relies on that order, and Distance on edges that have a length.
 */
using System.Numerics;

namespace Hookblade.Platform.Navigation;

/// <summary>A convex outline on the ground plane (x, z), counter-clockwise, or a circle.</summary>
internal sealed class Footprint
{
    private readonly Vector2[] points;

    private Footprint(Vector2[] points, Vector2 center, float radius)
    {
        this.points = points;
        Center = center;
        Radius = radius;
        if (points.Length > 0)
        {
            Min = points[0];
            Max = points[0];
            foreach (var p in points)
            {
                Min = Vector2.Min(Min, p);
                Max = Vector2.Max(Max, p);
            }
        }
        else
        {
            Min = center - new Vector2(radius);
            Max = center + new Vector2(radius);
        }
    }

    public Vector2 Min { get; }

    public Vector2 Max { get; }

    private Vector2 Center { get; }

    private float Radius { get; }

    /// <summary>The convex hull of the points; it needs an area.</summary>
    public static Footprint Polygon(ReadOnlySpan<Vector2> points, string what)
    {
        // Checked before the hull is built: a comparison with NaN is false, so the hull loops
        // would not drop such a point.
        foreach (var p in points)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
            {
                throw new ArgumentException($"{what} has a point that is not a finite number: {p}.", nameof(points));
            }
        }

        var hull = ConvexHull(points);
        // Points on one line, or all in one place, shrink to two hull points and are refused here.
        if (hull.Length < 3)
        {
            throw new ArgumentException($"{what} needs at least three points that are not on one line.", nameof(points));
        }

        return new Footprint(hull, Vector2.Zero, 0f);
    }

    public static Footprint Circle(Vector2 center, float radius, string what)
    {
        // Written as !(radius > 0f) so that NaN is refused along with zero and negatives.
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y) || !(radius > 0f) || float.IsInfinity(radius))
        {
            throw new ArgumentException($"{what} needs a finite centre and a positive, finite radius.", nameof(radius));
        }

        return new Footprint([], center, radius);
    }

    /// <summary>Distance from the point to the outline's area; 0 inside.</summary>
    public float Distance(Vector2 p)
    {
        if (points.Length == 0)
        {
            return MathF.Max(0f, Vector2.Distance(p, Center) - Radius);
        }

        // Needed first: the loop below measures to the edges, which is above 0 for a point well
        // inside.
        if (Contains(p))
        {
            return 0f;
        }

        var best = float.MaxValue;
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var ab = points[(i + 1) % points.Length] - a;
            // The nearest point of the edge as a fraction of its length, held to its ends. For the
            // edge (0, 0) to (4, 0) and p (6, 3), 24 / 16 = 1.5 becomes 1, so the corner (4, 0) is
            // nearest, at squared distance 13.
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.DistanceSquared(p, a + (ab * t)));
        }

        return MathF.Sqrt(best);
    }

    /// <summary>Whether the point lies in the area or on its outline (no distance is worked out).</summary>
    public bool Contains(Vector2 p)
    {
        if (points.Length == 0)
        {
            return Vector2.DistanceSquared(p, Center) <= Radius * Radius;
        }

        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            // Negative means right of the edge, which is outside in counter-clockwise order: for
            // the edge (0, 0) to (4, 0), p (2, -1) gives -4. Zero is on the edge's line and
            // passes.
            if (Cross(points[(i + 1) % points.Length] - a, p - a) < 0f)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Appends what the outline is made of, so that equal inputs give equal bake keys.</summary>
    public void AppendTo(List<float> into)
    {
        // Adding 0 turns -0 into 0: the two compare equal, and so must their hashes.
        into.Add(points.Length);
        foreach (var p in points)
        {
            into.Add(p.X + 0f);
            into.Add(p.Y + 0f);
        }

        // Written for both shapes, as zeros for a polygon: a circle adds 4 floats in all, a
        // triangle 10.
        into.Add(Center.X + 0f);
        into.Add(Center.Y + 0f);
        into.Add(Radius + 0f);
    }

    /// <summary>
    /// Positive when b points counter-clockwise from a, zero when they are parallel.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    // Monotone chain; drops repeated and collinear points.
    private static Vector2[] ConvexHull(ReadOnlySpan<Vector2> input)
    {
        // Sorts a copy, so the caller's points keep their order.
        var pts = input.ToArray();
        Array.Sort(pts, static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        if (pts.Length < 3)
        {
            return pts;
        }

        var hull = new Vector2[pts.Length * 2];
        var k = 0;
        for (var i = 0; i < pts.Length; i++)
        {
            // Drops the last point unless it makes a strict left turn: for (0, 0), (1, 0), (2, 0)
            // the cross is 0 and the middle one goes.
            while (k >= 2 && Cross(hull[k - 1] - hull[k - 2], pts[i] - hull[k - 2]) <= 0f)
            {
                k--;
            }

            hull[k++] = pts[i];
        }

        // The way back starts one before the last point, which already ends the lower chain. The
        // bound lower keeps that chain from being popped.
        for (int i = pts.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 1] - hull[k - 2], pts[i] - hull[k - 2]) <= 0f)
            {
                k--;
            }

            hull[k++] = pts[i];
        }

        // The way back ends on the first point again, so the repeat is cut: a square fills 5
        // entries and returns 4.
        return hull[..(k - 1)];
    }
}

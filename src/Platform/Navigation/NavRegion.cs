using System.Numerics;

namespace Hookblade.Platform.Navigation;

/// <summary>One convex piece of the mesh: a rectangle of walkable cells at one height.</summary>
internal readonly record struct NavRegion(Vector2 Min, Vector2 Max, float Height, int Component, int FirstPortal, int PortalCount)
{
    public Vector2 ClosestPoint(Vector2 p) => Vector2.Clamp(p, Min, Max);
}

/// <summary>
/// The shared edge from one region into a neighbour, its ends named as seen when crossing into it
/// (left and right on the ground plane with x to the right and z ahead).
/// </summary>
internal readonly record struct NavPortal(int Neighbor, Vector2 Left, Vector2 Right)
{
    /// <summary>
    /// The point of the portal on the shortest way from <paramref name="from"/> through it to
    /// <paramref name="goal"/>: where the straight line crosses it, else the best point along it.
    /// </summary>
    public Vector2 PointToward(Vector2 from, Vector2 goal)
    {
        var ab = Right - Left;
        var normal = Vector2.Normalize(new Vector2(-ab.Y, ab.X));
        var sideFrom = Vector2.Dot(from - Left, normal);
        var sideGoal = Vector2.Dot(goal - Left, normal);

        // On the same side, aim at the goal's mirror image: the bend then costs the least.
        if ((sideFrom > 0f) == (sideGoal > 0f))
        {
            goal -= 2f * sideGoal * normal;
            sideGoal = -sideGoal;
        }

        var denominator = sideFrom - sideGoal;
        var crossing = MathF.Abs(denominator) < 1e-9f ? from : from + ((goal - from) * (sideFrom / denominator));
        var t = Math.Clamp(Vector2.Dot(crossing - Left, ab) / ab.LengthSquared(), 0f, 1f);
        return Left + (ab * t);
    }
}

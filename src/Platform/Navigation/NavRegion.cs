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
    public Vector2 ClosestPoint(Vector2 p)
    {
        var ab = Right - Left;
        var t = Math.Clamp(Vector2.Dot(p - Left, ab) / ab.LengthSquared(), 0f, 1f);
        return Left + (ab * t);
    }
}

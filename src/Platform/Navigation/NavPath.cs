using System.Numerics;

namespace Hookblade.Platform.Navigation;

/// <summary>A path's corners, from its start to its end, in a buffer the caller keeps and reuses.</summary>
public sealed class NavPath
{
    private Vector3[] corners = new Vector3[16];

    public NavPathStatus Status { get; internal set; }

    public int Count { get; private set; }

    public ReadOnlySpan<Vector3> Corners => corners.AsSpan(0, Count);

    /// <summary>Length of the path on the ground plane.</summary>
    public float Length
    {
        get
        {
            var length = 0f;
            for (var i = 1; i < Count; i++)
            {
                length += FlatDistance(corners[i - 1], corners[i]);
            }

            return length;
        }
    }

    internal static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    internal void Clear()
    {
        Count = 0;
        Status = NavPathStatus.None;
    }

    /// <summary>Adds a corner unless it repeats the last one.</summary>
    internal void Add(Vector3 corner)
    {
        if (Count > 0 && Vector3.DistanceSquared(corners[Count - 1], corner) < 1e-10f)
        {
            return;
        }

        if (Count == corners.Length)
        {
            Array.Resize(ref corners, Count * 2);
        }

        corners[Count++] = corner;
    }
}

using System.Numerics;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Rendering;

/// <summary>A strip of points drawn as a flat band that faces the camera, with a width in world units and one colour.</summary>
public sealed class LineRenderer : Component
{
    [Designer]
    private Vector3[] points = [];

    public int PositionCount
    {
        get => points.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value != points.Length)
            {
                Array.Resize(ref points, value);
            }
        }
    }

    /// <summary>Points are world positions; otherwise they are in the object's own space.</summary>
    [field: Designer]
    public bool UseWorldSpace { get; set; } = true;

    [field: Designer]
    public float Width { get; set; } = 0.1f;

    [field: Designer]
    public Color Color { get; set; } = Color.White;

    public Vector3 GetPosition(int index) => points[index];

    public void SetPosition(int index, Vector3 position) => points[index] = position;

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(points);
    }

    /// <summary>A point in world space, whichever space the points are kept in.</summary>
    public Vector3 GetWorldPosition(int index) => UseWorldSpace ? points[index] : Transform.TransformPoint(points[index]);

    protected override void OnCreated() => Engine.Rendering.Add(this);

    protected override void OnDestroyed() => Engine.Rendering.Remove(this);
}

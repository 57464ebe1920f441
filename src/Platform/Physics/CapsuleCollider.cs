using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Hookblade.Platform.Physics;

/// <summary>A capsule standing along the object's local Y axis.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;

    /// <summary>Full height, caps included.</summary>
    public float Height = 2f;

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        var r = MathF.Max(Radius * MathF.Max(scale.X, scale.Z), 1e-3f);
        var h = Height * scale.Y;
        into.Add(Offset(new ColliderCapsuleShape(this, r, MathF.Max(h - (2f * r), 0f)), scale));
    }
}

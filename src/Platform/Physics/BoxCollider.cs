/*
 * Supplies one box shape for its body, sized by the scale passed in.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Hookblade.Platform.Physics;

public sealed class BoxCollider : Collider
{
    /// <summary>Full size along each local axis.</summary>
    public Vector3 Size = Vector3.One;

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        // A side that scales to zero or below becomes 0.001, so the box keeps some volume.
        var size = Vector3.Max(Size * scale, new Vector3(1e-3f));
        into.Add(Offset(new ColliderBoxShape(this, size), scale));
    }
}

/*
 * Wraps the triangle at one index of a mesh its collider's triangles share.
 */
using Jitter2.Collision.Shapes;

namespace Hookblade.Platform.Physics;

internal sealed class ColliderTriangleShape(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;
}

using Jitter2.Collision.Shapes;

namespace Hookblade.Platform.Physics;

/// <summary>A capsule along its local Y axis; <paramref name="length"/> is the cylinder part only.</summary>
internal sealed class ColliderCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

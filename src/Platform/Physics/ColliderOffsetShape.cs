using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hookblade.Platform.Physics;

/// <summary>A collider's shape placed off its body's origin.</summary>
internal sealed class ColliderOffsetShape(Collider owner, RigidBodyShape shape, JVector offset) : TransformedShape(shape, offset), IColliderShape
{
    public Collider Owner { get; } = owner;
}

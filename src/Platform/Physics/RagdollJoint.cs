using System.Numerics;
using Hookblade.Platform.Scenes;
using Jitter2.Dynamics.Constraints;

namespace Hookblade.Platform.Physics;

/// <summary>
/// Joins this object's body to a parent bone's with a ball socket whose swing is held in a cone and whose
/// twist about <see cref="TwistAxis"/> is limited. While both bodies are kinematic the joint does nothing
/// and the bones follow their animation; switched dynamic, they fall limp within the limits. The two
/// bodies never collide with each other.
/// </summary>
public sealed class RagdollJoint : Component
{
    /// <summary>The parent bone's body; when none is set, the nearest body above this object.</summary>
    public PhysicsBody? ConnectedBody;

    /// <summary>The joint's pivot in this object's local space.</summary>
    public Vector3 Anchor;

    /// <summary>The bone's length axis in this object's local space.</summary>
    public Vector3 TwistAxis = Rotations.WorldUp;

    /// <summary>Largest swing of the twist axis away from its rest direction, in degrees.</summary>
    public float SwingLimit = 45f;

    /// <summary>Largest twist either way about the axis, in degrees.</summary>
    public float TwistLimit = 30f;

    private BallSocket? socket;
    private ConeLimit? cone;
    private TwistAngle? twist;
    private PhysicsBody? joined;

    protected override void OnCreated()
    {
        var body = GetComponent<PhysicsBody>()
            ?? throw new InvalidOperationException($"The ragdoll joint on '{Object.Name}' needs a rigid body on the same object.");
        var other = ConnectedBody ?? Transform.Parent?.Object.GetComponentInParent<PhysicsBody>()
            ?? throw new InvalidOperationException($"The ragdoll joint on '{Object.Name}' has no body to join: set its connected body or give a parent a rigid body.");
        var physics = Engine.Physics;
        var a = other.EnsureLink(physics);
        var b = body.EnsureLink(physics);
        var anchor = Transform.TransformPoint(Anchor);
        var axis = Vector3.Normalize(Transform.TransformDirection(TwistAxis));
        socket = physics.CreateConstraint<BallSocket>(a, b);
        socket.Initialize(anchor);
        cone = physics.CreateConstraint<ConeLimit>(a, b);
        cone.Initialize(axis, AngularLimit.FromDegree(0f, SwingLimit));
        twist = physics.CreateConstraint<TwistAngle>(a, b);
        twist.Initialize(axis, axis, AngularLimit.FromDegree(-TwistLimit, TwistLimit));
        physics.IgnoreCollision(other, body);
        joined = other;
    }

    protected override void OnDestroyed()
    {
        var physics = Engine.Physics;
        foreach (var constraint in new Constraint?[] { socket, cone, twist })
        {
            if (constraint is not null)
            {
                physics.RemoveConstraint(constraint);
            }
        }

        // A bone's parent goes first when a ragdoll is destroyed: its body is gone, and asking for
        // it again would put a fresh body into the world.
        if (joined is { IsDestroyed: false } && GetComponent<PhysicsBody>() is { IsDestroyed: false } body)
        {
            physics.IgnoreCollision(joined, body, false);
        }

        socket = null;
        cone = null;
        twist = null;
    }
}

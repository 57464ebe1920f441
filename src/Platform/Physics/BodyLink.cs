using System.Numerics;
using Hookblade.Platform.Scenes;
using Jitter2;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Hookblade.Platform.Physics;

/// <summary>
/// Ties one physics-engine body to a transform: keeps the two in step around each world step and
/// holds the colliders whose shapes the body carries.
/// </summary>
internal sealed class BodyLink
{
    /// <summary>A kinematic body asked to move farther than this in one step is placed there instead.</summary>
    private const float TeleportDistance = 5f;

    private bool movedLastStep;
    private Vector3 stepStartPosition;
    private Quaternion stepStartOrientation;

    public BodyLink(World world, Transform transform, PhysicsBody? owner, BodyMode mode)
    {
        Transform = transform;
        Owner = owner;
        Mode = mode;
        Depth = DepthOf(transform);
        Body = world.CreateRigidBody();
        Body.Tag = this;
        LastPosition = transform.Position;
        LastRotation = transform.Rotation;
        Body.Position = LastPosition;
        Body.Orientation = LastRotation;
        Live = transform.Object.ActiveInHierarchy;
        ApplyMotionType();
    }

    public JRigidBody Body { get; }

    public Transform Transform { get; }

    public PhysicsBody? Owner { get; }

    public List<Collider> Colliders { get; } = [];

    public BodyMode Mode { get; private set; }

    /// <summary>Depth in the hierarchy: parents are written back before their children.</summary>
    public int Depth { get; }

    public bool Live { get; private set; }

    public Vector3 LastPosition { get; private set; }

    public Quaternion LastRotation { get; private set; }

    public bool IsSimulated => Mode == BodyMode.Simulated;

    /// <summary>After the world step: whether the body is elsewhere than before this step's sync.</summary>
    public bool MovedInStep => (Vector3)Body.Position != stepStartPosition || (Quaternion)Body.Orientation != stepStartOrientation;

    public void SetMode(BodyMode mode)
    {
        if (mode == Mode)
        {
            return;
        }

        Mode = mode;
        if (Live)
        {
            ApplyMotionType();
        }
    }

    /// <summary>Before the world step: follow the transform, or pick up a move made by game code.</summary>
    public void PreStep(float dt)
    {
        stepStartPosition = Body.Position;
        stepStartOrientation = Body.Orientation;
        var live = Transform.Object.ActiveInHierarchy && (Owner is null || Owner.Enabled);
        if (!live)
        {
            if (Live)
            {
                // An inactive object's body holds still and touches nothing until it comes back. Held
                // kinematic, not static: a body made static and dynamic again a step later stays asleep.
                Live = false;
                if (Mode != BodyMode.Fixed)
                {
                    Body.MotionType = MotionType.Kinematic;
                    Body.Velocity = Vector3.Zero;
                    Body.AngularVelocity = Vector3.Zero;
                }
            }

            return;
        }

        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (!Live)
        {
            Live = true;
            Teleport(position, rotation);
            ApplyMotionType();
            return;
        }

        var moved = position != LastPosition || rotation != LastRotation;
        switch (Mode)
        {
            case BodyMode.Fixed:
                if (moved && movedLastStep)
                {
                    // Moved in two steps running: it is animated, so let it push and report.
                    SetMode(BodyMode.Follow);
                    Drive(position, rotation, dt);
                    LastPosition = position;
                    LastRotation = rotation;
                }
                else if (moved)
                {
                    Teleport(position, rotation);
                }

                break;
            case BodyMode.Follow:
                // At rest on an unmoved transform, driving would only work out zero velocities again.
                if (moved || (Vector3)Body.Velocity != Vector3.Zero || (Vector3)Body.AngularVelocity != Vector3.Zero)
                {
                    Drive(position, rotation, dt);
                    LastPosition = position;
                    LastRotation = rotation;
                }

                break;
            case BodyMode.Simulated:
                if (moved)
                {
                    Teleport(position, rotation);
                }

                break;
        }

        movedLastStep = moved;
    }

    /// <summary>After the world step: a simulated body moves its transform.</summary>
    public void PostStep()
    {
        if (!Live || Mode != BodyMode.Simulated || !Body.IsActive)
        {
            return;
        }

        Transform.SetPositionAndRotation(Body.Position, Body.Orientation);

        // Read back what the transform holds, so float round trips do not look like moves.
        LastPosition = Transform.Position;
        LastRotation = Transform.Rotation;
    }

    private void Teleport(Vector3 position, Quaternion rotation)
    {
        Body.Position = position;
        Body.Orientation = rotation;
        LastPosition = position;
        LastRotation = rotation;
    }

    private void Drive(Vector3 position, Quaternion rotation, float dt)
    {
        Vector3 current = Body.Position;
        if (Vector3.DistanceSquared(position, current) > TeleportDistance * TeleportDistance)
        {
            // Placed rather than moved (a level start): sweeping there would shove everything on the way.
            Teleport(position, rotation);
            Body.Velocity = Vector3.Zero;
            Body.AngularVelocity = Vector3.Zero;
            return;
        }

        Body.Velocity = (position - current) / dt;
        if (rotation == LastRotation && (Vector3)Body.AngularVelocity == Vector3.Zero)
        {
            // Not turning: nothing to solve for.
            return;
        }

        Quaternion orientation = Body.Orientation;
        var delta = rotation * Quaternion.Conjugate(orientation);
        if (delta.W < 0f)
        {
            delta = Quaternion.Negate(delta);
        }

        var sinHalf = MathF.Sqrt((delta.X * delta.X) + (delta.Y * delta.Y) + (delta.Z * delta.Z));
        if (sinHalf < 1e-7f)
        {
            Body.AngularVelocity = Vector3.Zero;
            return;
        }

        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        Body.AngularVelocity = new Vector3(delta.X, delta.Y, delta.Z) * (angle / (sinHalf * dt));
    }

    private void ApplyMotionType()
    {
        switch (Mode)
        {
            case BodyMode.Fixed:
                Body.MotionType = MotionType.Static;
                break;
            case BodyMode.Follow:
                Body.MotionType = MotionType.Kinematic;
                Body.Velocity = Vector3.Zero;
                Body.AngularVelocity = Vector3.Zero;

                // A sleeping kinematic body stops pushing and being pushed against.
                Body.DeactivationTime = TimeSpan.MaxValue;
                break;
            case BodyMode.Simulated:
                Body.MotionType = MotionType.Dynamic;
                Body.DeactivationTime = TimeSpan.FromSeconds(1);
                Body.SetActivationState(true);
                break;
        }
    }

    private static int DepthOf(Transform transform)
    {
        var depth = 0;
        for (var t = transform.Parent; t is not null; t = t.Parent)
        {
            depth++;
        }

        return depth;
    }
}

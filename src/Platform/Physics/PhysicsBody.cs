using System.Numerics;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Physics;

/// <summary>
/// A rigid body for the colliders on the same scene object. Dynamic bodies (coins, ragdoll bones) are
/// moved by the simulation and move their transform; kinematic ones follow their transform every
/// physics step (animated bones, hit boxes). The kinematic flag may be switched at any time.
/// </summary>
public sealed class PhysicsBody : Component
{
    [Designer]
    private float mass = 1f;
    [Designer]
    private bool isKinematic;
    [Designer]
    private float drag;
    [Designer]
    private float angularDrag = 0.05f;
    [Designer]
    private bool useGravity = true;

    private BodyLink? link;

    /// <summary>Mass in kilograms, independent of the colliders' sizes.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"The mass of '{Object.Name}' must be a positive number.");
            }

            mass = value;
            link?.Body.SetMassInertia(value);
        }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            isKinematic = value;
            link?.SetMode(value ? BodyMode.Follow : BodyMode.Simulated);
        }
    }

    /// <summary>Linear drag: the fraction of velocity lost per second, roughly.</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = Math.Max(0f, value);
            ApplyDamping();
        }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = Math.Max(0f, value);
            ApplyDamping();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (link is not null)
            {
                link.Body.AffectedByGravity = value;
            }
        }
    }

    /// <summary>Set while its object is inactive, it is dropped: the body holds still out of the world.</summary>
    public Vector3 Velocity
    {
        get => link is null ? Vector3.Zero : link.Body.Velocity;
        set
        {
            if (Link.Live)
            {
                link!.Body.Velocity = value;
            }
        }
    }

    public Vector3 AngularVelocity
    {
        get => link is null ? Vector3.Zero : link.Body.AngularVelocity;
        set
        {
            if (Link.Live)
            {
                link!.Body.AngularVelocity = value;
            }
        }
    }

    /// <summary>The body in the world, or none before its object has been active or after it is destroyed.</summary>
    internal BodyLink? CurrentLink => link;

    internal BodyLink Link => link ?? throw new InvalidOperationException($"The body on '{Object.Name}' is not in the physics world: its object has not been active yet.");

    /// <summary>Changes the velocity at once, whatever the mass. Kinematic and inactive bodies ignore it.</summary>
    public void AddVelocityChange(Vector3 change)
    {
        if (link is null || link.Mode != BodyMode.Simulated || !link.Live)
        {
            return;
        }

        link.Body.Velocity += change;
        link.Body.SetActivationState(true);
    }

    /// <summary>Pushes with a force (newtons) for the next physics step; call every step for a lasting push.</summary>
    public void AddForce(Vector3 force)
    {
        if (link is null || link.Mode != BodyMode.Simulated || !link.Live)
        {
            return;
        }

        Jitter2.LinearMath.JVector f = force;
        link.Body.AddForce(f, true);
    }

    internal BodyLink EnsureLink(PhysicsWorld world)
    {
        if (link is null)
        {
            link = world.CreateLink(Transform, this, isKinematic ? BodyMode.Follow : BodyMode.Simulated);
            link.Body.AffectedByGravity = useGravity;
            link.Body.SetMassInertia(mass);
            ApplyDamping();
        }

        return link;
    }

    /// <summary>The colliders' shapes changed the mass properties; put the designer's mass back.</summary>
    internal void RestoreMass() => link?.Body.SetMassInertia(mass);

    protected override void OnCreated()
    {
        var physics = Engine.Physics;
        EnsureLink(physics);
        physics.AdoptColliders(this);
    }

    protected override void OnDestroyed()
    {
        if (link is not null)
        {
            Engine.Physics.RemoveLink(link);
            link = null;
        }
    }

    private void ApplyDamping()
    {
        if (link is not null)
        {
            var dt = Clock.FixedDeltaTime;
            link.Body.Damping = (Math.Clamp(drag * dt, 0f, 1f), Math.Clamp(angularDrag * dt, 0f, 1f));
        }
    }
}

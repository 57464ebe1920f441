using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Hookblade.Platform.Physics;

/// <summary>
/// A character's upright capsule, centred on its object, moved by displacements rather than forces:
/// each move sweeps the capsule, stops it short of what it meets and slides the rest along the
/// surface, climbing nothing steeper than <see cref="SlopeLimit"/>. It is a kinematic collider too, so
/// hit boxes, triggers and dynamic bodies meet it. Colliders on its own hierarchy and triggers never
/// stop it.
/// </summary>
public sealed class CapsuleController : Collider
{
    private const int MaxSlides = 4;
    private const int MaxRecoveries = 4;

    public float Radius = 0.5f;

    /// <summary>Full height, caps included.</summary>
    public float Height = 2f;

    /// <summary>Steepest walkable surface, in degrees from level.</summary>
    public float SlopeLimit = 45f;

    /// <summary>Gap kept between the capsule and what it touches, so the next sweep does not start inside.</summary>
    public float SkinWidth = 0.02f;

    /// <summary>Before each move, push the capsule out of whatever it is inside.</summary>
    public bool OverlapRecovery;

    /// <summary>Velocity of the last move: the displacement achieved over the step's time.</summary>
    public Vector3 Velocity { get; private set; }

    internal override bool AlwaysFollows => true;

    /// <summary>Called for every collider touched during a move, at once, before the move returns.</summary>
    public event Action<ControllerHit>? Touched;

    /// <summary>The end points of the capsule's inner segment when its object stands at <paramref name="position"/>.</summary>
    public (Vector3 Bottom, Vector3 Top) Segment(Vector3 position)
    {
        var half = MathF.Max((Height * 0.5f) - Radius, 0f);
        var centre = position + Center;
        return (centre - (Rotations.WorldUp * half), centre + (Rotations.WorldUp * half));
    }

    /// <summary>Moves by a displacement, colliding and sliding; returns the displacement achieved.</summary>
    public Vector3 Move(Vector3 displacement)
    {
        var physics = Engine.Physics;
        var mask = physics.Layers.CollisionMask(Object.Layer);
        var start = Transform.Position;
        var position = OverlapRecovery ? Recover(physics, start, mask) : start;
        var remaining = displacement;
        var cosLimit = MathF.Cos(SlopeLimit * Rotations.Deg2Rad);
        for (var i = 0; i < MaxSlides; i++)
        {
            var length = remaining.Length();
            if (!(length > 1e-6f))
            {
                break;
            }

            var dir = remaining / length;
            var (bottom, top) = Segment(position);
            if (!physics.SweepCapsule(bottom, top, Radius, dir, length + SkinWidth, mask, false, Transform, out var hit))
            {
                position += remaining;
                break;
            }

            var travel = MathF.Max(hit.Distance - SkinWidth, 0f);
            position += dir * travel;
            var normal = hit.Normal;
            Touched?.Invoke(new ControllerHit(hit.Point, normal, hit.Collider, dir, length));
            if (normal == Vector3.Zero)
            {
                // Started inside it: without a normal there is no way to slide.
                break;
            }

            var left = dir * (length - travel);
            if (normal.Y > 0f && normal.Y < cosLimit)
            {
                // Too steep to climb: slide along it as if it were a wall.
                var flat = new Vector3(normal.X, 0f, normal.Z);
                if (flat.LengthSquared() > 1e-8f)
                {
                    normal = Vector3.Normalize(flat);
                }
            }

            remaining = left - (normal * Vector3.Dot(left, normal));
        }

        Transform.Position = position;
        var dt = Engine.Clock.DeltaTime;
        Velocity = dt > 0f ? (position - start) / dt : Vector3.Zero;
        return position - start;
    }

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        var r = MathF.Max(Radius, 1e-3f);
        into.Add(Offset(new ColliderCapsuleShape(this, r, MathF.Max(Height - (2f * r), 0f)), Vector3.One));
    }

    private Vector3 Recover(PhysicsWorld physics, Vector3 position, int mask)
    {
        Span<Vector3> pushes = stackalloc Vector3[8];
        for (var i = 0; i < MaxRecoveries; i++)
        {
            var (bottom, top) = Segment(position);
            var count = physics.Penetrations(bottom, top, Radius, mask, Transform, pushes);
            if (count == 0)
            {
                break;
            }

            foreach (var push in pushes[..count])
            {
                var length = push.Length();
                position += push * ((length + SkinWidth) / length);
            }
        }

        return position;
    }
}

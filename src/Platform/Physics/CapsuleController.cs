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

    /// <summary>
    /// Walls met at up to this many degrees off parallel are slid along at the full speed of the blocked
    /// move; steeper, the slide fades to a stop head-on. 0 slides by the plain projection onto the wall.
    /// </summary>
    public float FullSpeedSlideAngle;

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
        var previous = Vector3.Zero;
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
            var wall = MathF.Abs(normal.Y) < cosLimit;
            if (wall)
            {
                // Too steep to climb, or overhanging: slide along it as along an upright wall, so the
                // slide never digs into the ground under a leaning face.
                var flat = new Vector3(normal.X, 0f, normal.Z);
                if (flat.LengthSquared() > 1e-8f)
                {
                    normal = Vector3.Normalize(flat);
                }
            }

            var slid = left - (normal * Vector3.Dot(left, normal));
            if (wall)
            {
                slid = KeepSpeed(left, slid);
            }

            // A second face that turns the slide back into the first (a wall and the ground, two walls)
            // leaves only the line where they meet.
            if (previous != Vector3.Zero && Vector3.Dot(slid, previous) < -1e-6f)
            {
                var crease = Vector3.Cross(previous, normal);
                var creaseSquared = crease.LengthSquared();
                slid = creaseSquared > 1e-8f ? crease * (Vector3.Dot(slid, crease) / creaseSquared) : Vector3.Zero;
            }

            previous = normal;
            remaining = slid;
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

    /// <summary>
    /// Lengthens the level part of a slide along a wall toward the level part of the blocked move, in full
    /// within <see cref="FullSpeedSlideAngle"/> of parallel and fading to nothing head-on.
    /// </summary>
    private Vector3 KeepSpeed(Vector3 blocked, Vector3 slid)
    {
        var blockedLevel = new Vector2(blocked.X, blocked.Z).Length();
        var along = new Vector2(slid.X, slid.Z);
        var alongLength = along.Length();
        if (!(FullSpeedSlideAngle > 0f) || !(alongLength > 1e-6f) || !(blockedLevel > 1e-6f))
        {
            return slid;
        }

        // For an upright wall, along / blocked is the cosine of the angle between the move and the wall.
        var cosine = alongLength / blockedLevel;
        var kept = blockedLevel * MathF.Min(1f, cosine / MathF.Cos(FullSpeedSlideAngle * Rotations.Deg2Rad));
        if (kept <= alongLength)
        {
            return slid;
        }

        var level = along * (kept / alongLength);
        return new Vector3(level.X, slid.Y, level.Y);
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

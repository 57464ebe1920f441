using System.Numerics;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Navigation;

/// <summary>
/// Walks its object along paths on the active navigation mesh, in physics steps: it speeds up and
/// brakes within its acceleration, keeps to the ground, and turns toward where it goes. A stopped
/// agent halts where it stands and keeps its path, so it walks on when the stop is lifted.
/// </summary>
public sealed class NavAgent : Component
{
    private readonly NavPath path = new();
    private NavMesh? mesh;
    private int corner;
    private float speed;

    /// <summary>Top speed in units per second.</summary>
    [field: Designer]
    public float Speed { get; set => field = NonNegative(value, nameof(Speed)); } = 3.5f;

    /// <summary>Units per second squared, for speeding up and for braking before the end.</summary>
    [field: Designer]
    public float Acceleration { get; set => field = Positive(value, nameof(Acceleration)); } = 8f;

    /// <summary>Degrees per second the agent turns toward where it goes.</summary>
    [field: Designer]
    public float TurnSpeed { get; set => field = NonNegative(value, nameof(TurnSpeed)); } = 120f;

    /// <summary>The agent stops this far (along its path) short of its destination.</summary>
    [field: Designer]
    public float StoppingDistance { get; set => field = NonNegative(value, nameof(StoppingDistance)); }

    /// <summary>While set the agent does not move; its path is kept.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Where the agent is going: the point asked for, or the nearest point it can reach.</summary>
    public Vector3 Destination
    {
        get => path.Count > 0 ? path.Corners[^1] : Transform.Position;
        set => SetDestination(value);
    }

    public bool HasPath => path.Count > 0;

    public NavPath Path => path;

    public NavPathStatus PathStatus => path.Status;

    /// <summary>The corner of the path the agent is heading for; its own position without a path.</summary>
    public Vector3 SteeringTarget => HasPath ? path.Corners[corner] : Transform.Position;

    /// <summary>The agent's movement in the last physics step, in units per second.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Distance left along the path, on the ground plane.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath)
            {
                return 0f;
            }

            var corners = path.Corners;
            var remaining = NavPath.FlatDistance(Transform.Position, corners[corner]);
            for (var i = corner + 1; i < corners.Length; i++)
            {
                remaining += NavPath.FlatDistance(corners[i - 1], corners[i]);
            }

            return remaining;
        }
    }

    /// <summary>Within the stopping distance of the end of its path.</summary>
    public bool HasArrived => HasPath && RemainingDistance <= StoppingDistance + 1e-3f;

    /// <summary>Finds a path to the destination on the active mesh; false when none starts here.</summary>
    /// <exception cref="InvalidOperationException">No navigation mesh has been baked.</exception>
    public bool SetDestination(Vector3 destination)
    {
        mesh = NavMeshSurface.Active?.Mesh ?? throw new InvalidOperationException(
            $"The {nameof(NavAgent)} of '{Object.Name}' has no navigation mesh to walk on: bake a {nameof(NavMeshSurface)} first.");
        mesh.FindPath(Transform.Position, destination, path);
        corner = path.Count > 1 ? 1 : 0;
        return HasPath;
    }

    protected override void OnPhysicsStep() => Move(Engine.Clock.DeltaTime);

    private static float NonNegative(float value, string name) =>
        value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number of 0 or more.");

    private static float Positive(float value, string name) =>
        value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be a positive, finite number.");

    private static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(from, to)));
        var angle = 2f * MathF.Acos(dot) * Rotations.Rad2Deg;
        return angle <= maxDegrees ? to : Quaternion.Slerp(from, to, maxDegrees / angle);
    }

    private void Move(float dt)
    {
        var toGo = HasPath ? RemainingDistance - StoppingDistance : 0f;
        if (IsStopped || toGo <= 1e-4f || dt <= 0f)
        {
            speed = 0f;
            Velocity = Vector3.Zero;
            return;
        }

        // Brake so as to stop at the end: v^2 = 2 a d.
        var wanted = MathF.Min(Speed, MathF.Sqrt(2f * Acceleration * toGo));
        speed = speed < wanted ? MathF.Min(wanted, speed + (Acceleration * dt)) : wanted;
        var from = Transform.Position;
        var at = NavMesh.Flat(from);
        var step = MathF.Min(speed * dt, toGo);
        var corners = path.Corners;
        while (step > 0f)
        {
            var target = NavMesh.Flat(corners[corner]);
            var d = Vector2.Distance(at, target);
            if (d > step)
            {
                at += (target - at) * (step / d);
                break;
            }

            at = target;
            step -= d;
            if (corner == corners.Length - 1)
            {
                break;
            }

            corner++;
        }

        var to = new Vector3(at.X, GroundHeight(at), at.Y);
        Velocity = (to - from) / dt;
        var heading = new Vector3(Velocity.X, 0f, Velocity.Z);
        if (heading.LengthSquared() > 1e-8f)
        {
            Transform.Rotation = RotateTowards(Transform.Rotation, Rotations.LookRotation(heading, Rotations.WorldUp), TurnSpeed * dt);
        }

        Transform.Position = to;
    }

    // The mesh's height where the agent stands; along a region's edge, the height of the corner ahead.
    private float GroundHeight(Vector2 at)
    {
        var region = mesh!.Locate(at);
        return region >= 0 ? mesh.Regions[region].Height : path.Corners[corner].Y;
    }
}

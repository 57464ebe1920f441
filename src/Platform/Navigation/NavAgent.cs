using System.Numerics;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Navigation;

/// <summary>
/// Walks its object along paths on the active surface's mesh for its radius, in physics steps: it speeds
/// up and brakes within its acceleration, keeps to the ground, steps aside from other agents, and turns
/// toward where it goes. A stopped agent halts where it stands and keeps its path, so it walks on when
/// the stop is lifted.
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>The live agents in the order they were created, which is the order they make way in.</summary>
    private static readonly RunLocal<List<NavAgent>?> Agents = new();

    private readonly NavPath path = new();
    private NavMesh? mesh;
    private int corner;
    private float speed;

    // Pushed off the straight line between its corners by another agent: its steps are then checked
    // against the mesh until it reaches a corner again (a step that would leave it is not taken).
    private bool displaced;

    /// <summary>Top speed in units per second.</summary>
    [field: Designer]
    public float Speed { get; set => field = NonNegative(value, nameof(Speed)); } = 3.5f;

    /// <summary>Units per second squared, for speeding up and for braking before the end.</summary>
    [field: Designer]
    public float Acceleration { get; set => field = Positive(value, nameof(Acceleration)); } = 8f;

    /// <summary>Degrees per second the agent turns toward where it goes.</summary>
    [field: Designer]
    public float TurnSpeed { get; set => field = NonNegative(value, nameof(TurnSpeed)); } = 120f;

    /// <summary>How wide the agent is: it walks on the mesh of its radius class and keeps this far from other agents.</summary>
    [field: Designer]
    public float Radius { get; set => field = FitsAClass(value); } = 0.5f;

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
        mesh = NavMeshSurface.Active?.MeshFor(Radius) ?? throw new InvalidOperationException(
            $"The {nameof(NavAgent)} of '{Object.Name}' has no navigation mesh to walk on: bake a {nameof(NavMeshSurface)} first.");
        FindPathFromHere(destination);
        return HasPath;
    }

    protected override void OnCreated() => (Agents.Value ??= []).Add(this);

    protected override void OnDestroyed() => Agents.Value?.Remove(this);

    protected override void OnPhysicsStep() => Move(Engine.Clock.DeltaTime);

    private void FindPathFromHere(Vector3 destination)
    {
        mesh!.FindPath(Transform.Position, destination, path);
        corner = path.Count > 1 ? 1 : 0;
        displaced = false;
    }

    private static float FitsAClass(float radius)
    {
        NavMeshSurface.RadiusClassOf(radius);
        return radius;
    }

    // The right-hand side of a heading on the ground plane (x right, z ahead).
    private static Vector2 RightOf(Vector2 heading) => new(heading.Y, -heading.X);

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
            displaced = false;
            step -= d;
            if (corner == corners.Length - 1)
            {
                break;
            }

            corner++;
        }

        var pushed = MakeWay(NavMesh.Flat(from), at);
        displaced |= pushed != at;
        if (displaced)
        {
            at = pushed;
            if (mesh!.Locate(at) < 0)
            {
                // Off its path, the straight way on would leave the mesh: wait here a step and find a way on from here.
                FindPathFromHere(corners[^1]);
                speed = 0f;
                Velocity = Vector3.Zero;
                return;
            }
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

    /// <summary>
    /// Pushes the step's end out of every other live agent it would overlap, to their two radii apart.
    /// Head-on, a push straight back would hold both agents up for good, so it leans to the right (where
    /// that leaves the mesh, the step is not taken and the other agent, leaning to its own right, goes round).
    /// </summary>
    private Vector2 MakeWay(Vector2 from, Vector2 at)
    {
        var step = at - from;
        var heading = step.LengthSquared() > 1e-12f ? Vector2.Normalize(step) : new Vector2(0f, 1f);
        foreach (var other in Agents.Value!)
        {
            if (other == this || !other.IsActiveAndEnabled)
            {
                continue;
            }

            var centre = NavMesh.Flat(other.Transform.Position);
            var apart = Radius + other.Radius;
            var offset = at - centre;
            var distance = offset.Length();
            if (distance >= apart)
            {
                continue;
            }

            var away = distance > 1e-5f ? offset / distance : -heading;
            if (Vector2.Dot(away, heading) < -0.95f)
            {
                away = Vector2.Normalize(away + RightOf(heading));
            }

            at = centre + (away * apart);
        }

        return at;
    }

    // The mesh's height where the agent stands; along a region's edge, the height of the corner ahead.
    private float GroundHeight(Vector2 at)
    {
        var region = mesh!.Locate(at);
        return region >= 0 ? mesh.Regions[region].Height : path.Corners[corner].Y;
    }
}

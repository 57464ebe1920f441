using System.Numerics;
using Hookblade.Platform.Scenes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Hookblade.Platform.Physics;

/// <summary>
/// The physics of one engine run, over a Jitter2 world stepped on the engine's thread: bodies and
/// colliders of the scene objects, named layers, contact reports and queries. Each fixed step moves
/// kinematic bodies toward their transforms, steps the world, writes dynamic bodies back to their
/// transforms, then reports the contacts that began.
/// </summary>
public sealed partial class PhysicsWorld : IFixedStepSystem, IDisposable
{
    private readonly World world = new();
    private readonly List<BodyLink> links = [];
    private readonly List<Collider> colliders = [];
    private readonly List<Collider> receivers = [];
    private readonly Dictionary<ulong, Collider> shapeOwners = [];
    private readonly HashSet<(ulong, ulong)> ignoredPairs = [];
    private readonly HashSet<(ulong, ulong)> ignoredBodies = [];
    private readonly List<RigidBodyShape> shapeScratch = [];
    private readonly ContactTracker contacts;
    private readonly Action<Arbiter> onBeginCollide;
    private readonly Action<Arbiter> onEndCollide;

    internal PhysicsWorld()
    {
        var filter = new PairFilter(this, world.NarrowPhaseFilter);
        world.BroadPhaseFilter = filter;
        world.NarrowPhaseFilter = filter;
        world.Gravity = new JVector(0f, -9.81f, 0f);
        world.SolveMode = SolveMode.Deterministic;
        contacts = new ContactTracker(this);
        onBeginCollide = contacts.QueueArbiter;
        onEndCollide = contacts.DropArbiter;
        rayPre = RayPre;
        rayPost = RayPost;
        sweepPre = SweepPre;
    }

    public PhysicsLayers Layers { get; } = new();

    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>The Jitter2 world underneath, for the engine's own tests.</summary>
    internal World Raw => world;

    /// <summary>The pairs of colliders and of bodies kept apart now, for the engine's own tests.</summary>
    internal int IgnoredPairCount => ignoredPairs.Count + ignoredBodies.Count;

    /// <summary>Keeps two colliders from touching or reporting each other (joined ragdoll bones).</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var key = PairKey(a.Id, b.Id);
        if (ignore)
        {
            ignoredPairs.Add(key);
        }
        else
        {
            ignoredPairs.Remove(key);
        }
    }

    /// <summary>Keeps every collider of two bodies from touching or reporting each other.</summary>
    public void IgnoreCollision(PhysicsBody a, PhysicsBody b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var key = PairKey((long)a.EnsureLink(this).Body.RigidBodyId, (long)b.EnsureLink(this).Body.RigidBodyId);
        if (ignore)
        {
            ignoredBodies.Add(key);
        }
        else
        {
            ignoredBodies.Remove(key);
        }
    }

    void IFixedStepSystem.Step(float deltaTime) => Step(deltaTime);

    public void Dispose() => world.Dispose();

    internal void Step(float dt)
    {
        // No game code runs until the reports, so who listens is settled here, in the one walk over all colliders.
        receivers.Clear();
        foreach (var c in colliders)
        {
            var live = c.IsActiveAndEnabled;
            if (live != c.WasLive)
            {
                c.WasLive = live;
                c.Link!.Body.ClearContactCache();
            }

            if (live && c.HasListener)
            {
                receivers.Add(c);
            }
        }

        foreach (var link in links)
        {
            link.PreStep(dt);
        }

        world.Step(dt, false);
        foreach (var link in links)
        {
            link.PostStep();
        }

        contacts.AfterStep(receivers);
    }

    /// <summary>Whether two colliders may touch: both live, layers that collide, not one body, not ignored.</summary>
    /// <remarks>
    /// A collider on a child of a body follows that body kinematically; touching its own body (or one
    /// the body ignores) it would shove the body along without end.
    /// </remarks>
    internal bool CanTouch(Collider a, Collider b) =>
        a != b && a.Link != b.Link && (a.Carrier is null || a.Carrier != b.Carrier) && a.IsActiveAndEnabled && b.IsActiveAndEnabled
        && Layers.Collides(a.Layer, b.Layer) && (ignoredPairs.Count == 0 || !ignoredPairs.Contains(PairKey(a.Id, b.Id)))
        && (ignoredBodies.Count == 0 || !ignoredBodies.Contains(PairKey(BodyId(a), BodyId(b))));

    internal Collider? OwnerOf(ulong shapeId) => shapeOwners.GetValueOrDefault(shapeId);

    internal BodyLink CreateLink(Transform transform, PhysicsBody? owner, BodyMode mode)
    {
        var link = new BodyLink(world, transform, owner, mode);
        link.Body.BeginCollide += onBeginCollide;
        link.Body.EndCollide += onEndCollide;

        // Parents before children, so writing a child's world pose back is not undone by its parent.
        var at = links.Count;
        while (at > 0 && links[at - 1].Depth > link.Depth)
        {
            at--;
        }

        links.Insert(at, link);
        return link;
    }

    internal void RemoveLink(BodyLink link)
    {
        foreach (var c in link.Colliders)
        {
            ForgetShapes(c);
            colliders.Remove(c);
            c.Link = null;
        }

        link.Colliders.Clear();
        links.Remove(link);

        // A pair ignored for a body outlives it otherwise: a ragdoll's parent bone goes first, so the joint cannot
        // undo its pair, and a long run kept every dead titan's pairs.
        if (ignoredBodies.Count > 0)
        {
            var id = link.Body.RigidBodyId;
            ignoredBodies.RemoveWhere(pair => pair.Item1 == id || pair.Item2 == id);
        }

        world.Remove(link.Body);
    }

    internal void AddCollider(Collider collider)
    {
        var body = collider.Object.GetComponent<PhysicsBody>();
        if (body is not null && collider is MeshCollider)
        {
            throw new InvalidOperationException($"The mesh collider on '{collider.Object.Name}' is static geometry and cannot sit on a rigid body.");
        }

        var link = body?.EnsureLink(this)
            ?? CreateLink(collider.Transform, null, collider.AlwaysFollows ? BodyMode.Follow : BodyMode.Fixed);
        shapeScratch.Clear();
        var scale = Vector3.Abs(collider.Transform.WorldScale);
        collider.BuildShapes(scale, shapeScratch);
        collider.Shapes.AddRange(shapeScratch);
        foreach (var shape in shapeScratch)
        {
            shapeOwners[shape.ShapeId] = collider;
        }

        link.Body.AddShapes(shapeScratch, MassInertiaUpdateMode.Preserve);
        shapeScratch.Clear();
        body?.RestoreMass();
        link.Colliders.Add(collider);
        collider.Link = link;
        collider.Carrier = body ?? collider.Object.GetComponentInParent<PhysicsBody>();
        collider.WasLive = collider.IsActiveAndEnabled;
        colliders.Add(collider);
    }

    /// <summary>Moves colliders that joined the world before this body, on its object, onto it.</summary>
    internal void AdoptColliders(PhysicsBody body)
    {
        var components = body.Object.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { Link.Owner: null } collider)
            {
                RemoveCollider(collider);
                AddCollider(collider);
            }
        }
    }

    internal void RemoveCollider(Collider collider)
    {
        var link = collider.Link;
        colliders.Remove(collider);
        if (link is null)
        {
            return;
        }

        link.Colliders.Remove(collider);
        if (link.Owner is null)
        {
            ForgetShapes(collider);
            links.Remove(link);
            world.Remove(link.Body);
        }
        else
        {
            link.Body.RemoveShapes(collider.Shapes, MassInertiaUpdateMode.Preserve);
            ForgetShapes(collider);
            link.Owner.RestoreMass();
        }

        collider.Link = null;
    }

    internal T CreateConstraint<T>(BodyLink a, BodyLink b)
        where T : Constraint, new() => world.CreateConstraint<T>(a.Body, b.Body);

    internal void RemoveConstraint(Constraint constraint)
    {
        if (constraint.IsValid)
        {
            world.Remove(constraint);
        }
    }

    private void ForgetShapes(Collider collider)
    {
        foreach (var shape in collider.Shapes)
        {
            shapeOwners.Remove(shape.ShapeId);
        }

        collider.Shapes.Clear();
    }

    private static long BodyId(Collider c) => (long)(c.Carrier?.CurrentLink ?? c.Link!).Body.RigidBodyId;

    private static (ulong, ulong) PairKey(long a, long b) => a < b ? ((ulong)a, (ulong)b) : ((ulong)b, (ulong)a);

    /// <summary>Keeps the world's pairs to what layers, triggers and ignored pairs allow; kept apart so no Jitter2 type shows in the engine's API.</summary>
    private sealed class PairFilter(PhysicsWorld owner, INarrowPhaseFilter? engineFilter) : IBroadPhaseFilter, INarrowPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // Jitter2 drops pairs without an awake dynamic body right after this filter; spare them our tests.
            if (proxyA is not RigidBodyShape { RigidBody: var ba } || proxyB is not RigidBodyShape { RigidBody: var bb }
                || !(ba.IsActive || bb.IsActive) || (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic))
            {
                return true;
            }

            return proxyA is not IColliderShape a || proxyB is not IColliderShape b || owner.CanTouch(a.Owner, b.Owner);
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is IColliderShape a && shapeB is IColliderShape b)
            {
                // Triggers push nothing: their entries come from the overlap pass.
                if (a.Owner.IsTrigger || b.Owner.IsTrigger || !owner.CanTouch(a.Owner, b.Owner))
                {
                    return false;
                }
            }

            return engineFilter?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
        }
    }
}

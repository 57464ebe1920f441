using System.Numerics;
using Hookblade.Platform.Scenes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hookblade.Platform.Physics;

/// <summary>Ray casts, capsule casts and overlaps. None allocates: filters are cached delegates reading fields.</summary>
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private readonly List<IDynamicTreeProxy> overlapCandidates = [];
    private int queryMask;
    private bool queryTriggers;
    private Transform? queryIgnored;
    private PhysicsHit[]? rayHits;
    private int rayHitCount;
    private JVector rayOrigin;
    private JVector rayDirection;

    /// <summary>The nearest hit along a ray, on the default ray-cast layers.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out PhysicsHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(origin, direction, out hit, maxDistance, Layers.DefaultRaycastMask);

    /// <summary>The nearest hit along a ray within <paramref name="maxDistance"/>, on the layers of the mask.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out PhysicsHit hit, float maxDistance, int layerMask, bool hitTriggers = true)
    {
        hit = default;
        if (!PrepareRay(direction, layerMask, hitTriggers, out var dir))
        {
            return false;
        }

        if (!world.DynamicTree.RayCast(origin, dir, MaxLambda(maxDistance), rayPre, null, out var proxy, out var normal, out var lambda))
        {
            return false;
        }

        var collider = ((IColliderShape)proxy!).Owner;
        hit = new PhysicsHit(origin + ((Vector3)dir * lambda), normal, lambda, collider);
        return true;
    }

    /// <summary>Every hit along a ray, on the default ray-cast layers, into a buffer; returns how many were stored.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, PhysicsHit[] results, float maxDistance = float.PositiveInfinity) =>
        RaycastAll(origin, direction, results, maxDistance, Layers.DefaultRaycastMask);

    /// <summary>Every hit along a ray into a buffer, in no particular order; at most the buffer's length are stored.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, PhysicsHit[] results, float maxDistance, int layerMask, bool hitTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!PrepareRay(direction, layerMask, hitTriggers, out var dir))
        {
            return 0;
        }

        rayHits = results;
        rayHitCount = 0;
        rayOrigin = origin;
        rayDirection = dir;
        try
        {
            // The post filter records each hit and rejects it, so the tree walks on to the next.
            world.DynamicTree.RayCast(origin, dir, MaxLambda(maxDistance), rayPre, rayPost, out _, out _, out _);
            return rayHitCount;
        }
        finally
        {
            rayHits = null;
        }
    }

    /// <summary>
    /// Sweeps a capsule (the segment from <paramref name="point1"/> to <paramref name="point2"/>, thickened by
    /// <paramref name="radius"/>) along a direction and returns the first collider it meets. A capsule that
    /// starts inside something hits it at distance 0 with a zero normal.
    /// </summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out PhysicsHit hit, float maxDistance, int layerMask, bool hitTriggers = true) =>
        SweepCapsule(point1, point2, radius, direction, maxDistance, layerMask, hitTriggers, null, out hit);

    /// <summary>Colliders overlapping a capsule, each once, into a buffer; returns how many were stored.</summary>
    public int OverlapCapsule(Vector3 point1, Vector3 point2, float radius, Collider[] results, int layerMask, bool hitTriggers = true) =>
        OverlapCapsule(point1, point2, radius, results, layerMask, hitTriggers, null);

    internal bool SweepCapsule(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, Transform? ignored, out PhysicsHit hit)
    {
        hit = default;
        var length = direction.Length();
        if (!(length > 1e-9f) || !(maxDistance >= 0f))
        {
            return false;
        }

        Capsule(point1, point2, out var centre, out var orientation, out var halfLength);
        queryMask = layerMask;
        queryTriggers = hitTriggers;
        queryIgnored = ignored;
        JVector dir = direction / length;
        try
        {
            if (!world.DynamicTree.SweepCastCapsule(radius, halfLength, orientation, centre, dir, MaxLambda(maxDistance), sweepPre, null,
                    out var proxy, out _, out var pointB, out var normal, out var lambda))
            {
                return false;
            }

            // The engine's sweep normal points into the shape it hit; ours faces the caster.
            hit = new PhysicsHit(pointB, -(Vector3)normal, lambda, ((IColliderShape)proxy!).Owner);
            return true;
        }
        finally
        {
            queryIgnored = null;
        }
    }

    internal int OverlapCapsule(Vector3 point1, Vector3 point2, float radius, Collider[] results, int layerMask, bool hitTriggers, Transform? ignored)
    {
        ArgumentNullException.ThrowIfNull(results);
        var support = GatherNearCapsule(point1, point2, radius, layerMask, hitTriggers, ignored, out var centre, out var orientation);
        var count = 0;
        try
        {
            foreach (var proxy in overlapCandidates)
            {
                if (count == results.Length)
                {
                    break;
                }

                if (!Accepts(proxy) || proxy is not RigidBodyShape shape)
                {
                    continue;
                }

                var owner = ((IColliderShape)proxy!).Owner;
                if (Array.IndexOf(results, owner, 0, count) >= 0)
                {
                    continue;
                }

                var body = shape.RigidBody;
                if (NarrowPhase.Overlap(support, shape, orientation, body.Orientation, centre, body.Position))
                {
                    results[count++] = owner;
                }
            }

            return count;
        }
        finally
        {
            queryIgnored = null;
            overlapCandidates.Clear();
        }
    }

    /// <summary>Each shape overlapping the capsule, with the push that frees the capsule from it.</summary>
    internal int Penetrations(Vector3 point1, Vector3 point2, float radius, int layerMask, Transform ignored, Span<Vector3> pushes)
    {
        var support = GatherNearCapsule(point1, point2, radius, layerMask, false, ignored, out var centre, out var orientation);
        var count = 0;
        try
        {
            foreach (var proxy in overlapCandidates)
            {
                if (count == pushes.Length || !Accepts(proxy) || proxy is not RigidBodyShape shape)
                {
                    continue;
                }

                var body = shape.RigidBody;
                if (NarrowPhase.MprEpa(support, shape, orientation, body.Orientation, centre, body.Position,
                        out _, out _, out var normal, out var depth, ContactTracker.EpaThreshold) && depth > 0f)
                {
                    // The normal separates the shape from the capsule; the capsule moves the other way.
                    pushes[count++] = -(Vector3)normal * depth;
                }
            }

            return count;
        }
        finally
        {
            queryIgnored = null;
            overlapCandidates.Clear();
        }
    }

    /// <summary>Sets the query filter and lists the shapes whose bounds meet the capsule's.</summary>
    private SupportPrimitives.Capsule GatherNearCapsule(Vector3 point1, Vector3 point2, float radius, int layerMask, bool hitTriggers, Transform? ignored, out JVector centre, out JQuaternion orientation)
    {
        Capsule(point1, point2, out centre, out orientation, out var halfLength);
        var r = new Vector3(radius);
        var box = new JBoundingBox(Vector3.Min(point1, point2) - r, Vector3.Max(point1, point2) + r);
        queryMask = layerMask;
        queryTriggers = hitTriggers;
        queryIgnored = ignored;
        overlapCandidates.Clear();
        world.DynamicTree.Query(overlapCandidates, box);
        return SupportPrimitives.CreateCapsule(radius, halfLength);
    }

    private static float MaxLambda(float maxDistance) => float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;

    private static void Capsule(Vector3 point1, Vector3 point2, out JVector centre, out JQuaternion orientation, out float halfLength)
    {
        centre = (point1 + point2) * 0.5f;
        var axis = point2 - point1;
        var length = axis.Length();
        halfLength = length * 0.5f;
        orientation = length > 1e-6f ? JQuaternion.CreateFromToRotation(new JVector(0f, 1f, 0f), axis / length) : JQuaternion.Identity;
    }

    private bool PrepareRay(Vector3 direction, int layerMask, bool hitTriggers, out JVector dir)
    {
        var length = direction.Length();
        dir = length > 1e-9f ? direction / length : JVector.Zero;
        queryMask = layerMask;
        queryTriggers = hitTriggers;
        queryIgnored = null;
        return length > 1e-9f;
    }

    private bool RayPre(IDynamicTreeProxy proxy) => Accepts(proxy);

    private bool RayPost(DynamicTree.RayCastResult result)
    {
        if (rayHits is not null && rayHitCount < rayHits.Length)
        {
            var lambda = result.Lambda;
            rayHits[rayHitCount++] = new PhysicsHit(rayOrigin + (rayDirection * lambda), result.Normal, lambda, ((IColliderShape)result.Entity!).Owner);
        }

        return false;
    }

    private bool SweepPre(IDynamicTreeProxy proxy) => Accepts(proxy);

    private bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape shape)
        {
            return false;
        }

        var c = shape.Owner;
        if (c.Link is null || !c.IsActiveAndEnabled || (queryMask & (1 << c.Layer)) == 0 || (c.IsTrigger && !queryTriggers))
        {
            return false;
        }

        if (queryIgnored is not null)
        {
            for (var t = c.Transform; t is not null; t = t.Parent)
            {
                if (t == queryIgnored)
                {
                    return false;
                }
            }
        }

        return true;
    }
}

/*
 * Times pairs of queries on one shared level, the platform's call and then a bare one given the
 * same geometry. Setup builds the level, the layer mask and the ray filters once, and the queries
 * reuse them along with the buffers. Nothing here steps the level after setup, so repeated calls
 * meet the same bodies in the same places.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hookblade.Platform.Physics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hookblade.Bench.Physics;

/// <summary>
/// Queries in the level scene, each beside its bare Jitter2 equivalent: a ray, a ray into a 20-hit
/// buffer, a capsule cast, and the camera's 10 capsule overlaps.
/// </summary>
[MemoryDiagnoser]
public class PhysicsQueryBenchmarks
{
    private static readonly Vector3 RayOrigin = new(-70f, 1.5f, -72f);
    private static readonly Vector3 RayDirection = Vector3.Normalize(new Vector3(1f, 0f, 1f));
    private readonly PhysicsHit[] hits = new PhysicsHit[20];
    private readonly Collider[] overlaps = new Collider[20];
    private readonly List<IDynamicTreeProxy> candidates = [];
    private PhysicsBenchLevel level = null!;
    private int mask;
    private DynamicTree.RayCastFilterPre rawPre = null!;
    private DynamicTree.RayCastFilterPost rawPost = null!;
    private int rawCount;

    [GlobalSetup]
    public void Setup()
    {
        level = new PhysicsBenchLevel(listeners: false);
        // Leaves out the bones' Titan layer; the bare queries take no mask, so they consider the
        // bones too.
        mask = level.Physics.Layers.Mask("Solid", "Default");
        rawPre = static _ => true;
        rawPost = _ =>
        {
            // Refusing each hit makes the cast go on to the next, so one call counts hits along
            // the whole ray instead of settling on the nearest.
            rawCount++;
            return false;
        };
    }

    [GlobalCleanup]
    public void Cleanup() => level.Dispose();

    [Benchmark]
    public bool Raycast()
    {
        level.Host.Engine.MakeCurrent();
        return level.Physics.Raycast(RayOrigin, RayDirection, out _, 500f, mask);
    }

    [Benchmark]
    public bool RawRaycast() => level.Raw.DynamicTree.RayCast(RayOrigin, RayDirection, 500f, rawPre, null, out _, out _, out _);

    [Benchmark]
    public int RaycastAll() => level.Physics.RaycastAll(RayOrigin, RayDirection, hits, 500f, mask);

    [Benchmark]
    public int RawRaycastAll()
    {
        // The filter only adds, so without this reset the count would carry over from the call
        // before.
        rawCount = 0;
        level.Raw.DynamicTree.RayCast(RayOrigin, RayDirection, 500f, rawPre, rawPost, out _, out _, out _);
        return rawCount;
    }

    [Benchmark]
    public bool CapsuleCast() =>
        level.Physics.CapsuleCast(new Vector3(0f, 0.6f, -30f), new Vector3(0f, 1.4f, -30f), 0.5f, Vector3.UnitZ, out _, 50f, mask);

    [Benchmark]
    public bool RawCapsuleCast()
    {
        JQuaternion q = JQuaternion.Identity;
        JVector p = new(0f, 1f, -30f);
        JVector d = JVector.UnitZ;
        // The same capsule as the platform's cast: ends at y 0.6 and 1.4 give a centre of 1 and a
        // half length of 0.4.
        return level.Raw.DynamicTree.SweepCastCapsule(0.5f, 0.4f, q, p, d, 50f, null, null, out _, out _, out _, out _, out _);
    }

    /// <summary>The camera's occlusion bisection: ten capsules from the camera toward the player.</summary>
    [Benchmark]
    public int TenCapsuleOverlaps()
    {
        var total = 0;
        for (var i = 0; i < 10; i++)
        {
            var from = new Vector3(4f + (i * 0.3f), 3f, -4f);
            total += level.Physics.OverlapCapsule(from, new Vector3(4f, 2f, 3f), 1f, overlaps, mask);
        }

        return total;
    }

    [Benchmark]
    public int RawTenCapsuleOverlaps()
    {
        var total = 0;
        for (var i = 0; i < 10; i++)
        {
            Vector3 from = new(4f + (i * 0.3f), 3f, -4f);
            Vector3 to = new(4f, 2f, 3f);
            var axis = to - from;
            // For i = 0 the axis is (0, -1, 7), about 7.07 long, so the half length is about 3.54.
            // The shape is built along y and needs the rotation below to lie on the axis.
            var capsule = SupportPrimitives.CreateCapsule(1f, axis.Length() * 0.5f);
            JQuaternion q = JQuaternion.CreateFromToRotation(new JVector(0f, 1f, 0f), Vector3.Normalize(axis));
            JVector centre = (from + to) * 0.5f;
            // Grown by the capsule's radius of 1 so that it encloses the capsule: for i = 0 it
            // runs from (3, 1, -5) to (5, 4, 4).
            var box = new JBoundingBox(Vector3.Min(from, to) - Vector3.One, Vector3.Max(from, to) + Vector3.One);
            candidates.Clear();
            level.Raw.DynamicTree.Query(candidates, box);
            foreach (var proxy in candidates)
            {
                // The box only narrows the field; a shape in it may still miss the capsule, so the
                // exact test decides.
                if (proxy is RigidBodyShape shape && NarrowPhase.Overlap(capsule, shape, q, shape.RigidBody.Orientation, centre, shape.RigidBody.Position))
                {
                    total++;
                }
            }
        }

        return total;
    }
}

using System.Numerics;
using Hookblade.Platform.Scenes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hookblade.Platform.Physics;

/// <summary>
/// Finds the contacts that began in a step and reports them. The engine makes contacts only for pairs
/// with a dynamic body; pairs of kinematic or static colliders (hit boxes on hurt boxes) and every pair
/// with a trigger come from a pass of ours: each collider with a listener queries the tree with its
/// bounds, and pairs are remembered from step to step so that each start is reported once.
/// </summary>
internal sealed class ContactTracker
{
    /// <summary>Penetration past which the engine's EPA refines an MPR contact.</summary>
    internal const float EpaThreshold = 0.02f;

    private readonly PhysicsWorld physics;
    private readonly List<Arbiter> arbiters = [];
    private readonly List<(Collider Owner, RigidBodyShape Shape)> candidates = [];
    private readonly List<PendingContact> pending = [];

    // The points of every pending contact, as its first collider sees them; arrays are made only for a Collision someone wants.
    private readonly List<ContactPoint> points = [];
    private readonly List<Component> listeners = [];
    private HashSet<(long, long)> touching = [];
    private HashSet<(long, long)> touchedBefore = [];

    public ContactTracker(PhysicsWorld physics) => this.physics = physics;

    public void QueueArbiter(Arbiter arbiter)
    {
        // Both bodies of a pair raise the event.
        if (!arbiters.Contains(arbiter))
        {
            arbiters.Add(arbiter);
        }
    }

    /// <summary>A pair that ended inside the step leaves nothing to report; its arbiter is recycled.</summary>
    public void DropArbiter(Arbiter arbiter) => arbiters.Remove(arbiter);

    /// <summary>Reports the step's new contacts; <paramref name="receivers"/> are the live colliders with listeners.</summary>
    public void AfterStep(List<Collider> receivers)
    {
        CollectArbiters();
        FindOverlaps(receivers);
        Dispatch();
    }

    /// <summary>Separating contact between two colliders' shapes, as <paramref name="a"/> sees it.</summary>
    internal static bool Touch(RigidBodyShape sa, RigidBodyShape sb, out ContactPoint contact)
    {
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (!NarrowPhase.MprEpa(sa, sb, ba.Orientation, bb.Orientation, ba.Position, bb.Position,
                out var pointA, out var pointB, out var normal, out _, EpaThreshold))
        {
            contact = default;
            return false;
        }

        // The normal separates b from a; the receiver a is pushed the other way.
        Vector3 point = (pointA + pointB) * 0.5f;
        contact = new ContactPoint(point, -(Vector3)normal);
        return true;
    }

    private void CollectArbiters()
    {
        foreach (var arbiter in arbiters)
        {
            ref var data = ref arbiter.Handle.Data;
            var c1 = physics.OwnerOf(data.Key.Key1);
            var c2 = physics.OwnerOf(data.Key.Key2);
            if (c1?.Link is null || c2?.Link is null)
            {
                continue;
            }

            var (a, b) = c1.Link.Body == arbiter.Body1 ? (c1, c2) : (c2, c1);
            var first = points.Count;
            ReadContacts(ref data, arbiter.Body1);
            if (points.Count == first && ProbeShapes(a, b, out var probe))
            {
                points.Add(probe);
            }

            if (points.Count > first)
            {
                pending.Add(new PendingContact(a, b, false, first, points.Count - first));
            }
        }

        arbiters.Clear();
    }

    private void ReadContacts(ref ContactData data, RigidBody body1)
    {
        for (var i = 0; i < 4; i++)
        {
            if ((data.UsageMask & (ContactData.MaskContact0 << i)) == 0)
            {
                continue;
            }

            ref var c = ref ContactAt(ref data, i);
            Vector3 point = body1.Position + c.RelativePosition1;

            // The engine's normal runs from body 1 to body 2; body 1's side is pushed back along it.
            points.Add(new ContactPoint(point, -(Vector3)c.Normal));
        }
    }

    private static ref ContactData.Contact ContactAt(ref ContactData data, int index)
    {
        switch (index)
        {
            case 0:
                return ref data.Contact0;
            case 1:
                return ref data.Contact1;
            case 2:
                return ref data.Contact2;
            default:
                return ref data.Contact3;
        }
    }

    private void FindOverlaps(List<Collider> receivers)
    {
        (touching, touchedBefore) = (touchedBefore, touching);
        touching.Clear();
        var tree = physics.Raw.DynamicTree;
        var layers = physics.Layers;
        foreach (var r in receivers)
        {
            var sink = new CandidateSink(candidates, r, layers.CollisionMask(r.Layer));
            foreach (var shape in r.Shapes)
            {
                var body = shape.RigidBody;
                shape.CalculateBoundingBox(body.Orientation, body.Position, out var box);
                candidates.Clear();
                tree.Query(ref sink, box);
                foreach (var (other, otherShape) in candidates)
                {
                    TestPair(r, shape, other, otherShape);
                }
            }
        }

        candidates.Clear();
    }

    private void TestPair(Collider r, RigidBodyShape shape, Collider c, RigidBodyShape other)
    {
        var trigger = r.IsTrigger || c.IsTrigger;
        if (!trigger && (r.Link!.IsSimulated || c.Link!.IsSimulated))
        {
            // The engine's own contacts report this pair.
            return;
        }

        var key = r.Id < c.Id ? (r.Id, c.Id) : (c.Id, r.Id);
        if (touching.Contains(key) || !physics.CanTouch(r, c))
        {
            return;
        }

        if (touchedBefore.Contains(key))
        {
            // Shapes never change on a collider, so a pair whose bodies both held still still touches.
            var ba = shape.RigidBody;
            var bb = other.RigidBody;
            if ((!r.Link!.MovedInStep && !c.Link!.MovedInStep)
                || NarrowPhase.Overlap(shape, other, ba.Orientation, bb.Orientation, ba.Position, bb.Position))
            {
                touching.Add(key);
            }

            return;
        }

        if (Touch(shape, other, out var contact))
        {
            touching.Add(key);
            pending.Add(new PendingContact(r, c, trigger, points.Count, 1));
            points.Add(contact);
        }
    }

    private static bool ProbeShapes(Collider a, Collider b, out ContactPoint contact)
    {
        foreach (var sa in a.Shapes)
        {
            foreach (var sb in b.Shapes)
            {
                if (Touch(sa, sb, out contact))
                {
                    return true;
                }
            }
        }

        contact = default;
        return false;
    }

    private void Dispatch()
    {
        // Listeners may start new contacts, destroy objects or step nothing; take the list as it stands.
        for (var i = 0; i < pending.Count; i++)
        {
            var contact = pending[i];
            if (contact.Trigger)
            {
                DeliverTrigger(contact.A, contact.B);
                DeliverTrigger(contact.B, contact.A);
                continue;
            }

            DeliverCollision(contact, flipped: false);
            DeliverCollision(contact, flipped: true);
        }

        pending.Clear();
        points.Clear();
    }

    private void DeliverTrigger(Collider self, Collider other)
    {
        if (self.IsDestroyed || other.IsDestroyed)
        {
            return;
        }

        GatherListeners(self);
        foreach (var c in listeners)
        {
            if (c is ITriggerListener t && c.IsActiveAndEnabled)
            {
                t.OnTriggerEntered(other);
            }
        }

        listeners.Clear();
    }

    /// <summary>Reports the contact to the listeners of its first collider, or of its second when <paramref name="flipped"/>.</summary>
    private void DeliverCollision(PendingContact contact, bool flipped)
    {
        var (self, other) = flipped ? (contact.B, contact.A) : (contact.A, contact.B);
        if (self.IsDestroyed || other.IsDestroyed)
        {
            return;
        }

        GatherListeners(self);
        Collision? collision = null;
        foreach (var c in listeners)
        {
            if (c is ICollisionListener l && c.IsActiveAndEnabled && l.WantsCollisionWith(other))
            {
                collision ??= new Collision(self, other, PointsOf(contact, flipped));
                l.OnCollisionBegan(collision);
            }
        }

        listeners.Clear();
    }

    /// <summary>The contact's points as the receiver sees them: the second collider's normals point the other way.</summary>
    private ContactPoint[] PointsOf(PendingContact contact, bool flipped)
    {
        var copy = new ContactPoint[contact.Count];
        for (var k = 0; k < copy.Length; k++)
        {
            var p = points[contact.First + k];
            copy[k] = flipped ? p with { Normal = -p.Normal } : p;
        }

        return copy;
    }

    /// <summary>Components on the collider's object, and on its body's object when that is a parent.</summary>
    private void GatherListeners(Collider self)
    {
        listeners.AddRange(self.Object.Components);
        var body = self.AttachedBody;
        if (body is not null && body.Object != self.Object)
        {
            listeners.AddRange(body.Object.Components);
        }
    }

    /// <summary>Keeps the tree's hits that the receiver's layer collides with, other than itself.</summary>
    private readonly struct CandidateSink(List<(Collider Owner, RigidBodyShape Shape)> into, Collider receiver, int mask) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item)
        {
            if (item is RigidBodyShape shape && item is IColliderShape { Owner: var owner } && owner != receiver && (mask & (1 << owner.Layer)) != 0)
            {
                into.Add((owner, shape));
            }
        }
    }
}

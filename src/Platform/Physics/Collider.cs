using System.Numerics;
using Hookblade.Platform.Scenes;
using Jitter2.Collision.Shapes;

namespace Hookblade.Platform.Physics;

/// <summary>
/// A collision shape on a scene object, on the object's physics layer. With a <see cref="PhysicsBody"/>
/// on the same object it moves with that body; without one it is level geometry, or a kinematic shape
/// once its object keeps moving. A trigger reports what enters it and pushes nothing.
/// </summary>
public abstract class Collider : Component
{
    private static long nextId;

    private readonly List<RigidBodyShape> shapes = [];
    private int ownCount = -1;
    private Component? ownLast;
    private int bodyCount = -1;
    private Component? bodyLast;
    private bool hasListener;

    /// <summary>Reports entries and pushes nothing.</summary>
    public bool IsTrigger;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center;

    internal long Id { get; } = Interlocked.Increment(ref nextId);

    /// <summary>The object's physics layer.</summary>
    public int Layer => Object.Layer;

    /// <summary>The rigid body this collider belongs to: on its own object, else on the nearest parent.</summary>
    public PhysicsBody? AttachedBody => Link?.Owner ?? Object.GetComponentInParent<PhysicsBody>();

    /// <summary>The scene object that stands for this collider in hits: its body's, when it has one.</summary>
    public SceneObject HitObject => AttachedBody?.Object ?? Object;

    internal BodyLink? Link { get; set; }

    /// <summary>The body this collider moves with, its own or a parent's, as found when it joined the world.</summary>
    internal PhysicsBody? Carrier { get; set; }

    internal List<RigidBodyShape> Shapes => shapes;

    /// <summary>
    /// Whether a component on its object, or on its body's, listens for contacts: only then does the
    /// pass of ours look for its contacts (the engine finds only those with a dynamic body). Checked
    /// again only when a component list changes: a change always alters its count or its last entry.
    /// </summary>
    internal bool HasListener
    {
        get
        {
            var own = Object.Components;
            var body = ListeningBody()?.Object.Components;
            if (own.Count != ownCount || (own.Count > 0 && own[^1] != ownLast) || (body?.Count ?? -1) != bodyCount || (body is { Count: > 0 } && body[^1] != bodyLast))
            {
                ownCount = own.Count;
                ownLast = own.Count > 0 ? own[^1] : null;
                bodyCount = body?.Count ?? -1;
                bodyLast = body is { Count: > 0 } ? body[^1] : null;
                hasListener = Listens(own) || (body is not null && Listens(body));
            }

            return hasListener;
        }
    }

    /// <summary>Kinematic from the start, whatever its object does.</summary>
    internal virtual bool AlwaysFollows => false;

    /// <summary>Was live at the last physics step.</summary>
    internal bool WasLive { get; set; }

    /// <summary>Builds the shapes in the body's space, with the object's world scale applied.</summary>
    internal abstract void BuildShapes(Vector3 scale, List<RigidBodyShape> into);

    protected override void OnCreated() => Engine.Physics.AddCollider(this);

    protected override void OnDestroyed() => Engine.Physics.RemoveCollider(this);

    /// <summary>The body on a parent whose object's listeners hear this collider too; none for a body of its own.</summary>
    private PhysicsBody? ListeningBody()
    {
        // A body of its own, or no parent to carry one: nothing to look up (the walk up is the costly part).
        if (Link?.Owner is not null || Transform.Parent is null)
        {
            return null;
        }

        var body = Object.GetComponentInParent<PhysicsBody>();
        return body is not null && body.Object != Object ? body : null;
    }

    private static bool Listens(IReadOnlyList<Component> components)
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ICollisionListener or ITriggerListener)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Places a primitive at <see cref="Center"/>.</summary>
    private protected RigidBodyShape Offset(RigidBodyShape shape, Vector3 scale)
    {
        var offset = Center * scale;
        return offset == Vector3.Zero ? shape : new ColliderOffsetShape(this, shape, offset);
    }
}

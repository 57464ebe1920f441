using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Physics;

/// <summary>A contact that began, as one of its two colliders sees it.</summary>
public sealed class Collision
{
    private readonly ContactPoint[] contacts;

    internal Collision(Collider self, Collider other, ContactPoint[] contacts)
    {
        ThisCollider = self;
        Collider = other;
        this.contacts = contacts;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The receiver's own collider.</summary>
    public Collider ThisCollider { get; }

    /// <summary>The other collider's rigid body, if it has one.</summary>
    public PhysicsBody? Body => Collider.AttachedBody;

    /// <summary>The other collider's scene object.</summary>
    public SceneObject Object => Collider.Object;

    public Transform Transform => Collider.Transform;

    public int ContactCount => contacts.Length;

    public IReadOnlyList<ContactPoint> Contacts => contacts;

    public ContactPoint GetContact(int index) => contacts[index];
}

using Hookblade.Platform.Physics;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Tests.Physics;

/// <summary>Keeps every contact report its object receives.</summary>
internal sealed class ContactRecorder : Component, ICollisionListener, ITriggerListener
{
    public List<Collision> Collisions { get; } = [];

    public List<Collider> Triggers { get; } = [];

    public Action<Collision>? OnCollision { get; set; }

    /// <summary>The colliders it hears contacts with; every one when unset.</summary>
    public Func<Collider, bool>? Wants { get; set; }

    public void OnCollisionBegan(Collision collision)
    {
        Collisions.Add(collision);
        OnCollision?.Invoke(collision);
    }

    public bool WantsCollisionWith(Collider other) => Wants?.Invoke(other) ?? true;

    public void OnTriggerEntered(Collider other) => Triggers.Add(other);
}

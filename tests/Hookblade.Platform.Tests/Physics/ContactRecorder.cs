using Hookblade.Platform.Physics;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Tests.Physics;

/// <summary>Keeps every contact report its object receives.</summary>
internal sealed class ContactRecorder : Component, ICollisionListener, ITriggerListener
{
    public List<Collision> Collisions { get; } = [];

    public List<Collider> Triggers { get; } = [];

    public Action<Collision>? OnCollision { get; set; }

    public void OnCollisionBegan(Collision collision)
    {
        Collisions.Add(collision);
        OnCollision?.Invoke(collision);
    }

    public void OnTriggerEntered(Collider other) => Triggers.Add(other);
}

namespace Hookblade.Platform.Physics;

/// <summary>A component told, in the physics step, when one of its object's colliders starts touching another.</summary>
public interface ICollisionListener
{
    void OnCollisionBegan(Collision collision);

    /// <summary>
    /// Whether a contact with <paramref name="other"/> concerns this listener. Contacts no listener wants are never
    /// built, so a listener that cares about few of its contacts should say which.
    /// </summary>
    bool WantsCollisionWith(Collider other) => true;
}

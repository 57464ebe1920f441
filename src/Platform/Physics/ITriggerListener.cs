namespace Hookblade.Platform.Physics;

/// <summary>A component told, in the physics step, when a trigger and another collider start overlapping.</summary>
public interface ITriggerListener
{
    /// <summary><paramref name="other"/> is the collider on the far side of the pair.</summary>
    void OnTriggerEntered(Collider other);
}

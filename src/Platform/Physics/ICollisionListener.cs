namespace Hookblade.Platform.Physics;

/// <summary>A component told, in the physics step, when one of its object's colliders starts touching another.</summary>
public interface ICollisionListener
{
    void OnCollisionBegan(Collision collision);
}

using Hookblade.Platform.Physics;
using Hookblade.Platform.Scenes;

/// <summary>
/// The contact through which blows land: when its collider starts touching a hurt box (a collider on an
/// object named "Hurtbox") it calls the one callback its owner assigned. It decides nothing itself.
/// </summary>
public class Hitbox : Component, ICollisionListener
{
    public const string HurtboxName = "Hurtbox";

    /// <summary>The owner's handler, given the collision and this hit box's transform; assigning replaces it.</summary>
    public Action<Collision, Transform>? OnHitHurtbox;

    /// <summary>Whether the hit box deals damage; the receiver decides what an inactive one does.</summary>
    public bool IsActive;

    public void OnCollisionBegan(Collision collision)
    {
        if (WantsCollisionWith(collision.Collider))
        {
            OnHitHurtbox?.Invoke(collision, Transform);
        }
    }

    /// <summary>Only hurt boxes: a titan's bones touch the ground and each other every step, and those contacts are never built.</summary>
    public bool WantsCollisionWith(Collider other) => other.Object.Name == HurtboxName;

    /// <summary>Log lines name a hit box by its object and its type.</summary>
    public override string ToString() => $"{Object.Name} ({nameof(Hitbox)})";
}

using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Routines;
using Hookblade.Platform.Scenes;

/// <summary>Being hurt and dying: the hit, the blinking while it cannot be hurt again, the fall and the ragdoll.</summary>
public partial class PlayerController
{
    /// <summary>
    /// A titan's hit box touched the runner's hurt box: a live one hurts, anything else only bounces the
    /// runner off, except the body of the titan it is being pulled onto (an arm across the rope). Blows land
    /// only while running or hopping.
    /// </summary>
    public void GetHit(Collision col, Titan hitter, Transform who, int damage)
    {
        ArgumentNullException.ThrowIfNull(col);
        ArgumentNullException.ThrowIfNull(hitter);
        ArgumentNullException.ThrowIfNull(who);
        if (CurrentState is not (State.Jumping or State.Moving) || hitter.IsDead)
        {
            return;
        }

        var hb = who.Object.GetComponent<Hitbox>();
        var live = hb is { IsActive: true };
        Engine.Log.Line("Hit by " + who.Object.Name + " " + hb?.ToString() + " " + (live ? "True" : "False"));
        if (live)
        {
            Health -= damage;
            StartRoutine(Health <= 0f ? dieCoroutine(col) : getHitCoroutine(col));
            onRecieveDamage?.Invoke(damage);
            return;
        }

        var movement = Movement;
        if (ReferenceEquals(movement.PullingOnto, hitter))
        {
            return;
        }

        movement.Dehook();
        movement.BounceBack(VectorMath.NormalizedOrZero(AwayFrom(col)));
    }

    public IEnumerator<Wait> getHitCoroutine(Collision col)
    {
        ArgumentNullException.ThrowIfNull(col);
        StartRoutine(invulnerabilityAnimation(BlinkSeconds, BlinkInterval));
        CurrentState = State.GetHit;
        Movement.GetHit(AwayFrom(col));
        yield return Wait.ForSeconds(HitRecoverySeconds);
        CurrentState = State.Moving;
    }

    /// <summary>Blinks the meshes every <paramref name="interval"/> seconds and leaves them shown.</summary>
    public IEnumerator<Wait> invulnerabilityAnimation(float duration, float interval)
    {
        var t = 0f;
        var last = 0f;
        var visible = true;
        while (t < duration)
        {
            if (t - last > interval)
            {
                last = t;
                visible = !visible;
                ToggleVisibility(visible);
            }

            t += Engine.Clock.DeltaTime;
            yield return Wait.NextFrame;
        }

        ToggleVisibility(true);
    }

    public IEnumerator<Wait> dieCoroutine(Collision col)
    {
        ArgumentNullException.ThrowIfNull(col);
        CurrentState = State.Dead;
        var d = AwayFrom(col);
        var movement = Movement;
        movement.GetHit(d);
        yield return Wait.ForSeconds(FallSeconds);
        movement.Die();
        ToggleRagdoll(true, d * DeathPush);
        onDeath?.Invoke();
    }

    /// <summary>The contact normal turned away from the hit box and laid flat; not normalised.</summary>
    private static Vector3 AwayFrom(Collision col)
    {
        var n = col.GetContact(0).Normal;
        return new Vector3(-n.X, 0f, -n.Z);
    }

    public void ToggleRagdoll(bool ragdoll, Vector3 force)
    {
        foreach (var bone in ragdollBones)
        {
            bone.IsKinematic = !ragdoll;
        }

        foreach (var collider in characterColliders)
        {
            collider.Enabled = !ragdoll;
        }

        if (ragdoll && ragdollBones.Length > 0)
        {
            ragdollBones[0].AddVelocityChange(force);
        }

        if (playerAnimator is not null)
        {
            playerAnimator.Enabled = !ragdoll;
        }
    }

    /// <summary>Hands the runner back to the player once a titan's kill scene is over.</summary>
    public void FinishedDeathCutscene()
    {
        swordBack?.SetActive(true);
        swordOnHand?.SetActive(false);
        Rig.SetLookAtTarget(null, 0f);
        StartRoutine(WaitForCamera());
    }
}

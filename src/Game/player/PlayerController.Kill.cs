using Hookblade.Platform;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Routines;
using Hookblade.Platform.Scenes;

/// <summary>Striking a titan: reaching its weak spot from behind, the kill move and the ride on its fall.</summary>
public partial class PlayerController
{
    /// <summary>The sword touched a hurt box: a titan's, struck from behind or level, starts its kill.</summary>
    public void Hit(Collision collider, Transform who)
    {
        ArgumentNullException.ThrowIfNull(collider);

        // A dead runner's sword swings with its ragdoll and kills nothing.
        if (CurrentState is State.Attack or State.Dead)
        {
            return;
        }

        // A titan already struck plays its kill scene on after handing control back; it dies once.
        var titan = collider.Collider.Object.GetComponentInParent<Titan>();
        if (titan is null || titan.IsDead || titan.IsStruck)
        {
            return;
        }

        var toTitan = Titan.GetDirectionToOther(Transform, titan.Transform).Vector;
        if (VectorMath.AngleDegrees(toTitan, titan.Transform.Forward) <= BehindAngle)
        {
            var movement = Movement;
            movement.Dehook();
            movement.InControl = false;
            StartRoutine(KillTitan(titan));
        }
    }

    /// <summary>
    /// Stops the titan, slides the runner onto its kill point with the sword drawn while the camera looks
    /// at the titan, then starts the titan's kill scene; the titan hands control back from there.
    /// </summary>
    public IEnumerator<Wait> KillTitan(Titan titan)
    {
        ArgumentNullException.ThrowIfNull(titan);
        titan.HitBegin();
        CurrentState = State.Attack;
        var movement = Movement;
        movement.Dehook();
        yield return Wait.NextPhysicsStep;

        var reference = Required(titan.PlayerReference, titan, nameof(Titan.PlayerReference));
        var tweens = Engine.Tweens;
        var move = tweens.Move(Transform, reference.Position, KillMoveSeconds);
        tweens.Rotate(Transform, reference.Rotation, KillMoveSeconds);
        var rig = Rig;
        rig.SetLookAtTarget(titan.killCamPole, 1f);
        swordBack?.SetActive(false);
        swordOnHand?.SetActive(true);
        yield return Wait.For(move);

        titan.GetHit(movement.animator ?? throw new InvalidOperationException($"The runner '{Object.Name}' has no animator to bind into the kill scene."));
        StartRoutine(RideOn(reference, movement));
        yield return Wait.ForSeconds(CameraAttackDelay);
        rig.Punch();
    }

    /// <summary>
    /// Keeps the runner on the titan's kill point while the titan staggers and kneels under the blow, until control
    /// returns; left where the back was, the runner would end up inside the lowered head, out of sight.
    /// </summary>
    private IEnumerator<Wait> RideOn(Transform reference, PlayerMovementController movement)
    {
        while (CurrentState == State.Attack && !movement.InControl)
        {
            Transform.Position = reference.Position;
            yield return Wait.NextFrame;
        }
    }

    public IEnumerator<Wait> WaitForCamera()
    {
        yield return Wait.NextFrame;
        var movement = Movement;
        movement.InControl = true;
        movement.BounceBack(Rotations.WorldUp);
        CurrentState = State.Moving;
    }

    private static T Required<T>(T? value, Titan titan, string field)
        where T : class =>
        value ?? throw new InvalidOperationException($"The titan '{titan.Object.Name}' has no {field}.");

    /// <summary>The titan whose weak spot a hit object is: a "Hurtbox" on the titan or below it.</summary>
    private static Titan? WeakSpotTitan(SceneObject hit) =>
        hit.Name == Hitbox.HurtboxName ? hit.GetComponentInParent<Titan>() : null;

    /// <summary>Whether the runner stands in front of the titan: its weak spot faces away and cannot be hooked.</summary>
    private bool IsInFrontOf(Titan titan)
    {
        var fromTitan = Transform.Position - titan.Transform.Position;
        fromTitan.Y = 0f;
        return VectorMath.AngleDegrees(fromTitan, titan.Transform.Forward) < BehindAngle;
    }
}

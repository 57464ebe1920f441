using System.Numerics;
using Hookblade.Platform;

/// <summary>
/// A force with an envelope: its speed climbs to <see cref="Force.speed"/> over <see cref="attack"/>
/// seconds of physics steps while applied, and falls to 0 over <see cref="sustain"/> seconds once asleep,
/// keeping the direction of its last apply.
/// </summary>
[Serializable]
public class ComplexForce : Force
{
    public float attack;
    public float sustain;
    private float registeredSustain;
    private float registeredAttack;
    private float currentSpeed;
    private float awakeAcceleration;
    private float sleepAcceleration;

    public override void OnSpeedChange()
    {
        UpdateAcceleration();
        base.OnSpeedChange();
    }

    public void Kill() => currentSpeed = 0f;

    public void UpdateAcceleration()
    {
        awakeAcceleration = Step(speed, attack);
        sleepAcceleration = -Step(speed, sustain);
    }

    public override Vector3 CalculateForce()
    {
        if (sustain != registeredSustain || attack != registeredAttack)
        {
            registeredSustain = sustain;
            registeredAttack = attack;
            UpdateAcceleration();
        }

        return Envelope();
    }

    /// <summary>Advances the envelope one step and returns the stored direction at its speed.</summary>
    protected Vector3 Envelope()
    {
        currentSpeed = Math.Clamp(currentSpeed + (sleep ? sleepAcceleration : awakeAcceleration), 0f, speed);
        return VectorMath.NormalizedOrZero(force) * currentSpeed;
    }

    // Speed per step to cover `speed` in `seconds`; a zero time makes the change immediate, and a
    // zero speed has nothing to change (0 × infinity would poison the envelope with NaN).
    private static float Step(float speed, float seconds) => speed == 0f ? 0f : speed * (Clock.FixedDeltaTime / seconds);
}

using System.Numerics;
using Hookblade.Platform;

/// <summary>
/// A velocity source: remembers the direction it was last given, falls asleep when nobody has applied
/// it for two physics steps, and reports its velocity for the current step through <see cref="finalForce"/>.
/// </summary>
[Serializable]
public class Force
{
    public float speed;
    public float speedLimit;
    protected float registeredSpeed;
    protected Vector3 force;
    protected float lastTimeApplied;

    public event Action? onForceAwake;

    public event Action? onForceSleep;

    public event Action? onSpeedChange;

    public bool sleep { get; set; }

    /// <summary>This step's velocity. Reading it has effects: it may put the force to sleep and advances envelopes.</summary>
    public Vector3 finalForce
    {
        get
        {
            if (!sleep && Now - lastTimeApplied >= 2f * Clock.FixedDeltaTime)
            {
                sleep = true;
                OnForceSleep();
            }

            if (registeredSpeed != speed)
            {
                registeredSpeed = speed;
                OnSpeedChange();
            }

            return CalculateForce();
        }
    }

    protected static float Now => Engine.Current.Clock.Time;

    public void Apply(Vector3 direction, bool additive)
    {
        lastTimeApplied = Now;
        var v = VectorMath.NormalizedOrZero(direction) * speed;
        if (additive)
        {
            v = force + v;
        }

        force = VectorMath.ClampLength(v, speedLimit);
        if (sleep)
        {
            OnForceAwake();
        }

        sleep = false;
    }

    public virtual void OnForceAwake() => onForceAwake?.Invoke();

    public virtual void OnForceSleep() => onForceSleep?.Invoke();

    public virtual void OnSpeedChange() => onSpeedChange?.Invoke();

    public virtual Vector3 CalculateForce()
    {
        if (sleep)
        {
            force = Vector3.Zero;
            return Vector3.Zero;
        }

        return force;
    }
}

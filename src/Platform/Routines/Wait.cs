namespace Hookblade.Platform.Routines;

/// <summary>Something a routine can wait for: another routine, a tween, anything that finishes.</summary>
public interface IWaitable
{
    bool IsDone { get; }
}

internal enum WaitKind
{
    Frame,
    PhysicsStep,
    ScaledSeconds,
    RealSeconds,
    Condition,
    Handle,
}

/// <summary>What a routine yields: the point at which it resumes.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds, object? target)
    {
        Kind = kind;
        Seconds = seconds;
        Target = target;
    }

    /// <summary>Resume in the next frame.</summary>
    public static Wait NextFrame => new(WaitKind.Frame, 0f, null);

    /// <summary>Resume after the next fixed physics step.</summary>
    public static Wait NextPhysicsStep => new(WaitKind.PhysicsStep, 0f, null);

    internal WaitKind Kind { get; }

    internal float Seconds { get; }

    internal object? Target { get; }

    /// <summary>Resume once this many seconds of the scaled game clock have passed.</summary>
    public static Wait ForSeconds(float seconds) => new(WaitKind.ScaledSeconds, seconds, null);

    /// <summary>Resume once this many real seconds have passed, whatever the time scale.</summary>
    public static Wait ForRealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds, null);

    /// <summary>Resume in the first later frame in which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Condition, 0f, condition ?? throw new ArgumentNullException(nameof(condition)));

    /// <summary>Resume in the first later frame in which the handle is done.</summary>
    public static Wait For(IWaitable handle) => new(WaitKind.Handle, 0f, handle ?? throw new ArgumentNullException(nameof(handle)));
}

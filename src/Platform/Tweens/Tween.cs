using System.Numerics;
using Hookblade.Platform.Routines;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Tweens;

/// <summary>
/// One running animation of a transform's position or rotation on the scaled game clock. The start
/// value is read when the tween is made; routines can wait for it with <c>Wait.For(tween)</c>.
/// </summary>
public sealed class Tween : IWaitable
{
    /// <summary>Loop count that never ends.</summary>
    public const int Forever = -1;

    private readonly Vector3 fromPosition;
    private readonly Vector3 toPosition;
    private readonly Quaternion fromRotation;
    private readonly Quaternion toRotation;
    private readonly double startTime;
    private int loops = 1;

    internal Tween(Transform target, TweenProperty property, Vector3 toPosition, Quaternion toRotation, float duration, Ease ease, double startTime)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, $"A tween of '{target.Object.Name}' needs a finite duration of 0 or more.");
        }

        if (!target.IsAlive())
        {
            throw new InvalidOperationException($"'{target.Object.Name}' has been destroyed and cannot be tweened.");
        }

        Target = target;
        Property = property;
        Duration = duration;
        Ease = ease;
        this.startTime = startTime;
        this.toPosition = toPosition;
        this.toRotation = toRotation;
        fromPosition = property == TweenProperty.Position ? target.Position : target.LocalPosition;
        fromRotation = property == TweenProperty.Rotation ? target.Rotation : target.LocalRotation;
    }

    public Transform Target { get; }

    public TweenProperty Property { get; }

    public float Duration { get; }

    public Ease Ease { get; private set; }

    /// <summary>How many times the tween runs; <see cref="Forever"/> for no end.</summary>
    public int Loops => loops;

    public LoopMode LoopMode { get; private set; }

    /// <summary>Scaled seconds since the tween was made, as of its last step.</summary>
    public float Elapsed { get; private set; }

    /// <summary>Reached its end value after its last loop.</summary>
    public bool IsCompleted { get; private set; }

    /// <summary>Stopped before its end: killed, or its target was destroyed.</summary>
    public bool IsKilled { get; private set; }

    public bool IsPlaying => !IsCompleted && !IsKilled;

    /// <summary>Completed or killed: a routine waiting for the tween resumes either way.</summary>
    public bool IsDone => !IsPlaying;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Runs the tween <paramref name="count"/> times (or <see cref="Forever"/>) in the given mode.</summary>
    public Tween SetLoops(int count, LoopMode mode = LoopMode.Restart)
    {
        if (count is 0 or < Forever)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, $"A tween of '{Target.Object.Name}' loops at least once, or forever ({Forever}).");
        }

        loops = count;
        LoopMode = mode;
        return this;
    }

    /// <summary>Stops the tween where it stands.</summary>
    public void Kill()
    {
        if (IsPlaying)
        {
            IsKilled = true;
        }
    }

    /// <summary>Applies the value at <paramref name="now"/>; false once the tween has ended.</summary>
    internal bool Step(double now)
    {
        if (!IsPlaying)
        {
            return false;
        }

        if (!Target.IsAlive())
        {
            IsKilled = true;
            return false;
        }

        var elapsed = now - startTime;
        Elapsed = (float)elapsed;
        // A tween of no duration ends at its first step, whatever its loops.
        bool finished = Duration <= 0f || (loops != Forever && elapsed >= (double)Duration * loops);
        Apply(finished ? EndProgress() : Progress(elapsed));
        IsCompleted = finished;
        return !finished;
    }

    private float Progress(double elapsed)
    {
        var loopIndex = Math.Floor(elapsed / Duration);
        var t = (float)((elapsed - (loopIndex * Duration)) / Duration);
        return Easing.Evaluate(Ease, IsBackward((long)loopIndex) ? 1f - t : t);
    }

    // The last loop ends at the end value, or back at the start after an even number of yoyo loops.
    private float EndProgress() => Easing.Evaluate(Ease, loops != Forever && IsBackward(loops - 1) ? 0f : 1f);

    private bool IsBackward(long loopIndex) => LoopMode == LoopMode.Yoyo && (loopIndex & 1) == 1;

    private void Apply(float e)
    {
        switch (Property)
        {
            case TweenProperty.Position:
                Target.Position = Vector3.Lerp(fromPosition, toPosition, e);
                break;
            case TweenProperty.LocalPosition:
                Target.LocalPosition = Vector3.Lerp(fromPosition, toPosition, e);
                break;
            case TweenProperty.Rotation:
                Target.Rotation = Quaternion.Slerp(fromRotation, toRotation, e);
                break;
            default:
                Target.LocalRotation = Quaternion.Slerp(fromRotation, toRotation, e);
                break;
        }
    }
}

using System.Numerics;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Tweens;

/// <summary>
/// Makes tweens and advances them once a frame on the scaled clock, just before the routines that
/// may wait for them resume, so a routine resumes in the frame its tween completes.
/// </summary>
public sealed class TweenRunner
{
    private readonly Clock clock;
    private Tween[] tweens = new Tween[64];
    private int count;

    internal TweenRunner(Clock clock) => this.clock = clock;

    /// <summary>Tweens not yet completed or killed, as of the last step.</summary>
    public int RunningCount => count;

    /// <summary>Moves the target's world position to <paramref name="to"/>.</summary>
    public Tween Move(Transform target, Vector3 to, float duration, Ease ease = Ease.Linear) =>
        Add(target, TweenProperty.Position, to, Quaternion.Identity, duration, ease);

    /// <summary>Moves the target's position under its parent to <paramref name="to"/>.</summary>
    public Tween MoveLocal(Transform target, Vector3 to, float duration, Ease ease = Ease.Linear) =>
        Add(target, TweenProperty.LocalPosition, to, Quaternion.Identity, duration, ease);

    /// <summary>Turns the target's world rotation to <paramref name="to"/>.</summary>
    public Tween Rotate(Transform target, Quaternion to, float duration, Ease ease = Ease.Linear) =>
        Add(target, TweenProperty.Rotation, Vector3.Zero, Quaternion.Normalize(to), duration, ease);

    /// <summary>Turns the target's rotation under its parent to <paramref name="to"/>.</summary>
    public Tween RotateLocal(Transform target, Quaternion to, float duration, Ease ease = Ease.Linear) =>
        Add(target, TweenProperty.LocalRotation, Vector3.Zero, Quaternion.Normalize(to), duration, ease);

    /// <summary>Advances every running tween to the current scaled time and drops the ended ones.</summary>
    internal void Step()
    {
        var now = clock.TimeExact;
        var write = 0;
        for (var i = 0; i < count; i++)
        {
            var tween = tweens[i];
            if (tween.Step(now))
            {
                tweens[write++] = tween;
            }
        }

        Array.Clear(tweens, write, count - write);
        count = write;
    }

    private Tween Add(Transform target, TweenProperty property, Vector3 position, Quaternion rotation, float duration, Ease ease)
    {
        ArgumentNullException.ThrowIfNull(target);
        var tween = new Tween(target, property, position, rotation, duration, ease, clock.TimeExact);
        if (count == tweens.Length)
        {
            Array.Resize(ref tweens, count * 2);
        }

        tweens[count++] = tween;
        return tween;
    }
}

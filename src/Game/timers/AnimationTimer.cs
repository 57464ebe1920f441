using Hookblade.Platform.Animation;

namespace Zavel.Timers;

/// <summary>
/// The progress of one named state of an animation state machine's base layer: 0 until the state is
/// first current, its normalised time past a lead-in while it plays, and 1 for good once it is left.
/// </summary>
public class AnimationTimer
{
    private readonly AnimationStateMachine animator;
    private float duration;
    private readonly string animation;
    private bool finalTick;
    private bool started;
    private readonly float startPadding;

    public AnimationTimer(AnimationStateMachine animator, string animation, float startPadding)
    {
        ArgumentNullException.ThrowIfNull(animator);
        ArgumentNullException.ThrowIfNull(animation);
        this.animator = animator;
        this.animation = animation;
        this.startPadding = startPadding;
        finalTick = false;
    }

    public float TimeNormalized
    {
        get
        {
            var state = animator.GetCurrentState(0);
            if (!state.IsName(animation))
            {
                return started ? 1f : 0f;
            }

            if (!started)
            {
                duration = state.Length;
                started = true;
            }

            var n = state.NormalizedTime;

            // A lead-in of the whole state or more leaves nothing to measure: the timer reads 0 until the end.
            return startPadding >= 1f ? (n >= 1f ? 1f : 0f) : Math.Clamp((n - startPadding) / (1f - startPadding), 0f, 1f);
        }
    }

    public float TimeRaw => TimeNormalized * duration;

    public bool Tick()
    {
        var t = TimeNormalized;
        if (t == 1f && !finalTick)
        {
            finalTick = true;
            return true;
        }

        return t < 1f;
    }
}

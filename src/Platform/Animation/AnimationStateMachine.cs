/*
 * Runs one controller for one object. EnsureBound, called before the controller is used, seals it,
 * creates the parameter values and bindings and enters the default state, and does so again if
 * Controller is swapped. Evaluate then moves the clocks and fires events, looks for a transition
 * if no fade is running, samples one or two poses and writes them. Setters only store values,
 * which count when an evaluation next tests transitions. During a fade current and next both
 * advance, and next becomes current at its end.
 */
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Animation;

/// <summary>
/// Plays a controller's states on this object and its children after every frame's updates, on the
/// scaled clock (or the real one, for screens that must move while the game is paused): takes the first transition whose conditions hold (any-state transitions first),
/// cross-fades, fires clip events and writes the pose. Disabled, it evaluates nothing and the pose holds.
/// </summary>
public sealed class AnimationStateMachine : Component
{
    /// <summary>The shared controller; designer data.</summary>
    public AnimationController? Controller;

    /// <summary>Plays on real time, so it moves while the time scale is 0; designer data.</summary>
    public bool UnscaledTime;

    private readonly HashSet<string> reportedUnknown = new(StringComparer.Ordinal);
    /// <summary>
    /// One float per controller parameter, at the same index; bools are written as 0 or 1, set
    /// triggers as 1, and integers are converted.
    /// </summary>
    private float[] values = [];
    private AnimationBindings? bindings;
    private AnimationController? bound;
    private AnimationState? current;
    private AnimationState? next;
    /// <summary>
    /// Seconds of clip time in current, not wrapped at the clip's length, so completed loops can be
    /// read from it; nextTime is the same for next.
    /// </summary>
    private float time;
    private float nextTime;
    private float fadeElapsed;
    private float fadeDuration;
    /// <summary>
    /// Set on entering a state so that its first step also fires events lying exactly at the start
    /// time.
    /// </summary>
    private bool enteredCurrent;
    private bool enteredNext;

    public bool IsInTransition => next is not null;

    /// <summary>The layer's state, as seen at the last evaluation or change; layer 0 is the only layer.</summary>
    public AnimationStateInfo GetCurrentState(int layer = 0)
    {
        CheckLayer(layer);
        EnsureBound();
        return Info(current!, time);
    }

    /// <summary>The state being faded into, if a transition runs.</summary>
    public AnimationStateInfo? GetNextState(int layer = 0)
    {
        CheckLayer(layer);
        return next is null ? null : Info(next, nextTime);
    }

    /// <summary>Plays a state from its beginning (or a normalised time), dropping any transition.</summary>
    public void Play(string state, int layer = 0, float normalizedTime = 0f)
    {
        CheckLayer(layer);
        EnsureBound();
        var target = bound!.FindState(state);
        if (target is null)
        {
            ReportUnknown($"state '{state}'");
            return;
        }

        next = null;
        // A normalised time of 0.5 in a 2-second clip starts at 1 second; a state without a clip
        // starts at 0.
        Enter(target, normalizedTime * (target.Clip?.Length ?? 0f));
    }

    /// <summary>
    /// The trigger stays set, through a running fade too, until a transition that tests it is taken
    /// or ResetTrigger clears it.
    /// </summary>
    public void SetTrigger(string name) => Write(name, ParameterKind.Trigger, 1f);

    public void ResetTrigger(string name) => Write(name, ParameterKind.Trigger, 0f);

    public void SetBool(string name, bool value) => Write(name, ParameterKind.Bool, value ? 1f : 0f);

    public void SetFloat(string name, float value) => Write(name, ParameterKind.Float, value);

    public void SetInteger(string name, int value) => Write(name, ParameterKind.Int, value);

    public bool GetBool(string name) => Read(name) != 0f;

    public float GetFloat(string name) => Read(name);

    public int GetInteger(string name) => (int)Read(name);

    /// <summary>Whether a trigger is set and waiting for a transition.</summary>
    public bool IsTriggerSet(string name) => Read(name) != 0f;

    /// <summary>Advances by <paramref name="deltaTime"/> seconds: transitions, fades, events, pose.</summary>
    public void Evaluate(float deltaTime)
    {
        EnsureBound();
        // The step comes before the transition check, so exit times see this frame's time and a
        // fade that has just ended can be followed by a new transition at once. A transition taken
        // here already shapes the pose written below.
        Advance(deltaTime);
        if (next is null)
        {
            TryTransition();
        }

        var b = bindings!;
        if (current!.Clip is { } clip)
        {
            b.Sample(clip, time, b.A);
        }
        else
        {
            // With nothing driven in A, Write leaves the pose alone, unless a fade to a clip is
            // running, which then starts from the rest values.
            b.A.Clear();
        }

        // A next state without a clip has no pose to blend, so the current one is written
        // unblended until the fade ends.
        var fading = next?.Clip is not null;
        if (fading)
        {
            b.Sample(next!.Clip!, nextTime, b.B);
        }

        b.Write(fading, fadeDuration > 0f ? Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f) : 1f);
    }

    protected override void OnCreated() => EnsureBound();

    protected override void OnAfterFrame() => Evaluate(UnscaledTime ? Engine.Clock.UnscaledDeltaTime : Engine.Clock.DeltaTime);

    private void Advance(float dt)
    {
        var from = time;
        time += dt * current!.Speed;
        FireEvents(current, from, time, enteredCurrent);
        enteredCurrent = false;
        if (next is null)
        {
            return;
        }

        var nextFrom = nextTime;
        nextTime += dt * next.Speed;
        FireEvents(next, nextFrom, nextTime, enteredNext);
        enteredNext = false;
        fadeElapsed += dt;
        if (fadeElapsed >= fadeDuration)
        {
            // The incoming state keeps the time it gathered during the fade, so its motion goes on
            // without jumping back to the start.
            current = next;
            time = nextTime;
            next = null;
        }
    }

    private void TryTransition()
    {
        // Index loops: the lists are exposed read-only, and enumerating them that way would allocate.
        var any = bound!.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Unless allowed, a transition back into the current state is passed over; otherwise a
            // bool that stays true could restart the state again and again.
            if ((t.Target != current || t.CanTransitionToSelf) && Holds(t))
            {
                Take(t);
                return;
            }
        }

        var own = current!.Transitions;
        for (var i = 0; i < own.Count; i++)
        {
            if (Holds(own[i]))
            {
                Take(own[i]);
                return;
            }
        }
    }

    /// <summary>
    /// All conditions must hold; with none, only the exit time decides.
    /// </summary>
    private bool Holds(AnimationTransition t)
    {
        // The exit time is compared with unwrapped time: 0.9 of a 2-second clip is reached at 1.8
        // seconds and stays reached in later loops. A state without a clip reports 1, so exit
        // times up to 1 pass at once.
        if (t.ExitTime is { } exit && Info(current!, time).NormalizedTime < exit)
        {
            return false;
        }

        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            var v = values[t.ParameterIndices[i]];
            var holds = c.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.EqualTo => v == c.Threshold,
                _ => v != c.Threshold,
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    private void Take(AnimationTransition t)
    {
        // A transition uses up the triggers it tested.
        for (var i = 0; i < t.ParameterIndices.Length; i++)
        {
            var index = t.ParameterIndices[i];
            if (bound!.Parameters[index].Kind == ParameterKind.Trigger)
            {
                values[index] = 0f;
            }
        }

        // Without a fade the new state replaces the current one directly, and IsInTransition stays
        // false.
        if (t.Duration <= 0f)
        {
            Enter(t.Target!, 0f);
            return;
        }

        next = t.Target;
        nextTime = 0f;
        enteredNext = true;
        fadeElapsed = 0f;
        fadeDuration = t.Duration;
    }

    private void Enter(AnimationState state, float clipTime)
    {
        current = state;
        time = clipTime;
        enteredCurrent = true;
    }

    /// <summary>
    /// Fires events after from, up to and including to, so one on the border of two steps fires
    /// once: an event at 0.5 belongs to the step from 0.4 to 0.5, not to the one from 0.5 to 0.6.
    /// With includeFrom the start counts too, which lets an event at 0 fire on the first step, even
    /// one of zero length. A step backwards fires nothing.
    /// </summary>
    private void FireEvents(AnimationState state, float from, float to, bool includeFrom)
    {
        if (state.Clip is not { Events.Count: > 0 } clip || !(to > from || (includeFrom && to == from)))
        {
            return;
        }

        var length = clip.Length;
        var events = clip.Events;
        if (!clip.Looping || length <= 0f)
        {
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if ((e.Time > from || (includeFrom && e.Time == from)) && e.Time <= to)
                {
                    AnimationEvents.Invoke(Object, e.Method, e.Argument);
                }
            }

            return;
        }

        // Every pass over an event's time in every loop the step covers, at most a hundred loops.
        var first = MathF.Floor(from / length);
        var last = MathF.Min(MathF.Floor(to / length), first + 100f);
        // With length 2 and an event at 0.5, a step from 1.9 to 4.6 covers loops 0 to 2, placing
        // the event at 0.5, 2.5 and 4.5; the last two fall within the step and fire.
        for (var loop = first; loop <= last; loop++)
        {
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                var at = (loop * length) + e.Time;
                if ((at > from || (includeFrom && at == from)) && at <= to)
                {
                    AnimationEvents.Invoke(Object, e.Method, e.Argument);
                }
            }
        }
    }

    /// <summary>
    /// Normalised time divides clip seconds by the clip's own length, while the reported Length
    /// accounts for speed: a 2-second clip at speed 2 reports 1 second and, at clip time 1, a
    /// normalised time of 0.5.
    /// </summary>
    private static AnimationStateInfo Info(AnimationState state, float clipTime)
    {
        var length = state.Clip?.Length ?? 0f;
        var normalized = length > 0f ? clipTime / length : 1f;
        return new AnimationStateInfo(state.Name, state.FullPath, state.Length, normalized, state.Clip?.Looping ?? false);
    }

    private void EnsureBound()
    {
        var controller = Controller ?? throw new InvalidOperationException($"The animation state machine on '{Object.Name}' has no controller.");
        if (controller == bound)
        {
            return;
        }

        // Seal runs before anything is replaced, so if it throws the previous binding stays. It
        // also ensures there is a default state to enter below.
        controller.Seal();
        bound = controller;
        // Values start from the controller's defaults; what was set under a previous controller is
        // not carried over.
        values = new float[controller.Parameters.Count];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = controller.Parameters[i].Default;
        }

        bindings = new AnimationBindings(Transform, controller);
        next = null;
        Enter(controller.DefaultState!, 0f);
    }

    /// <summary>
    /// The kind must match as well as the name: SetFloat on an integer parameter is reported and
    /// changes nothing.
    /// </summary>
    private void Write(string name, ParameterKind kind, float value)
    {
        EnsureBound();
        if (!bound!.TryGetParameter(name, out var index) || bound.Parameters[index].Kind != kind)
        {
            ReportUnknown($"{kind.ToString().ToLowerInvariant()} parameter '{name}'");
            return;
        }

        values[index] = value;
    }

    /// <summary>
    /// Looks up by name alone, whatever the kind; an unknown name is reported and reads as 0, so
    /// GetBool gives false.
    /// </summary>
    private float Read(string name)
    {
        EnsureBound();
        if (bound!.TryGetParameter(name, out var index))
        {
            return values[index];
        }

        ReportUnknown($"parameter '{name}'");
        return 0f;
    }

    /// <summary>Designer data naming something the controller lacks: said once, then skipped.</summary>
    private void ReportUnknown(string what)
    {
        if (reportedUnknown.Add(what))
        {
            Engine.Log.Error($"Animation controller '{bound?.Name}' on '{Object.Name}' has no {what}.");
        }
    }

    private static void CheckLayer(int layer)
    {
        if (layer != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Animation state machines have one layer, layer 0.");
        }
    }
}

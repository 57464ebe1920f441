/*
 * Runs a per-frame callback as a routine on the shared task host, with optional callbacks before
 * and after it. Each constructor starts one of the two Loop iterators and keeps the handle in
 * task, which Stop needs. The timed and counted forms update progress as they go; the conditional
 * form leaves it alone and passes elapsed scaled seconds instead.
 */
using Hookblade.Platform;
using Hookblade.Platform.Routines;

namespace Zavel.Timers;

/// <summary>Calls a callback every frame for scaled seconds, a number of frames, or while a condition holds.</summary>
public class Looper
{
    public Looper(float time, Action<float> loop, Action? start = null, Action? end = null) =>
        task = TaskBehaviour.Instance.StartRoutine(Loop(time, 0, loop, start, end));

    /// <summary>
    /// The argument's type picks the unit: 2f means two scaled seconds, 2 means two frames.
    /// </summary>
    public Looper(int frames, Action<float> loop, Action? start = null, Action? end = null) =>
        task = TaskBehaviour.Instance.StartRoutine(Loop(0f, frames, loop, start, end));

    public Looper(Condition whileCondition, Action<float> loop, Action? start = null, Action? end = null) =>
        task = TaskBehaviour.Instance.StartRoutine(Loop(whileCondition, loop, start, end));

    public delegate bool Condition();

    public float progress { get; set; }

    public Routine task { get; set; }

    /// <summary>Ends the loop without calling its end callback.</summary>
    public void Stop() => TaskBehaviour.Instance.StopRoutine(task);

    public IEnumerator<Wait> Loop(float time, int frames, Action<float> loop, Action? start, Action? end)
    {
        ArgumentNullException.ThrowIfNull(loop);
        start?.Invoke();
        if (time > 0f)
        {
            var t = 0f;
            // The callback gets the progress reached before this frame's step: with time 1 and
            // steps of 0.4 it sees 0, 0.4 and 0.8, and progress finishes at 1.2, unclamped.
            while (t < time)
            {
                loop(progress);
                t += Engine.Current.Clock.DeltaTime;
                progress = t / time;
                yield return Wait.NextFrame;
            }
        }

        for (var f = 0; f < frames; f++)
        {
            loop(progress);
            progress = f / (float)frames;
            yield return Wait.NextFrame;
        }

        end?.Invoke();
    }

    public IEnumerator<Wait> Loop(Condition whileCondition, Action<float> loop, Action? start, Action? end)
    {
        ArgumentNullException.ThrowIfNull(whileCondition);
        ArgumentNullException.ThrowIfNull(loop);
        start?.Invoke();
        var t = 0f;
        // Tested before the first call too, so a condition that is false at once runs only start
        // and end.
        while (whileCondition())
        {
            loop(t);
            t += Engine.Current.Clock.DeltaTime;
            yield return Wait.NextFrame;
        }

        end?.Invoke();
    }
}

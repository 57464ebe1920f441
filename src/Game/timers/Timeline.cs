/*
 * Plays a set of timed actions from a routine on the task host. The constructor stores the events
 * and starts Tick, which adds up scaled time and triggers the events that are due. The executed
 * flag, checked by both Tick and Trigger, prevents a second firing, also when an event was
 * triggered by hand before its time.
 */
using Hookblade.Platform;
using Hookblade.Platform.Routines;

namespace Zavel.Timers;

/// <summary>Fires timed events over a duration of scaled time, each at most once, in array order within a frame.</summary>
public class Timeline
{
    public Timeline(float duration, Event[] events)
    {
        this.events = events ?? throw new ArgumentNullException(nameof(events));
        task = TaskBehaviour.Instance.StartRoutine(Tick(duration));
    }

    public float progress { get; set; }

    public Routine task { get; set; }

    public Event[] events { get; }

    public IEnumerator<Wait> Tick(float time)
    {
        var t = 0f;
        while (t < time)
        {
            // Time advances before the check, so the last pass covers events at the full duration:
            // with duration 1 and steps of 0.4 the passes are at 0.4, 0.8 and 1.2, and an event at
            // 1.3 stays unfired.
            t += Engine.Current.Clock.DeltaTime;
            progress = t / time;
            foreach (var e in events)
            {
                if (!e.executed && e.time <= t)
                {
                    e.Trigger();
                }
            }

            yield return Wait.NextFrame;
        }
    }

    public class Event
    {
        public Event(float time, Action action)
        {
            this.time = time;
            this.action = action ?? throw new ArgumentNullException(nameof(action));
        }

        public Action action { get; }

        public float time { get; set; }

        public bool executed { get; set; }

        public void Trigger()
        {
            if (executed)
            {
                return;
            }

            action();
            executed = true;
        }
    }
}

/*
 * Holds the running routines of many owners in one array and steps each when its wait is over.
 * Start runs the first step and lists the routine if it has not ended. From then on, a frame pass
 * and a physics pass go through Resume to ResumeDue, where IsDue tests the recorded wait and
 * Advance runs a step and records the next one. Ended routines leave empty slots, which Compact
 * closes only between passes, since code run by a step may call back into Start or StopAll.
 */
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Routines;

/// <summary>
/// Resumes routines at what they wait for. A started routine runs its first step inside the call
/// that starts it; every later step runs in a later frame (or physics step), in start order.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Clock clock;
    private Routine?[] routines = new Routine?[64];
    private int count;
    private int holes;
    /// <summary>
    /// True while a pass walks the array; Start then grows the array instead of compacting it, so
    /// the pass's index stays valid.
    /// </summary>
    private bool resuming;

    internal RoutineScheduler(Clock clock) => this.clock = clock;

    public int RunningCount
    {
        get
        {
            var running = 0;
            for (var i = 0; i < count; i++)
            {
                if (routines[i] is { IsRunning: true })
                {
                    running++;
                }
            }

            return running;
        }
    }

    public Routine Start(Component owner, IEnumerator<Wait> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner.IsDestroyed || !owner.Object.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"A routine cannot start on {owner.GetType().Name} of '{owner.Object.Name}': its object is not active.");
        }

        var routine = new Routine(owner, body);
        // A body that ends in its first step is returned already done and never takes a slot.
        if (!Advance(routine))
        {
            return routine;
        }

        if (owner.IsDestroyed || !owner.Object.ActiveInHierarchy)
        {
            // The first step deactivated or destroyed the owner before this routine was listed to be stopped.
            routine.Stop();
            return routine;
        }

        if (count == routines.Length)
        {
            // Never close holes under a resume pass that is walking the array.
            if (!resuming)
            {
                Compact();
            }

            if (count == routines.Length)
            {
                Array.Resize(ref routines, routines.Length * 2);
            }
        }

        routines[count++] = routine;
        return routine;
    }

    public void StopAll(Component owner)
    {
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r is not null && r.Owner == owner)
            {
                // The slot stays filled; the next pass or compaction drops the stopped routine.
                r.Stop();
            }
        }
    }

    /// <summary>Resumes the routines waiting for a physics step; called after each step.</summary>
    internal void RunPhysicsStepWaits() => Resume(physicsStep: true);

    /// <summary>Resumes the routines whose frame, time, condition or handle wait is over.</summary>
    internal void RunFrameWaits() => Resume(physicsStep: false);

    internal void StopEverything()
    {
        for (var i = 0; i < count; i++)
        {
            routines[i]?.Stop();
        }

        Array.Clear(routines, 0, count);
        count = 0;
        holes = 0;
    }

    private void Resume(bool physicsStep)
    {
        resuming = true;
        try
        {
            ResumeDue(physicsStep);
        }
        finally
        {
            resuming = false;
        }

        // With 10 slots in use, the sixth hole triggers this.
        if (holes > count / 2)
        {
            Compact();
        }
    }

    private void ResumeDue(bool physicsStep)
    {
        // Fixed before the walk, so a routine started by a step waits for a later pass, even if it
        // yielded a physics wait during a physics pass.
        var end = count;
        for (var i = 0; i < end; i++)
        {
            var r = routines[i];
            if (r is null)
            {
                continue;
            }

            if (!r.IsRunning || r.Owner.IsDestroyed)
            {
                r.Stop();
                routines[i] = null;
                holes++;
                continue;
            }

            if (!IsDue(r, physicsStep))
            {
                continue;
            }

            if (!Advance(r))
            {
                routines[i] = null;
                holes++;
            }
        }
    }

    private bool IsDue(Routine r, bool physicsStep)
    {
        if (r.WaitKind == WaitKind.PhysicsStep)
        {
            return physicsStep;
        }

        // A routine that yielded in frame 10 is due in frame 11 at the earliest, even after a wait
        // of zero seconds.
        if (physicsStep || clock.FrameCount <= r.YieldFrame)
        {
            return false;
        }

        return r.WaitKind switch
        {
            WaitKind.Frame => true,
            WaitKind.ScaledSeconds => clock.TimeExact >= r.Deadline,
            WaitKind.RealSeconds => clock.UnscaledTimeExact >= r.Deadline,
            WaitKind.Condition => ((Func<bool>)r.WaitTarget!)(),
            WaitKind.Handle => ((IWaitable)r.WaitTarget!).IsDone,
            _ => true,
        };
    }

    /// <summary>Runs one step; false when the routine has ended.</summary>
    private bool Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch
        {
            r.Stop();
            throw;
        }

        // A step can stop its own routine, for example through StopAll, and still yield; that last
        // wait is ignored.
        if (!more || !r.IsRunning)
        {
            r.Stop();
            return false;
        }

        var wait = r.Body.Current;
        r.WaitKind = wait.Kind;
        r.YieldFrame = clock.FrameCount;
        r.WaitTarget = wait.Target;
        // Counted from the clock at the yield: 0.5 seconds yielded at 2.0 is due in the first
        // later frame at or past 2.5.
        r.Deadline = wait.Kind switch
        {
            WaitKind.ScaledSeconds => clock.TimeExact + wait.Seconds,
            WaitKind.RealSeconds => clock.UnscaledTimeExact + wait.Seconds,
            _ => 0d,
        };
        return true;
    }

    /// <summary>
    /// Moves running routines down in start order: running A, a hole, stopped B, running C becomes
    /// A, C with a count of 2.
    /// </summary>
    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            if (routines[read] is { IsRunning: true } r)
            {
                routines[write++] = r;
            }
        }

        Array.Clear(routines, write, count - write);
        count = write;
        holes = 0;
    }
}

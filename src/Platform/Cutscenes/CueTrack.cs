/*
 * Checks and sorts cues once, then runs those due from an index the director passes in and stores
 * back, so the track itself holds no playback position.
 */
namespace Hookblade.Platform.Cutscenes;

/// <summary>A track of cues kept in time order, each run once when the playback time reaches it.</summary>
public abstract class CueTrack<TCue> : CutsceneTrack
    where TCue : struct, ICutsceneCue
{
    private readonly TCue[] cues;

    private protected CueTrack(string name, ReadOnlySpan<TCue> cues)
        : base(name)
    {
        foreach (var cue in cues)
        {
            // The negated comparison also rejects a NaN time.
            if (!(cue.Time >= 0f) || float.IsInfinity(cue.Time) || string.IsNullOrEmpty(cue.Subject))
            {
                throw new ArgumentException($"Track '{name}' has a cue that needs a finite time of 0 or more and a name: {cue}.", nameof(cues));
            }
        }

        this.cues = [.. cues];
        // Advance stops at the first cue still ahead, so it needs this order; equal times may land
        // either way round.
        Array.Sort(this.cues, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public IReadOnlyList<TCue> Cues => cues;

    internal override float LastCueTime => cues.Length == 0 ? 0f : cues[^1].Time;

    internal override int Advance(CutsceneDirector director, int next, double time)
    {
        // With cues at 1, 2 and 5, next 0 and time 2.5 run two and return 2.
        while (next < cues.Length && cues[next].Time <= time)
        {
            Run(director, cues[next]);
            next++;
        }

        return next;
    }

    private protected abstract void Run(CutsceneDirector director, TCue cue);
}

namespace Hookblade.Platform.Cutscenes;

/// <summary>
/// A track bound, per director, to an animation state machine: each cue plays a state of that machine
/// from its start. An unbound track plays nothing.
/// </summary>
public sealed class AnimationTrack : CutsceneTrack
{
    private readonly AnimationCue[] cues;

    public AnimationTrack(string name, params ReadOnlySpan<AnimationCue> cues)
        : base(name)
    {
        foreach (var cue in cues)
        {
            if (!(cue.Time >= 0f) || float.IsInfinity(cue.Time) || string.IsNullOrEmpty(cue.State))
            {
                throw new ArgumentException($"Animation track '{name}' has a cue that needs a finite time of 0 or more and a state name: {cue}.", nameof(cues));
            }
        }

        this.cues = [.. cues];
        Array.Sort(this.cues, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public IReadOnlyList<AnimationCue> Cues => cues;

    internal override float LastCueTime => cues.Length == 0 ? 0f : cues[^1].Time;

    internal override int Advance(CutsceneDirector director, int next, double time)
    {
        while (next < cues.Length && cues[next].Time <= time)
        {
            director.GetBinding(this)?.Play(cues[next].State);
            next++;
        }

        return next;
    }
}

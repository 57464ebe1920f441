namespace Hookblade.Platform.Cutscenes;

/// <summary>A track that calls the game at set times: each cue names a method of the director's object's components.</summary>
public sealed class SignalTrack : CutsceneTrack
{
    private readonly SignalCue[] cues;

    public SignalTrack(string name, params ReadOnlySpan<SignalCue> cues)
        : base(name)
    {
        foreach (var cue in cues)
        {
            if (!(cue.Time >= 0f) || float.IsInfinity(cue.Time) || string.IsNullOrEmpty(cue.Method))
            {
                throw new ArgumentException($"Signal track '{name}' has a cue that needs a finite time of 0 or more and a method name: {cue}.", nameof(cues));
            }
        }

        this.cues = [.. cues];
        Array.Sort(this.cues, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public IReadOnlyList<SignalCue> Cues => cues;

    internal override float LastCueTime => cues.Length == 0 ? 0f : cues[^1].Time;

    internal override int Advance(CutsceneDirector director, int next, double time)
    {
        while (next < cues.Length && cues[next].Time <= time)
        {
            director.Signal(this, cues[next]);
            next++;
        }

        return next;
    }
}

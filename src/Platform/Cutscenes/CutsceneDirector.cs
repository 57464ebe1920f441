using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Cutscenes;

/// <summary>
/// Plays a cutscene timeline on the scaled clock, in the per-frame step: each track's cues run once,
/// when the playback time reaches them, and playback stops at the cutscene's end.
/// </summary>
public sealed class CutsceneDirector : Component
{
    [Designer]
    private CutsceneTimeline? asset;

    private int[] nextCue = [];
    private Action[][] signals = [];
    private int playCount;

    /// <summary>The cutscene asset this director plays; designer data.</summary>
    public CutsceneTimeline? Asset
    {
        get => asset;
        set
        {
            Stop();
            asset = value;
        }
    }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds since the cutscene began playing; it stays at the end once it has stopped there.</summary>
    public double Time { get; private set; }

    /// <summary>
    /// Plays the cutscene from its beginning; cues at time 0 run at once.
    /// </summary>
    /// <exception cref="InvalidOperationException">No asset is set, or a signal names a method no component of this object has.</exception>
    public void Play()
    {
        var timeline = asset ?? throw new InvalidOperationException($"The {nameof(CutsceneDirector)} of '{Object.Name}' has no cutscene to play.");
        ResolveSignals(timeline);
        nextCue = new int[timeline.Tracks.Count];
        IsPlaying = true;
        Time = 0d;
        playCount++;
        Advance(0d);
    }

    /// <summary>Stops where it stands; cues not yet reached never run.</summary>
    public void Stop() => IsPlaying = false;

    internal void Signal(int track, int cue) => signals[track][cue]();

    protected override void OnFrame()
    {
        if (IsPlaying)
        {
            Advance(Time + Engine.Clock.DeltaTime);
        }
    }

    private void Advance(double time)
    {
        var timeline = asset!;
        var play = playCount;
        Time = Math.Min(time, timeline.Duration);
        for (var i = 0; i < nextCue.Length; i++)
        {
            nextCue[i] = timeline.Tracks[i].Advance(this, i, nextCue[i], Time);

            // A cue may stop or restart the cutscene; the rest of this pass then belongs to no one.
            if (play != playCount || !IsPlaying)
            {
                return;
            }
        }

        if (Time >= timeline.Duration)
        {
            IsPlaying = false;
        }
    }

    private void ResolveSignals(CutsceneTimeline timeline)
    {
        signals = new Action[timeline.Tracks.Count][];
        for (var t = 0; t < signals.Length; t++)
        {
            if (timeline.Tracks[t] is not SignalTrack track)
            {
                signals[t] = [];
                continue;
            }

            signals[t] = new Action[track.Cues.Count];
            for (var c = 0; c < track.Cues.Count; c++)
            {
                var cue = track.Cues[c];
                signals[t][c] = SignalMethods.Resolve(Object, cue.Method) ?? throw new InvalidOperationException(
                    $"Cutscene '{timeline.Name}' on '{Object.Name}': no component there has a parameterless method '{cue.Method}' for the signal at {cue.Time} s on track '{track.Name}'.");
            }
        }
    }
}

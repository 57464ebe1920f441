using Hookblade.Platform.Animation;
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

    [Designer]
    private readonly List<CutsceneBinding> bindings = [];

    private int[] nextCue = [];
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

    /// <summary>Plays the cutscene from its beginning; cues at time 0 run at once.</summary>
    /// <exception cref="InvalidOperationException">No asset is set.</exception>
    public void Play()
    {
        var timeline = asset ?? throw new InvalidOperationException($"The {nameof(CutsceneDirector)} of '{Object.Name}' has no cutscene to play.");
        nextCue = new int[timeline.Tracks.Count];
        IsPlaying = true;
        Time = 0d;
        playCount++;
        Advance(0d);
    }

    /// <summary>Stops where it stands; cues not yet reached never run.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Makes an animation track drive <paramref name="target"/> on this director, or nothing when null.</summary>
    public void SetBinding(AnimationTrack track, AnimationStateMachine? target)
    {
        ArgumentNullException.ThrowIfNull(track);
        foreach (var binding in bindings)
        {
            if (binding.Track == track)
            {
                binding.Target = target;
                return;
            }
        }

        bindings.Add(new CutsceneBinding { Track = track, Target = target });
    }

    /// <summary>The live state machine the track drives on this director, or none.</summary>
    public AnimationStateMachine? GetBinding(AnimationTrack track)
    {
        foreach (var binding in bindings)
        {
            if (binding.Track == track)
            {
                return binding.Target.IsAlive() ? binding.Target : null;
            }
        }

        return null;
    }

    /// <summary>Calls the cue's method on this object's components; a cue nothing answers is an error line.</summary>
    internal void Signal(SignalTrack track, SignalCue cue)
    {
        if (AnimationEvents.Invoke(Object, cue.Method) == 0)
        {
            Engine.Log.Error($"Cutscene '{asset!.Name}' on '{Object.Name}': no component answers the signal '{cue.Method}' at {cue.Time} s on track '{track.Name}'.");
        }
    }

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
            nextCue[i] = timeline.Tracks[i].Advance(this, nextCue[i], Time);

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
}

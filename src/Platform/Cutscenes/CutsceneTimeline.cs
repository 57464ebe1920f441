using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Cutscenes;

/// <summary>
/// A cutscene asset: named output tracks in order and a length. Assets are shared between the
/// directors that play them, so they hold no playback state.
/// </summary>
[SharedAsset]
public sealed class CutsceneTimeline
{
    private readonly CutsceneTrack[] tracks;

    public CutsceneTimeline(string name, float duration, params ReadOnlySpan<CutsceneTrack> tracks)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(duration >= 0f) || float.IsInfinity(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, $"Cutscene '{name}' needs a finite length of 0 or more.");
        }

        foreach (var track in tracks)
        {
            ArgumentNullException.ThrowIfNull(track, nameof(tracks));
            if (track.LastCueTime > duration)
            {
                throw new ArgumentException($"Cutscene '{name}': track '{track.Name}' has a cue at {track.LastCueTime} s, past the cutscene's end at {duration} s.", nameof(tracks));
            }
        }

        Name = name;
        Duration = duration;
        this.tracks = [.. tracks];
    }

    public string Name { get; }

    /// <summary>Seconds of scaled time the cutscene plays for.</summary>
    public float Duration { get; }

    /// <summary>The output tracks, in order.</summary>
    public IReadOnlyList<CutsceneTrack> Tracks => tracks;

    /// <summary>The first track with the name, in track order, or none.</summary>
    public CutsceneTrack? FindTrack(string name)
    {
        foreach (var track in tracks)
        {
            if (track.Name == name)
            {
                return track;
            }
        }

        return null;
    }
}

/*
 * Collects the tracks and events of one animation through Add methods that return the clip, so
 * calls can be chained. Paths stay plain text here and are resolved by AnimationBindings for each
 * machine. The bindings keep one index per track by position, so tracks need to be in place before
 * a machine binds the clip.
 */
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Animation;

/// <summary>
/// Keyframed curves on bones' local position, rotation and scale and on named component properties,
/// and events at clip times. Clips are shared assets: machines bind them to their own objects.
/// </summary>
[SharedAsset]
public sealed class AnimationClip
{
    private readonly List<ClipTrack> tracks = [];
    private readonly List<ClipEvent> events = [];

    public AnimationClip(string name, float length, bool looping = false)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        // The negated comparison also rejects NaN, for which >= is false.
        if (!(length >= 0f) || float.IsInfinity(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip '{name}' needs a finite length of 0 or more seconds.");
        }

        Name = name;
        Length = length;
        Looping = looping;
    }

    public string Name { get; }

    /// <summary>Seconds of one play through.</summary>
    public float Length { get; }

    public bool Looping { get; }

    public IReadOnlyList<ClipTrack> Tracks => tracks;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<ClipEvent> Events => events;

    public AnimationClip Add(string path, ClipChannel channel, Curve curve)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(curve);
        if (channel == ClipChannel.Property)
        {
            throw new ArgumentException($"Clip '{Name}': a property track needs its property's name; use {nameof(AddProperty)}.", nameof(channel));
        }

        tracks.Add(new ClipTrack(path, channel, curve));
        return this;
    }

    public AnimationClip AddProperty(string path, string property, Curve curve)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentException.ThrowIfNullOrWhiteSpace(property);
        ArgumentNullException.ThrowIfNull(curve);
        tracks.Add(new ClipTrack(path, ClipChannel.Property, curve, property));
        return this;
    }

    public AnimationClip AddEvent(float time, string method, object? argument = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(method);
        if (!(time >= 0f) || time > Length)
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, $"Event '{method}' of clip '{Name}' must lie within the clip's {Length} seconds.");
        }

        // Goes after the last event at or before this time, so equal times keep the order they
        // were added in. With events at 0.2 and 0.5, adding another at 0.5 finds index 1 and
        // inserts at 2; when none is earlier, -1 + 1 inserts at 0.
        var at = events.FindLastIndex(e => e.Time <= time) + 1;
        events.Insert(at, new ClipEvent(time, method, argument));
        return this;
    }
}

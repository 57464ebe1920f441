using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Audio;

/// <summary>
/// A mono sound held in memory: samples from -1 to 1 at a sample rate. Clips are shared data; sources point at
/// them and a device loads each one once. A music loop is a clip played with <see cref="AudioSource.Loop"/>.
/// </summary>
[SharedAsset]
public sealed class AudioClip(string name, float[] samples, int sampleRate)
{
    public string Name { get; } = name ?? throw new ArgumentNullException(nameof(name));

    public float[] Samples { get; } = samples ?? throw new ArgumentNullException(nameof(samples));

    public int SampleRate { get; } = sampleRate > 0 ? sampleRate : throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A clip has a positive sample rate.");

    /// <summary>Seconds the clip lasts at its own pitch.</summary>
    public float Length => (float)Samples.Length / SampleRate;

    public override string ToString() => Name;
}

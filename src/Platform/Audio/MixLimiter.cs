namespace Hookblade.Platform.Audio;

/// <summary>
/// Keeps the final mix below full scale: the gain drops at once to what the loudest sample of a frame needs to
/// stay under <see cref="Ceiling"/>, then recovers smoothly, so loud effects that meet are turned down together
/// instead of clipping. A mix that stays under the ceiling passes untouched.
/// </summary>
public sealed class MixLimiter
{
    /// <summary>The highest magnitude the mix leaves the limiter with, a little under full scale.</summary>
    public const float Ceiling = 0.95f;

    private readonly float recovery;
    private float gain = 1f;

    /// <param name="sampleRate">Frames a second of the mix.</param>
    /// <param name="releaseSeconds">About how long the gain takes to come back after a loud moment.</param>
    public MixLimiter(int sampleRate, float releaseSeconds = 0.15f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(releaseSeconds);
        recovery = 1f - MathF.Exp(-1f / (sampleRate * releaseSeconds));
    }

    /// <summary>The gain applied to the last frame.</summary>
    public float Gain => gain;

    /// <summary>Limits <paramref name="samples"/> in place: frames of <paramref name="channels"/> interleaved samples.</summary>
    public void Process(Span<float> samples, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        for (var frame = 0; frame + channels <= samples.Length; frame += channels)
        {
            var peak = 0f;
            for (var c = 0; c < channels; c++)
            {
                peak = MathF.Max(peak, MathF.Abs(samples[frame + c]));
            }

            // A sample that is not a number (a fault upstream) is silenced rather than passed on as a click.
            if (!float.IsFinite(peak))
            {
                samples.Slice(frame, channels).Clear();
                continue;
            }

            gain += (1f - gain) * recovery;
            if (peak * gain > Ceiling)
            {
                gain = Ceiling / peak;
            }

            for (var c = 0; c < channels; c++)
            {
                // The clamp only takes up the rounding of the division above.
                samples[frame + c] = Math.Clamp(samples[frame + c] * gain, -Ceiling, Ceiling);
            }
        }
    }
}

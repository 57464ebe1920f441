/*
 * Runs generated stereo sound through MixLimiter.Process, which changes the buffer in place, and
 * compares the result with a copy taken beforehand. Mix builds the input with the right channel at
 * minus half the left, so a gain applied to one side alone would show. The last test feeds one
 * limiter three buffers in turn, because its gain carries over from call to call.
 */
using Hookblade.Platform.Audio;

namespace Hookblade.Platform.Tests.Audio;

public sealed class MixLimiterTests
{
    private const int Rate = 48000;

    /// <summary>A second of stereo: the sum of <paramref name="tones"/> sines of amplitude <paramref name="amplitude"/> at unrelated pitches.</summary>
    private static float[] Mix(int tones, float amplitude)
    {
        // Left and right alternate: frame i sits at 2i and 2i + 1.
        var samples = new float[Rate * 2];
        for (var i = 0; i < Rate; i++)
        {
            var sum = 0f;
            for (var t = 0; t < tones; t++)
            {
                sum += amplitude * MathF.Sin(2f * MathF.PI * (220f + (137f * t)) * i / Rate);
            }

            samples[2 * i] = sum;
            samples[(2 * i) + 1] = -0.5f * sum;
        }

        return samples;
    }

    [Fact]
    public void A_mix_under_the_ceiling_passes_untouched()
    {
        // Two sines of 0.4 add up to 0.8 at most, which must come back exactly equal.
        var mix = Mix(2, 0.4f);
        var original = (float[])mix.Clone();

        new MixLimiter(Rate).Process(mix, 2);

        Assert.Equal(original, mix);
    }

    [Theory]
    [InlineData(2, 0.8f)]
    [InlineData(5, 1f)]
    [InlineData(12, 3f)]
    public void Loud_sounds_that_meet_never_pass_the_ceiling_and_keep_their_shape(int tones, float amplitude)
    {
        var mix = Mix(tones, amplitude);
        var original = (float[])mix.Clone();

        new MixLimiter(Rate).Process(mix, 2);

        Assert.All(mix, s => Assert.InRange(s, -MixLimiter.Ceiling, MixLimiter.Ceiling));

        // Turned down, not flattened: every sample keeps its sign, both sides take one gain, and the sound stays loud.
        for (var i = 0; i < mix.Length; i += 2)
        {
            Assert.True(mix[i] * original[i] >= 0f, $"sample {i} flipped");
            Assert.Equal(-0.5f * mix[i], mix[i + 1], 1e-5f);
        }

        Assert.True(mix.Max() > 0.8f * MixLimiter.Ceiling, $"too quiet after limiting: peak {mix.Max()}");
    }

    [Fact]
    public void The_gain_comes_back_after_a_loud_moment_and_a_broken_sample_is_silenced()
    {
        var limiter = new MixLimiter(Rate, releaseSeconds: 0.1f);
        var loud = Mix(6, 1f);
        limiter.Process(loud, 2);
        Assert.True(limiter.Gain < 0.5f, $"gain {limiter.Gain}");

        // A second of quiet is ten times the 0.1 s release, enough for the gain to climb from
        // below 0.5 to nearly 1.
        var quiet = Mix(1, 0.3f);
        limiter.Process(quiet, 2);
        Assert.True(limiter.Gain > 0.99f, $"gain {limiter.Gain} a second after the loud part");

        // One bad side silences its whole frame: the 0.1 beside the NaN comes out as 0 too, while
        // the frame after the infinity is back at 0.2.
        float[] broken = [0.2f, 0.2f, float.NaN, 0.1f, float.PositiveInfinity, 0f, 0.2f, 0.2f];
        limiter.Process(broken, 2);
        Assert.Equal([0.2f, 0.2f, 0f, 0f, 0f, 0f, 0.2f, 0.2f], broken.Select(s => MathF.Round(s, 3)));
    }
}

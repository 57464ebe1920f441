/*
 * Turns a buffer into power per frequency bin once, in the constructor, and answers questions
 * about pitch and brightness from that stored array. Transform works in place and leaves its
 * output unscaled, so the results are used as ratios and positions and not as absolute levels. The
 * static helpers measure raw samples directly and need no transform.
 */
using System.Numerics;

namespace Hookblade.Platform.Tests.Audio;

/// <summary>The power spectrum of a buffer, by FFT over it zero-padded to a power of two, for judging sounds by number.</summary>
public sealed class Spectrum
{
    private readonly double[] power;
    private readonly double binHz;

    public Spectrum(ReadOnlySpan<float> samples, int sampleRate)
    {
        // Transform needs a power-of-two length. A second at 44100 Hz pads to 65536 samples,
        // giving bins 0.67 Hz apart, while 4096 samples stay as they are and give 10.8 Hz.
        var n = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(samples.Length, 2));
        var bins = new Complex[n];
        for (var i = 0; i < samples.Length; i++)
        {
            bins[i] = samples[i];
        }

        Transform(bins);
        // The input is real, so the upper half of the bins mirrors the lower and can be dropped.
        power = [.. bins.Take(n / 2).Select(c => c.Magnitude * c.Magnitude)];
        binHz = (double)sampleRate / n;
    }

    /// <summary>The share of the energy (DC left out) between the two frequencies.</summary>
    public double Share(double fromHz, double toHz)
    {
        double inside = 0, total = 0;
        for (var k = 1; k < power.Length; k++)
        {
            total += power[k];
            // The upper bound is excluded, so neighbouring bands never count a bin twice.
            if (k * binHz >= fromHz && k * binHz < toHz)
            {
                inside += power[k];
            }
        }

        // Silence gives 0 / 0, which is NaN and fails any comparison a test makes with it.
        return inside / total;
    }

    /// <summary>
    /// Accurate to the bin spacing, with DC skipped. It needs at least three samples, since with n
    /// = 2 there is no bin but DC and MaxBy throws.
    /// </summary>
    public double Peak => binHz * Enumerable.Range(1, power.Length - 1).MaxBy(k => power[k]);

    /// <summary>The energy-weighted mean frequency: where a sound sits between dull and bright.</summary>
    public double Centroid
    {
        get
        {
            double weighted = 0, total = 0;
            for (var k = 1; k < power.Length; k++)
            {
                weighted += power[k] * k * binHz;
                total += power[k];
            }

            return weighted / total;
        }
    }

    public static float Rms(ReadOnlySpan<float> samples)
    {
        var sum = 0.0;
        foreach (var s in samples)
        {
            sum += s * s;
        }

        return (float)Math.Sqrt(sum / samples.Length);
    }

    public static float PeakLevel(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        return peak;
    }

    /// <summary>How far a loop jumps from its last sample to its first, against how far it moves between neighbours.</summary>
    public static (float Join, float Typical) LoopJoin(float[] samples)
    {
        var steps = new float[samples.Length - 1];
        for (var i = 1; i < samples.Length; i++)
        {
            steps[i - 1] = MathF.Abs(samples[i] - samples[i - 1]);
        }

        // Sorting lets the 99th percentile be read by index, so a few large steps, such as a saw's
        // resets, do not raise the typical one. With 1000 steps it is entry 990.
        Array.Sort(steps);
        return (MathF.Abs(samples[0] - samples[^1]), steps[(int)(steps.Length * 0.99)]);
    }

    private static void Transform(Complex[] a)
    {
        var n = a.Length;
        // Puts the samples in bit-reversed order, with j counting in reverse bits beside i: for n
        // = 8, i = 1, 2, 3 gives j = 4, 2, 6. Swapping just when i < j keeps a pair from being
        // swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }

            j ^= bit;
            if (i < j)
            {
                (a[i], a[j]) = (a[j], a[i]);
            }
        }

        // Joins neighbouring transforms of len / 2 into one of len, doubling until the whole array
        // is one. Both inputs are read into u and v before either slot is overwritten.
        for (var len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (var i = 0; i < n; i += len)
            {
                Complex wn = 1;
                for (var j = 0; j < len / 2; j++)
                {
                    var u = a[i + j];
                    var v = a[i + j + (len / 2)] * wn;
                    a[i + j] = u + v;
                    a[i + j + (len / 2)] = u - v;
                    wn *= w;
                }
            }
        }
    }
}

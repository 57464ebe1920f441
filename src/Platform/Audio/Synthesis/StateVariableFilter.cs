namespace Hookblade.Platform.Audio.Synthesis;

/// <summary>
/// A trapezoidal state-variable filter: stable while its cutoff moves every few samples, which the sweeps need.
/// The band-pass is scaled to unity at its peak so resonance narrows it without making it louder.
/// </summary>
internal struct StateVariableFilter(FilterKind kind)
{
    private float a1, a2, a3, k;
    private float ic1, ic2;

    public void Tune(float cutoff, float resonance, int sampleRate)
    {
        // The warp runs away near the Nyquist frequency; any cutoff above it would mean "let it all through".
        var f = Math.Clamp(cutoff, 10f, 0.45f * sampleRate);
        var g = MathF.Tan(MathF.PI * f / sampleRate);
        k = 1f / MathF.Max(resonance, 0.1f);
        a1 = 1f / (1f + (g * (g + k)));
        a2 = g * a1;
        a3 = g * a2;
    }

    public float Process(float input)
    {
        var v3 = input - ic2;
        var v1 = (a1 * ic1) + (a2 * v3);
        var v2 = ic2 + (a2 * ic1) + (a3 * v3);
        ic1 = (2f * v1) - ic1;
        ic2 = (2f * v2) - ic2;
        return kind switch
        {
            FilterKind.LowPass => v2,
            FilterKind.HighPass => input - (k * v1) - v2,
            _ => k * v1,
        };
    }
}

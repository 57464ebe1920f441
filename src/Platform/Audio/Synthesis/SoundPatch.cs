namespace Hookblade.Platform.Audio.Synthesis;

public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    WhiteNoise,
    PinkNoise,
}

public enum FilterKind
{
    LowPass,
    HighPass,
    BandPass,
}

/// <summary>
/// A value moving from <see cref="From"/> to <see cref="To"/> over a layer, in equal ratios (so a pitch falls by
/// equal musical steps); <see cref="Curve"/> above 1 holds it near the start longer, below 1 moves it sooner.
/// </summary>
public readonly record struct Sweep(float From, float To, float Curve = 1f)
{
    public static Sweep Constant(float value) => new(value, value);

    /// <param name="t">How far through the layer, from 0 to 1.</param>
    public float At(float t) => From == To ? From : From * MathF.Pow(To / From, MathF.Pow(t, Curve));
}

/// <summary>
/// An amplitude envelope over a layer's length: up to 1 in <see cref="Attack"/> seconds, down to
/// <see cref="Sustain"/> in <see cref="Decay"/>, held, then down to 0 in the last <see cref="Release"/> seconds.
/// <see cref="Curve"/> 1 draws straight segments; above 1 each segment moves fast first, as struck things fade.
/// </summary>
public sealed record Envelope(float Attack, float Decay, float Sustain, float Release, float Curve = 1f)
{
    /// <summary>The whole length taken by the moving segments, which a layer must leave room for.</summary>
    public float Segments => Attack + Decay + Release;

    /// <param name="time">Seconds since the layer started.</param>
    /// <param name="length">The layer's length in seconds.</param>
    public float At(float time, float length)
    {
        var releaseStart = length - Release;
        if (time >= releaseStart)
        {
            return Release <= 0f ? 0f : Sustain * (1f - Shape((time - releaseStart) / Release));
        }

        if (time < Attack)
        {
            return Shape(time / Attack);
        }

        var decayed = time - Attack;
        return decayed < Decay ? 1f - ((1f - Sustain) * Shape(decayed / Decay)) : Sustain;
    }

    private float Shape(float u) => Curve == 1f ? u : 1f - MathF.Pow(1f - MathF.Min(u, 1f), Curve);
}

/// <summary>A slow sine wobble: <see cref="Rate"/> in hertz, <see cref="Depth"/> in the unit of what it moves.</summary>
public readonly record struct Lfo(float Rate, float Depth);

/// <summary>A resonant filter whose cutoff (hertz) sweeps over the layer; <see cref="Resonance"/> is its Q.</summary>
public sealed record SynthFilter(FilterKind Kind, Sweep Cutoff, float Resonance = 0.7071f);

/// <summary>One voice of a sound: an oscillator or noise shaped by its envelope, filter and distortion.</summary>
public sealed record SynthLayer
{
    public required Waveform Wave { get; init; }

    /// <summary>
    /// The oscillator's frequency in hertz. Noise holds each value for one period of it, a rougher,
    /// lower noise; without it noise takes a new value every sample. Oscillators need one.
    /// </summary>
    public Sweep? Pitch { get; init; }

    /// <summary>The square wave's share of each period spent high.</summary>
    public float PulseWidth { get; init; } = 0.5f;

    /// <summary>Pitch wobble, its depth in semitones.</summary>
    public Lfo? Vibrato { get; init; }

    /// <summary>Loudness wobble, its depth the share of the level it takes away at the trough.</summary>
    public Lfo? Tremolo { get; init; }

    public required Envelope Envelope { get; init; }

    public SynthFilter? Filter { get; init; }

    public float Gain { get; init; } = 1f;

    /// <summary>Seconds into the sound at which the layer starts.</summary>
    public float Start { get; init; }

    /// <summary>The layer's length in seconds; to the end of the sound when not given.</summary>
    public float? Length { get; init; }

    /// <summary>Soft clipping: 0 is clean, higher drives the wave toward a square.</summary>
    public float Drive { get; init; }

    /// <summary>Bits the layer is reduced to, for a crunchy edge; 0 keeps it smooth.</summary>
    public int CrushBits { get; init; }
}

/// <summary>
/// A sound effect: layers mixed over <see cref="Duration"/> seconds. A sound that <see cref="Loops"/> is rendered
/// so that its end runs on into its start.
/// </summary>
public sealed record SoundPatch(float Duration, IReadOnlyList<SynthLayer> Layers, bool Loops = false);

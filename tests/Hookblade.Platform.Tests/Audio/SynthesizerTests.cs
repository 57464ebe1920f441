/*
 * Renders small sound patches with Synthesizer and judges them by numbers: sample counts,
 * averages, and the spectrum and level measurements from Spectrum. Tone, Noise and Render build
 * patches that isolate one feature, usually on top of the Held envelope, and a test then changes a
 * single property using a with expression. Where possible a sound is compared with its plain
 * version or with another part of itself, so the limits do not depend on exact sample values.
 * Renders are repeatable, which lets such comparisons use separate calls.
 */
using Hookblade.Platform.Audio.Synthesis;

namespace Hookblade.Platform.Tests.Audio;

public sealed class SynthesizerTests
{
    private const int Rate = 44100;

    /// <summary>
    /// No attack, decay or release and full sustain, so the level stays constant and what is
    /// measured comes from the wave and its effects.
    /// </summary>
    private static readonly Envelope Held = new(0f, 0f, 1f, 0f);

    private static SynthLayer Tone(Waveform wave, float hz, float gain = 0.5f) =>
        new() { Wave = wave, Pitch = Sweep.Constant(hz), Envelope = Held, Gain = gain };

    private static float[] Render(float duration, params SynthLayer[] layers) => Synthesizer.Render(new SoundPatch(duration, layers), Rate);

    /// <summary>
    /// A null filter gives the unfiltered reference. Noise layers need no pitch, unlike the sine
    /// refused in Bad_arguments_are_refused.
    /// </summary>
    private static float[] Noise(SynthFilter? filter = null) =>
        Render(1f, new SynthLayer { Wave = Waveform.WhiteNoise, Envelope = Held, Gain = 0.3f, Filter = filter });

    /// <summary>
    /// Durations round to the nearest sample: 0.0101 s at 22050 Hz is 222.7 samples and gives 223.
    /// A looping patch must come out no longer or shorter for its crossfade.
    /// </summary>
    [Theory]
    [InlineData(0.35f, 44100, false, 15435)]
    [InlineData(1f / 3f, 44100, false, 14700)]
    [InlineData(0.0101f, 22050, false, 223)]
    [InlineData(0.5f, 48000, true, 24000)]
    [InlineData(0.02f, 44100, true, 882)] // shorter than the loop's crossfade
    public void A_render_is_exactly_its_duration_in_samples(float duration, int rate, bool loops, int samples)
    {
        var patch = new SoundPatch(duration, [new SynthLayer { Wave = Waveform.PinkNoise, Envelope = Held }], loops);

        Assert.Equal(samples, Synthesizer.Render(patch, rate).Length);
    }

    /// <summary>
    /// The 7000 Hz saw is the hard case: its third harmonic, 21000 Hz, just fits under half the
    /// sample rate, and the fourth, 28000 Hz, would fold down to 16100 Hz. The strongest bin must
    /// still be the fundamental.
    /// </summary>
    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Square, 440f)]
    [InlineData(Waveform.Triangle, 1000f)]
    [InlineData(Waveform.Saw, 1000f)]
    [InlineData(Waveform.Saw, 7000f)]
    public void Oscillators_sound_at_their_pitch(Waveform wave, float hz)
    {
        var samples = Render(1f, Tone(wave, hz));

        // Bins are 0.67 Hz apart for a one-second render, so 2 Hz leaves room for about three bins
        // either side.
        Assert.InRange(new Spectrum(samples, Rate).Peak, hz - 2, hz + 2);
        Assert.InRange(samples.Average(), -0.01f, 0.01f);
    }

    /// <summary>
    /// A wave swinging between -1 and 1 with a width of 0.1 would average -0.8, so the near-zero
    /// mean shows that the offset is taken out.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    public void A_square_spends_its_pulse_width_high_and_carries_no_offset(float width)
    {
        var samples = Render(1f, Tone(Waveform.Square, 100f) with { PulseWidth = width });
        // The mean lies between the two levels whatever the width, which makes it a threshold that
        // separates high samples from low.
        var middle = samples.Average();
        var high = samples.Count(s => s > middle);

        Assert.InRange(high / (float)samples.Length, width - 0.01f, width + 0.01f);
        Assert.InRange(samples.Average(), -0.005f, 0.005f);
    }

    [Fact]
    public void A_pitch_sweep_moves_in_equal_ratios_and_its_curve_holds_it_at_the_start()
    {
        // Halfway in equal ratios is the square root of 880 * 220, which is 440, where equal steps
        // in hertz would give 550. A curve above 1 lingers near the start and one below 1 hurries
        // towards the end.
        Assert.Equal(440f, new Sweep(880f, 220f).At(0.5f), 2);
        Assert.True(new Sweep(880f, 220f, 3f).At(0.5f) > 700f);
        Assert.True(new Sweep(880f, 220f, 0.3f).At(0.5f) < 300f);

        var samples = Render(2f, new SynthLayer { Wave = Waveform.Sine, Pitch = new Sweep(880f, 220f), Envelope = Held });
        // The first 0.1 s is 5% of the sweep and falls from 880 to about 821 Hz; the last 0.1 s
        // falls from about 236 to 220 Hz.
        Assert.InRange(new Spectrum(samples.AsSpan(0, 4410), Rate).Peak, 800, 900);
        Assert.InRange(new Spectrum(samples.AsSpan(samples.Length - 4410), Rate).Peak, 200, 240);
    }

    [Fact]
    public void Vibrato_spreads_the_pitch_and_tremolo_the_level()
    {
        // A steady tone keeps nearly all its energy within 10 Hz of its pitch, so a wandering
        // pitch shows as energy lost from that band.
        var plain = new Spectrum(Render(1f, Tone(Waveform.Sine, 1000f)), Rate).Share(990, 1010);
        var vibrato = new Spectrum(Render(1f, Tone(Waveform.Sine, 1000f) with { Vibrato = new Lfo(6f, 1f) }), Rate).Share(990, 1010);
        Assert.True(plain > 0.95 && vibrato < 0.5, $"{plain} then {vibrato} of the energy at the pitch");

        var trembling = Render(1f, Tone(Waveform.Sine, 1000f, 0.8f) with { Tremolo = new Lfo(2f, 1f) });
        // One hundred windows of 10 ms cover the second. Each holds ten cycles of the tone, so its
        // peak follows the tremolo and not the wave itself.
        var levels = Enumerable.Range(0, 100).Select(i => Spectrum.PeakLevel(trembling.AsSpan(i * 441, 441))).ToArray();
        Assert.True(levels.Min() < 0.1f && levels.Max() > 0.7f, string.Join(" ", levels));
    }

    [Fact]
    public void The_envelope_rises_decays_holds_and_releases_within_the_layer()
    {
        // On a one-second layer this rises until 0.1 s, falls to half by 0.2 s, holds until 0.8 s
        // and releases to zero at 1 s. With gain 0.8 the top is 0.8 and the hold 0.4.
        var envelope = new Envelope(0.1f, 0.1f, 0.5f, 0.2f);
        var samples = Render(1f, Tone(Waveform.Sine, 1000f, 0.8f) with { Envelope = envelope });
        float Level(float from, float to) => Spectrum.PeakLevel(samples.AsSpan((int)(from * Rate), (int)((to - from) * Rate)));

        Assert.InRange(Level(0f, 0.01f), 0f, 0.1f);
        Assert.InRange(Level(0.09f, 0.11f), 0.75f, 0.8f);
        Assert.InRange(Level(0.3f, 0.7f), 0.39f, 0.41f);
        Assert.InRange(Level(0.999f, 1f), 0f, 0.01f);

        // A curve above 1 makes a fall quick at first, as a struck thing's does.
        Assert.Equal(0.75f, envelope.At(0.15f, 1f), 3);
        // The decay runs from 1 to 0.5, so its midpoint is 0.75 when straight and lower with the
        // curve. The var pattern always matches and merely names the changed copy.
        Assert.True(envelope with { Curve = 3f } is var struck && struck.At(0.15f, 1f) < 0.6f);
    }

    [Fact]
    public void Layers_mix_from_their_start_for_their_length()
    {
        // In samples, the saw fills 0 to 4410 and the sine 8820 to 13230. The gap and the tail
        // must be exactly zero, so no layer may sound past its length.
        var samples = Render(0.5f, Tone(Waveform.Sine, 500f) with { Start = 0.2f, Length = 0.1f }, Tone(Waveform.Saw, 300f, 0.2f) with { Length = 0.1f });

        Assert.InRange(new Spectrum(samples.AsSpan(0, 4410), Rate).Peak, 294, 306);
        Assert.All(samples[4410..8820], s => Assert.Equal(0f, s));
        Assert.InRange(new Spectrum(samples.AsSpan(8820, 4410), Rate).Peak, 494, 506);
        Assert.All(samples[13230..], s => Assert.Equal(0f, s));
    }

    /// <summary>
    /// White noise is spread evenly up to 22050 Hz, so 5000-20000 Hz holds about 68% of it and the
    /// low-pass must leave less than 14%. The bands keep well away from the cutoffs, where a
    /// filter's slope has barely begun.
    /// </summary>
    public static TheoryData<string, SynthFilter, double, double> Filters => new()
    {
        // What, the filter, and the band whose share of white noise it must cut to below a fifth of the unfiltered share.
        { "low-pass", new SynthFilter(FilterKind.LowPass, Sweep.Constant(1000f)), 5000, 20000 },
        { "high-pass", new SynthFilter(FilterKind.HighPass, Sweep.Constant(5000f)), 0, 1000 },
        { "band-pass, below", new SynthFilter(FilterKind.BandPass, Sweep.Constant(2000f), 4f), 0, 500 },
        { "band-pass, above", new SynthFilter(FilterKind.BandPass, Sweep.Constant(2000f), 4f), 8000, 20000 },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void Filters_cut_the_band_they_should(string what, SynthFilter filter, double fromHz, double toHz)
    {
        var plain = new Spectrum(Noise(), Rate).Share(fromHz, toHz);
        var filtered = new Spectrum(Noise(filter), Rate).Share(fromHz, toHz);

        Assert.True(filtered < plain / 5, $"{what}: {filtered:P1} of the energy left in {fromHz}-{toHz} Hz, against {plain:P1} unfiltered");
    }

    [Fact]
    public void Resonance_narrows_a_band_pass_and_a_cutoff_sweep_darkens_the_sound()
    {
        // A band-pass is roughly its centre divided by Q wide: 250 Hz at Q 8 against 2000 Hz at Q
        // 1, so the higher Q gathers more of the energy into these 400 Hz.
        double Around(float q) => new Spectrum(Noise(new SynthFilter(FilterKind.BandPass, Sweep.Constant(2000f), q)), Rate).Share(1800, 2200);
        Assert.True(Around(8f) > 2 * Around(1f), $"{Around(8f):P1} near the cutoff at Q 8, {Around(1f):P1} at Q 1");

        var swept = Noise(new SynthFilter(FilterKind.LowPass, new Sweep(8000f, 200f)));
        var early = new Spectrum(swept.AsSpan(0, 8192), Rate).Centroid;
        var late = new Spectrum(swept.AsSpan(swept.Length - 8192), Rate).Centroid;
        Assert.True(early > 4 * late, $"centroid {early:0} Hz early, {late:0} Hz late");
    }

    [Fact]
    public void Drive_squares_a_wave_up_and_crush_leaves_it_few_levels()
    {
        // Measured against the wave's own peak, so a change in loudness does not count. A pure
        // sine spends about 29% of its time above 0.9 of its peak, and the driven one must spend
        // more than twice that.
        static float NearPeak(float[] s)
        {
            var near = 0.9f * Spectrum.PeakLevel(s);
            return s.Count(v => MathF.Abs(v) > near) / (float)s.Length;
        }

        var clean = Render(0.5f, Tone(Waveform.Sine, 200f));
        var driven = Render(0.5f, Tone(Waveform.Sine, 200f) with { Drive = 8f });
        Assert.True(NearPeak(driven) > 2 * NearPeak(clean), $"{NearPeak(driven):P0} of the driven wave near its peak, {NearPeak(clean):P0} of the clean");

        var crushed = Render(0.5f, Tone(Waveform.Sine, 200f) with { CrushBits = 3 });
        // Three bits allow 8 steps, which have 9 edges, where a clean sine takes hundreds of
        // values. The lower limit rules out silence.
        Assert.InRange(crushed.Distinct().Count(), 2, 9);
    }

    [Fact]
    public void Renders_are_the_same_every_time_and_each_noise_layer_has_its_own_noise()
    {
        var patch = new SoundPatch(0.5f,
        [
            new SynthLayer { Wave = Waveform.WhiteNoise, Envelope = new Envelope(0.01f, 0.2f, 0.3f, 0.1f, 2f), Filter = new SynthFilter(FilterKind.BandPass, new Sweep(5000f, 500f), 3f), Drive = 2f },
            new SynthLayer { Wave = Waveform.PinkNoise, Pitch = Sweep.Constant(3000f), Envelope = Held, CrushBits = 6, Gain = 0.5f },
        ]);

        // Filter, drive and crush are included so that state left over from one render would show
        // in the next. The distinct count keeps a constant buffer from passing.
        var first = Synthesizer.Render(patch, Rate);
        Assert.Equal(first, Synthesizer.Render(patch, Rate));
        Assert.True(first.Distinct().Count() > first.Length / 2, "the noise varies");

        // Were both layers fed the same noise, the second would cancel the first.
        var same = new SynthLayer { Wave = Waveform.WhiteNoise, Envelope = Held };
        Assert.True(Spectrum.Rms(Render(0.5f, same, same with { Gain = -1f })) > 0.3f);
    }

    [Fact]
    public void The_limiter_brings_a_loud_sound_to_its_ceiling_and_leaves_a_quiet_one_alone()
    {
        // Three layers at gain 4 add up far beyond the ceiling, and the peak must land just under
        // it. The quiet tone keeps its 0.1, so the limiter turns sounds down and does not raise
        // them.
        var loud = Render(0.5f, Tone(Waveform.Square, 110f, 4f), Tone(Waveform.Saw, 220f, 4f) with { Drive = 3f }, Tone(Waveform.Sine, 55f, 4f));
        Assert.InRange(Spectrum.PeakLevel(loud), Synthesizer.Ceiling - 1e-4f, Synthesizer.Ceiling);

        var quiet = Render(0.5f, Tone(Waveform.Sine, 440f, 0.1f));
        Assert.Equal(0.1f, Spectrum.PeakLevel(quiet), 3);
    }

    [Fact]
    public void A_looping_sound_runs_from_its_end_into_its_start_without_a_jump()
    {
        // A drone: a filtered saw and low rumble held from start to end, so only the wrap itself could jump.
        SynthLayer[] layers =
        [
            Tone(Waveform.Saw, 97f) with { Filter = new SynthFilter(FilterKind.LowPass, Sweep.Constant(600f)) },
            new SynthLayer { Wave = Waveform.PinkNoise, Envelope = Held, Tremolo = new Lfo(3f, 0.5f), Filter = new SynthFilter(FilterKind.LowPass, Sweep.Constant(300f)) },
        ];

        // The saw makes 70.81 cycles in 0.73 s, so its end does not meet its start by chance and
        // the loop has to blend them.
        var (join, typical) = Spectrum.LoopJoin(Synthesizer.Render(new SoundPatch(0.73f, layers, Loops: true), Rate));
        Assert.True(join <= typical, $"the loop jumps {join} at its join; 99% of its steps are within {typical}");

        // The same layers without looping must jump, which proves that these sounds can tell a
        // blended join from a raw one.
        var (seam, _) = Spectrum.LoopJoin(Synthesizer.Render(new SoundPatch(0.73f, layers), Rate));
        Assert.True(seam > 5 * typical, $"played as a one-shot the same sound jumps {seam}");
    }

    [Fact]
    public void Bad_arguments_are_refused()
    {
        // Assert.Throws wants the exact type, so a missing pitch must give a plain
        // ArgumentException, while a zero rate or duration gives the out-of-range one.
        Assert.Throws<ArgumentException>(() => Render(0.1f, new SynthLayer { Wave = Waveform.Sine, Envelope = Held }));
        Assert.Throws<ArgumentOutOfRangeException>(() => Synthesizer.Render(new SoundPatch(0.1f, [Tone(Waveform.Sine, 440f)]), 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Render(0f, Tone(Waveform.Sine, 440f)));
    }
}

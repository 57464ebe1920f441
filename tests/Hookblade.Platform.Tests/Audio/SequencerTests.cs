/*
 * Renders short loops with Sequencer and checks length, note placement, wrap-around and peak level
 * by looking at the samples, with Spectrum supplying pitch and level measurements. Click marks
 * positions in time because it is short, and Bell gives a measurable pitch and a long tail. The
 * last two tests cover NoteNames, which turns a name into hertz or refuses it.
 */
using Hookblade.Platform.Audio.Synthesis;

namespace Hookblade.Platform.Tests.Audio;

public sealed class SequencerTests
{
    private const int Rate = 44100;

    // A 5 ms click, so each hit's first sample shows where it landed.
    private static readonly SoundPatch Click = new(0.005f, [new SynthLayer { Wave = Waveform.Square, Pitch = Sweep.Constant(1000f), Envelope = new Envelope(0f, 0f, 1f, 0f) }]);

    /// <summary>
    /// The 5 ms rise and 795 ms fall fill the 0.8 s exactly and end at zero, so a bell stops
    /// without a step.
    /// </summary>
    private static readonly SoundPatch Bell = new(0.8f, [new SynthLayer { Wave = Waveform.Sine, Pitch = Sweep.Constant(440f), Envelope = new Envelope(0.005f, 0.795f, 0f, 0f, 3f) }]);

    private static Sequence Loop(float tempo, int beatsPerBar, int stepsPerBeat, int bars, params SequenceTrack[] tracks) =>
        new(tempo, beatsPerBar, stepsPerBeat, bars, tracks);

    /// <summary>
    /// Length is beats times 60 / tempo: 32 beats at 132 last 14.545 s, or 641454.5 samples, which
    /// rounds up to 641455. The steps per beat do not affect it.
    /// </summary>
    [Theory]
    [InlineData(120f, 4, 4, 2, 176400)]
    [InlineData(90f, 3, 2, 5, 441000)]
    [InlineData(132f, 4, 4, 8, 641455)]
    public void A_loop_lasts_its_bars_at_its_tempo(float tempo, int beatsPerBar, int stepsPerBeat, int bars, int samples)
    {
        var loop = Loop(tempo, beatsPerBar, stepsPerBeat, bars, new SequenceTrack(Click, 1f, [new SequenceHit(0)]));

        Assert.Equal(samples, Sequencer.Render(loop, Rate).Length);
    }

    /// <summary>
    /// The bell starts at sample 31500 and lasts 35280, so it ends well inside the 100800-sample
    /// loop and nothing wraps into the silence checked before step 3.
    /// </summary>
    [Fact]
    public void Notes_start_on_their_steps_at_their_pitch_and_gain()
    {
        // 105 beats a minute in quarter steps: a step is 6300 samples exactly.
        var loop = Loop(105f, 4, 4, 1,
            new SequenceTrack(Click, 0.5f, [new SequenceHit(3), new SequenceHit(10)]),
            new SequenceTrack(Bell, 0.5f, [new SequenceHit(5, 2f)]));
        var samples = Sequencer.Render(loop, Rate);
        const int step = 6300;

        Assert.All(samples[..(3 * step)], s => Assert.Equal(0f, s));
        Assert.NotEqual(0f, samples[(3 * step) + 1]);
        Assert.Equal(0.5f, Spectrum.PeakLevel(samples.AsSpan(3 * step, 220)), 2);
        Assert.All(samples[((3 * step) + 221)..(5 * step)], s => Assert.Equal(0f, s));
        // The hit's 2 doubles the bell's 440 Hz to 880. Bins are 10.8 Hz apart here, and the one
        // at 882.9 Hz is the sole bin inside this range.
        Assert.InRange(new Spectrum(samples.AsSpan(5 * step, 4096), Rate).Peak, 875, 885);
        Assert.NotEqual(0f, samples[(10 * step) + 1]);
    }

    [Fact]
    public void A_note_ringing_past_the_end_carries_on_from_the_start_so_the_loop_is_seamless()
    {
        // Step 15 falls at 1.875 s of a 2 s loop, so 0.675 s of the 0.8 s bell has to wrap round.
        var loop = Loop(120f, 4, 4, 1, new SequenceTrack(Bell, 1f, [new SequenceHit(15)]));
        var samples = Sequencer.Render(loop, Rate);

        Assert.True(Spectrum.PeakLevel(samples.AsSpan(0, Rate / 10)) > 0.1f, "the bell's tail sounds at the start");
        var (join, typical) = Spectrum.LoopJoin(samples);
        Assert.True(join <= typical, $"the loop jumps {join} at its join; 99% of its steps are within {typical}");
    }

    [Fact]
    public void A_crowded_loop_is_held_under_the_ceiling()
    {
        // Steps are 1/16 s apart, so about 13 bells overlap on each of the two tracks at gain 4,
        // far over the ceiling.
        var hits = Enumerable.Range(0, 16).Select(s => new SequenceHit(s)).ToArray();
        var samples = Sequencer.Render(Loop(240f, 4, 4, 1, new SequenceTrack(Bell, 4f, hits), new SequenceTrack(Bell, 4f, hits)), Rate);

        Assert.InRange(Spectrum.PeakLevel(samples), Synthesizer.Ceiling - 1e-4f, Synthesizer.Ceiling);
    }

    /// <summary>
    /// Frequencies follow equal temperament from A4, with octaves changing at C: C4 is nine
    /// semitones below A4, 440 * 2^(-9/12) = 261.626.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.626f)]
    [InlineData("F#3", 184.997f)]
    [InlineData("Bb2", 116.541f)]
    [InlineData("C0", 16.352f)]
    [InlineData("B8", 7902.13f)]
    public void Note_names_give_their_frequency(string name, float hertz)
    {
        Assert.True(NoteNames.TryParse(name, out var parsed));
        Assert.Equal(hertz, parsed, 0.01f);
    }

    [Theory]
    [InlineData("")]
    [InlineData("A")]
    [InlineData("H4")]
    [InlineData("a4")]
    [InlineData("C#")]
    [InlineData("A10")]
    [InlineData("Cb-1")]
    [InlineData("C 4")]
    public void Other_names_are_not_notes(string name) => Assert.False(NoteNames.TryParse(name, out _));
}

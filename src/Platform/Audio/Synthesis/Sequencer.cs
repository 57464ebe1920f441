namespace Hookblade.Platform.Audio.Synthesis;

/// <summary>One note of a track: the step it starts on and its pitch as a ratio to the instrument's own.</summary>
public readonly record struct SequenceHit(int Step, float Pitch = 1f);

/// <summary>An instrument and the notes it plays through the whole loop.</summary>
public sealed record SequenceTrack(SoundPatch Instrument, float Gain, IReadOnlyList<SequenceHit> Hits);

/// <summary>
/// A music loop on a step grid: <see cref="Bars"/> bars of <see cref="BeatsPerBar"/> beats at <see cref="Tempo"/>
/// beats a minute, each beat cut into <see cref="StepsPerBeat"/> steps.
/// </summary>
public sealed record Sequence(float Tempo, int BeatsPerBar, int StepsPerBeat, int Bars, IReadOnlyList<SequenceTrack> Tracks)
{
    public int Steps => Bars * BeatsPerBar * StepsPerBeat;

    public double StepSeconds => 60.0 / Tempo / StepsPerBeat;

    public double Duration => Steps * StepSeconds;
}

public static class Sequencer
{
    /// <summary>
    /// The loop as <c>round(duration × sampleRate)</c> mono samples that play seamlessly end to start: notes still
    /// sounding at the end carry on from the start, as they would on the next time round.
    /// </summary>
    public static float[] Render(Sequence sequence, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sequence.Steps);
        var loop = new float[Synthesizer.Samples(sequence.Duration, sampleRate)];

        // A track plays few distinct pitches many times over: each is rendered once, all of them side by side.
        var voices = sequence.Tracks
            .SelectMany(track => track.Hits.Select(hit => (track.Instrument, hit.Pitch)))
            .Distinct()
            .ToArray();
        var rendered = new float[voices.Length][];
        Parallel.For(0, voices.Length, v =>
        {
            var (instrument, pitch) = voices[v];
            rendered[v] = new float[Synthesizer.Samples(instrument.Duration, sampleRate)];
            Synthesizer.Mix(instrument, sampleRate, pitch, rendered[v]);
        });
        var voiceOf = voices.Select((voice, v) => (voice, v)).ToDictionary(p => p.voice, p => rendered[p.v]);

        foreach (var track in sequence.Tracks)
        {
            foreach (var hit in track.Hits)
            {
                var voice = voiceOf[(track.Instrument, hit.Pitch)];
                var at = Synthesizer.Samples(hit.Step * sequence.StepSeconds, sampleRate) % loop.Length;
                for (var done = 0; done < voice.Length;)
                {
                    // Up to the loop's end, then on from its start.
                    var count = Math.Min(voice.Length - done, loop.Length - at);
                    var into = loop.AsSpan(at, count);
                    var from = voice.AsSpan(done, count);
                    for (var i = 0; i < count; i++)
                    {
                        into[i] += from[i] * track.Gain;
                    }

                    done += count;
                    at = 0;
                }
            }
        }

        Synthesizer.Limit(loop);
        return loop;
    }
}

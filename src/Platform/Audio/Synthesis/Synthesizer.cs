namespace Hookblade.Platform.Audio.Synthesis;

/// <summary>Renders sound patches into mono sample buffers, the same samples on every run.</summary>
public static class Synthesizer
{
    /// <summary>The loudest sample a render may hold, a little under full scale so playback never clips.</summary>
    public const float Ceiling = 0.95f;

    /// <summary>Seconds of a looping sound's overhang blended into its start, so the join has no seam.</summary>
    public const float LoopCrossfade = 0.05f;

    // Pitch, filter cutoff and tremolo move at this many samples a step: smooth to the ear at a fraction of the cost.
    private const int ControlInterval = 16;

    /// <summary>The patch as <c>round(duration × sampleRate)</c> mono samples, its peak at most <see cref="Ceiling"/>.</summary>
    public static float[] Render(SoundPatch patch, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(patch);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(patch.Duration);
        var length = Samples(patch.Duration, sampleRate);
        if (!patch.Loops)
        {
            var once = new float[length];
            Mix(patch, sampleRate, 1f, once);
            Limit(once);
            return once;
        }

        // Render past the end, then fade that overhang out over the start while the start fades in.
        var fade = Math.Min(Samples(LoopCrossfade, sampleRate), length);
        var extended = new float[length + fade];
        Mix(patch, sampleRate, 1f, extended);
        for (var i = 0; i < fade; i++)
        {
            var w = (i + 0.5f) / fade * (MathF.PI / 2f);
            extended[i] = (extended[i] * MathF.Sin(w)) + (extended[length + i] * MathF.Cos(w));
        }

        Array.Resize(ref extended, length);
        Limit(extended);
        return extended;
    }

    internal static int Samples(double seconds, int sampleRate) => (int)Math.Round(seconds * sampleRate);

    /// <summary>Adds every layer of the patch into the buffer, its pitches scaled by <paramref name="pitchRatio"/>.</summary>
    internal static void Mix(SoundPatch patch, int sampleRate, float pitchRatio, float[] into)
    {
        for (var l = 0; l < patch.Layers.Count; l++)
        {
            var layer = patch.Layers[l];
            var start = Math.Min(Samples(layer.Start, sampleRate), into.Length);
            var length = layer.Length is { } seconds ? Samples(seconds, sampleRate) : into.Length - start;
            var output = into.AsSpan(start, Math.Min(length, into.Length - start));
            RenderLayer(layer, sampleRate, pitchRatio, (uint)(l + 1) * 2654435761u, length, output);
        }
    }

    /// <summary>Scales the buffer down, never up, so its peak is at most <see cref="Ceiling"/>.</summary>
    internal static void Limit(Span<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        if (peak > Ceiling)
        {
            // The product can round a hair above the ceiling at the peak itself, hence the clamp.
            var gain = Ceiling / peak;
            foreach (ref var s in samples)
            {
                s = Math.Clamp(s * gain, -Ceiling, Ceiling);
            }
        }
    }

    private static void RenderLayer(SynthLayer layer, int sampleRate, float pitchRatio, uint seed, int length, Span<float> output)
    {
        var noisy = layer.Wave is Waveform.WhiteNoise or Waveform.PinkNoise;
        if (!noisy && layer.Pitch is null)
        {
            throw new ArgumentException($"A {layer.Wave} layer needs a pitch.", nameof(layer));
        }

        var noise = new NoiseSource(seed);
        var filter = layer.Filter is { } f ? new StateVariableFilter(f.Kind) : default;
        var filtered = layer.Filter is not null;
        var wave = layer.Wave;
        var pulseWidth = layer.PulseWidth;
        var freshNoise = noisy && layer.Pitch is null;
        var seconds = (float)length / sampleRate;
        var drive = 1f + layer.Drive;
        var driveNorm = 1f / MathF.Tanh(drive);
        var crushSteps = layer.CrushBits > 0 ? MathF.Pow(2f, layer.CrushBits - 1) : 0f;
        var phase = 0f;
        var held = freshNoise ? 0f : NextNoise(wave, ref noise);
        Span<float> x = stackalloc float[ControlInterval];
        for (var block = 0; block < output.Length; block += ControlInterval)
        {
            var time = (float)block / sampleRate;
            var progress = time / seconds;
            var increment = 1f;
            if (layer.Pitch is { } pitch)
            {
                var hz = pitch.At(progress) * pitchRatio;
                if (layer.Vibrato is { } vibrato)
                {
                    hz *= MathF.Pow(2f, vibrato.Depth * MathF.Sin(2f * MathF.PI * vibrato.Rate * time) / 12f);
                }

                increment = MathF.Min(hz / sampleRate, 0.5f);
            }

            var count = Math.Min(ControlInterval, output.Length - block);
            var samples = x[..count];
            if (freshNoise)
            {
                foreach (ref var sample in samples)
                {
                    sample = NextNoise(wave, ref noise);
                }
            }
            else if (noisy)
            {
                foreach (ref var sample in samples)
                {
                    sample = held;
                    phase += increment;
                    if (phase >= 1f)
                    {
                        phase -= 1f;
                        held = NextNoise(wave, ref noise);
                    }
                }
            }
            else
            {
                foreach (ref var sample in samples)
                {
                    sample = Oscillate(wave, phase, increment, pulseWidth);
                    phase += increment;
                    phase -= phase >= 1f ? 1f : 0f;
                }
            }

            if (filtered)
            {
                filter.Tune(layer.Filter!.Cutoff.At(progress), layer.Filter.Resonance, sampleRate);
                foreach (ref var sample in samples)
                {
                    sample = filter.Process(sample);
                }
            }

            if (drive > 1f)
            {
                foreach (ref var sample in samples)
                {
                    sample = MathF.Tanh(sample * drive) * driveNorm;
                }
            }

            if (crushSteps > 0f)
            {
                foreach (ref var sample in samples)
                {
                    sample = MathF.Round(sample * crushSteps) / crushSteps;
                }
            }

            var level = layer.Gain;
            if (layer.Tremolo is { } tremolo)
            {
                level *= 1f - (tremolo.Depth * 0.5f * (1f + MathF.Sin(2f * MathF.PI * tremolo.Rate * time)));
            }

            // The envelope is drawn straight across each block: a third of a millisecond is far finer than any attack.
            var from = level * layer.Envelope.At(time, seconds);
            var step = ((level * layer.Envelope.At((float)(block + count) / sampleRate, seconds)) - from) / count;
            var into = output.Slice(block, count);
            for (var i = 0; i < count; i++)
            {
                into[i] += samples[i] * (from + (step * i));
            }
        }
    }

    private static float NextNoise(Waveform wave, ref NoiseSource noise) => wave == Waveform.PinkNoise ? noise.Pink() : noise.White();

    private static float Oscillate(Waveform wave, float phase, float increment, float pulseWidth) => wave switch
    {
        Waveform.Sine => MathF.Sin(2f * MathF.PI * phase),
        Waveform.Triangle => 1f - (4f * MathF.Abs(Wrap(phase + 0.25f) - 0.5f)),
        Waveform.Saw => (2f * phase) - 1f - Blep(phase, increment),
        // Less the pulse's average, so a narrow pulse carries no offset that would thump at its start and end.
        _ => (phase < pulseWidth ? 1f : -1f) + 1f - (2f * pulseWidth) + Blep(phase, increment) - Blep(Wrap(phase + 1f - pulseWidth), increment),
    };

    private static float Wrap(float phase) => phase - MathF.Floor(phase);

    // Rounds off a wave's jumps over the sample on each side, which keeps high notes from folding into harsh alias tones.
    private static float Blep(float phase, float increment)
    {
        if (phase < increment)
        {
            var t = phase / increment;
            return t + t - (t * t) - 1f;
        }

        if (phase > 1f - increment)
        {
            var t = (phase - 1f) / increment;
            return (t * t) + t + t + 1f;
        }

        return 0f;
    }
}

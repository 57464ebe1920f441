namespace Hookblade.Content.SoundFiles;

// The shape of the sound file (sounds/sounds.json): every effect and music loop as synthesiser settings,
// rendered into samples at load. Members with a default have setters: the generated reader would set a missing
// init-only member to zero.

internal sealed class SoundFile
{
    public required EffectFile[] Effects { get; init; }

    public required MusicFile[] Music { get; init; }
}

internal sealed class EffectFile
{
    /// <summary>The name the game asks for it by.</summary>
    public required string Name { get; init; }

    /// <summary>Seconds.</summary>
    public required float Duration { get; init; }

    /// <summary>Played over and over: the end is blended into the start.</summary>
    public bool Loop { get; init; }

    public required LayerFile[] Layers { get; init; }
}

internal sealed class LayerFile
{
    /// <summary>One of <see cref="SoundBank.Waves"/>.</summary>
    public required string Wave { get; init; }

    /// <summary>Hertz: one number for a steady pitch, or the start and the end of a sweep. Noise may leave it out.</summary>
    public float[]? Frequency { get; init; }

    public float SweepCurve { get; set; } = 1f;

    public float PulseWidth { get; set; } = 0.5f;

    /// <summary>Depth in semitones.</summary>
    public LfoFile? Vibrato { get; init; }

    /// <summary>Depth from 0 to 1.</summary>
    public LfoFile? Tremolo { get; init; }

    public float Attack { get; init; }

    public float Decay { get; init; }

    public float Sustain { get; set; } = 1f;

    public float Release { get; init; }

    public float EnvelopeCurve { get; set; } = 1f;

    public FilterFile? Filter { get; init; }

    public float Gain { get; set; } = 1f;

    /// <summary>Seconds into the sound.</summary>
    public float Start { get; init; }

    /// <summary>Seconds; to the end of the sound when left out.</summary>
    public float? Length { get; init; }

    public float Drive { get; init; }

    /// <summary>Bits to reduce the layer to; 0 leaves it smooth.</summary>
    public int Crush { get; init; }
}

internal sealed class LfoFile
{
    public required float Rate { get; init; }

    public required float Depth { get; init; }
}

internal sealed class FilterFile
{
    /// <summary>One of <see cref="SoundBank.FilterKinds"/>.</summary>
    public required string Kind { get; init; }

    /// <summary>Hertz: one number, or the start and the end of a sweep.</summary>
    public required float[] Cutoff { get; init; }

    public float CutoffCurve { get; set; } = 1f;

    public float Resonance { get; set; } = 0.7071f;
}

internal sealed class MusicFile
{
    public required string Name { get; init; }

    /// <summary>Beats a minute.</summary>
    public required float Tempo { get; init; }

    public int BeatsPerBar { get; set; } = 4;

    public int StepsPerBeat { get; set; } = 4;

    public required int Bars { get; init; }

    public required TrackFile[] Tracks { get; init; }
}

internal sealed class TrackFile
{
    public required InstrumentFile Instrument { get; init; }

    /// <summary>The note the instrument's frequencies are written for: an "x" in the pattern plays it as written.</summary>
    public string Root { get; set; } = "A4";

    public float Gain { get; set; } = 1f;

    /// <summary>
    /// Bars of steps separated by spaces: "." rests, "x" plays the root, a note name plays that note. The bars
    /// repeat through the loop, so a one-bar beat fills every bar.
    /// </summary>
    public required string[] Pattern { get; init; }
}

internal sealed class InstrumentFile
{
    /// <summary>Seconds each note sounds.</summary>
    public required float Duration { get; init; }

    public required LayerFile[] Layers { get; init; }
}

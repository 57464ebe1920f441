/*
 * Turns the sound file into samples that are ready to play. Load reads the JSON into a SoundFile,
 * then checks and converts it in one pass: effects and music loops descend through Layers, Layer,
 * Filter and Sweep, which extend a JSON path as they go so that an error names the exact spot.
 * Each step counts on the checks before it having passed, so a check has to stay ahead of the code
 * that uses its value. Rendering starts once the whole file has been converted, and the results
 * are kept by name in one dictionary that effects and music share.
 */
using Hookblade.Platform.Audio.Synthesis;
using Hookblade.Platform.ContentFiles;
using Hookblade.Platform.Json;

namespace Hookblade.Content.SoundFiles;

/// <summary>A sound rendered at load: mono samples at <see cref="SampleRate"/>, played on repeat when it <see cref="Loops"/>.</summary>
public sealed record RenderedSound(string Name, float[] Samples, int SampleRate, bool Loops);

/// <summary>
/// The game's sounds: the sound file read and checked, and every effect and music loop rendered once into samples.
/// </summary>
public sealed class SoundBank
{
    /// <summary>
    /// Serves both as the path to read and as the file name given to JsonChecks.
    /// </summary>
    public const string File = "sounds/sounds.json";

    /// <summary>
    /// Samples a second for each render, and the rate stored with each sound. A 10 s effect comes
    /// to about 441,000 samples, a 60 s loop to about 2,646,000.
    /// </summary>
    public const int SampleRate = 44100;

    /// <summary>The effects the game plays by name; the file must have each of them.</summary>
    public static readonly IReadOnlyList<string> EffectNames =
    [
        SoundNames.hookThrow, SoundNames.hookBite, SoundNames.ropePull, SoundNames.land, SoundNames.swordStrike,
        SoundNames.titanStep, SoundNames.titanSlam, SoundNames.titanFall, SoundNames.towerBreak, SoundNames.coinPickup,
        SoundNames.playerHurt, SoundNames.playerDeath, SoundNames.buttonPress, SoundNames.victory, SoundNames.defeat,
    ];

    /// <summary>The music loops the game plays by name; the file must have each of them.</summary>
    public static readonly IReadOnlyList<string> MusicNames = [SoundNames.menuMusic, SoundNames.levelMusic];

    /// <summary>
    /// Keys are matched case-sensitively and are also listed in the error for an unknown wave. A
    /// new kind of noise must be added to the noisy test in Layer too, or it will be made to give a
    /// frequency.
    /// </summary>
    internal static readonly IReadOnlyDictionary<string, Waveform> Waves = new Dictionary<string, Waveform>
    {
        ["sine"] = Waveform.Sine,
        ["square"] = Waveform.Square,
        ["triangle"] = Waveform.Triangle,
        ["saw"] = Waveform.Saw,
        ["noise"] = Waveform.WhiteNoise,
        ["pink"] = Waveform.PinkNoise,
    };

    internal static readonly IReadOnlyDictionary<string, FilterKind> FilterKinds = new Dictionary<string, FilterKind>
    {
        ["lowPass"] = FilterKind.LowPass,
        ["highPass"] = FilterKind.HighPass,
        ["bandPass"] = FilterKind.BandPass,
    };

    /// <summary>
    /// Seconds; also bounds how long one note of a music instrument sounds.
    /// </summary>
    private const float MaxEffectSeconds = 10f;
    private const float MaxLoopSeconds = 60f;
    /// <summary>
    /// Hertz limits that Sweep applies to layer frequencies and filter cutoffs alike.
    /// </summary>
    private const float Lowest = 20f;
    private const float Highest = 20000f;

    // Layer lengths are added from rounded numbers in the file; a sliver over is not a fault.
    private const float Slack = 1e-4f;

    // Every sound is rendered at load: longer lists than these would stall the start.
    private const int MaxEffects = 256;
    private const int MaxMusic = 32;
    private const int MaxTracks = 16;
    /// <summary>
    /// Counted per effect or per instrument, so one loop of 16 tracks can hold up to 16 x 32 = 512
    /// layers.
    /// </summary>
    private const int MaxLayers = 32;

    private readonly Dictionary<string, RenderedSound> sounds;

    private SoundBank(Dictionary<string, RenderedSound> sounds) => this.sounds = sounds;

    public IReadOnlyDictionary<string, RenderedSound> Sounds => sounds;

    /// <summary>
    /// Throws KeyNotFoundException for an unknown name. Load has made sure that the names in
    /// EffectNames and MusicNames are there.
    /// </summary>
    public RenderedSound this[string name] => sounds[name];

    /// <summary>Reads, checks and renders the sound file.</summary>
    /// <exception cref="JsonFileException">The file is missing or malformed, or a sound in it cannot be made.</exception>
    public static SoundBank Load(ContentFolder content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var file = content.Read<SoundFile>(File);
        var checks = new JsonChecks(File);
        checks.AtMost("effects", file.Effects.Length, MaxEffects, "effects");
        checks.AtMost("music", file.Music.Length, MaxMusic, "music loops");
        // Maps each name to the path where it first appeared. Effects and music share it because
        // they end up in one dictionary, where a loop named like an effect would clash.
        var first = new Dictionary<string, string>(StringComparer.Ordinal);
        // ToArray makes the checks run here, exactly once. Left lazy, the query would run again on
        // each enumeration, and Name would then report every sound as a duplicate of itself.
        var effects = file.Effects.Select((effect, i) =>
        {
            var path = $"effects[{i}]";
            Name(checks, first, path, effect.Name);
            return (effect.Name, Patch: Effect(checks, path, effect));
        }).ToArray();
        var music = file.Music.Select((loop, i) =>
        {
            var path = $"music[{i}]";
            Name(checks, first, path, loop.Name);
            return (loop.Name, Sequence: Music(checks, path, loop));
        }).ToArray();
        // Names beyond the needed ones are accepted and rendered as well.
        Present(checks, "effects", "an effect", EffectNames, effects.Select(e => e.Name));
        Present(checks, "music", "a music loop", MusicNames, music.Select(m => m.Name));

        // Each render is independent and the renders are most of the load, so they share the cores.
        var rendered = new RenderedSound[effects.Length + music.Length];
        // Effects take the first slots and music follows: with 15 effects, i = 15 is music[0].
        // Each iteration writes only its own slot, so no lock is needed. Music is always marked as
        // looping, an effect only when its patch is.
        Parallel.For(0, rendered.Length, i => rendered[i] = i < effects.Length
            ? new RenderedSound(effects[i].Name, Synthesizer.Render(effects[i].Patch, SampleRate), SampleRate, effects[i].Patch.Loops)
            : new RenderedSound(music[i - effects.Length].Name, Sequencer.Render(music[i - effects.Length].Sequence, SampleRate), SampleRate, true));
        return new SoundBank(rendered.ToDictionary(s => s.Name, StringComparer.Ordinal));
    }

    private static void Name(JsonChecks checks, Dictionary<string, string> first, string path, string name)
    {
        checks.Require(name.Length > 0, path + ".name", "a sound's name", "\"\"");
        // TryAdd runs before the message is built, so the lookup finds the earlier path. If
        // effects[0] and music[1] are both "land", the error is at music[1].name and points back
        // to effects[0].
        checks.Require(first.TryAdd(name, path), path + ".name", "a name given once", $"\"{name}\" again (first at {first.GetValueOrDefault(name)})");
    }

    private static void Present(JsonChecks checks, string path, string what, IEnumerable<string> needed, IEnumerable<string> given)
    {
        var names = given.ToHashSet(StringComparer.Ordinal);
        foreach (var name in needed)
        {
            checks.Require(names.Contains(name), path, $"{what} named \"{name}\"", "none");
        }
    }

    private static SoundPatch Effect(JsonChecks checks, string path, EffectFile effect)
    {
        // Checked before the layers, whose starts, lengths and default lengths are measured
        // against it.
        Duration(checks, path + ".duration", effect.Duration, MaxEffectSeconds);
        return new SoundPatch(effect.Duration, Layers(checks, path, effect.Layers, effect.Duration), effect.Loop);
    }

    private static Sequence Music(JsonChecks checks, string path, MusicFile music)
    {
        checks.Range(path + ".tempo", music.Tempo, 30f, 300f);
        checks.Range(path + ".beatsPerBar", music.BeatsPerBar, 1, 16);
        checks.Range(path + ".stepsPerBeat", music.StepsPerBeat, 1, 8);
        checks.Range(path + ".bars", music.Bars, 1, 64);
        // Built without tracks first, so that the loop's duration can be checked and Track can
        // read its bars and steps; the tracks are filled in at the end.
        var shape = new Sequence(music.Tempo, music.BeatsPerBar, music.StepsPerBeat, music.Bars, []);
        checks.Require(shape.Duration <= MaxLoopSeconds, path + ".bars", $"a loop of at most {MaxLoopSeconds} s", $"{music.Bars} bars lasting {shape.Duration:0.##} s");
        checks.Require(music.Tracks.Length > 0, path + ".tracks", "at least one track", "none");
        checks.AtMost(path + ".tracks", music.Tracks.Length, MaxTracks, "tracks");
        return shape with { Tracks = [.. music.Tracks.Select((track, i) => Track(checks, $"{path}.tracks[{i}]", track, shape))] };
    }

    private static SequenceTrack Track(JsonChecks checks, string path, TrackFile track, Sequence shape)
    {
        var instrument = track.Instrument;
        Duration(checks, path + ".instrument.duration", instrument.Duration, MaxEffectSeconds);
        var patch = new SoundPatch(instrument.Duration, Layers(checks, path + ".instrument", instrument.Layers, instrument.Duration));
        // Root becomes the frequency that every note of the pattern is divided by.
        checks.Require(NoteNames.TryParse(track.Root, out var root), path + ".root", "a note such as \"C4\"", $"\"{track.Root}\"");
        checks.Range(path + ".gain", track.Gain, 0f, 4f);

        var pattern = track.Pattern;
        var barSteps = shape.BeatsPerBar * shape.StepsPerBeat;
        // The length test comes first because an empty pattern would make the remainder divide by
        // zero. A loop of 8 bars takes a pattern of 1, 2, 4 or 8 bars; 3 would be cut off partway
        // through a repeat.
        checks.Require(pattern.Length > 0 && shape.Bars % pattern.Length == 0, path + ".pattern", $"a number of bars that divides the loop's {shape.Bars}", pattern.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var bars = new List<(int Step, float Pitch)>[pattern.Length];
        for (var b = 0; b < pattern.Length; b++)
        {
            var at = $"{path}.pattern[{b}]";
            // Runs of spaces count as one separator, so steps can be lined up or grouped in the
            // file.
            var steps = pattern[b].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            checks.Require(steps.Length == barSteps, at, $"{barSteps} steps", steps.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
            bars[b] = [];
            for (var s = 0; s < steps.Length; s++)
            {
                var step = steps[s];
                // A rest adds no hit, but s still advances, so later notes keep their place in the
                // bar.
                if (step == ".")
                {
                    continue;
                }

                // Starting from root gives "x" a pitch of exactly 1, since TryParse is skipped for
                // it. With root A4, the step "A5" gives 2, an octave up.
                var hz = root;
                checks.Require(step == "x" || NoteNames.TryParse(step, out hz), at, "steps of \".\", \"x\" or a note such as \"C4\"", $"\"{step}\" at step {s + 1}");
                bars[b].Add((s, hz / root));
            }
        }

        // Repeats the pattern over the loop and turns bar and step into a step counted from the
        // loop's start. With 16 steps a bar, 4 bars and a 2-bar pattern, a hit on step 3 of the
        // second pattern bar lands on steps 19 and 51.
        var hits = Enumerable.Range(0, shape.Bars).SelectMany(bar => bars[bar % bars.Length].Select(h => new SequenceHit((bar * barSteps) + h.Step, h.Pitch)));
        return new SequenceTrack(patch, track.Gain, [.. hits]);
    }

    private static SynthLayer[] Layers(JsonChecks checks, string path, LayerFile[] layers, float duration)
    {
        checks.Require(layers.Length > 0, path + ".layers", "at least one layer", "none");
        checks.AtMost(path + ".layers", layers.Length, MaxLayers, "layers");
        return [.. layers.Select((layer, i) => Layer(checks, $"{path}.layers[{i}]", layer, duration))];
    }

    private static SynthLayer Layer(JsonChecks checks, string path, LayerFile layer, float duration)
    {
        checks.Require(Waves.TryGetValue(layer.Wave, out var wave), path + ".wave", JsonChecks.OneOf(Waves.Keys), $"\"{layer.Wave}\"");
        var noisy = wave is Waveform.WhiteNoise or Waveform.PinkNoise;
        checks.Require(noisy || layer.Frequency is not null, path + ".frequency", $"a frequency for a {layer.Wave} wave", "nothing");
        // Noise without a frequency gets a null pitch, and its sweepCurve is then left unchecked;
        // a frequency given for noise is checked and passed on like any other.
        var pitch = layer.Frequency is { } frequency ? Sweep(checks, path + ".frequency", frequency, checks.Range(path + ".sweepCurve", layer.SweepCurve, 0.1f, 10f)) : (Sweep?)null;

        var at = checks.Range(path + ".start", layer.Start, 0f, duration);
        // The range above lets a start equal the duration, which would leave the layer no time to
        // sound, so that case is ruled out here.
        checks.Require(at < duration, path + ".start", $"a start before the sound's end at {JsonChecks.Show(duration)} s", JsonChecks.Show(at));
        var length = layer.Length ?? (duration - at);
        checks.Require(length > 0f, path + ".length", "a number above 0", JsonChecks.Show(length));
        checks.Require(at + length <= duration + Slack, path + ".length", $"a layer that ends by the sound's end at {JsonChecks.Show(duration)} s", $"one ending at {Seconds(at + length)} s");
        var envelope = new Envelope(
            checks.Range(path + ".attack", layer.Attack, 0f, 10f),
            checks.Range(path + ".decay", layer.Decay, 0f, 10f),
            checks.Range(path + ".sustain", layer.Sustain, 0f, 1f),
            checks.Range(path + ".release", layer.Release, 0f, 10f),
            checks.Range(path + ".envelopeCurve", layer.EnvelopeCurve, 0.1f, 10f));
        // Sustain is a level, not a time, so it takes no part in this sum. A 0.5 s layer with
        // attack 0.1, decay 0.2 and release 0.3 needs 0.6 s and is refused.
        checks.Require(envelope.Segments <= length + Slack, path, $"attack, decay and release within the layer's {Seconds(length)} s", $"{Seconds(envelope.Segments)} s");

        // Length passes on the file's own value, null included; the length worked out above serves
        // only the checks. The last argument to Lfo is the greatest depth: 12 semitones for
        // vibrato, 1 for tremolo.
        return new SynthLayer
        {
            Wave = wave,
            Pitch = pitch,
            PulseWidth = checks.Range(path + ".pulseWidth", layer.PulseWidth, 0.01f, 0.99f),
            Vibrato = layer.Vibrato is { } vibrato ? Lfo(checks, path + ".vibrato", vibrato, 12f) : null,
            Tremolo = layer.Tremolo is { } tremolo ? Lfo(checks, path + ".tremolo", tremolo, 1f) : null,
            Envelope = envelope,
            Filter = layer.Filter is { } filter ? Filter(checks, path + ".filter", filter) : null,
            Gain = checks.Range(path + ".gain", layer.Gain, 0f, 4f),
            Start = at,
            Length = layer.Length,
            Drive = checks.Range(path + ".drive", layer.Drive, 0f, 20f),
            CrushBits = (int)checks.Range(path + ".crush", layer.Crush, 0, 16),
        };
    }

    private static SynthFilter Filter(JsonChecks checks, string path, FilterFile filter)
    {
        checks.Require(FilterKinds.TryGetValue(filter.Kind, out var kind), path + ".kind", JsonChecks.OneOf(FilterKinds.Keys), $"\"{filter.Kind}\"");
        var cutoff = Sweep(checks, path + ".cutoff", filter.Cutoff, checks.Range(path + ".cutoffCurve", filter.CutoffCurve, 0.1f, 10f));
        return new SynthFilter(kind, cutoff, checks.Range(path + ".resonance", filter.Resonance, 0.5f, 20f));
    }

    private static Sweep Sweep(JsonChecks checks, string path, float[] hertz, float curve)
    {
        // Must precede the indexing below, which would throw on an empty array.
        checks.Require(hertz.Length is 1 or 2, path, "one frequency, or two to sweep from and to", $"{hertz.Length} numbers");
        for (var i = 0; i < hertz.Length; i++)
        {
            checks.Range($"{path}[{i}]", hertz[i], Lowest, Highest);
        }

        // With a single number, first and last are the same element, so [440] holds steady at 440
        // while [880, 220] falls from 880 to 220.
        return new Sweep(hertz[0], hertz[^1], curve);
    }

    private static Lfo Lfo(JsonChecks checks, string path, LfoFile lfo, float maxDepth) =>
        new(checks.Range(path + ".rate", lfo.Rate, 0.1f, 50f), checks.Range(path + ".depth", lfo.Depth, 0f, maxDepth));

    // Sums of the file's numbers, shown as the designer wrote them rather than with float noise.
    private static string Seconds(float sum) => JsonChecks.Show(MathF.Round(sum, 4));

    /// <summary>
    /// Zero is refused, and so is NaN, for which both comparisons are false.
    /// </summary>
    private static void Duration(JsonChecks checks, string path, float seconds, float max) =>
        checks.Require(seconds > 0f && seconds <= max, path, $"a number above 0 and at most {JsonChecks.Show(max)}", JsonChecks.Show(seconds));
}

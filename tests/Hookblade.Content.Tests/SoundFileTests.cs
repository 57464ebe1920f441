/*
 * Tests the sound bank from two sides: the shipped sound file is rendered and its samples
 * measured, and a small file written here is loaded whole or with one fault in it. The shipped
 * cases share one lazily loaded bank and compare it with lengths that FileLength works out from
 * the JSON by itself. For the faults, Broken changes one place in Valid, Load writes the text to a
 * temporary content folder and loads it, and the exception's message is compared word for word.
 */
using System.Text.Json;
using Hookblade.Content;
using Hookblade.Content.SoundFiles;
using Hookblade.Platform.Audio.Synthesis;
using Hookblade.Platform.ContentFiles;
using Hookblade.Platform.Json;
using Hookblade.Platform.Tests.Audio;

namespace Hookblade.ContentTests;

public sealed class SoundFileTests
{
    /// <summary>
    /// Loaded on first use and kept for the whole class, because xUnit makes a new instance for
    /// each case and rendering again each time would be slow. Lazy also keeps an exception, so a
    /// file that fails to load fails each test that reads the bank with the same error.
    /// </summary>
    private static readonly Lazy<SoundBank> Shipped = new(() => SoundBank.Load(GameContent.OpenContentFolder(AppContext.BaseDirectory)));

    /// <summary>
    /// Taken from the bank's own lists, so a name added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> ShippedNames() => [.. SoundBank.EffectNames, .. SoundBank.MusicNames];

    [Theory]
    [MemberData(nameof(ShippedNames))]
    public void Every_shipped_sound_renders_finite_audible_unclipped_and_as_long_as_its_file_says(string name)
    {
        var sound = Shipped.Value[name];

        Assert.Equal(SoundBank.SampleRate, sound.SampleRate);
        Assert.Equal(FileLength(name), sound.Samples.Length);
        Assert.All(sound.Samples, s => Assert.True(float.IsFinite(s)));
        // The lower bound asks for a peak that can be heard, the upper one for a peak that stays
        // at or below the synthesizer's ceiling.
        Assert.InRange(Spectrum.PeakLevel(sound.Samples), 0.2f, Synthesizer.Ceiling);
        // A single loud click would satisfy the peak check; the average level shows that there is
        // sound around it.
        Assert.True(Spectrum.Rms(sound.Samples) > 0.03f, $"{name} is all but silent");
    }

    [Theory]
    [InlineData("ropePull")]
    [InlineData("menuMusic")]
    [InlineData("levelMusic")]
    public void The_shipped_loops_run_from_their_end_into_their_start_without_a_jump(string name)
    {
        var sound = Shipped.Value[name];
        var (join, typical) = Spectrum.LoopJoin(sound.Samples);

        Assert.True(sound.Loops);
        // The step from the last sample to the first may be no larger than the steps found within
        // the sound, or the loop would click each time round.
        Assert.True(join <= typical, $"{name} jumps {join} at its join; 99% of its steps are within {typical}");
    }

    /// <summary>
    /// Each row bounds the spectrum's centroid on the side that matters: heavy sounds get a low
    /// upper limit, sharp ones a lower limit of 1500 or 2000 Hz, with the other end left wide.
    /// </summary>
    [Theory]
    [InlineData("land", 0, 300)]
    [InlineData("titanStep", 0, 300)]
    [InlineData("titanSlam", 0, 300)]
    [InlineData("titanFall", 0, 300)]
    [InlineData("towerBreak", 0, 1000)]
    [InlineData("hookThrow", 2000, 20000)]
    [InlineData("hookBite", 1500, 20000)]
    [InlineData("swordStrike", 1500, 20000)]
    [InlineData("coinPickup", 1500, 20000)]
    public void Heavy_sounds_sit_low_and_sharp_ones_high(string name, double lowestHz, double highestHz) =>
        Assert.InRange(new Spectrum(Shipped.Value[name].Samples, SoundBank.SampleRate).Centroid, lowestHz, highestHz);

    [Fact]
    public void The_hook_throw_is_a_whip_that_falls_from_bright_to_dull()
    {
        var samples = Shipped.Value["hookThrow"].Samples;
        // Whole-number division, so the last span, which runs to the end, can be up to two samples
        // longer: 1000 samples give thirds of 333 and a last span of 334.
        var third = samples.Length / 3;

        var early = new Spectrum(samples.AsSpan(0, third), SoundBank.SampleRate).Centroid;
        var late = new Spectrum(samples.AsSpan(2 * third), SoundBank.SampleRate).Centroid;
        Assert.True(early > 2 * late, $"centroid {early:0} Hz in its first third, {late:0} Hz in its last");
        // Four times the average level is a drop of about 12 dB from the first third to the last.
        Assert.True(Spectrum.Rms(samples.AsSpan(0, third)) > 4 * Spectrum.Rms(samples.AsSpan(2 * third)), "a burst, not a hiss");
    }

    // Every name the game plays; "land" and "menuMusic" carry the fields the broken cases change.
    private static readonly string Valid = $$"""
        {
          "effects": [
            {{string.Join(",\n    ", SoundBank.EffectNames.Select(name => name == "land"
                ? """{ "name": "land", "duration": 0.2, "layers": [{ "wave": "sine", "frequency": [150, 45], "attack": 0.01, "decay": 0.1, "sustain": 0, "release": 0.05, "filter": { "kind": "lowPass", "cutoff": [800] } }] }"""
                : $$"""{ "name": "{{name}}", "duration": 0.1, "layers": [{ "wave": "noise", "decay": 0.1, "sustain": 0 }] }"""))}}
          ],
          "music": [
            { "name": "menuMusic", "tempo": 120, "bars": 4, "tracks": [
              { "root": "C4", "instrument": { "duration": 0.3, "layers": [{ "wave": "triangle", "frequency": [261.63], "decay": 0.3, "sustain": 0 }] },
                "pattern": ["C4 . . . E4 . . . G4 . . . x . . .", ". . . . . . . . x . . . . . . ."] }
            ] },
            { "name": "levelMusic", "tempo": 140, "bars": 1, "tracks": [
              { "instrument": { "duration": 0.1, "layers": [{ "wave": "noise", "decay": 0.1, "sustain": 0 }] }, "pattern": ["x . . . x . . . x . . . x . . ."] }
            ] }
          ]
        }
        """;

    /// <summary>
    /// The temporary folder is disposed as this returns or throws, so the bank has to be loaded in
    /// full before then.
    /// </summary>
    private static SoundBank Load(string text)
    {
        using var content = new ContentFixture().Write(SoundBank.File, text);
        return SoundBank.Load(GameContent.OpenContentFolder(content.Root));
    }

    private static string Broken(string find, string replace)
    {
        // Splitting on a text that occurs once gives two pieces; none gives one and two give
        // three. Exactly one match keeps each case to a single fault with a known field path,
        // which is why some search texts carry extra context.
        Assert.Equal(2, Valid.Split(find).Length);
        return Valid.Replace(find, replace, StringComparison.Ordinal);
    }

    [Fact]
    public void Patterns_repeat_through_the_bars_and_play_their_notes_against_the_root()
    {
        var menu = Load(Valid)["menuMusic"].Samples;
        // Four bars of 16 steps make 64 steps. At tempo 120 the 16 beats last 8 s, so one step is
        // 0.125 s.
        var step = menu.Length / 64;
        // The strongest frequency in 4096 samples from the given step. Notes in the pattern start
        // at least four steps, 0.5 s, apart and last 0.3 s, so the one that starts there is not
        // mixed with an earlier one.
        double PitchAt(int s) => new Spectrum(menu.AsSpan(s * step, 4096), SoundBank.SampleRate).Peak;

        Assert.Equal(SoundBank.SampleRate * 8, menu.Length);
        // The file gives a frequency for the root alone. E4 lies four semitones above C4, so
        // 261.63 × 2^(4/12) is about 329.6 Hz; G4, seven above, comes to about 392 Hz.
        Assert.InRange(PitchAt(4), 325, 335); // E4
        Assert.InRange(PitchAt(12), 258, 266); // x: the root, C4
        Assert.InRange(PitchAt(24), 258, 266); // bar two's x
        // The pattern is two bars long, so bar three, from step 32, plays bar one again and step 8
        // of it is G4.
        Assert.InRange(PitchAt(32 + 8), 387, 397); // G4 again in bar three
        // Bar one's last note starts at step 12, 1.5 s in, and ends by 1.8 s, before bar two
        // begins at 2 s. The silence can therefore be exact.
        Assert.True(Spectrum.PeakLevel(menu.AsSpan(16 * step, 8 * step)) == 0f, "bar two rests until its x");
    }

    /// <summary>
    /// Each row holds a label, the file with one fault, and the message after the file's name. The
    /// indexes follow the order of SoundBank.EffectNames, where hookThrow is 0, hookBite 1 and land
    /// 3, so reordering that list changes them. The numbers follow from Valid: attack 0.01, decay
    /// 0.1 and release 0.15 add up to 0.26 s, and 64 bars of four beats at tempo 120 last 128 s. In
    /// the "name twice" row hookBite is missing as well, yet the repeated name is what must be
    /// reported.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "negative attack", Broken("\"attack\": 0.01", "\"attack\": -1"), "effects[3].layers[0].attack: expected a number from 0 to 10, got -1" },
        { "no duration", Broken("\"duration\": 0.2", "\"duration\": 0"), "effects[3].duration: expected a number above 0 and at most 10, got 0" },
        { "duration too long", Broken("\"duration\": 0.2", "\"duration\": 30"), "effects[3].duration: expected a number above 0 and at most 10, got 30" },
        { "duration as text", Broken("\"duration\": 0.2", "\"duration\": \"short\""), "effects[3].duration: expected a number, got \"short\"" },
        { "inaudible frequency", Broken("[150, 45]", "[150, 5]"), "effects[3].layers[0].frequency[1]: expected a number from 20 to 20000, got 5" },
        { "three frequencies", Broken("[150, 45]", "[150, 100, 45]"), "effects[3].layers[0].frequency: expected one frequency, or two to sweep from and to, got 3 numbers" },
        { "tone without frequency", Broken("\"frequency\": [150, 45], ", ""), "effects[3].layers[0].frequency: expected a frequency for a sine wave, got nothing" },
        { "envelope too long", Broken("\"release\": 0.05", "\"release\": 0.15"), "effects[3].layers[0]: expected attack, decay and release within the layer's 0.2 s, got 0.26 s" },
        { "layer past the end", Broken("\"wave\": \"sine\",", "\"wave\": \"sine\", \"start\": 0.05, \"length\": 0.2,"), "effects[3].layers[0].length: expected a layer that ends by the sound's end at 0.2 s, got one ending at 0.25 s" },
        { "layer starting at the end", Broken("\"wave\": \"sine\",", "\"wave\": \"sine\", \"start\": 0.2,"), "effects[3].layers[0].start: expected a start before the sound's end at 0.2 s, got 0.2" },
        { "unknown wave", Broken("\"wave\": \"sine\"", "\"wave\": \"wobble\""), "effects[3].layers[0].wave: expected one of \"sine\", \"square\", \"triangle\", \"saw\", \"noise\", \"pink\", got \"wobble\"" },
        { "unknown filter", Broken("\"lowPass\"", "\"notch\""), "effects[3].layers[0].filter.kind: expected one of \"lowPass\", \"highPass\", \"bandPass\", got \"notch\"" },
        { "resonance too high", Broken("\"cutoff\": [800]", "\"cutoff\": [800], \"resonance\": 50"), "effects[3].layers[0].filter.resonance: expected a number from 0.5 to 20, got 50" },
        { "name twice", Broken("\"name\": \"hookBite\"", "\"name\": \"hookThrow\""), "effects[1].name: expected a name given once, got \"hookThrow\" again (first at effects[0])" },
        { "effect missing", Broken("\"name\": \"hookBite\"", "\"name\": \"hookBit\""), "effects: expected an effect named \"hookBite\", got none" },
        { "music missing", Broken("\"name\": \"menuMusic\"", "\"name\": \"calm\""), "music: expected a music loop named \"menuMusic\", got none" },
        { "tempo too fast", Broken("\"tempo\": 120", "\"tempo\": 500"), "music[0].tempo: expected a number from 30 to 300, got 500" },
        { "loop too long", Broken("\"bars\": 4", "\"bars\": 64"), "music[0].bars: expected a loop of at most 60 s, got 64 bars lasting 128 s" },
        { "pattern not dividing the bars", Broken("\"bars\": 4", "\"bars\": 3"), "music[0].tracks[0].pattern: expected a number of bars that divides the loop's 3, got 2" },
        { "bar a step short", Broken("G4 . . . x . . .", "G4 . . . x . ."), "music[0].tracks[0].pattern[0]: expected 16 steps, got 15" },
        { "no such note", Broken("E4 .", "H4 ."), "music[0].tracks[0].pattern[0]: expected steps of \".\", \"x\" or a note such as \"C4\", got \"H4\" at step 5" },
        { "bad root", Broken("\"root\": \"C4\"", "\"root\": \"C\""), "music[0].tracks[0].root: expected a note such as \"C4\", got \"C\"" },
    };

    /// <summary>
    /// The label is put before both the expected and the actual text, so a failed comparison shows
    /// which case it was.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_sound_file_is_refused_with_its_file_and_field(string fault, string text, string error) =>
        Assert.Equal($"{fault}: {SoundBank.File}: {error}", $"{fault}: {Assert.Throws<JsonFileException>(() => Load(text)).Message}");

    /// <summary>A sound's length in samples as the shipped file gives it, read apart from the loader.</summary>
    private static int FileLength(string name)
    {
        // Comments are skipped because the parser would otherwise throw on them.
        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, SoundBank.File)), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        var effect = file.RootElement.GetProperty("effects").EnumerateArray().Where(e => e.GetProperty("name").GetString() == name).ToArray();
        double seconds;
        // One match among the effects gives the duration directly. Otherwise the name must occur
        // exactly once in the music, or Single throws.
        if (effect.Length == 1)
        {
            seconds = effect[0].GetProperty("duration").GetDouble();
        }
        else
        {
            var music = file.RootElement.GetProperty("music").EnumerateArray().Single(m => m.GetProperty("name").GetString() == name);
            // A loop that names no beats per bar has four.
            var beats = music.GetProperty("bars").GetInt32() * (music.TryGetProperty("beatsPerBar", out var b) ? b.GetInt32() : 4);
            // Beats times 60 over the tempo: 4 bars of 4 beats at 120 last 8 s.
            seconds = beats * 60.0 / music.GetProperty("tempo").GetDouble();
        }

        // Rounded to the nearest sample, and a half to the even one; the rendered length has to
        // agree to the sample.
        return (int)Math.Round(seconds * SoundBank.SampleRate);
    }
}

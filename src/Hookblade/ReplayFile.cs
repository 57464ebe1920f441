/*
 * Saves a run as JSON and loads it back, refusing content outside fixed limits before it can be
 * played. RunSession.Finish fills a record and calls Write, which streams the members by hand
 * through WriteTo. Read goes the other way: it parses the file, tests version and frame count on
 * the raw document, deserializes that into ReplayDocument, and passes it to Check, which builds
 * the record. The two directions share no mapping, so a member added or renamed in WriteTo needs
 * the same change in ReplayDocument and Check. The Check methods carry a path such as
 * "frames[3].keys[0]", so that an error names the faulty member.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Hookblade.Platform.Input;
using Hookblade.Platform.Json;
using Hookblade.Platform.Storage;

namespace Hookblade;

/// <summary>
/// A recorded run as a JSON file: what it started from (seed, scene or level, screen, profile), every frame's time
/// and input, and the state it ended in. Written to a temporary file that is flushed and renamed into place, so a
/// crash leaves the file whole or absent.
/// </summary>
internal sealed record ReplayFile
{
    /// <summary>
    /// WriteTo stamps this number and Read demands exactly it, so raising it makes files written
    /// with the earlier number unreadable.
    /// </summary>
    public const int Version = 1;

    /// <summary>
    /// Limits that no recorded run comes near (over four hours of frames at 60 a second) and that keep a shared
    /// file, hostile or huge, from stalling the game: it is refused in one line before it plays.
    /// </summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;
    /// <summary>
    /// At 60 frames a second this is about 16,667 seconds of play.
    /// </summary>
    public const int MaxFrames = 1_000_000;

    /// <summary>
    /// In pixels, for width and height alike. It also sets the pointer's range: 4 * 16384 = 65536
    /// pixels either way.
    /// </summary>
    private const int LargestScreen = 16384;
    private const float LargestDensity = 8f;
    /// <summary>
    /// In seconds, for one frame; exactly 0 and exactly 60 both pass.
    /// </summary>
    private const float LongestFrame = 60f;

    // A pointer may stand off the window, but not further than any screen reaches.
    private const float FarthestPointer = 4f * LargestScreen;
    /// <summary>
    /// Applies to the three groups together: 200 ints and 57 strings make 257 entries, which is
    /// refused.
    /// </summary>
    private const int MaxProfileEntries = 256;
    private const int LongestProfileString = 4096;

    private static readonly JsonFileReader Reader = new(ReplayJson.Default);

    /// <summary>
    /// Reverses the key.ToString() of WriteFrame, so renaming a Key member makes recordings that
    /// hold the old name unreadable. The match is by exact case, and "None" is left out and so
    /// refused in a file. Two Key names for one value would give the same text twice, and
    /// ToDictionary would throw when this class is first used.
    /// </summary>
    private static readonly Dictionary<string, Key> KeysByName =
        Enum.GetValues<Key>().Where(k => k != Key.None).ToDictionary(k => k.ToString(), StringComparer.Ordinal);

    public required int Seed { get; init; }

    /// <summary>The scene the run opened, or none when it opened <see cref="Level"/>.</summary>
    public string? Scene { get; init; }

    /// <summary>
    /// A file must hold either this or Scene, not both and not neither; Check enforces that and a
    /// lowest level of 1.
    /// </summary>
    public int? Level { get; init; }

    /// <summary>
    /// The shape at the start of the run; a frame can carry a screen of its own as well.
    /// </summary>
    public required ScreenShape Screen { get; init; }

    /// <summary>
    /// One flat set of keys here, but split by kind into three groups in the file. A key may
    /// therefore stand in one group only, or the groups could not be merged again on reading.
    /// </summary>
    public required IReadOnlyDictionary<string, PreferenceValue> Profile { get; init; }

    /// <summary>A setting that changes the play: whether the runner steered with the keyboard at the start.</summary>
    public bool KeyboardSteering { get; init; }

    /// <summary>The other one: reduced motion, which leaves out the kill's hit-stop and so moves the game clock.</summary>
    public bool ReduceMotion { get; init; }

    /// <summary>
    /// In the order played; the index of a frame is the one that error messages show.
    /// </summary>
    public required IReadOnlyList<RecordedFrame> Frames { get; init; }

    /// <summary>The hash of the state the run ended in; none when it ended on an error.</summary>
    public string? FinalState { get; init; }

    /// <summary>
    /// File errors are left to the caller: RunSession.Finish catches IOException and
    /// UnauthorizedAccessException and logs them.
    /// </summary>
    public void Write(string path)
    {
        var full = Path.GetFullPath(path);
        // Beside the target, hence in the same folder, so that the move at the end is a rename and
        // not a copy between volumes.
        var temporary = full + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            // Has a block of its own because disposing the writer pushes its last buffered JSON
            // into the stream, which must happen before the stream is flushed to disk.
            using (var writer = new Utf8JsonWriter(stream))
            {
                WriteTo(writer);
            }

            // Must come before the rename: otherwise a crash could keep the new name but lose the
            // data behind it.
            stream.Flush(flushToDisk: true);
        }

        // Runs after the stream is closed. If anything above throws, a file already at this path
        // is still untouched.
        File.Move(temporary, full, overwrite: true);
    }

    /// <exception cref="JsonFileException">The file cannot be read, or is not a replay this game plays; the message names the file and the fault.</exception>
    public static ReplayFile Read(string path)
    {
        var name = "replay " + path;
        using var document = JsonFileReader.ReadDocument(path, name, MaxFileBytes);
        var checks = new JsonChecks(name);

        // Looked at before the rest: a file of another version may hold members this one does not know.
        var root = document.RootElement;
        // A version that is missing or not a whole number passes by here and is left to the
        // deserializer, where the member is a required int.
        if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("version", out var version)
            && version.ValueKind == JsonValueKind.Number && version.TryGetInt32(out var number))
        {
            checks.Require(number == Version, "version", $"a replay of version {Version}, the one this game plays", $"version {number}");
        }

        // Counted in the document, so a huge list is refused before a frame of it is made.
        if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("frames", out var frames) && frames.ValueKind == JsonValueKind.Array)
        {
            checks.AtMost("frames", frames.GetArrayLength(), MaxFrames, "frames");
        }

        // The document stays open until Check has copied what it needs into new lists and
        // dictionaries.
        return Check(Reader.Deserialize<ReplayDocument>(document, name), checks);
    }

    /// <summary>
    /// Null members and false flags are left out; their counterparts in ReplayDocument are optional
    /// and read back as null or false.
    /// </summary>
    private void WriteTo(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("version", Version);
        w.WriteNumber("seed", Seed);
        if (Scene is not null)
        {
            w.WriteString("scene", Scene);
        }

        if (Level is { } level)
        {
            w.WriteNumber("level", level);
        }

        w.WritePropertyName("screen");
        WriteScreen(w, Screen);
        w.WriteStartObject("profile");
        // All three groups are written, even when empty, as in "ints":{}.
        foreach (var (group, kind) in ProfileGroups)
        {
            w.WriteStartObject(group);
            // Sorted by ordinal key, so equal profiles give the same text whatever order the
            // dictionary yields.
            foreach (var (key, value) in Profile.Where(p => p.Value.Kind == kind).OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                switch (kind)
                {
                    case PreferenceKind.Int:
                        w.WriteNumber(key, value.Int);
                        break;
                    case PreferenceKind.Float:
                        w.WriteNumber(key, value.Float);
                        break;
                    default:
                        w.WriteString(key, value.String);
                        break;
                }
            }

            w.WriteEndObject();
        }

        w.WriteEndObject();
        WriteFlag(w, "keyboardSteering", KeyboardSteering);
        WriteFlag(w, "reduceMotion", ReduceMotion);
        if (FinalState is not null)
        {
            w.WriteString("finalState", FinalState);
        }

        w.WriteStartArray("frames");
        foreach (var frame in Frames)
        {
            WriteFrame(w, frame);
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// The names must match the members of ProfileDocument. A preference kind without a row here
    /// would not be written.
    /// </summary>
    private static readonly (string Group, PreferenceKind Kind)[] ProfileGroups =
        [("ints", PreferenceKind.Int), ("floats", PreferenceKind.Float), ("strings", PreferenceKind.String)];

    private static void WriteScreen(Utf8JsonWriter w, ScreenShape screen)
    {
        w.WriteStartObject();
        w.WriteNumber("width", screen.Width);
        w.WriteNumber("height", screen.Height);
        w.WriteNumber("density", screen.DensityScale);
        w.WriteEndObject();
    }

    /// <summary>
    /// A frame of 0.016 seconds with the pointer at 100, 200 and nothing else going on becomes
    /// {"time":0.016,"pointer":[100,200]}.
    /// </summary>
    private static void WriteFrame(Utf8JsonWriter w, RecordedFrame frame)
    {
        // Members at their default are left out: most frames hold only a time and a pointer.
        w.WriteStartObject();
        w.WriteNumber("time", frame.FrameTime);
        w.WriteStartArray("pointer");
        w.WriteNumberValue(frame.PointerPosition.X);
        w.WriteNumberValue(frame.PointerPosition.Y);
        w.WriteEndArray();
        WriteFlag(w, "held", frame.PointerHeld);
        WriteFlag(w, "pressed", frame.PointerPressed);
        WriteFlag(w, "released", frame.PointerReleased);
        if (frame.Keys.Count > 0)
        {
            w.WriteStartArray("keys");
            foreach (var key in frame.Keys)
            {
                w.WriteStringValue(key.ToString());
            }

            w.WriteEndArray();
        }

        if (frame.Touches.Count > 0)
        {
            w.WriteStartArray("touches");
            foreach (var (id, position) in frame.Touches)
            {
                w.WriteStartArray();
                w.WriteNumberValue(id);
                w.WriteNumberValue(position.X);
                w.WriteNumberValue(position.Y);
                w.WriteEndArray();
            }

            w.WriteEndArray();
        }

        if (frame.Screen is { } screen)
        {
            w.WritePropertyName("screen");
            WriteScreen(w, screen);
        }

        // Three states: absent, true and false. WriteFlag would drop a false and make it read back
        // as absent.
        if (frame.Paused is { } paused)
        {
            w.WriteBoolean("paused", paused);
        }

        w.WriteEndObject();
    }

    private static void WriteFlag(Utf8JsonWriter w, string name, bool value)
    {
        if (value)
        {
            w.WriteBoolean(name, true);
        }
    }

    private static ReplayFile Check(ReplayDocument file, JsonChecks checks)
    {
        // The two null tests must differ. With neither member set both are true, with both set
        // both are false, and either way the file is refused. The empty path stands for the file
        // as a whole.
        checks.Require((file.Scene is null) != (file.Level is null), "", "either a \"scene\" or a \"level\" to start from", file.Scene is null ? "neither" : "both");
        if (file.Level is { } level)
        {
            checks.Require(level >= 1, "level", "a level from 1", Show(level));
        }

        // The spread runs CheckFrame on the whole list at once, so a bad frame fails the load and
        // not the middle of play.
        return new ReplayFile
        {
            Seed = file.Seed,
            Scene = file.Scene,
            Level = file.Level,
            Screen = CheckScreen(file.Screen, "screen", checks),
            Profile = CheckProfile(file.Profile, checks),
            KeyboardSteering = file.KeyboardSteering,
            ReduceMotion = file.ReduceMotion,
            FinalState = file.FinalState,
            Frames = [.. file.Frames.Select((frame, i) => CheckFrame(frame, $"frames[{i}]", checks))],
        };
    }

    private static ScreenShape CheckScreen(ScreenDocument screen, string path, JsonChecks checks)
    {
        checks.Require(screen.Width is >= 1 and <= LargestScreen, $"{path}.width", $"a width from 1 to {LargestScreen} pixels", Show(screen.Width));
        checks.Require(screen.Height is >= 1 and <= LargestScreen, $"{path}.height", $"a height from 1 to {LargestScreen} pixels", Show(screen.Height));
        // NaN fails this pattern too, since comparisons with it are false.
        checks.Require(screen.Density is > 0f and <= LargestDensity, $"{path}.density", $"a density scale above 0 and at most {LargestDensity}", JsonChecks.Show(screen.Density));
        return new ScreenShape(screen.Width, screen.Height, screen.Density);
    }

    private static Dictionary<string, PreferenceValue> CheckProfile(ProfileDocument document, JsonChecks checks)
    {
        // These queries are lazy: values are checked only in the loop below, after the count has
        // passed its limit.
        var groups = new (string Name, IEnumerable<KeyValuePair<string, PreferenceValue>> Entries)[]
        {
            ("ints", document.Ints?.Select(e => KeyValuePair.Create(e.Key, PreferenceValue.Of(e.Value))) ?? []),
            ("floats", document.Floats?.Select(e => KeyValuePair.Create(e.Key, PreferenceValue.Of(checks.Finite($"profile.floats.{e.Key}", e.Value)))) ?? []),
            ("strings", document.Strings?.Select(e => KeyValuePair.Create(e.Key, PreferenceValue.Of(ProfileString(e.Value, $"profile.strings.{e.Key}", checks)))) ?? []),
        };
        var count = (document.Ints?.Count ?? 0) + (document.Floats?.Count ?? 0) + (document.Strings?.Count ?? 0);
        checks.AtMost("profile", count, MaxProfileEntries, "entries");
        var profile = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        // Remembers which group brought each key, for the message. With "volume" in both ints and
        // floats, the error is at profile.floats.volume and names ints as the other holder.
        var groupOf = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (group, entries) in groups)
        {
            foreach (var (key, value) in entries)
            {
                if (!groupOf.TryAdd(key, group))
                {
                    throw checks.Error($"profile.{group}.{key}", "a key in one group only", $"\"{key}\", which {groupOf[key]} holds too");
                }

                profile.Add(key, value);
            }
        }

        return profile;
    }

    private static RecordedFrame CheckFrame(FrameDocument frame, string path, JsonChecks checks)
    {
        checks.Require(frame.Time is >= 0f and <= LongestFrame, path + ".time", $"a frame time from 0 to {LongestFrame} seconds", JsonChecks.Show(frame.Time));
        var keys = new List<Key>();
        if (frame.Keys is { } keyNames)
        {
            // A frame cannot hold more keys than there are known names, which bounds the list
            // before its names are looked up.
            checks.AtMost(path + ".keys", keyNames.Count, KeysByName.Count, "keys");
            foreach (var (name, i) in keyNames.Select((k, i) => (k, i)))
            {
                checks.Require(
                    KeysByName.TryGetValue(name, out var key),
                    $"{path}.keys[{i}]",
                    "a key this game knows (such as \"W\", \"Left\", \"Space\", \"Digit1\", \"F11\")",
                    $"\"{name}\"");
                keys.Add(key);
            }
        }

        var touches = new List<(int, Vector2)>();
        if (frame.Touches is { } touchList)
        {
            checks.AtMost(path + ".touches", touchList.Count, InputFrame.MaxTouches, "touches");
            foreach (var (touch, i) in touchList.Select((t, i) => (t, i)))
            {
                var at = $"{path}.touches[{i}]";
                // The order of the tests matters: indexing needs an array, and TryGetInt32 throws
                // on an element that is not a number. [1.5, 10, 20] fails at the id, and [1, 10]
                // at the length.
                var shaped = touch.ValueKind == JsonValueKind.Array && touch.GetArrayLength() == 3
                    && touch[0].ValueKind == JsonValueKind.Number && touch[0].TryGetInt32(out _)
                    && touch[1].ValueKind == JsonValueKind.Number && touch[2].ValueKind == JsonValueKind.Number;
                checks.Require(shaped, at, "a touch as [id, x, y], the id a whole number", JsonChecks.Show(touch));
                touches.Add((touch[0].GetInt32(), Point(touch[1].GetSingle(), touch[2].GetSingle(), at, checks)));
            }
        }

        var pointer = frame.Pointer;
        // Must stay ahead of the record below, which reads pointer[0] and pointer[1].
        checks.Require(pointer.Count == 2, path + ".pointer", "a point as [x, y]", $"{pointer.Count} numbers");
        return new RecordedFrame
        {
            FrameTime = frame.Time,
            PointerPosition = Point(pointer[0], pointer[1], path + ".pointer", checks),
            PointerHeld = frame.Held,
            PointerPressed = frame.Pressed,
            PointerReleased = frame.Released,
            Keys = keys,
            Touches = touches,
            Screen = frame.Screen is { } screen ? CheckScreen(screen, path + ".screen", checks) : null,
            Paused = frame.Paused,
        };
    }

    /// <summary>
    /// Shared by pointer and touches. Each axis may run from -65536 to 65536; infinity and NaN fail
    /// the comparison and are refused.
    /// </summary>
    private static Vector2 Point(float x, float y, string path, JsonChecks checks)
    {
        checks.Require(
            MathF.Abs(x) <= FarthestPointer && MathF.Abs(y) <= FarthestPointer,
            path,
            $"a point within {FarthestPointer} pixels of the screen's corner",
            $"[{JsonChecks.Show(x)}, {JsonChecks.Show(y)}]");
        return new Vector2(x, y);
    }

    /// <summary>
    /// Length counts UTF-16 units, so a character outside the basic plane, such as most emoji,
    /// counts as two.
    /// </summary>
    private static string ProfileString(string value, string path, JsonChecks checks)
    {
        checks.Require(value.Length <= LongestProfileString, path, $"a text of at most {LongestProfileString} characters", $"{value.Length} characters");
        return value;
    }

    /// <summary>
    /// Invariant, so error messages show numbers alike under any system language.
    /// </summary>
    private static string Show(int value) => value.ToString(CultureInfo.InvariantCulture);
}

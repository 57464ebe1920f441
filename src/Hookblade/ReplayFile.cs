using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Hookblade.Platform.Input;
using Hookblade.Platform.Storage;

namespace Hookblade;

/// <summary>A file that <see cref="ReplayFile.Read"/> refuses: damaged, of another version, or with content that makes no sense.</summary>
internal sealed class ReplayFileException(string message) : Exception(message);

/// <summary>
/// A recorded run as a JSON file: what it started from (seed, scene or level, screen, profile), every frame's time
/// and input, and the state it ended in. Written to a temporary file that is flushed and renamed into place, so a
/// crash leaves the file whole or absent.
/// </summary>
internal sealed record ReplayFile
{
    public const int Version = 1;

    /// <summary>
    /// Limits that no recorded run comes near (over four hours of frames at 60 a second) and that keep a shared
    /// file, hostile or huge, from stalling the game: it is refused in one line before it plays.
    /// </summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;
    public const int MaxFrames = 1_000_000;

    private const int LargestScreen = 16384;
    private const float LargestDensity = 8f;
    private const float LongestFrame = 60f;

    // A pointer may stand off the window, but not further than any screen reaches.
    private const float FarthestPointer = 4f * LargestScreen;
    private const int MaxProfileEntries = 256;
    private const int LongestProfileString = 4096;

    private static readonly Dictionary<string, Key> KeysByName =
        Enum.GetValues<Key>().Where(k => k != Key.None).ToDictionary(k => k.ToString(), StringComparer.Ordinal);

    public required int Seed { get; init; }

    /// <summary>The scene the run opened, or none when it opened <see cref="Level"/>.</summary>
    public string? Scene { get; init; }

    public int? Level { get; init; }

    public required ScreenShape Screen { get; init; }

    public required IReadOnlyDictionary<string, PreferenceValue> Profile { get; init; }

    /// <summary>A setting that changes the play: whether the runner steered with the keyboard at the start.</summary>
    public bool KeyboardSteering { get; init; }

    /// <summary>The other one: reduced motion, which leaves out the kill's hit-stop and so moves the game clock.</summary>
    public bool ReduceMotion { get; init; }

    public required IReadOnlyList<RecordedFrame> Frames { get; init; }

    /// <summary>The hash of the state the run ended in; none when it ended on an error.</summary>
    public string? FinalState { get; init; }

    public void Write(string path)
    {
        var full = Path.GetFullPath(path);
        var temporary = full + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var writer = new Utf8JsonWriter(stream))
            {
                WriteTo(writer);
            }

            stream.Flush(flushToDisk: true);
        }

        File.Move(temporary, full, overwrite: true);
    }

    /// <exception cref="ReplayFileException">The file cannot be read, or is not a replay this game plays; the message names the file and the fault.</exception>
    public static ReplayFile Read(string path)
    {
        if (Directory.Exists(path))
        {
            throw new ReplayFileException($"replay {path}: expected a recording file, got a folder");
        }

        byte[] bytes;
        try
        {
            var length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
            {
                throw new ReplayFileException($"replay {path}: expected a recording of at most 256 MB ({MaxFileBytes} bytes), got {length} bytes");
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException($"replay {path}: the file cannot be read: {e.Message}");
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowDuplicateProperties = false });
        }
        catch (JsonException e)
        {
            throw new ReplayFileException(
                $"replay {path}: the file is damaged or cut short: {e.Message.Split(" Path:")[0]} (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1})");
        }

        using (document)
        {
            try
            {
                return Parse(document.RootElement);
            }
            catch (ReplayFileException e)
            {
                throw new ReplayFileException($"replay {path}: {e.Message}");
            }
        }
    }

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
        foreach (var (group, kind) in ProfileGroups)
        {
            w.WriteStartObject(group);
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

    private static ReplayFile Parse(JsonElement root)
    {
        var top = new Members(root, "the file", "version", "seed", "scene", "level", "screen", "profile", "keyboardSteering", "reduceMotion", "finalState", "frames");
        var version = Int(top.Required("version"), "version");
        if (version != Version)
        {
            throw new ReplayFileException($"version: this game plays replays of version {Version}, not version {version}");
        }

        var scene = top.Optional("scene") is { } s ? String(s, "scene") : null;
        var level = top.Optional("level") is { } l ? Int(l, "level") : (int?)null;
        if ((scene is null) == (level is null))
        {
            throw new ReplayFileException("expected either a \"scene\" or a \"level\" to start from, got " + (scene is null ? "neither" : "both"));
        }

        if (level < 1)
        {
            throw new ReplayFileException($"level: expected a level from 1, got {level}");
        }

        var frames = top.Required("frames");
        Expect(frames, JsonValueKind.Array, "frames", "a list of frames");
        Require(frames.GetArrayLength() <= MaxFrames, "frames", $"at most {MaxFrames} frames", frames.GetArrayLength());
        return new ReplayFile
        {
            Seed = Int(top.Required("seed"), "seed"),
            Scene = scene,
            Level = level,
            Screen = ParseScreen(top.Required("screen"), "screen"),
            Profile = ParseProfile(top.Required("profile")),
            KeyboardSteering = top.Optional("keyboardSteering") is { } k && Bool(k, "keyboardSteering"),
            ReduceMotion = top.Optional("reduceMotion") is { } m && Bool(m, "reduceMotion"),
            FinalState = top.Optional("finalState") is { } f ? String(f, "finalState") : null,
            Frames = [.. frames.EnumerateArray().Select((frame, i) => ParseFrame(frame, $"frames[{i}]"))],
        };
    }

    private static ScreenShape ParseScreen(JsonElement element, string path)
    {
        var members = new Members(element, path, "width", "height", "density");
        var width = Int(members.Required("width"), path + ".width");
        var height = Int(members.Required("height"), path + ".height");
        var density = Number(members.Required("density"), path + ".density");
        Require(width is >= 1 and <= LargestScreen, $"{path}.width", $"a width from 1 to {LargestScreen} pixels", width);
        Require(height is >= 1 and <= LargestScreen, $"{path}.height", $"a height from 1 to {LargestScreen} pixels", height);
        Require(density is > 0f and <= LargestDensity, $"{path}.density", $"a density scale above 0 and at most {LargestDensity}", density);
        return new ScreenShape(width, height, density);
    }

    private static Dictionary<string, PreferenceValue> ParseProfile(JsonElement element)
    {
        var members = new Members(element, "profile", "ints", "floats", "strings");
        var profile = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        foreach (var (group, kind) in ProfileGroups)
        {
            if (members.Optional(group) is not { } entries)
            {
                continue;
            }

            var path = "profile." + group;
            Expect(entries, JsonValueKind.Object, path, "an object of entries");
            foreach (var entry in entries.EnumerateObject())
            {
                var at = $"{path}.{entry.Name}";
                Require(profile.Count < MaxProfileEntries, "profile", $"at most {MaxProfileEntries} entries", "more");
                var value = kind switch
                {
                    PreferenceKind.Int => PreferenceValue.Of(Int(entry.Value, at)),
                    PreferenceKind.Float => PreferenceValue.Of(Number(entry.Value, at)),
                    _ => PreferenceValue.Of(ProfileString(entry.Value, at)),
                };
                if (!profile.TryAdd(entry.Name, value))
                {
                    throw new ReplayFileException($"{at}: the key \"{entry.Name}\" is already in another group");
                }
            }
        }

        return profile;
    }

    private static RecordedFrame ParseFrame(JsonElement element, string path)
    {
        var members = new Members(element, path, "time", "pointer", "held", "pressed", "released", "keys", "touches", "screen", "paused");
        var time = Number(members.Required("time"), path + ".time");
        Require(time is >= 0f and <= LongestFrame, path + ".time", $"a frame time from 0 to {LongestFrame} seconds", time);
        var keys = new List<Key>();
        if (members.Optional("keys") is { } keyList)
        {
            Expect(keyList, JsonValueKind.Array, path + ".keys", "a list of key names");
            Require(keyList.GetArrayLength() <= KeysByName.Count, path + ".keys", $"at most {KeysByName.Count} keys", keyList.GetArrayLength());
            foreach (var (name, i) in keyList.EnumerateArray().Select((k, i) => (k, i)))
            {
                var at = $"{path}.keys[{i}]";
                var keyName = String(name, at);
                keys.Add(KeysByName.TryGetValue(keyName, out var key)
                    ? key
                    : throw new ReplayFileException($"{at}: \"{keyName}\" is not a key this game knows (such as \"W\", \"Left\", \"Space\", \"Digit1\", \"F11\")"));
            }
        }

        var touches = new List<(int, Vector2)>();
        if (members.Optional("touches") is { } touchList)
        {
            Expect(touchList, JsonValueKind.Array, path + ".touches", "a list of touches");
            Require(touchList.GetArrayLength() <= InputFrame.MaxTouches, path + ".touches", $"at most {InputFrame.MaxTouches} touches", touchList.GetArrayLength());
            foreach (var (touch, i) in touchList.EnumerateArray().Select((t, i) => (t, i)))
            {
                var at = $"{path}.touches[{i}]";
                if (touch.ValueKind != JsonValueKind.Array || touch.GetArrayLength() != 3)
                {
                    throw new ReplayFileException($"{at}: expected a touch as [id, x, y], got {Shown(touch)}");
                }

                touches.Add((Int(touch[0], at + "[0]"), Point(touch[1], at + "[1]", touch[2], at + "[2]", at)));
            }
        }

        return new RecordedFrame
        {
            FrameTime = time,
            PointerPosition = ParsePoint(members.Required("pointer"), path + ".pointer"),
            PointerHeld = members.Optional("held") is { } held && Bool(held, path + ".held"),
            PointerPressed = members.Optional("pressed") is { } pressed && Bool(pressed, path + ".pressed"),
            PointerReleased = members.Optional("released") is { } released && Bool(released, path + ".released"),
            Keys = keys,
            Touches = touches,
            Screen = members.Optional("screen") is { } screen ? ParseScreen(screen, path + ".screen") : null,
            Paused = members.Optional("paused") is { } paused ? Bool(paused, path + ".paused") : null,
        };
    }

    private static Vector2 ParsePoint(JsonElement element, string path)
    {
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != 2)
        {
            throw new ReplayFileException($"{path}: expected a point as [x, y], got {Shown(element)}");
        }

        return Point(element[0], path + "[0]", element[1], path + "[1]", path);
    }

    private static Vector2 Point(JsonElement x, string xPath, JsonElement y, string yPath, string path)
    {
        var point = new Vector2(Number(x, xPath), Number(y, yPath));
        Require(
            MathF.Abs(point.X) <= FarthestPointer && MathF.Abs(point.Y) <= FarthestPointer,
            path,
            $"a point within {FarthestPointer} pixels of the screen's corner",
            $"[{point.X.ToString(CultureInfo.InvariantCulture)}, {point.Y.ToString(CultureInfo.InvariantCulture)}]");
        return point;
    }

    private static string ProfileString(JsonElement element, string path)
    {
        var value = String(element, path);
        Require(value.Length <= LongestProfileString, path, $"a text of at most {LongestProfileString} characters", $"{value.Length} characters");
        return value;
    }

    private static int Int(JsonElement element, string path) =>
        element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var value)
            ? value
            : throw new ReplayFileException($"{path}: expected a whole number, got {Shown(element)}");

    private static float Number(JsonElement element, string path) =>
        element.ValueKind == JsonValueKind.Number && element.TryGetSingle(out var value) && float.IsFinite(value)
            ? value
            : throw new ReplayFileException($"{path}: expected a finite number, got {Shown(element)}");

    private static string String(JsonElement element, string path) =>
        element.ValueKind == JsonValueKind.String
            ? element.GetString()!
            : throw new ReplayFileException($"{path}: expected a string, got {Shown(element)}");

    private static bool Bool(JsonElement element, string path) =>
        element.ValueKind is JsonValueKind.True or JsonValueKind.False
            ? element.GetBoolean()
            : throw new ReplayFileException($"{path}: expected true or false, got {Shown(element)}");

    private static void Expect(JsonElement element, JsonValueKind kind, string path, string expected)
    {
        if (element.ValueKind != kind)
        {
            throw new ReplayFileException($"{path}: expected {expected}, got {Shown(element)}");
        }
    }

    private static void Require<T>(bool holds, string path, string expected, T got)
    {
        if (!holds)
        {
            throw new ReplayFileException(string.Create(CultureInfo.InvariantCulture, $"{path}: expected {expected}, got {got}"));
        }
    }

    private static string Shown(JsonElement element)
    {
        var raw = element.GetRawText();
        return raw.Length <= 40 ? raw : raw[..40] + "…";
    }

    /// <summary>An object's members by name, refusing any the format does not have.</summary>
    private readonly struct Members
    {
        private readonly JsonElement element;
        private readonly string path;

        public Members(JsonElement element, string path, params string[] known)
        {
            if (element.ValueKind != JsonValueKind.Object)
            {
                throw new ReplayFileException($"{path}: expected an object, got {Shown(element)}");
            }

            foreach (var member in element.EnumerateObject())
            {
                if (!known.Contains(member.Name))
                {
                    throw new ReplayFileException($"{path}: unknown member \"{member.Name}\"; expected {string.Join(", ", known.Select(k => '"' + k + '"'))}");
                }
            }

            this.element = element;
            this.path = path;
        }

        public JsonElement Required(string name) =>
            element.TryGetProperty(name, out var value)
                ? value
                : throw new ReplayFileException($"{(path == "the file" ? name : path + "." + name)}: expected a value, got nothing");

        public JsonElement? Optional(string name) => element.TryGetProperty(name, out var value) ? value : null;
    }
}

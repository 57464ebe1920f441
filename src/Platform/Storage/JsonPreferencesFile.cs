using System.Text.Json;

namespace Hookblade.Platform.Storage;

/// <summary>
/// Preferences in a JSON file: {"ints": {...}, "floats": {...}, "strings": {...}}. A commit writes a
/// temporary file, flushes it to disk and renames it over the old one, so a crash at any moment leaves
/// the old file or the new one, never a torn one. A file that cannot be read is moved aside, never deleted.
/// </summary>
public sealed class JsonPreferencesFile(string path) : IPreferencesBacking
{
    private const string IntsGroup = "ints";
    private const string FloatsGroup = "floats";
    private const string StringsGroup = "strings";

    public string Path { get; } = System.IO.Path.GetFullPath(path);

    public string TemporaryPath => Path + ".tmp";

    public Dictionary<string, PreferenceValue> Load(Log log)
    {
        if (!File.Exists(Path))
        {
            return [];
        }

        try
        {
            return Parse(File.ReadAllBytes(Path));
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException)
        {
            var aside = MoveAside();
            log.Line($"Preferences file {Path} could not be read ({e.Message}); it was kept as {aside} and the game starts from defaults.");
            return [];
        }
    }

    public void Save(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        using (var stream = new FileStream(TemporaryPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                WriteGroup(writer, IntsGroup, values, PreferenceKind.Int);
                WriteGroup(writer, FloatsGroup, values, PreferenceKind.Float);
                WriteGroup(writer, StringsGroup, values, PreferenceKind.String);
                writer.WriteEndObject();
            }

            stream.Flush(flushToDisk: true);
        }

        File.Move(TemporaryPath, Path, overwrite: true);
    }

    internal static Dictionary<string, PreferenceValue> Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("expected a JSON object at the top");
        }

        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        foreach (var group in doc.RootElement.EnumerateObject())
        {
            var kind = group.Name switch
            {
                IntsGroup => PreferenceKind.Int,
                FloatsGroup => PreferenceKind.Float,
                StringsGroup => PreferenceKind.String,
                _ => throw new FormatException($"unknown group \"{group.Name}\", expected \"ints\", \"floats\" or \"strings\""),
            };
            if (group.Value.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"\"{group.Name}\" must be an object");
            }

            foreach (var entry in group.Value.EnumerateObject())
            {
                var value = ReadValue(kind, group.Name, entry);
                if (!values.TryAdd(entry.Name, value))
                {
                    throw new FormatException($"key \"{entry.Name}\" is stored twice");
                }
            }
        }

        return values;
    }

    private static PreferenceValue ReadValue(PreferenceKind kind, string group, JsonProperty entry)
    {
        var v = entry.Value;
        switch (kind)
        {
            case PreferenceKind.Int when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i):
                return PreferenceValue.Of(i);
            case PreferenceKind.Float when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f):
                return PreferenceValue.Of(f);
            case PreferenceKind.String when v.ValueKind == JsonValueKind.String:
                return PreferenceValue.Of(v.GetString()!);
            default:
                var expected = kind switch
                {
                    PreferenceKind.Int => "a whole number",
                    PreferenceKind.Float => "a finite number",
                    _ => "a string",
                };
                throw new FormatException($"\"{group}\".\"{entry.Name}\" must be {expected}");
        }
    }

    private static void WriteGroup(Utf8JsonWriter writer, string name, IReadOnlyDictionary<string, PreferenceValue> values, PreferenceKind kind)
    {
        writer.WriteStartObject(name);
        foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (value.Kind != kind)
            {
                continue;
            }

            switch (kind)
            {
                case PreferenceKind.Int:
                    writer.WriteNumber(key, value.Int);
                    break;
                case PreferenceKind.Float:
                    writer.WriteNumber(key, value.Float);
                    break;
                default:
                    writer.WriteString(key, value.String);
                    break;
            }
        }

        writer.WriteEndObject();
    }

    private string MoveAside()
    {
        var dir = System.IO.Path.GetDirectoryName(Path)!;
        var stem = System.IO.Path.GetFileNameWithoutExtension(Path);
        for (var n = 1; ; n++)
        {
            var aside = System.IO.Path.Combine(dir, $"{stem}.unreadable-{n}.json");
            if (!File.Exists(aside))
            {
                File.Move(Path, aside);
                return aside;
            }
        }
    }
}

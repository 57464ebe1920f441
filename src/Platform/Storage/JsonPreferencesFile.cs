/*
 * Reads and writes the preferences as one JSON document with a group for each kind of value. Load
 * parses the file into a dictionary, collects a description of each entry it must drop, and moves
 * a damaged file aside so that a later Save cannot overwrite it. Save writes the whole set to a
 * temporary file and renames it into place. Its I/O failures go to the caller as exceptions, and
 * Preferences.Commit catches them and keeps the changes for another try.
 */
using System.Runtime.InteropServices;
using System.Text.Json;
using Hookblade.Platform.Json;

namespace Hookblade.Platform.Storage;

/// <summary>
/// Preferences in a JSON file: {"ints": {...}, "floats": {...}, "strings": {...}}. A commit writes a
/// temporary file, flushes it to disk, renames it over the old one and flushes the folder, so a crash or a
/// power cut at any moment leaves the old file or the new one, never a torn one. A file that cannot be read,
/// wholly or in part, is moved aside, never deleted; the entries that could be read are kept.
/// </summary>
public sealed partial class JsonPreferencesFile(string path) : IPreferencesBacking
{
    private const string IntsGroup = "ints";
    private const string FloatsGroup = "floats";
    private const string StringsGroup = "strings";

    /// <summary>The largest file read, far past what the game stores; a larger one is kept aside like a damaged one.</summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;

    /// <summary>
    /// Made absolute once, so a later change of working directory does not move the file.
    /// </summary>
    public string Path { get; } = System.IO.Path.GetFullPath(path);

    /// <summary>
    /// Sits in the same folder as the target, so the final move is a rename within one folder.
    /// </summary>
    public string TemporaryPath => Path + ".tmp";

    /// <summary>
    /// Load reports this text as the save problem and Save throws it as its message. Preferences
    /// compares the two and so does not log the same failure again.
    /// </summary>
    private string FolderInTheWay => $"{Path} is a folder, not a file";

    public LoadedPreferences Load(Log log)
    {
        if (Directory.Exists(Path))
        {
            log.Error($"Preferences could not be read: {FolderInTheWay}. This run keeps them in memory and tries to save them at each change and on quit.");
            return new LoadedPreferences([], SaveProblem: FolderInTheWay);
        }

        if (!File.Exists(Path))
        {
            return new LoadedPreferences([]);
        }

        var dropped = new List<string>();
        Dictionary<string, PreferenceValue> values;
        try
        {
            using var document = JsonFileReader.ReadDocument(Path, Path, MaxFileBytes);
            // Values and dropped entries are copied out as plain values and text, so nothing
            // refers to the document once the try block disposes it.
            values = Parse(document, Path, dropped);
        }
        catch (JsonFileException e)
        {
            // The document is already disposed here. Nothing was recovered, so the result is not
            // marked as salvaged and no write-back is asked for.
            var aside = MoveAside();
            log.Line($"Preferences file {Path} could not be read ({e.Detail}); it was kept as {aside} and the game starts from defaults.");
            return new LoadedPreferences([]);
        }

        if (dropped.Count == 0)
        {
            return new LoadedPreferences(values);
        }

        var kept = MoveAside();
        log.Line($"Preferences file {Path} had entries that could not be read; it was kept as {kept} and the other {values.Count} entries are used.");
        foreach (var entry in dropped)
        {
            log.Line("Preferences entry dropped: " + entry + ".");
        }

        // Path no longer exists after the move. Salvaged makes Preferences start dirty, so the
        // surviving entries are written back at the next commit even if nothing changes.
        return new LoadedPreferences(values, Salvaged: true);
    }

    public void Save(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        if (Directory.Exists(Path))
        {
            throw new IOException(FolderInTheWay);
        }

        var folder = System.IO.Path.GetDirectoryName(Path)!;
        Directory.CreateDirectory(folder);
        // FileMode.Create truncates a temporary file left behind by an interrupted save.
        using (var stream = new FileStream(TemporaryPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            // The writer has to be disposed before the flush below, because disposing it passes
            // its buffered JSON on to the stream.
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                WriteGroup(writer, IntsGroup, values, PreferenceKind.Int);
                WriteGroup(writer, FloatsGroup, values, PreferenceKind.Float);
                WriteGroup(writer, StringsGroup, values, PreferenceKind.String);
                writer.WriteEndObject();
            }

            // The data must reach the disk before the rename; otherwise a power cut could leave
            // the final name on incomplete content.
            stream.Flush(flushToDisk: true);
        }

        File.Move(TemporaryPath, Path, overwrite: true);
        // If this throws, the new file is already in place, but the caller sees a failed save and
        // writes the same values again later.
        FlushFolder(folder);
    }

    /// <summary>Makes a rename in the folder durable: the rename lives in the folder's own entries.</summary>
    /// <exception cref="IOException">The folder cannot be opened or flushed.</exception>
    internal static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            // NTFS commits renames through its journal; a folder cannot be opened as a file there.
            return;
        }

        var fd = Open(folder, 0);
        if (fd < 0)
        {
            throw new IOException($"The folder {folder} could not be opened to flush it: {Marshal.GetLastPInvokeErrorMessage()}");
        }

        try
        {
            if (Fsync(fd) != 0)
            {
                throw new IOException($"The folder {folder} could not be flushed: {Marshal.GetLastPInvokeErrorMessage()}");
            }
        }
        finally
        {
            // Runs on failure too, so the descriptor is not leaked. The error message above has
            // been built by then.
            _ = Close(fd);
        }
    }

    /// <summary>Reads the groups of a file's document; malformed entries go to <paramref name="dropped"/>, a document that is not an object throws.</summary>
    private static Dictionary<string, PreferenceValue> Parse(JsonDocument document, string file, List<string> dropped)
    {
        var checks = new JsonChecks(file);
        var root = document.RootElement;
        checks.Require(root.ValueKind == JsonValueKind.Object, "", "an object of \"ints\", \"floats\" and \"strings\"", JsonChecks.Show(root));
        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        foreach (var group in root.EnumerateObject())
        {
            var kind = group.Name switch
            {
                IntsGroup => PreferenceKind.Int,
                FloatsGroup => PreferenceKind.Float,
                StringsGroup => PreferenceKind.String,
                _ => (PreferenceKind?)null,
            };
            // An unknown group is reported as dropped, which also gets the file moved aside; the
            // schema member is passed over without a report.
            if (kind is null)
            {
                if (group.Name != JsonFileReader.SchemaMember)
                {
                    dropped.Add(checks.Error(group.Name, JsonChecks.OneOf([IntsGroup, FloatsGroup, StringsGroup]), $"the unknown member \"{group.Name}\"").Detail);
                }

                continue;
            }

            if (group.Value.ValueKind != JsonValueKind.Object)
            {
                dropped.Add(checks.Error(group.Name, "an object of entries", JsonChecks.Show(group.Value)).Detail);
                continue;
            }

            foreach (var entry in group.Value.EnumerateObject())
            {
                var path = $"{group.Name}.{entry.Name}";
                if (ReadValue(kind.Value, entry.Value) is not { } value)
                {
                    dropped.Add(checks.Error(path, Expected(kind.Value), JsonChecks.Show(entry.Value)).Detail);
                }
                else if (!values.TryAdd(entry.Name, value))
                {
                    dropped.Add(checks.Error(path, "a key stored once", "it a second time").Detail);
                }
            }
        }

        return values;
    }

    /// <summary>
    /// Null means the entry does not fit its group. In ints, 3.5 and 2147483648 are refused; in
    /// floats, 5 is read as 5.0, while 1e39 is beyond the range of a float and is refused.
    /// </summary>
    private static PreferenceValue? ReadValue(PreferenceKind kind, JsonElement v) => kind switch
    {
        PreferenceKind.Int when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) => PreferenceValue.Of(i),
        PreferenceKind.Float when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) => PreferenceValue.Of(f),
        PreferenceKind.String when v.ValueKind == JsonValueKind.String => PreferenceValue.Of(v.GetString()!),
        _ => null,
    };

    private static string Expected(PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => "a whole number from -2147483648 to 2147483647",
        PreferenceKind.Float => "a finite number",
        _ => "a string",
    };

    private static void WriteGroup(Utf8JsonWriter writer, string name, IReadOnlyDictionary<string, PreferenceValue> values, PreferenceKind kind)
    {
        writer.WriteStartObject(name);
        // Ordinal sorting makes the output independent of dictionary order. Each call goes through
        // all the values and keeps one kind, so a kind without entries still gets an empty group.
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
                    // WriteNumber throws on NaN and infinity; Preferences.SetFloat refuses both
                    // before they get here.
                    writer.WriteNumber(key, value.Float);
                    break;
                default:
                    writer.WriteString(key, value.String);
                    break;
            }
        }

        writer.WriteEndObject();
    }

    /// <summary>
    /// Takes the first free number, so earlier copies are kept: for prefs.json it tries
    /// prefs.unreadable-1.json, then prefs.unreadable-2.json. The move does not overwrite, so it
    /// throws if that name has been taken since the check.
    /// </summary>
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

    /// <summary>
    /// SetLastError stores errno for GetLastPInvokeErrorMessage, which FlushFolder uses when Open
    /// or Fsync fails.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}

using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Hookblade.Platform.ContentFiles;

/// <summary>
/// The folder the game's content files ship in. Files are named relative to it with forward slashes
/// (<c>levels/level01.json</c>) and read strictly: comments and trailing commas are allowed, but a member the
/// type does not have, a required member left out, a null or a value of the wrong type is an error.
/// </summary>
public sealed class ContentFolder
{
    private static readonly JsonSerializerOptions StrictOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        AllowDuplicateProperties = false,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new Vector3Converter(), new ColorConverter() },
    };

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    /// <summary>The largest content file read, far past any a designer writes; checked before anything is parsed.</summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;

    private readonly JsonSerializerOptions options;

    /// <param name="root">The folder.</param>
    /// <param name="types">Serializer metadata for the files' types, such as a source-generated context.</param>
    public ContentFolder(string root, IJsonTypeInfoResolver types)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        options = new JsonSerializerOptions(StrictOptions) { TypeInfoResolver = types };
    }

    public string Root { get; }

    /// <summary>The full path of a file named relative to the folder; a name that leads out of it is an error.</summary>
    public string Resolve(string relativePath)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        var full = Path.GetFullPath(Path.Combine(Root, relativePath));
        if (relativePath.Length == 0 || Path.IsPathRooted(relativePath) || !full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new ContentException(relativePath, "", $"expected a path inside the content folder {Root}, got \"{relativePath}\"");
        }

        return full;
    }

    /// <summary>The files of a subfolder whose names match the pattern, relative to the folder, in ordinal order.</summary>
    public IReadOnlyList<string> List(string subfolder, string pattern)
    {
        var folder = Resolve(subfolder);
        if (!Directory.Exists(folder))
        {
            return [];
        }

        return Directory.EnumerateFiles(folder, pattern)
            .Select(f => Path.GetRelativePath(Root, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Order(StringComparer.Ordinal)
            .ToArray();
    }

    /// <summary>Reads a file into a <typeparamref name="T"/>; every fault is a <see cref="ContentException"/>.</summary>
    public T Read<T>(string relativePath)
        where T : class
    {
        var full = Resolve(relativePath);
        if (Directory.Exists(full))
        {
            throw new ContentException(relativePath, "", "expected a file, got a folder");
        }

        byte[] bytes;
        try
        {
            var length = new FileInfo(full).Length;
            if (length > MaxFileBytes)
            {
                throw new ContentException(relativePath, "", $"expected a file of at most 4 MB ({MaxFileBytes} bytes), got {length} bytes");
            }

            bytes = File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(relativePath, "", "the file cannot be read: " + e.Message);
        }

        using var document = Parse(relativePath, bytes);
        var type = (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T));
        try
        {
            return document.RootElement.Deserialize(type)
                ?? throw new ContentException(relativePath, "", $"expected {ContentShapes.Describe(type)}, got null");
        }
        catch (JsonException e)
        {
            throw ContentShapes.Explain(relativePath, e.Path, document.RootElement, type);
        }
    }

    private static JsonDocument Parse(string file, byte[] bytes)
    {
        try
        {
            // Editors on some systems start UTF-8 files with a byte-order mark, which the reader does not skip.
            var text = bytes.AsMemory();
            return JsonDocument.Parse(text.Span.StartsWith(Utf8Bom) ? text[Utf8Bom.Length..] : text, DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new ContentException(file, $"line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}", "invalid JSON: " + ReaderProblem(e.Message));
        }
    }

    // The reader's message ends with its own copy of the place, which the error already names.
    private static string ReaderProblem(string message)
    {
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return cut < 0 ? message : message[..cut].TrimEnd(' ', '|').TrimEnd();
    }
}

using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Hookblade.Platform.Json;

/// <summary>
/// The one reader of the game's JSON files: content, replays, the profile and the settings. A file is read
/// strictly and whole: comments and trailing commas are allowed, but a member the type does not have, a member
/// given twice, a required member left out, a null or a value of the wrong type is an error. A top-level
/// <c>$schema</c> member is accepted and ignored everywhere, so an editor can be told the file's schema.
/// Every fault is a <see cref="JsonFileException"/> of one line naming the file, the place and the problem.
/// </summary>
public sealed class JsonFileReader
{
    /// <summary>The member that names a file's schema for editors; the game reads nothing from it.</summary>
    public const string SchemaMember = "$schema";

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

    private readonly IJsonTypeInfoResolver types;

    // Each root type gets options of its own, whose metadata lets that type alone hold "$schema".
    private readonly ConcurrentDictionary<Type, JsonSerializerOptions> optionsByRoot = new();

    /// <param name="types">Serializer metadata for the files' types, such as a source-generated context.</param>
    public JsonFileReader(IJsonTypeInfoResolver types)
    {
        ArgumentNullException.ThrowIfNull(types);
        this.types = types;
    }

    /// <summary>Reads the file at <paramref name="path"/> into a <typeparamref name="T"/>.</summary>
    /// <param name="name">The file as its errors name it, such as <c>levels/level01.json</c>.</param>
    /// <param name="maxBytes">The largest file read, checked from its size before anything is parsed.</param>
    public T Read<T>(string path, string name, long maxBytes)
        where T : class
    {
        using var document = ReadDocument(path, name, maxBytes);
        return Deserialize<T>(document, name);
    }

    /// <summary>Turns a document <see cref="ReadDocument"/> gave into a <typeparamref name="T"/>, for a caller that looks at the document first.</summary>
    public T Deserialize<T>(JsonDocument document, string name)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(document);
        var options = optionsByRoot.GetOrAdd(typeof(T), root => new JsonSerializerOptions(StrictOptions) { TypeInfoResolver = JsonTypeInfoResolver.Combine(types, SchemaJson.Default).WithAddedModifier(info => AcceptSchema(info, root)) });
        var type = (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T));
        try
        {
            return document.RootElement.Deserialize(type)
                ?? throw new JsonFileException(name, "", $"expected {JsonShapes.Describe(type)}, got null");
        }
        catch (JsonException e)
        {
            throw JsonShapes.Explain(name, e.Path, document.RootElement, type);
        }
    }

    /// <summary>Reads and parses a whole file; its meaning is the caller's to read.</summary>
    /// <inheritdoc cref="Read{T}" path="/param"/>
    public static JsonDocument ReadDocument(string path, string name, long maxBytes)
    {
        if (Directory.Exists(path))
        {
            throw new JsonFileException(name, "", "expected a file, got a folder");
        }

        byte[] bytes;
        try
        {
            var length = new FileInfo(path).Length;
            if (length > maxBytes)
            {
                throw new JsonFileException(
                    name, "", string.Create(CultureInfo.InvariantCulture, $"expected a file of at most {maxBytes / (1024 * 1024)} MB ({maxBytes} bytes), got {length} bytes"));
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new JsonFileException(name, "", "the file cannot be read: " + e.Message);
        }

        try
        {
            // Editors on some systems start UTF-8 files with a byte-order mark, which the reader does not skip.
            var text = bytes.AsMemory();
            return JsonDocument.Parse(text.Span.StartsWith(Utf8Bom) ? text[Utf8Bom.Length..] : text, DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new JsonFileException(name, $"line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}", "invalid JSON: " + ReaderProblem(e.Message));
        }
    }

    private static void AcceptSchema(JsonTypeInfo info, Type root)
    {
        if (info.Type != root || info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        var schema = info.CreateJsonPropertyInfo(typeof(JsonElement), SchemaMember);
        schema.Set = static (_, _) => { };
        info.Properties.Add(schema);
    }

    // The reader's message ends with its own copy of the place, which the error already names.
    private static string ReaderProblem(string message)
    {
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return cut < 0 ? message : message[..cut].TrimEnd(' ', '|').TrimEnd();
    }
}

/// <summary>Metadata for the ignored <c>$schema</c> member, which may hold any value.</summary>
[JsonSerializable(typeof(JsonElement))]
internal sealed partial class SchemaJson : JsonSerializerContext;

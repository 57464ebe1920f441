using System.Text.Json.Serialization.Metadata;
using Hookblade.Platform.Json;

namespace Hookblade.Platform.ContentFiles;

/// <summary>
/// The folder the game's content files ship in. Files are named relative to it with forward slashes
/// (<c>levels/level01.json</c>) and read by the strict <see cref="JsonFileReader"/>.
/// </summary>
public sealed class ContentFolder
{
    /// <summary>The largest content file read, far past any a designer writes; checked before anything is parsed.</summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;

    private readonly JsonFileReader reader;

    /// <param name="root">The folder.</param>
    /// <param name="types">Serializer metadata for the files' types, such as a source-generated context.</param>
    public ContentFolder(string root, IJsonTypeInfoResolver types)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        reader = new JsonFileReader(types);
    }

    public string Root { get; }

    /// <summary>The full path of a file named relative to the folder; a name that leads out of it is an error.</summary>
    public string Resolve(string relativePath)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        var full = Path.GetFullPath(Path.Combine(Root, relativePath));
        if (relativePath.Length == 0 || Path.IsPathRooted(relativePath) || !full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new JsonFileException(relativePath, "", $"expected a path inside the content folder {Root}, got \"{relativePath}\"");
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

    /// <summary>Reads a file into a <typeparamref name="T"/>; every fault is a <see cref="JsonFileException"/>.</summary>
    public T Read<T>(string relativePath)
        where T : class => reader.Read<T>(Resolve(relativePath), relativePath, MaxFileBytes);
}

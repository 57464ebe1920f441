using System.Text.RegularExpressions;

namespace Hookblade.Platform.ContentFiles;

/// <summary>
/// A content file that cannot be used, with one line naming the file (relative to the content folder),
/// the place in it (a JSON path such as <c>blocks[2].size</c>, or a line and position) and the problem.
/// </summary>
public sealed partial class ContentException : Exception
{
    public ContentException(string file, string place, string problem)
        : base(OneLine(place.Length == 0 ? $"{file}: {problem}" : $"{file}: {place}: {problem}"))
    {
        File = file;
        Place = place;
    }

    /// <summary>The file's path relative to the content folder, with forward slashes.</summary>
    public string File { get; }

    /// <summary>The JSON path of the field (empty for the whole file), or "line L, position P" for a syntax error.</summary>
    public string Place { get; }

    // A value written over several lines of the file is quoted on one: the error is always a single line.
    private static string OneLine(string message) => LineBreaks().Replace(message, " ");

    [GeneratedRegex(@"\s*[\r\n]+\s*")]
    private static partial Regex LineBreaks();
}

using System.Text.RegularExpressions;

namespace Hookblade.Platform.Json;

/// <summary>
/// A JSON file that cannot be used, with one line naming the file (a content file relative to the content folder),
/// the place in it (a JSON path such as <c>blocks[2].size</c>, or a line and position) and the problem.
/// </summary>
public sealed partial class JsonFileException : Exception
{
    public JsonFileException(string file, string place, string problem)
        : base(OneLine($"{file}: {Describe(place, problem)}"))
    {
        File = file;
        Place = place;
        Detail = OneLine(Describe(place, problem));
    }

    /// <summary>The file as the error names it: a content file by its path relative to the content folder, with forward slashes.</summary>
    public string File { get; }

    /// <summary>The error without the file's name, for a message that names the file already.</summary>
    public string Detail { get; }

    /// <summary>The JSON path of the field (empty for the whole file), or "line L, position P" for a syntax error.</summary>
    public string Place { get; }

    private static string Describe(string place, string problem) => place.Length == 0 ? problem : $"{place}: {problem}";

    // A value written over several lines of the file is quoted on one: the error is always a single line.
    private static string OneLine(string message) => LineBreaks().Replace(message, " ");

    [GeneratedRegex(@"\s*[\r\n]+\s*")]
    private static partial Regex LineBreaks();
}

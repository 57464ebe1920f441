using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Hookblade.Platform.Json;

/// <summary>
/// Checks of meaning on a JSON file that has been read: each failure is a <see cref="JsonFileException"/>
/// naming the file, the JSON path of the field, what was expected and what was found.
/// </summary>
public sealed class JsonChecks(string file)
{
    public string File { get; } = file;

    public JsonFileException Error(string path, string expected, string got) => new(File, path, $"expected {expected}, got {got}");

    public void Require(bool holds, string path, string expected, string got)
    {
        if (!holds)
        {
            throw Error(path, expected, got);
        }
    }

    /// <summary>A list of at most <paramref name="max"/> <paramref name="what"/>: far past what a designer writes, and short of what would stall a load.</summary>
    public void AtMost(string path, int count, int max, string what) =>
        Require(count <= max, path, $"at most {max.ToString(CultureInfo.InvariantCulture)} {what}", count.ToString(CultureInfo.InvariantCulture));

    public float Finite(string path, float value)
    {
        Require(float.IsFinite(value), path, "a finite number", Show(value));
        return value;
    }

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public float Range(string path, float value, float min, float max)
    {
        Require(value >= min && value <= max, path, $"a number from {Show(min)} to {Show(max)}", Show(value));
        return value;
    }

    public Vector3 Finite(string path, Vector3 value)
    {
        Require(float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z), path, "finite numbers", Show(value));
        return value;
    }

    /// <summary>A size: three finite numbers above zero.</summary>
    public Vector3 Positive(string path, Vector3 size)
    {
        Require(Finite(path, size) is { X: > 0f, Y: > 0f, Z: > 0f }, path, "sizes above 0", Show(size));
        return size;
    }

    /// <summary>A colour whose red, green and blue are each from 0 to 1.</summary>
    public Color Color(string path, Color color)
    {
        Require(InUnit(color.R) && InUnit(color.G) && InUnit(color.B), path, "red, green and blue from 0 to 1", Show(color));
        return color;
    }

    public static string Show(JsonElement element) => JsonShapes.Show(element);

    public static string Show(float value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Show(Vector3 value) => $"[{Show(value.X)}, {Show(value.Y)}, {Show(value.Z)}]";

    public static string Show(Color color) => $"[{Show(color.R)}, {Show(color.G)}, {Show(color.B)}]";

    /// <summary>Names as a designer would list them: <c>one of "a", "b"</c>.</summary>
    public static string OneOf(IEnumerable<string> names) => "one of " + string.Join(", ", names.Select(n => $"\"{n}\""));

    private static bool InUnit(float value) => value is >= 0f and <= 1f;
}

/*
 * Rebuilds a readable error from the path of a failed deserialization. Explain splits the path
 * into segments and walks the parsed document and the serializer metadata side by side, one
 * segment at a time. An unknown or repeated member on the way ends the walk with its own message.
 * At the end of the path a missing required member is looked for first, and only then is the value
 * reported as the wrong kind, with Describe wording the expected side and Show the found one.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Hookblade.Platform.Json;

/// <summary>
/// Turns the serializer's complaint about a file's shape into a one-line error: it follows the JSON path
/// through the document and the type together, so it can say what the field should have held and what it held.
/// </summary>
internal static class JsonShapes
{
    private const int MaxShown = 40;

    public static JsonFileException Explain(string file, string? jsonPath, JsonElement root, JsonTypeInfo rootType)
    {
        var segments = Segments(jsonPath);
        // Becomes null once the document has nothing at the path; the walk goes on by type alone,
        // so the expected side can still be named.
        JsonElement? element = root;
        var type = rootType;
        var path = "";
        foreach (var segment in segments)
        {
            var parent = type;
            var name = segment.Name;
            if (name is null)
            {
                path += $"[{segment.Index}]";
                // A type without element metadata stays as it is, so there is still something to
                // describe.
                type = parent.ElementType is { } elementType ? parent.Options.GetTypeInfo(elementType) : parent;
                element = element is { ValueKind: JsonValueKind.Array } array && segment.Index < array.GetArrayLength() ? array[segment.Index] : null;
                continue;
            }

            path = path.Length == 0 ? name : $"{path}.{name}";
            // Names here are the JSON ones, after the naming policy, and must match in case.
            var property = parent.Properties.FirstOrDefault(p => p.Name == name);
            // A dictionary takes any key, so only other kinds can have an unknown member.
            if (property is null && parent.Kind != JsonTypeInfoKind.Dictionary)
            {
                // The schema member is accepted on the root type but left out of the suggestions,
                // as it carries no game data.
                var members = JsonChecks.OneOf(parent.Properties.Select(p => p.Name).Where(n => n != JsonFileReader.SchemaMember));
                return new JsonFileException(file, path, $"expected {members}, got the unknown member \"{name}\"");
            }

            var holder = element is { ValueKind: JsonValueKind.Object } obj ? obj : (JsonElement?)null;
            // Counted by enumerating, because TryGetProperty would give one match and hide a
            // repeat.
            var count = holder?.EnumerateObject().Count(p => p.NameEquals(name)) ?? 0;
            if (count > 1)
            {
                return new JsonFileException(file, path, $"expected the member \"{name}\" once, got it {count} times");
            }

            // Without a property the parent is a dictionary here, and its element type is the type
            // of its values.
            type = parent.Options.GetTypeInfo(property?.PropertyType ?? parent.ElementType!);
            element = holder is { } h && h.TryGetProperty(name, out var child) ? child : null;
        }

        // A missing required member is reported on the object that lacks it.
        if (element is { ValueKind: JsonValueKind.Object } target && type.Kind == JsonTypeInfoKind.Object)
        {
            foreach (var property in type.Properties)
            {
                // Only the first missing member is named: with path blocks[2] and no size, the
                // error is placed at blocks[2].size. A member present as null is not missing and
                // falls through to the last return.
                if (property.IsRequired && !target.TryGetProperty(property.Name, out _))
                {
                    var missing = path.Length == 0 ? property.Name : $"{path}.{property.Name}";
                    return new JsonFileException(file, missing, $"expected {Describe(type.Options.GetTypeInfo(property.PropertyType))}, got nothing");
                }
            }
        }

        return new JsonFileException(file, path, $"expected {Describe(type)}, got {Show(element)}");
    }

    public static string Describe(JsonTypeInfo type)
    {
        // An int? is described as its int, "a whole number".
        var t = Nullable.GetUnderlyingType(type.Type) ?? type.Type;
        // These two have converters of their own, so their metadata kind would not say that they
        // are arrays.
        if (t == typeof(Vector3) || t == typeof(Color))
        {
            return "an array of 3 numbers";
        }

        if (t == typeof(bool))
        {
            return "true or false";
        }

        if (t == typeof(string))
        {
            return "a string";
        }

        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte))
        {
            return "a whole number";
        }

        // Must follow the bool and whole-number tests, since those types are primitive too.
        if (t.IsPrimitive || t == typeof(decimal))
        {
            return "a number";
        }

        return type.Kind switch
        {
            JsonTypeInfoKind.Enumerable => "an array",
            JsonTypeInfoKind.Object or JsonTypeInfoKind.Dictionary => "an object",
            _ => t.Name,
        };
    }

    /// <summary>A value as the file holds it, cut short when long: an error quotes what it found.</summary>
    public static string Show(JsonElement? element)
    {
        // Null means no value at that place; a JSON null is an element and shows as the text null.
        if (element is not { } e)
        {
            return "nothing";
        }

        var raw = e.GetRawText();
        // A 60-character string shows its first 40 characters and an ellipsis, while a long object
        // or array is only named, as a fragment of one would say little.
        return e.ValueKind switch
        {
            JsonValueKind.Object when raw.Length > MaxShown => "an object",
            JsonValueKind.Array when raw.Length > MaxShown => "an array",
            _ when raw.Length > MaxShown => raw[..MaxShown] + "…",
            _ => raw,
        };
    }

    /// <summary>
    /// A null Name marks an array index; for a named member Index is 0 and unused.
    /// </summary>
    private readonly record struct Segment(string? Name, int Index);

    // "$.blocks[2]['odd name']" gives blocks, 2, odd name.
    private static List<Segment> Segments(string? jsonPath)
    {
        var segments = new List<Segment>();
        // A null path counts as the root and gives no segments.
        var s = jsonPath ?? "$";
        var i = s.StartsWith('$') ? 1 : 0;
        while (i < s.Length)
        {
            if (s[i] == '.')
            {
                // In "$.blocks[2]" the name runs from 2 up to the bracket at 8, and the next turn
                // starts on that bracket.
                var end = s.IndexOfAny(['.', '['], i + 1);
                end = end < 0 ? s.Length : end;
                segments.Add(new Segment(s[(i + 1)..end], 0));
                i = end;
            }
            else if (i + 1 < s.Length && s[i] == '[' && s[i + 1] == '\'')
            {
                var end = s.IndexOf("']", i + 2, StringComparison.Ordinal);
                end = end < 0 ? s.Length : end;
                segments.Add(new Segment(s[(i + 2)..end], 0));
                // Steps over both the quote and the bracket. With no closing pair this lands past
                // the end and the loop stops.
                i = end + 2;
            }
            else if (s[i] == '[')
            {
                // Quoted names were taken by the branch above, so int.Parse sees only an index.
                var end = s.IndexOf(']', i);
                end = end < 0 ? s.Length : end;
                segments.Add(new Segment(null, int.Parse(s.AsSpan(i + 1, end - i - 1), System.Globalization.CultureInfo.InvariantCulture)));
                i = end + 1;
            }
            else
            {
                // Text that fits no form ends the split; the segments found so far still place the
                // error.
                break;
            }
        }

        return segments;
    }
}

/*
 * Reads and writes vectors and colours as arrays of exactly three JSON numbers. Both converters
 * leave the token work to the shared helpers and only map three floats to and from their own type.
 * Any other shape raises a JsonException without a message; JsonFileReader catches it and has
 * JsonShapes word the error from the path and the type.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Hookblade.Platform.Json;

/// <summary>Vectors and colours in content files are short arrays: <c>[x, y, z]</c> and <c>[r, g, b]</c>.</summary>
internal static class JsonConverters
{
    /// <summary>
    /// The reader must stand on the value's first token and is left on the closing bracket, where
    /// the serializer expects a converter to stop.
    /// </summary>
    public static Vector3 ReadThree(ref Utf8JsonReader reader)
    {
        var v = default(Vector3);
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException();
        }

        for (var i = 0; i < 3; i++)
        {
            // A short array such as [1, 2] fails here: the third read gives the closing bracket.
            if (!reader.Read() || reader.TokenType != JsonTokenType.Number)
            {
                throw new JsonException();
            }

            v[i] = reader.GetSingle();
        }

        // A fourth element, as in [1, 2, 3, 4], fails here.
        if (!reader.Read() || reader.TokenType != JsonTokenType.EndArray)
        {
            throw new JsonException();
        }

        return v;
    }

    public static void WriteThree(Utf8JsonWriter writer, float a, float b, float c)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(a);
        writer.WriteNumberValue(b);
        writer.WriteNumberValue(c);
        writer.WriteEndArray();
    }
}

internal sealed class Vector3Converter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        JsonConverters.ReadThree(ref reader);

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) =>
        JsonConverters.WriteThree(writer, value.X, value.Y, value.Z);
}

internal sealed class ColorConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var v = JsonConverters.ReadThree(ref reader);
        return new Color(v.X, v.Y, v.Z);
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
        JsonConverters.WriteThree(writer, value.R, value.G, value.B);
}

/*
 * Turns analytics records into lines of JSON at the end of a file. Append builds a whole line in a
 * reused memory buffer, with WriteValue choosing the JSON form of each parameter, and only then
 * passes it to the file stream. Buffer and stream are shared between calls without a lock, so
 * calls must not overlap.
 */
using System.Globalization;
using System.Text.Json;

namespace Hookblade.Platform.Analytics;

/// <summary>
/// Appends each event as one JSON line and flushes it at once, so a crash loses at most the line
/// being written and never corrupts the lines before it.
/// </summary>
public sealed class FileAnalyticsJournal : IAnalyticsJournal, IDisposable
{
    private readonly FileStream stream;
    private readonly MemoryStream line = new();

    public FileAnalyticsJournal(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        // Append mode keeps the lines of earlier runs, and the sharing mode lets a reader open the
        // file meanwhile.
        stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
    }

    public string Path { get; }

    public void Append(AnalyticsRecord record)
    {
        // Drops the previous line, or the remains of one that threw halfway, but keeps the
        // allocated memory.
        line.SetLength(0);
        using (var json = new Utf8JsonWriter(line))
        {
            json.WriteStartObject();
            json.WriteString("time", record.Time.ToString("o", CultureInfo.InvariantCulture));
            json.WriteString("sdk", record.Sdk);
            json.WriteString("name", record.Name);
            json.WriteStartObject("parameters");
            foreach (var (key, value) in record.Parameters)
            {
                json.WritePropertyName(key);
                WriteValue(json, value);
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        // Disposing the writer has pushed its JSON into the buffer, so the newline lands last.
        // GetBuffer returns the whole backing array, hence the explicit length.
        line.WriteByte((byte)'\n');
        stream.Write(line.GetBuffer(), 0, (int)line.Length);
        stream.Flush();
    }

    public void Dispose()
    {
        stream.Dispose();
        line.Dispose();
    }

    // JSON has no NaN or infinity; writing one would throw mid-line, so such a value goes as text.
    private static void WriteNumber(Utf8JsonWriter json, double value)
    {
        if (double.IsFinite(value))
        {
            json.WriteNumberValue(value);
        }
        else
        {
            json.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static void WriteValue(Utf8JsonWriter json, object value)
    {
        switch (value)
        {
            case int i:
                json.WriteNumberValue(i);
                break;
            case long l:
                json.WriteNumberValue(l);
                break;
            case float f:
                // Widening to double shows the float's exact value: 0.1f is written as
                // 0.10000000149011612.
                WriteNumber(json, f);
                break;
            case double d:
                WriteNumber(json, d);
                break;
            case bool b:
                json.WriteBooleanValue(b);
                break;
            default:
                // Other types, decimal included, become JSON strings.
                json.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }
}

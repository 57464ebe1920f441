namespace Hookblade.Platform;

public enum LogKind
{
    Line,
    Error,
}

public interface ILogSink
{
    void Write(LogKind kind, string text);
}

/// <summary>The engine log: plain text lines and error lines, fanned out to its sinks.</summary>
public sealed class Log
{
    private readonly List<ILogSink> sinks = [];

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public void Line(string text) => Write(LogKind.Line, text);

    public void Error(string text) => Write(LogKind.Error, text);

    private void Write(LogKind kind, string text)
    {
        foreach (var sink in sinks)
        {
            sink.Write(kind, text);
        }
    }
}

/// <summary>
/// Plain lines to the program's output, error lines to its error stream as <c>error: …</c>, the form of every
/// other error the program prints, so an error logged during a run is said once.
/// </summary>
public sealed class ConsoleLogSink(TextWriter output, TextWriter errors) : ILogSink
{
    public void Write(LogKind kind, string text)
    {
        if (kind == LogKind.Error)
        {
            errors.WriteLine("error: " + text);
        }
        else
        {
            output.WriteLine(text);
        }
    }
}

/// <summary>
/// Appends every line to a file and flushes it, so a crash loses nothing already logged. The file is bounded: a
/// line that would take it past <see cref="MaxBytes"/> first moves it aside as the previous file (replacing the one
/// before) and starts a fresh one, headed by this run's first line, so every file says which run wrote it.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 1024 * 1024;

    private readonly string path;
    private StreamWriter writer;
    private long length;
    private string? firstLine;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        this.path = Path.GetFullPath(path);
        MaxBytes = maxBytes;
        Directory.CreateDirectory(Path.GetDirectoryName(this.path)!);
        writer = Open();
    }

    public long MaxBytes { get; }

    /// <summary>Where the file is moved when it is full.</summary>
    public string PreviousPath => Path.ChangeExtension(path, ".1" + Path.GetExtension(path));

    public void Write(LogKind kind, string text)
    {
        var line = kind == LogKind.Error ? "ERROR " + text : text;
        var size = writer.Encoding.GetByteCount(line) + writer.Encoding.GetByteCount(writer.NewLine);
        if (length > 0 && length + size > MaxBytes)
        {
            Rotate();
        }

        firstLine ??= line;
        Append(line, size);
    }

    public void Dispose() => writer.Dispose();

    private StreamWriter Open()
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        length = stream.Length;
        return new StreamWriter(stream) { AutoFlush = true };
    }

    private void Append(string line, long size)
    {
        writer.WriteLine(line);
        length += size;
    }

    private void Rotate()
    {
        writer.Dispose();
        try
        {
            File.Move(path, PreviousPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A log that cannot be moved aside is kept growing rather than lost; the move is tried again a file's length later.
            writer = Open();
            length = 0;
            Append($"ERROR The log could not be moved to {PreviousPath}: {e.Message}", 0);
            return;
        }

        writer = Open();
        if (firstLine is not null)
        {
            Append(firstLine, writer.Encoding.GetByteCount(firstLine) + writer.Encoding.GetByteCount(writer.NewLine));
        }
    }
}

/// <summary>Keeps every line in memory, for tests.</summary>
public sealed class RecordingLogSink : ILogSink
{
    private readonly List<(LogKind Kind, string Text)> entries = [];

    public IReadOnlyList<(LogKind Kind, string Text)> Entries => entries;

    public IEnumerable<string> Lines => entries.Where(e => e.Kind == LogKind.Line).Select(e => e.Text);

    public IEnumerable<string> Errors => entries.Where(e => e.Kind == LogKind.Error).Select(e => e.Text);

    public void Write(LogKind kind, string text) => entries.Add((kind, text));

    public void Clear() => entries.Clear();
}

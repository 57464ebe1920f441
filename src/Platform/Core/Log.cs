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

/// <summary>Appends every line to a file and flushes it, so a crash loses nothing already logged.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void Write(LogKind kind, string text) => writer.WriteLine(kind == LogKind.Error ? "ERROR " + text : text);

    public void Dispose() => writer.Dispose();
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

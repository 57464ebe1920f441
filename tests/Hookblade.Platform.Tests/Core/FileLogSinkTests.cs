/*
 * Writes through FileLogSink with tiny size limits and reads the files back to see where lines
 * ended up. When a line would overfill game.log, the sink moves that file to game.1.log, replacing
 * the previous one, and opens the new file with the first line this sink was given. The tests
 * close the sink before reading. Each test gets its own folder, since xUnit creates a new instance
 * per test and disposes it afterwards.
 */
namespace Hookblade.Platform.Tests.Core;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("hb-log-").FullName;

    private string LogPath => Path.Combine(folder, "logs", "game.log");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_full_log_moves_aside_once_and_the_fresh_file_opens_with_the_runs_first_line()
    {
        using (var sink = new FileLogSink(LogPath, maxBytes: 100))
        {
            sink.Write(LogKind.Line, "start of run");
            // With one-byte line ends, the 13-byte start line and ten 8-byte lines make 93 bytes,
            // and an eleventh would reach 101. The loop thus fills three files, and the 20-byte
            // error line starts a fourth.
            for (var i = 0; i < 30; i++)
            {
                sink.Write(LogKind.Line, $"line {i:00}");
            }

            sink.Write(LogKind.Error, "the last line");

            Assert.Equal(Path.Combine(folder, "logs", "game.1.log"), sink.PreviousPath);
        }

        var current = File.ReadAllLines(LogPath);
        var previous = File.ReadAllLines(Path.Combine(folder, "logs", "game.1.log"));
        Assert.Equal("start of run", current[0]);
        Assert.Equal("ERROR the last line", current[^1]);
        Assert.True(new FileInfo(LogPath).Length <= 100);
        Assert.True(new FileInfo(Path.Combine(folder, "logs", "game.1.log")).Length <= 100);

        // Only two files are kept, and the previous one ends where the current one takes over.
        Assert.Equal(["start of run", .. Enumerable.Range(0, 30).Select(i => $"line {i:00}").TakeLast(previous.Length + current.Length - 3), "ERROR the last line"], [previous[0], .. previous.Skip(1), .. current.Skip(1)]);
        Assert.Single(Directory.GetFiles(Path.Combine(folder, "logs"), "*.1.log"));
        Assert.Equal(2, Directory.GetFiles(Path.Combine(folder, "logs")).Length);
    }

    [Fact]
    public void A_later_run_appends_until_the_file_is_full_then_starts_fresh_with_its_own_start_line()
    {
        using (var first = new FileLogSink(LogPath, maxBytes: 60))
        {
            first.Write(LogKind.Line, "run one started");
            first.Write(LogKind.Line, "run one quit");
        }

        // The second sink counts the 29 bytes already there: its start line brings them to 45, and
        // the next 28 would pass 60. The new file repeats run two's start line, not run one's.
        using (var second = new FileLogSink(LogPath, maxBytes: 60))
        {
            second.Write(LogKind.Line, "run two started");
            second.Write(LogKind.Line, "run two played a long while");
        }

        Assert.Equal(["run one started", "run one quit", "run two started"], File.ReadAllLines(Path.Combine(folder, "logs", "game.1.log")));
        Assert.Equal(["run two started", "run two played a long while"], File.ReadAllLines(LogPath));
    }

    [Fact]
    public void A_line_longer_than_the_limit_is_written_whole_in_a_file_of_its_own()
    {
        var longLine = new string('x', 300);
        using (var sink = new FileLogSink(LogPath, maxBytes: 100))
        {
            sink.Write(LogKind.Line, "start");
            sink.Write(LogKind.Line, longLine);
            sink.Write(LogKind.Line, "after");
        }

        // A file holding just the start line is not moved aside for the long line, as a fresh one
        // would have no more room. The next line does move it.
        Assert.Equal(["start", longLine], File.ReadAllLines(Path.Combine(folder, "logs", "game.1.log")));
        Assert.Equal(["start", "after"], File.ReadAllLines(LogPath));
    }
}

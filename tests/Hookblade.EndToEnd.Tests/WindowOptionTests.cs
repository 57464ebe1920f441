/*
 * Checks the command line options for the window and the screenshot, mostly by calling Program.Run
 * inside the test process and reading its exit code and the text it writes. The test of loaded
 * libraries starts a separate process instead and inspects its memory map while it runs.
 */
using Hookblade.TestSupport;

namespace Hookblade.EndToEnd.Tests;

public sealed class WindowOptionTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("hb-e2e-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [Theory]
    [InlineData("--size", "0x960")]
    [InlineData("--size", "540")]
    [InlineData("--size", "540x-2")]
    [InlineData("--size", "wide")]
    [InlineData("--screenshot", "shot.png")]
    [InlineData("--headless", "--seconds", "1", "--screenshot", "shot.png")]
    public void Bad_window_options_are_refused(params string[] args)
    {
        // The error text is captured apart from normal output, which is dropped, so the message
        // must go to the error writer.
        var errors = new StringWriter();
        var code = Program.Run(args, TextWriter.Null, errors, _ => null);

        Assert.Equal(2, code);
        Assert.StartsWith("error: ", errors.ToString());
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_is_refused_before_the_run()
    {
        var file = Path.Combine(dataDir, "a-file");
        File.WriteAllText(file, "");
        // A missing parent folder, a path that is itself a folder, and a parent that is a regular
        // file, which also counts as a folder that does not exist.
        foreach (var (path, expected) in new[]
        {
            (Path.Combine(dataDir, "missing", "shot.png"), "does not exist"),
            (dataDir, "is a folder"),
            (Path.Combine(file, "shot.png"), "does not exist"),
        })
        {
            var errors = new StringWriter();
            var code = Program.Run(["--seconds", "1", "--screenshot", path, "--data-dir", dataDir], TextWriter.Null, errors, _ => null);

            Assert.Equal(2, code);
            Assert.Contains(expected, errors.ToString());
            // A run would create its log folder here, so its absence shows the refusal came first.
            Assert.False(Directory.Exists(Path.Combine(dataDir, "logs")), "the run started");
        }
    }

    [Fact]
    public void A_headless_run_of_any_size_never_loads_the_window_library()
    {
        // A process of its own: what this test process has loaded depends on which tests ran before.
        using var process = GameProcess.Start(dataDir, ["--headless", "--size", "1536x2048"]);
        GameProcess.WaitForLine(Path.Combine(dataDir, "logs", "hookblade.log"), " started: ", process);
        Thread.Sleep(500);
        // Linux lists a process's mapped files here only while it lives, so this is read before
        // the signal.
        var mapped = File.ReadAllText($"/proc/{process.Id}/maps");
        GameProcess.Signal(process, GameProcess.SigTerm);
        Assert.True(process.WaitForExit(30_000), "the run did not end on SIGTERM");

        Assert.Equal(0, process.ExitCode);
        // Shows that managed assemblies do appear in the map; without it the absences below would
        // prove nothing.
        Assert.Contains("Hookblade.Platform.dll", mapped, StringComparison.Ordinal);
        Assert.DoesNotContain("Raylib-cs.dll", mapped, StringComparison.Ordinal);
        Assert.DoesNotContain("Hookblade.Platform.Desktop.dll", mapped, StringComparison.Ordinal);
        Assert.DoesNotContain("libraylib", mapped, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_lists_the_window_options()
    {
        var output = new StringWriter();
        Program.Run(["--help"], output, TextWriter.Null, _ => null);

        Assert.Contains("--size WxH", output.ToString());
        Assert.Contains("--screenshot PATH", output.ToString());
    }
}

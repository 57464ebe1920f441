using Hookblade.TestSupport;

namespace Hookblade.EndToEnd.Tests;

public sealed class SignalTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("hb-signal-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [Theory]
    [InlineData(GameProcess.SigInt, "SIGINT")]
    [InlineData(GameProcess.SigTerm, "SIGTERM")]
    [InlineData(GameProcess.SigInt, "SIGINT", "--seconds", "100000")]
    [InlineData(GameProcess.SigTerm, "SIGTERM", "--seconds", "100000")]
    public void A_signal_ends_a_headless_run_through_the_quit_path(int signal, string name, params string[] extra)
    {
        using var process = GameProcess.Start(dataDir, ["--headless", .. extra]);

        var log = Path.Combine(dataDir, "logs", "hookblade.log");
        GameProcess.WaitForLine(log, " started: ", process);
        GameProcess.Signal(process, signal);

        Assert.True(process.WaitForExit(30_000), "the game did not quit");
        Assert.Equal(0, process.ExitCode);
        Assert.Equal($"Hookblade quit: {name} was received.", File.ReadAllLines(log)[^1]);
    }
}

using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Hookblade.EndToEnd.Tests;

/// <summary>The program as its own process, stopped by a signal as a terminal or a service manager would.</summary>
public sealed partial class SignalTests : IDisposable
{
    private const int SigInt = 2;
    private const int SigTerm = 15;

    private readonly string dataDir = Directory.CreateTempSubdirectory("hb-signal-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [Theory]
    [InlineData(SigInt, "SIGINT")]
    [InlineData(SigTerm, "SIGTERM")]
    [InlineData(SigInt, "SIGINT", "--seconds", "100000")]
    [InlineData(SigTerm, "SIGTERM", "--seconds", "100000")]
    public void A_signal_ends_a_headless_run_through_the_quit_path(int signal, string name, params string[] extra)
    {
        using var process = StartGame(dataDir, ["--headless", .. extra]);

        var log = Path.Combine(dataDir, "logs", "hookblade.log");
        WaitForLine(log, " started: ", process);
        Assert.Equal(0, Kill(process.Id, signal));

        Assert.True(process.WaitForExit(30_000), "the game did not quit");
        Assert.Equal(0, process.ExitCode);
        Assert.Equal($"Hookblade quit: {name} was received.", File.ReadAllLines(log)[^1]);
    }

    /// <summary>Starts the built program with its output discarded.</summary>
    internal static Process StartGame(string dataDir, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Hookblade"), [.. args, "--data-dir", dataDir])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var process = Process.Start(info)!;
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Waits until the log holds a line containing <paramref name="text"/>.</summary>
    internal static void WaitForLine(string log, string text, Process process)
    {
        var deadline = Environment.TickCount64 + 60_000;
        while (Environment.TickCount64 < deadline && !process.HasExited)
        {
            if (File.Exists(log) && ReadShared(log).Contains(text, StringComparison.Ordinal))
            {
                return;
            }

            Thread.Sleep(50);
        }

        process.Kill();
        Assert.Fail($"the log never said '{text}'");
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    internal static partial int Kill(int pid, int signal);

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }
}

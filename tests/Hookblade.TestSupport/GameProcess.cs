using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Hookblade.TestSupport;

/// <summary>The built program as its own process, watched through its log and stopped by signals as a terminal would.</summary>
public static partial class GameProcess
{
    public const int SigInt = 2;
    public const int SigTerm = 15;

    /// <summary>Starts the program with its output discarded.</summary>
    public static Process Start(string dataDir, IEnumerable<string> args)
    {
        var process = Process.Start(Info(dataDir, args))!;
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Runs the program to its end and gives its exit code and what it printed on standard error.</summary>
    public static (int Code, string Errors) Run(string dataDir, IEnumerable<string> args)
    {
        using var process = Process.Start(Info(dataDir, args))!;
        process.OutputDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        var errors = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(120_000), "the game did not end");
        return (process.ExitCode, errors);
    }

    /// <summary>Waits until the log holds a line containing <paramref name="text"/>.</summary>
    public static void WaitForLine(string log, string text, Process process)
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

    public static void Signal(Process process, int signal) => Assert.Equal(0, Kill(process.Id, signal));

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);

    private static ProcessStartInfo Info(string dataDir, IEnumerable<string> args) =>
        new(Path.Combine(AppContext.BaseDirectory, "Hookblade"), [.. args, "--data-dir", dataDir])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }
}

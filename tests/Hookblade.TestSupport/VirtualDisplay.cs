using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Hookblade.Platform.Desktop;

namespace Hookblade.TestSupport;

/// <summary>
/// A private X server (Xvfb) for windows on machines without a display: tests and benchmarks start one when
/// DISPLAY is not set, and tests start small ones to see how the window fits. Disposing stops the server and
/// points DISPLAY back where it was. It takes a display number only when no lock or a dead server's lock holds it.
/// </summary>
public sealed partial class VirtualDisplay : IDisposable
{
    private const int SignalTerminate = 15;

    /// <summary>How long a fresh lock may stand before its server answers: a server writes its lock before it listens.</summary>
    private static readonly TimeSpan StartingGrace = TimeSpan.FromSeconds(10);

    private readonly Process process;
    private readonly string? previous;

    private VirtualDisplay(Process process, string name, string? previous)
    {
        this.process = process;
        this.previous = previous;
        Name = name;
    }

    /// <summary>The display name, such as ":93".</summary>
    public string Name { get; }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Where Xvfb is installed, or none.</summary>
    public static string? FindXvfb()
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(folder, "Xvfb");
            if (folder.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>Starts Xvfb with a screen of <paramref name="width"/> x <paramref name="height"/> on a free display and points DISPLAY at it until disposed.</summary>
    /// <exception cref="WindowUnavailableException">Xvfb is not installed or did not come up.</exception>
    public static VirtualDisplay Start(int width = 1280, int height = 1024)
    {
        var xvfb = FindXvfb() ?? throw new WindowUnavailableException("Xvfb is not installed (apt-get install xvfb).");
        for (var number = 90 + (Environment.ProcessId % 50); number < 400; number++)
        {
            if (!ClaimStale(number))
            {
                continue;
            }

            var name = ":" + number.ToString(CultureInfo.InvariantCulture);
            var process = Process.Start(new ProcessStartInfo(xvfb, [name, "-screen", "0", FormattableString.Invariant($"{width}x{height}x24"), "-nolisten", "tcp", "-noreset"])
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            }) ?? throw new WindowUnavailableException("Xvfb could not be started.");
            process.OutputDataReceived += static (_, _) => { };
            process.ErrorDataReceived += static (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (WaitForServer(name, process))
            {
                var previous = Environment.GetEnvironmentVariable("DISPLAY");
                SetDisplay(name);
                return new VirtualDisplay(process, name, previous);
            }

            // Another server took the number first, or this one failed: try the next.
            Stop(process);
        }

        throw new WindowUnavailableException("Xvfb did not start on any free display number.");
    }

    public void Dispose()
    {
        Stop(process);
        if (Environment.GetEnvironmentVariable("DISPLAY") == Name)
        {
            SetDisplay(previous);
        }
    }

    /// <summary>Sets or clears a variable in the native environment as well as .NET's own copy: native libraries read the former.</summary>
    public static void SetVariable(string name, string? value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (OperatingSystem.IsLinux())
        {
            _ = value is null ? UnsetEnv(name) : SetEnv(name, value, 1);
        }
    }

    private static void SetDisplay(string? name) => SetVariable("DISPLAY", name);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int SendSignal(int pid, int signal);

    /// <summary>
    /// Whether display <paramref name="number"/> is free: no lock and no socket, or only those of a server that is
    /// gone (a killed one leaves them), which are removed. A lock is taken for a dead server's only when its owner
    /// is not to be seen, no server answers on the display, and it is older than a server takes to come up: on a
    /// shared machine the owner can be a live server in another process namespace, whose lock must stay.
    /// </summary>
    internal static bool ClaimStale(int number, string folder = "/tmp")
    {
        var lockFile = Path.Combine(folder, $".X{number}-lock");
        var socket = Path.Combine(folder, ".X11-unix", $"X{number}");
        if (File.Exists(lockFile))
        {
            if (!IsStale(lockFile, ":" + number.ToString(CultureInfo.InvariantCulture)))
            {
                return false;
            }

            File.Delete(lockFile);
            File.Delete(socket);
        }

        return !File.Exists(socket);
    }

    private static bool IsStale(string lockFile, string display)
    {
        string text;
        try
        {
            text = File.ReadAllText(lockFile).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }

        var owner = int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? pid : 0;
        if (owner <= 0 || Directory.Exists($"/proc/{owner}"))
        {
            return false;
        }

        if (DateTime.UtcNow - File.GetLastWriteTimeUtc(lockFile) < StartingGrace)
        {
            return false;
        }

        var connection = X11.OpenNamed(display);
        if (connection != 0)
        {
            X11.Close(connection);
            return false;
        }

        return true;
    }

    /// <summary>Waits until the new server takes clients: its socket appears before it is ready for them.</summary>
    private static bool WaitForServer(string name, Process process)
    {
        for (var i = 0; i < 100; i++)
        {
            var connection = X11.OpenNamed(name);
            if (connection != 0)
            {
                X11.Close(connection);
                return true;
            }

            if (process.WaitForExit(50))
            {
                return false;
            }
        }

        return false;
    }

    /// <summary>Asks the server to end, so it removes its lock and socket files; a server killed outright leaves them.</summary>
    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited && (SendSignal(process.Id, SignalTerminate) != 0 || !process.WaitForExit(2000)))
            {
                process.Kill();
                process.WaitForExit(2000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }

        process.Dispose();
    }
}

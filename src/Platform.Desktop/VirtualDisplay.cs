using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Hookblade.Platform.Desktop;

/// <summary>
/// A private X server (Xvfb) for windows on machines without a display: tests and benchmarks start one when
/// DISPLAY is not set, and tests start small ones to see how the window fits. Disposing stops the server and
/// points DISPLAY back where it was.
/// </summary>
public sealed partial class VirtualDisplay : IDisposable
{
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
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                continue;
            }

            var name = ":" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var process = Process.Start(new ProcessStartInfo(xvfb, [name, "-screen", "0", FormattableString.Invariant($"{width}x{height}x24"), "-nolisten", "tcp"])
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            }) ?? throw new WindowUnavailableException("Xvfb could not be started.");
            process.OutputDataReceived += static (_, _) => { };
            process.ErrorDataReceived += static (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (WaitForSocket(number, process))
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

    /// <summary>Why no window can open on the display that DISPLAY names, or none if it looks usable.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "No display is available (DISPLAY is not set).";
        }

        // A local display ":N" or ":N.S" listens on a socket; a remote one cannot be checked here. A server that
        // died leaves its socket file behind, and the window library crashes on it, so the socket must answer.
        if (display.StartsWith(':'))
        {
            var number = display[1..].Split('.')[0];
            if (!Answers($"/tmp/.X11-unix/X{number}"))
            {
                return $"No X server is running on display {display}.";
            }
        }

        return null;
    }

    private static bool Answers(string socketPath)
    {
        if (!File.Exists(socketPath))
        {
            return false;
        }

        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint(socketPath));
            return true;
        }
        catch (SocketException)
        {
            return false;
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

    private static bool WaitForSocket(int number, Process process)
    {
        for (var i = 0; i < 100; i++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                return true;
            }

            if (process.WaitForExit(50))
            {
                return false;
            }
        }

        return false;
    }

    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited)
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

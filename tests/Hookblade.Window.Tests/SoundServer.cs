using System.Diagnostics;
using Hookblade.Platform.Desktop;
using Hookblade.TestSupport;

namespace Hookblade.Window.Tests;

/// <summary>
/// A private sound server for the sound tests: a PulseAudio daemon with one null sink, in a folder of its own,
/// that this process (and only this process) is pointed at while the fixture lives. The user's own server is
/// never touched, and the daemon is stopped afterwards.
/// </summary>
public sealed class SoundServer : IDisposable
{
    public const string Sink = "hookblade_test";
    public const int Rate = 44100;

    private static readonly string[] Variables = ["PULSE_SERVER", "PULSE_RUNTIME_PATH", "PULSE_STATE_PATH", "PULSE_CLIENTCONFIG", "ALSA_CONFIG_PATH"];

    private readonly Dictionary<string, string?> saved = Variables.ToDictionary(v => v, Environment.GetEnvironmentVariable);
    private readonly string folder = Directory.CreateTempSubdirectory("hb-pulse-").FullName;
    private readonly int? daemon;

    private SoundServer(bool running)
    {
        File.WriteAllText(ClientConfig, "autospawn = no\n");
        // An empty sound-card configuration, so no backend falls back to a real card behind the test's back.
        File.WriteAllText(Path.Combine(folder, "asound.conf"), string.Empty);
        Point(running ? "unix:" + Path.Combine(folder, "native") : "unix:" + Path.Combine(folder, "nobody-listens"));
        if (!running)
        {
            return;
        }

        Run("pulseaudio", "-D", "-n", "--exit-idle-time=-1", "--use-pid-file=yes", $"--load=module-null-sink sink_name={Sink}", $"--load=module-native-protocol-unix socket={Path.Combine(folder, "native")}");
        daemon = int.Parse(File.ReadAllText(Path.Combine(folder, "pid")).Trim(), System.Globalization.CultureInfo.InvariantCulture);
        Run("pactl", "set-default-sink", Sink);
    }

    private string ClientConfig => Path.Combine(folder, "client.conf");

    /// <summary>The tools the sound tests need, or why they are skipped (CI installs them, so there they fail instead).</summary>
    public static string? SkipReason()
    {
        var ci = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
        var found = new[] { "pulseaudio", "pactl", "parec" }.All(tool =>
            (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator).Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, tool))));
        return ci || found ? null : "PulseAudio is not installed here: apt-get install pulseaudio pulseaudio-utils to run the sound tests.";
    }

    /// <summary>Starts a daemon with the null sink and points this process at it.</summary>
    public static SoundServer Start() => new(running: true);

    /// <summary>Points this process at a server that is not there, with no sound card to fall back on.</summary>
    public static SoundServer Missing() => new(running: false);

    /// <summary>Records the null sink's monitor as 16-bit stereo until the recording is stopped.</summary>
    public Recording Record() => new(Launch("parec", "-d", Sink + ".monitor", "--raw", "--format=s16le", $"--rate={Rate}", "--channels=2"));

    public void Dispose()
    {
        if (daemon is { } pid)
        {
            try
            {
                using var process = Process.GetProcessById(pid);
                process.Kill();
                process.WaitForExit(5000);
            }
            catch (ArgumentException)
            {
                // Already gone.
            }
        }

        foreach (var (name, value) in saved)
        {
            VirtualDisplay.SetVariable(name, value);
        }

        Directory.Delete(folder, recursive: true);
    }

    private void Point(string server)
    {
        VirtualDisplay.SetVariable("PULSE_SERVER", server);
        VirtualDisplay.SetVariable("PULSE_RUNTIME_PATH", folder);
        VirtualDisplay.SetVariable("PULSE_STATE_PATH", folder);
        VirtualDisplay.SetVariable("PULSE_CLIENTCONFIG", ClientConfig);
        VirtualDisplay.SetVariable("ALSA_CONFIG_PATH", Path.Combine(folder, "asound.conf"));
    }

    private static Process Launch(string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        return Process.Start(start) ?? throw new InvalidOperationException($"{tool} did not start.");
    }

    private static void Run(string tool, params string[] arguments)
    {
        using var process = Launch(tool, arguments);
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(15_000) || process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{tool} {string.Join(' ', arguments)} failed: {errors.Result}");
        }
    }

    /// <summary>What the sink played while recording: interleaved left and right samples.</summary>
    public sealed class Recording : IDisposable
    {
        private readonly Process parec;
        private readonly MemoryStream bytes = new();
        private readonly Task reading;
        private long received;

        internal Recording(Process parec)
        {
            this.parec = parec;
            reading = Task.Run(() =>
            {
                var buffer = new byte[8192];
                int count;
                while ((count = parec.StandardOutput.BaseStream.Read(buffer)) > 0)
                {
                    lock (bytes)
                    {
                        bytes.Write(buffer, 0, count);
                    }

                    Interlocked.Add(ref received, count);
                }
            });
        }

        /// <summary>Waits until the monitor delivers sound data, so nothing played afterwards is missed.</summary>
        public void WaitUntilFlowing()
        {
            var until = DateTime.UtcNow.AddSeconds(10);
            while (Interlocked.Read(ref received) == 0)
            {
                if (DateTime.UtcNow > until)
                {
                    throw new TimeoutException("The sink's monitor delivered nothing in 10 s.");
                }

                Thread.Sleep(20);
            }
        }

        public short[] Stop()
        {
            parec.Kill();
            parec.WaitForExit(5000);
            reading.Wait(5000);
            byte[] raw;
            lock (bytes)
            {
                raw = bytes.ToArray();
            }

            var samples = new short[raw.Length / 2];
            Buffer.BlockCopy(raw, 0, samples, 0, samples.Length * 2);
            return samples;
        }

        public void Dispose()
        {
            if (!parec.HasExited)
            {
                parec.Kill();
            }

            parec.Dispose();
        }
    }
}

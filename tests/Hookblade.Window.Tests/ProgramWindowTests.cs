/*
 * Tests whole runs of the program with a window: the screenshot, quitting on a signal, remembering
 * the window's place, and the messages given when sound or a display is missing. Most runs call
 * Program.Run inside the test process and read its exit code and error writer. Runs that need a
 * signal or the process's real output streams start a child process instead. Each test has its own
 * data folder, where the log and settings are read back. The display tests change DISPLAY for the
 * whole process, so they put it back in a finally block.
 */
using System.Diagnostics;
using System.Text.Json;
using Hookblade.TestSupport;
using Raylib_cs;

namespace Hookblade.Window.Tests;

public sealed class ProgramWindowTests : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("hb-window-").FullName;

    public ProgramWindowTests(DisplayFixture display) => _ = display;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [WindowFact]
    public void A_timed_run_in_the_window_writes_its_last_frame()
    {
        // The folder is created up front, so the run finds it already there when it writes the
        // picture.
        var shot = Path.Combine(Directory.CreateDirectory(Path.Combine(dataDir, "out")).FullName, "last.png");
        var errors = new StringWriter();

        var code = Program.Run(["--seconds", "0.5", "--size", "360x640", "--screenshot", shot, "--data-dir", dataDir, "--seed", "1"], TextWriter.Null, errors, _ => null);

        Assert.Equal("", errors.ToString());
        Assert.Equal(0, code);
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((360, 640), (image.Width, image.Height));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [WindowFact]
    public void Ctrl_c_in_a_window_run_quits_through_the_quit_path_and_the_next_run_opens_where_it_was()
    {
        // A separate process, because the interrupt would otherwise hit the test host itself.
        using var process = GameProcess.Start(dataDir, ["--seed", "1"]);
        var log = Path.Combine(dataDir, "logs", "hookblade.log");
        // The signal waits for the start line, which the test also needs later to learn where the
        // window was.
        GameProcess.WaitForLine(log, " started: ", process);
        GameProcess.Signal(process, GameProcess.SigInt);

        Assert.True(process.WaitForExit(30_000), "the game did not quit");
        Assert.Equal(0, process.ExitCode);
        var lines = File.ReadAllLines(log);
        Assert.Equal("Hookblade quit: SIGINT was received.", lines[^1]);
        // Single also checks that the log holds exactly one start line at this point.
        var started = lines.Single(l => l.Contains(" started: ", StringComparison.Ordinal));
        // Skips the comma and space and keeps the rest of the line, so the text begins with
        // "window", as the string built from the settings below does.
        var window = started[(started.IndexOf(", window ", StringComparison.Ordinal) + 2)..];

        using (var settings = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dataDir, "settings.json"))))
        {
            var ints = settings.RootElement.GetProperty("ints");
            Assert.Contains($"window {ints.GetProperty("window_width")}x{ints.GetProperty("window_height")} at {ints.GetProperty("window_x")},{ints.GetProperty("window_y")}", window);
        }

        var profile = Path.Combine(dataDir, "preferences.json");
        // The window's place belongs in the settings file and not in the profile; a profile that
        // was never written passes too.
        Assert.DoesNotContain("window_", File.Exists(profile) ? File.ReadAllText(profile) : string.Empty);

        // The next run opens where this one was.
        var errors = new StringWriter();
        Assert.Equal(0, Program.Run(["--seconds", "0.2", "--data-dir", dataDir], TextWriter.Null, errors, _ => null));
        // The same data folder is used again, so the log may hold both start lines; Last takes the
        // newer one, which must end with the same size and position.
        Assert.EndsWith(window, File.ReadAllLines(log).Last(l => l.Contains(" started: ", StringComparison.Ordinal)));
    }

    [WindowFact]
    public void Without_a_sound_server_a_window_run_says_so_in_one_line_and_the_sound_libraries_print_nothing()
    {
        using var missing = SoundServer.Missing();
        // Native sound libraries write straight to the process's own streams, past any writers
        // given to Program.Run, so only a child process with redirected output can show what they
        // print.
        var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Hookblade"), ["--seconds", "0.5", "--data-dir", dataDir])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(info)!;
        // Both reads start before the wait; otherwise a child that filled one of the pipes would
        // block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();

        Assert.True(process.WaitForExit(60_000), "the run did not end");
        Assert.Equal(0, process.ExitCode);
        var lines = (output.Result + errors.Result).Split('\n');
        // Single fails on a repeated message as well as on a missing one.
        Assert.Single(lines, l => l.Contains("no audio device is ready", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal) || l.Contains("AUDIO:", StringComparison.Ordinal));
    }

    [WindowFact]
    public void A_display_whose_server_died_is_reported_not_crashed_on()
    {
        // A server that dies leaves its socket file behind; a socket bound and closed does the same.
        const string display = ":9871";
        var path = "/tmp/.X11-unix/X9871";
        Directory.CreateDirectory("/tmp/.X11-unix");
        // Binding fails if the path already exists, so a file left by an earlier run is removed
        // first. The folder has to exist by then, as File.Delete throws when it does not.
        File.Delete(path);
        using (var stale = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified))
        {
            stale.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
        }

        var previous = Environment.GetEnvironmentVariable("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", display);
        try
        {
            var errors = new StringWriter();
            var code = Program.Run(["--seconds", "1", "--data-dir", dataDir], TextWriter.Null, errors, _ => null);

            // The failure must come back as exit code 1 with a message naming the display, not as
            // an exception out of Run.
            Assert.Equal(1, code);
            Assert.Contains("No X server is running on display " + display, errors.ToString());
        }
        finally
        {
            // If DISPLAY was not set before, previous is null and this call removes the variable
            // again.
            Environment.SetEnvironmentVariable("DISPLAY", previous);
            File.Delete(path);
        }
    }

    [WindowFact]
    public void Without_a_display_the_program_says_to_run_headless_or_start_xvfb()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", ":9876");
        try
        {
            var errors = new StringWriter();
            var code = Program.Run(["--seconds", "1", "--data-dir", dataDir], TextWriter.Null, errors, _ => null);

            Assert.Equal(1, code);
            // The message has to name the display that was tried and offer both ways out, running
            // headless or starting Xvfb.
            Assert.Contains("display :9876", errors.ToString());
            Assert.Contains("--headless", errors.ToString());
            Assert.Contains("Xvfb", errors.ToString());
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
        }
    }
}

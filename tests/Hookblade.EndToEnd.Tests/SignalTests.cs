/*
 * Starts the game as a child process on a throwaway data folder, ends it by a signal or a time
 * limit, then judges it by what is left behind: the exit code, the last log line and the saved
 * profile. The log also sets the timing, since a signal is sent only after the start line has
 * appeared in it.
 */
using Hookblade.TestSupport;

namespace Hookblade.EndToEnd.Tests;

public sealed class SignalTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so no run sees the log or profile of another.
    /// </summary>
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

        // The bounded wait gives false instead of throwing, and ExitCode can be read only once the
        // process has ended.
        Assert.True(process.WaitForExit(30_000), "the game did not quit");
        Assert.Equal(0, process.ExitCode);
        Assert.Equal($"Hookblade quit: {name} was received.", File.ReadAllLines(log)[^1]);
    }

    public enum Quit
    {
        SigInt,
        SigTerm,
        TimeUp,
    }

    [Theory]
    [InlineData(Quit.SigInt)]
    [InlineData(Quit.SigTerm)]
    [InlineData(Quit.TimeUp)]
    public void Every_quit_keeps_the_profile_as_the_last_level_end_saved_it(Quit quit)
    {
        // Mid-level: the level's coins and its play time so far are not kept, however the run ends.
        const string profile = """{"ints":{"user_currency":50,"user_level":3},"floats":{"user_playTime":100},"strings":{}}""";
        var file = Path.Combine(dataDir, "preferences.json");
        // Written before the start, so that the run finds it already there.
        File.WriteAllText(file, profile);
        string[] args = ["--headless", "--autoplay", "--level", "2", .. quit == Quit.TimeUp ? ["--seconds", "3"] : Array.Empty<string>()];
        using var process = GameProcess.Start(dataDir, args);
        var log = Path.Combine(dataDir, "logs", "hookblade.log");
        if (quit != Quit.TimeUp)
        {
            GameProcess.WaitForLine(log, " started: ", process);
            // Lets autoplay get into the level, so there is unsaved progress that a quit could
            // wrongly keep.
            Thread.Sleep(1500);
            GameProcess.Signal(process, quit == Quit.SigInt ? GameProcess.SigInt : GameProcess.SigTerm);
        }

        Assert.True(process.WaitForExit(60_000), "the game did not quit");
        Assert.Equal(0, process.ExitCode);
        var kept = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!;
        Assert.Equal((50, 3, 100f), ((int)kept["ints"]!["user_currency"]!, (int)kept["ints"]!["user_level"]!, (float)kept["floats"]!["user_playTime"]!));
        // Only the prefix is checked, as the reason differs by case.
        Assert.StartsWith("Hookblade quit: ", File.ReadAllLines(log)[^1]);
    }
}

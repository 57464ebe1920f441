/*
 * Runs the whole program in this process through Program.Run and checks what a user would see: the
 * exit code, the text on the two writers and the files left in the data folder. The helper Run
 * captures both writers for each test. Code 0 stands for a finished run or the help text, and 2
 * for options or folders that are refused. xUnit builds a new instance for each case, so each gets
 * its own temporary folder, which Dispose deletes.
 */
namespace Hookblade.EndToEnd.Tests;

public sealed class ProgramTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("hb-e2e-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    /// <summary>
    /// The last argument is a lookup that answers null whatever it is asked, so nothing from the
    /// test machine comes in through it.
    /// </summary>
    private (int Code, string Output, string Errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = Program.Run(args, output, errors, _ => null);
        return (code, output.ToString(), errors.ToString());
    }

    [Theory]
    [InlineData("MainMenuScene")]
    [InlineData("LevelScene")]
    public void A_headless_run_boots_the_scene_and_exits_cleanly(string scene)
    {
        var (code, _, errors) = Run("--headless", "--seconds", "2", "--scene", scene, "--data-dir", dataDir, "--seed", "3");

        Assert.Equal(0, code);
        Assert.Equal("", errors);
        Assert.True(File.Exists(Path.Combine(dataDir, "logs", "hookblade.log")));
        Assert.True(Directory.Exists(Path.Combine(dataDir, "Data")));
    }

    /// <summary>
    /// No --seconds is given, so the refusal has to come before a run starts that has no time
    /// limit.
    /// </summary>
    [Fact]
    public void An_unknown_scene_is_refused_with_the_known_ones_listed()
    {
        var (code, _, errors) = Run("--headless", "--scene", "Nowhere", "--data-dir", dataDir);

        Assert.Equal(2, code);
        Assert.Contains("'Nowhere'", errors);
        Assert.Contains("Known scenes: LevelScene, MainMenuScene, UILevelScene, UITutorialScene.", errors);
    }

    [Fact]
    public void An_unwritable_data_folder_is_refused_by_name()
    {
        // No folder can be created beneath a plain file, whatever rights the test runs with, so
        // this path fails on every system.
        var blocker = Path.Combine(dataDir, "not-a-folder");
        File.WriteAllText(blocker, "");

        var (code, _, errors) = Run("--headless", "--seconds", "1", "--data-dir", Path.Combine(blocker, "data"));

        Assert.Equal(2, code);
        Assert.Contains(Path.Combine(blocker, "data"), errors);
    }

    /// <summary>
    /// 35791395 is one second past the longest run: at 60 frames a second it needs 2147483700
    /// frames, more than an int counts. "--novice" is refused alone, while beside --autoplay it is
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seconds")]
    [InlineData("--seconds", "soon")]
    [InlineData("--seconds", "-1")]
    [InlineData("--seconds", "1e30")]
    [InlineData("--seconds", "35791395")]
    [InlineData("--seed", "1.5")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "  ")]
    [InlineData("--novice")]
    public void Malformed_options_are_refused(params string[] args)
    {
        var (code, _, errors) = Run(args);

        Assert.Equal(2, code);
        Assert.StartsWith("error: ", errors);
    }

    [Fact]
    public void The_longest_timed_run_is_the_most_frames_a_run_can_count()
    {
        Assert.Equal(35791394f, CommandLine.Parse(["--seconds", "35791394"]).Seconds);
        Assert.Contains("up to 35791394 (2147483647 frames)", Run("--seconds", "1e30").Errors);
    }

    [Fact]
    public void The_log_says_how_a_run_started_and_how_it_quit()
    {
        var (code, _, _) = Run("--headless", "--seconds", "0.5", "--data-dir", dataDir, "--size", "300x500");

        Assert.Equal(0, code);
        var log = File.ReadAllLines(Path.Combine(dataDir, "logs", "hookblade.log"));
        // The data folder is escaped because a path can hold characters that mean something in a
        // pattern, such as a dot or a backslash.
        Assert.Matches($@"^Hookblade \S+ started: data folder {System.Text.RegularExpressions.Regex.Escape(dataDir)}, headless, screen 300x500\.$", log[0]);
        Assert.Equal("Hookblade quit: the timed run of 0.5 s ended.", log[^1]);
    }

    [Fact]
    public void Help_lists_the_options()
    {
        var (code, output, _) = Run("--help");

        Assert.Equal(0, code);
        foreach (var option in new[] { "--headless", "--seconds", "--scene", "--level", "--data-dir", "--seed", "--help" })
        {
            Assert.Contains(option, output);
        }
    }
}

/*
 * Follows the `--level` option through three depths of the program. The refusal tests stop at
 * `CommandLine.Parse`. The scene test hands parsed options to `Program.FirstSceneProblem` and then
 * `Program.Begin` on a headless host and looks at the loaded scenes. The log test goes through
 * `Program.Run` with a temporary data folder and reads the log file it leaves there.
 */
using Hookblade.Content;
using Hookblade.Platform.Hosting;

namespace Hookblade.EndToEnd.Tests;

public sealed class LevelOptionTests
{
    [Fact]
    public void The_level_option_opens_the_level_scene_with_its_ui_through_the_game()
    {
        using var host = new HeadlessHost();
        GameContent.Register(host.Engine);

        var options = CommandLine.Parse(["--level", "3"]);
        Assert.Null(Program.FirstSceneProblem(host.Engine, options));
        Program.Begin(host.Engine, "data", "headless", options);
        host.Step(3);

        Assert.Equal(GameMain.sceneLevel, host.Engine.Scenes.ActiveScene.Name);
        // The list is compared in order, so the level scene has to come before its UI scene.
        Assert.Equal([GameMain.sceneLevel, GameMain.sceneLevelUI], host.Engine.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal(3, GameMain.Instance.currentLevel);
        Assert.Equal(GameMain.GameState.Game, GameMain.Instance.currentGameState);
        Assert.Contains("3", host.Log.Lines);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void A_headless_level_run_logs_its_start_line_first_and_then_the_level_it_opened()
    {
        var dataDir = Directory.CreateTempSubdirectory("hb-level-").FullName;
        try
        {
            var errors = new StringWriter();
            var code = Program.Run(["--headless", "--seconds", "1", "--level", "2", "--data-dir", dataDir], TextWriter.Null, errors, _ => null);

            Assert.Equal((0, ""), (code, errors.ToString()));
            var log = File.ReadAllLines(Path.Combine(dataDir, "logs", "hookblade.log"));
            Assert.StartsWith("Hookblade ", log[0], StringComparison.Ordinal);
            Assert.Contains(" started: ", log[0], StringComparison.Ordinal);
            // An index above 0 rules out two cases at once: -1, where the line is missing, and 0,
            // where it came before the start line.
            Assert.True(Array.FindIndex(log, l => l.StartsWith("USER LOADED", StringComparison.Ordinal)) > 0, string.Join("\n", log));
            // On an array this looks for a whole line equal to "2", not for a line with a 2
            // somewhere in it.
            Assert.Contains("2", log);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// The last case is made of digits alone but is larger than an `int` can hold, so it has to end
    /// in the same `FormatException` as the text that is no number.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-1")]
    [InlineData("1.5")]
    [InlineData("two")]
    [InlineData("99999999999")]
    public void A_level_that_is_not_a_whole_number_from_one_is_refused(string level)
    {
        var e = Assert.Throws<FormatException>(() => CommandLine.Parse(["--level", level]));

        Assert.Contains("--level needs a level number from 1", e.Message);
        Assert.Contains($"'{level}'", e.Message);
    }

    [Fact]
    public void A_level_and_a_scene_together_are_refused()
    {
        var e = Assert.Throws<FormatException>(() => CommandLine.Parse(["--level", "1", "--scene", "MainMenuScene"]));

        Assert.Contains("leave out --scene", e.Message);
    }
}

namespace Hookblade.EndToEnd.Tests;

public sealed class ProgramTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("hb-e2e-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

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
        var blocker = Path.Combine(dataDir, "not-a-folder");
        File.WriteAllText(blocker, "");

        var (code, _, errors) = Run("--headless", "--seconds", "1", "--data-dir", Path.Combine(blocker, "data"));

        Assert.Equal(2, code);
        Assert.Contains(Path.Combine(blocker, "data"), errors);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seconds")]
    [InlineData("--seconds", "soon")]
    [InlineData("--seconds", "-1")]
    [InlineData("--seed", "1.5")]
    public void Malformed_options_are_refused(params string[] args)
    {
        var (code, _, errors) = Run(args);

        Assert.Equal(2, code);
        Assert.StartsWith("error: ", errors);
    }

    [Fact]
    public void Help_lists_the_options()
    {
        var (code, output, _) = Run("--help");

        Assert.Equal(0, code);
        foreach (var option in new[] { "--headless", "--seconds", "--scene", "--data-dir", "--seed", "--help" })
        {
            Assert.Contains(option, output);
        }
    }
}

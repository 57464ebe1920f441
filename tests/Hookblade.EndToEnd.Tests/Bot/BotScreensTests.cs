/*
 * Runs the game headless with the bot attached and checks the path it takes through the screens:
 * from the first scene into level one, and from a forced defeat into a new run. Each test steps
 * the host until a condition holds or a time limit passes, then compares the recorded names with
 * the exact order expected.
 */
using Hookblade.Bot;
using Hookblade.Content;
using Hookblade.Platform.Hosting;

namespace Hookblade.EndToEnd.Tests.Bot;

public sealed class BotScreensTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_bot_taps_play_and_both_tutorial_pages_where_they_are_drawn_into_level_one(int width, int height)
    {
        using var host = new HeadlessHost();
        GameContent.Register(host.Engine);
        host.Engine.Screen.Resize(width, height);
        PlayerBot.Attach(host.Engine);
        host.Engine.Scenes.Load(GameContent.FirstScene);
        var shown = new List<string>();
        host.BeforeFrame = _ =>
        {
            var name = host.Engine.Scenes.ActiveScene.Name;
            // Only a change of scene is recorded, so a scene that stays up for many frames gives
            // one entry.
            if (shown.Count == 0 || shown[^1] != name)
            {
                shown.Add(name);
            }
        };

        Assert.True(host.RunUntil(() => host.Engine.Scenes.LoadedScenes.Any(s => s.Name == GameMain.sceneLevelUI), 6f));

        // Scenes shown before the main menu are ignored. Were the menu never shown, IndexOf would
        // give -1, nothing would be skipped and the comparison would fail.
        Assert.Equal([GameMain.sceneMainMenu, GameMain.sceneTutorialUI, GameMain.sceneLevel], shown.Skip(shown.IndexOf(GameMain.sceneMainMenu)));
        Assert.Equal(1, GameMain.Instance.currentLevel);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void After_a_defeat_the_bot_taps_retry_and_the_level_starts_again()
    {
        using var host = new HeadlessHost();
        GameContent.Register(host.Engine);
        PlayerBot.Attach(host.Engine);
        GameMain.Instance.GoToLevel(1);
        host.Step(3);
        // Kept so that the run started by the retry can be told from this one by reference.
        var failed = Game.Instance;

        failed.LevelFailed(true);

        Assert.True(host.RunUntil(() => Game.instance is { } game && !ReferenceEquals(game, failed), 6f));
        var levels = host.Analytics.Records.Where(r => r.Name.StartsWith("fb_level_", StringComparison.Ordinal)).Select(r => r.Name);
        Assert.Equal(["fb_level_started", "fb_level_failed", "fb_level_started"], levels);
        Assert.Equal(1, GameMain.Instance.currentLevel);
    }
}

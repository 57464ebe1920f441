/*
 * Plays from the first menu through the tutorial and level 1 into level 2, pressing buttons by
 * name through a ScreenDriver on a headless host. Time moves only when the host is stepped, so
 * waits stand between some presses. The game keeps its state in statics such as GameMain.Instance,
 * Game.Instance and User.user, and the test reads its results there.
 */
using Hookblade.Content;
using Hookblade.Platform.Hosting;
using Hookblade.TestSupport;

namespace Hookblade.EndToEnd.Tests;

public sealed class ScreenButtonsTests
{
    private readonly HeadlessHost host = new();
    private readonly ScreenDriver screen;

    public ScreenButtonsTests()
    {
        screen = new ScreenDriver(host);
        GameContent.Register(host.Engine);
    }

    [Fact]
    public void Pressing_the_buttons_where_they_are_drawn_plays_from_the_menu_to_the_second_level()
    {
        // The class has no Dispose of its own, so the test ends the host that the field created.
        using var _ = host;
        host.Engine.Scenes.Load(GameContent.FirstScene);
        host.StepSeconds(0.2f);

        screen.Press("ButtonPlay");
        Assert.Equal(GameMain.sceneTutorialUI, host.Engine.Scenes.ActiveScene.Name);
        var tutorial = host.Engine.Scenes.FindActive<UITutorial>()!;
        screen.Press("ButtonNext");
        Assert.True(tutorial.tutorial02.ActiveSelf);
        screen.Press("ButtonNext");
        Assert.Equal([GameMain.sceneLevel, GameMain.sceneLevelUI], host.Engine.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal(1, GameMain.Instance.currentLevel);

        // The level is not played: the coins are set and completion is called directly. The 6
        // coins come back below as the profile's currency.
        PlayerController.Instance.realCoins = 6;
        Game.Instance.LevelCompleted();
        host.StepSeconds(2f + 1.3f);
        var victory = screen.OnScreen<UIPanelVictory>().Single();
        Assert.True(victory.Object.ActiveInHierarchy);
        Assert.Equal("LEVEL 1", victory.tmpLevel.Text);
        screen.Press("ButtonNext");
        host.Step(2);

        Assert.Equal(2, GameMain.Instance.currentLevel);
        Assert.Equal([GameMain.sceneLevel, GameMain.sceneLevelUI], host.Engine.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.True(screen.OnScreen<UIPanelInGame>().Single().Object.ActiveInHierarchy);
        Assert.Equal((6, 1), (User.user.currency, User.user.level));
        var levels = host.Analytics.Records.Where(r => r.Name.StartsWith("fb_level_", StringComparison.Ordinal)).Select(r => r.Name);
        // The order matters: level 1 starts and completes, then level 2 starts, with no event
        // repeated.
        Assert.Equal(["fb_level_started", "fb_level_completed", "fb_level_started"], levels);
    }
}

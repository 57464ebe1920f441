using System.Numerics;
using Hookblade.Content;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Input;
using Hookblade.Platform.UI;

namespace Hookblade.EndToEnd.Tests;

public sealed class ScreenButtonsTests
{
    private readonly HeadlessHost host = new();
    private readonly ScriptedInput input = new();

    public ScreenButtonsTests()
    {
        host.Engine.Input.Source = input;
        GameContent.Register(host.Engine);
    }

    /// <summary>Taps the middle of a button's rectangle as it is drawn, and waits out its press.</summary>
    private void Press(string name)
    {
        var button = OnScreen<UIGenericButton>().FirstOrDefault(b => b.buttonName == name)
            ?? throw new Xunit.Sdk.XunitException($"no button '{name}' on screen");
        var graphic = button.GetComponent<Image>()!;
        var canvas = button.Object.GetComponentInParent<Canvas>()!;
        Span<Vector2> corners = stackalloc Vector2[4];
        graphic.GetPixelCorners(canvas, new Vector2(host.Engine.Screen.Width, host.Engine.Screen.Height), corners);
        input.Tap((corners[0] + corners[2]) * 0.5f);
        host.StepSeconds(0.3f);
    }

    private List<T> OnScreen<T>()
        where T : Hookblade.Platform.Scenes.Component
    {
        var found = new List<T>();
        var all = new List<T>();
        foreach (var root in host.Engine.Scenes.LoadedScenes.SelectMany(s => s.Roots))
        {
            root.GetComponentsInChildren(all);
            found.AddRange(all);
        }

        return found;
    }

    [Fact]
    public void Pressing_the_buttons_where_they_are_drawn_plays_from_the_menu_to_the_second_level()
    {
        using var _ = host;
        host.Engine.Scenes.Load(GameContent.FirstScene);
        host.StepSeconds(0.2f);

        Press("ButtonPlay");
        Assert.Equal(GameMain.sceneTutorialUI, host.Engine.Scenes.ActiveScene.Name);
        var tutorial = host.Engine.Scenes.FindActive<UITutorial>()!;
        Press("ButtonNext");
        Assert.True(tutorial.tutorial02.ActiveSelf);
        Press("ButtonNext");
        Assert.Equal([GameMain.sceneLevel, GameMain.sceneLevelUI], host.Engine.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal(1, GameMain.Instance.currentLevel);

        PlayerController.Instance.realCoins = 6;
        Game.Instance.LevelCompleted();
        host.StepSeconds(2f + 1.3f);
        var victory = OnScreen<UIPanelVictory>().Single();
        Assert.True(victory.Object.ActiveInHierarchy);
        Assert.Equal("LEVEL 1", victory.tmpLevel.Text);
        Press("ButtonNext");
        host.Step(2);

        Assert.Equal(2, GameMain.Instance.currentLevel);
        Assert.Equal([GameMain.sceneLevel, GameMain.sceneLevelUI], host.Engine.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.True(OnScreen<UIPanelInGame>().Single().Object.ActiveInHierarchy);
        Assert.Equal((6, 1), (User.user.currency, User.user.level));
        var levels = host.Analytics.Records.Where(r => r.Name.StartsWith("fb_level_", StringComparison.Ordinal)).Select(r => r.Name);
        Assert.Equal(["fb_level_started", "fb_level_completed", "fb_level_started"], levels);
    }
}

/*
 * Checks the generic button's timing and the main menu and tutorial screens built around it. A
 * click is not reported at once: the button plays its down state, refuses more clicks and raises
 * onButtonDown about 0.1 s later, so tests step the host after clicking before they look at the
 * outcome. Stored profiles are passed to the GameHost when it is created, ahead of the scene that
 * reads them.
 */
namespace Hookblade.GameTests.UI;

public sealed class ButtonAndMenuTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it. The list gathers the unscaled time of
    /// every press, and the handler also checks the name passed along.
    /// </summary>
    private static (GameHost Game, UIGenericButton Button, List<double> Presses) OpenButton()
    {
        var game = new GameHost();
        game.Open(GameMain.sceneMainMenu);
        var button = UiFixture.Button(UiFixture.Canvas(), "Next");
        var presses = new List<double>();
        button.onButtonDown += name =>
        {
            Assert.Equal("Next", name);
            presses.Add(game.Engine.Clock.UnscaledTimeExact);
        };
        // One frame lets the button start up before a test clicks it.
        game.Step();
        return (game, button, presses);
    }

    [Fact]
    public void Two_clicks_close_together_give_one_press_a_tenth_of_a_second_after_the_first()
    {
        var (game, button, presses) = OpenButton();
        using var _ = game;
        var first = game.Engine.Clock.UnscaledTimeExact;

        button.button.Click();
        Assert.Equal(UIGenericButton.DownState, button.animator.GetCurrentState().ShortName);
        // Blocked from the first click on, which is why the second one, 0.05 s later and before
        // the press is reported, is dropped.
        Assert.False(button.interactable);
        game.Host.StepSeconds(0.05f);
        button.button.Click();
        game.Host.StepSeconds(0.5f);

        var at = Assert.Single(presses);
        // The press is raised on a frame, so it may come up to one frame after 0.1 s; the tiny
        // remainder covers rounding.
        Assert.InRange(at - first, 0.1, 0.1 + game.Host.FrameTime + 1e-6);
        Assert.True(button.interactable);
    }

    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.3f, true)]
    public void Clicks_while_the_button_appears_are_dropped(float after, bool taken)
    {
        var (game, button, presses) = OpenButton();
        using var _ = game;
        // Hidden first, to show that ButtonAppear switches the object on itself.
        button.Object.SetActive(false);

        button.ButtonAppear();
        Assert.True(button.Object.ActiveSelf);
        Assert.Equal(UIGenericButton.AppearState, button.animator.GetCurrentState().ShortName);
        game.Host.StepSeconds(after);
        button.button.Click();
        // Longer than the 0.1 s press delay, so a click that was taken has been reported by now
        // and a count of zero means it was dropped.
        game.Host.StepSeconds(0.2f);

        Assert.Equal(taken ? 1 : 0, presses.Count);
    }

    [Theory]
    [InlineData(null, "000")]
    [InlineData(47, "047")]
    [InlineData(1500, "1500")]
    public void The_menu_shows_the_profiles_coins_in_three_digits_at_least(int? coins, string shown)
    {
        // A null stores no coins and reads as zero, shown as 000. The width is a minimum, so 47 is
        // padded to 047 and 1500 is not cut.
        using var game = new GameHost(preferences: UiFixture.Profile(currency: coins));
        game.Open(GameMain.sceneMainMenu);
        var menu = UiFixture.Menu();
        game.Step();

        Assert.Equal(shown, menu.tmpCoins.Text);
    }

    [Fact]
    public void Play_on_a_first_run_makes_the_root_starts_the_analytics_and_opens_the_tutorial()
    {
        using var game = new GameHost();
        game.Open(GameMain.sceneMainMenu);
        var menu = UiFixture.Menu();
        game.Step();
        // The root must be missing before the click, or finding it afterwards would not show that
        // Play made it.
        Assert.Null(game.Engine.Scenes.FindActive<Global>());

        menu.buttonPlay.button.Click();
        game.Host.StepSeconds(0.2f);

        Assert.NotNull(game.Engine.Scenes.FindActive<Global>());
        Assert.True(game.Engine.Social.IsInitialized);
        Assert.Equal(GameMain.sceneTutorialUI, game.Engine.Scenes.ActiveScene.Name);
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData(4, 4)]
    public void The_tutorial_turns_its_page_then_starts_the_stored_level(int? stored, int started)
    {
        // With no stored level the game starts at level 1; a stored 4 is used as it is.
        using var game = new GameHost(preferences: UiFixture.Profile(level: stored));
        game.Open(GameMain.sceneTutorialUI);
        var tutorial = UiFixture.Tutorial();
        game.Step();

        // The same button serves both pages: the first press swaps them within the scene, and the
        // second loads the level.
        tutorial.nextButton.button.Click();
        game.Host.StepSeconds(0.2f);
        Assert.False(tutorial.tutorial01.ActiveSelf);
        Assert.True(tutorial.tutorial02.ActiveSelf);
        Assert.Equal(GameMain.sceneTutorialUI, game.Engine.Scenes.ActiveScene.Name);

        tutorial.nextButton.button.Click();
        game.Host.StepSeconds(0.2f);
        Assert.Equal(GameMain.sceneLevel, game.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(started, GameMain.Instance.currentLevel);
    }
}

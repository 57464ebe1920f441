/*
 * Plays a level to its end in a `LevelUiWorld` and checks the panel that opens: the coins flying
 * to the counter, the captions, and the scene its button loads. Each test starts from `End`, which
 * sets the static `GameMain` and `User` state, ends the run and returns once the panel has had its
 * first frame, so the waits that follow count from there. The caller owns the returned world and
 * must dispose it.
 */
using Hookblade.Platform.Scenes;

namespace Hookblade.GameTests.UI;

public sealed class EndPanelTests
{
    // Ends the level with the profile holding `before` coins and the runner `earned`, and opens the panel.
    private static LevelUiWorld End(bool won, int before, int earned, int level = 1, bool runnerDied = false)
    {
        var ui = new LevelUiWorld();
        ui.StepSeconds(0.1f);
        GameMain.Instance.currentLevel = level;
        User.user.currency = before;
        ui.Player.realCoins = earned;
        if (won)
        {
            ui.Run.LevelCompleted();
        }
        else
        {
            ui.Player.CurrentState = runnerDied ? PlayerController.State.Dead : PlayerController.State.Moving;
            ui.Run.LevelFailed(runnerDied);
        }

        // Three seconds outlast both delays before a panel shows, two on a win and one on a
        // defeat.
        Assert.True(ui.World.Runner.Game.Host.RunUntil(() => (won ? ui.Victory.Object : ui.Defeat.Object).ActiveSelf, 3f));

        // Its first frame fills the labels.
        ui.World.Runner.Step();
        return ui;
    }

    /// <summary>
    /// Finds the flying coins as siblings that share the template's name, leaving out the template
    /// itself. Inactive children are listed too, so a coin that has landed and been hidden still
    /// counts.
    /// </summary>
    private static List<SceneObject> Coins(UIPanelReward panel) =>
        [.. Enumerable.Range(0, panel.travelCoinTemplate.Transform.Parent!.ChildCount)
            .Select(i => panel.travelCoinTemplate.Transform.Parent!.GetChild(i).Object)
            .Where(o => o.Name == panel.travelCoinTemplate.Name && o != panel.travelCoinTemplate)];

    [Fact]
    public void Coins_earned_fly_to_the_counter_which_counts_up_in_a_second_from_the_first_landing()
    {
        using var ui = End(won: true, before: 40, earned: 12);
        var panel = ui.Victory;
        var host = ui.World.Runner.Game.Host;
        var opened = ui.World.Engine.Clock.UnscaledTimeExact;
        // The counter opens on the 40 coins held before the level, padded to three digits, while
        // the level's own 12 are not padded.
        Assert.Equal(("040", "12"), (panel.tmpPlayerCoins.Text, panel.tmpLevelCoins.Text));

        host.StepSeconds(1.5f);
        Assert.True(host.RunUntil(() => panel.tmpPlayerCoins.Text != "040", 1.1f));
        var firstLanding = ui.World.Engine.Clock.UnscaledTimeExact - opened;
        var coins = Coins(panel);
        Assert.InRange(firstLanding, 1.5 + 0.5, 1.5 + 1 + 0.05);
        // Only a lower bound of one here, as coins may still be setting out when the first one
        // lands; the full count is checked at the end.
        Assert.InRange(coins.Count, 1, 14);

        var shown = new List<string>();
        // Samples the label once a frame, so an index in the list times the frame time is the time
        // since the first landing.
        host.BeforeFrame = _ => shown.Add(panel.tmpPlayerCoins.Text);
        host.StepSeconds(1.1f);
        host.BeforeFrame = null;

        Assert.Equal("052", panel.tmpPlayerCoins.Text);
        // Text order equals number order here because each label is three digits wide, from "040"
        // up to "052" (40 + 12).
        Assert.Equal(shown.Order(StringComparer.Ordinal), shown);
        // Were the total never shown, `IndexOf` would give -1 and the product would fall below the
        // range.
        Assert.InRange(shown.IndexOf("052") * host.FrameTime, 0.9f, 1.05f);
        Assert.InRange(Coins(panel).Count, 10, 14);
        Assert.All(Coins(panel), c => Assert.False(c.ActiveSelf));
    }

    [Theory]
    [InlineData(40, 0, "040")]
    [InlineData(1234, 0, "1234")]
    public void Without_coins_earned_nothing_flies_and_the_button_still_comes_after_a_second(int before, int earned, string shown)
    {
        using var ui = End(won: true, before: before, earned: earned);
        var panel = ui.Victory;
        Assert.False(panel.nextLevelButton.Object.ActiveSelf);

        ui.StepSeconds(1.05f);
        Assert.True(panel.nextLevelButton.Object.ActiveSelf);
        // Leaves ample time for a coin to set out and land, so the empty list below means that
        // none was made.
        ui.StepSeconds(3f);

        Assert.Empty(Coins(panel));
        Assert.Equal(shown, panel.tmpPlayerCoins.Text);
    }

    [Fact]
    public void Next_level_loads_the_level_after_this_one_under_its_caption()
    {
        using var ui = End(won: true, before: 0, earned: 0, level: 12);
        Assert.Equal("LEVEL 12", ui.Victory.tmpLevel.Text);

        // Covers the second before the button comes and the 0.2 seconds of its appear clip.
        ui.StepSeconds(1.3f);
        ui.Victory.nextLevelButton.button.Click();
        ui.StepSeconds(0.2f);

        // The level asked for is logged as the load starts; the fixture's level scene then plays its own.
        Assert.Contains("13", ui.World.Log);
        Assert.Equal(GameMain.sceneLevel, ui.World.Engine.Scenes.ActiveScene.Name);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_defeat_caption_tells_of_the_tower_only_and_retry_replays_the_level(bool runnerDied, bool caption)
    {
        using var ui = End(won: false, before: 5, earned: 3, level: 4, runnerDied: runnerDied);
        Assert.Equal(caption, ui.Defeat.tmpTextDefeat.Object.ActiveSelf);
        Assert.Equal(("005", "3"), (ui.Defeat.tmpPlayerCoins.Text, ui.Defeat.tmpLevelCoins.Text));

        ui.StepSeconds(1.3f);
        ui.Defeat.retryButton.button.Click();
        ui.StepSeconds(0.2f);

        // The log holds other lines too, so the last one that parses as a number is taken as the
        // level loaded.
        Assert.Equal("4", ui.World.Log.Last(l => int.TryParse(l, out _)));
        Assert.Equal(GameMain.sceneLevel, ui.World.Engine.Scenes.ActiveScene.Name);
    }
}

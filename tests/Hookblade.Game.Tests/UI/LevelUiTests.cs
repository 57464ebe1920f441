/*
 * Drives the HUD through a `LevelUiWorld` and checks what the bars, counters and animators show,
 * and when an end panel takes the HUD's place. The tests change the runner, the tower or the run
 * directly, step the world, then read the UI's public fields. Bars are read as fill amounts from 0
 * to 1, and animators by the name of their current state.
 */
namespace Hookblade.GameTests.UI;

public sealed class LevelUiTests
{
    /// <summary>
    /// The panel comes after two game seconds on a win and one on a defeat, so at half speed a win
    /// takes 2 / 0.5 = 4 real seconds.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 2f)]
    [InlineData(false, 1f, 1f)]
    [InlineData(true, 0.5f, 4f)] // the delays run on the game clock
    public void The_hud_alone_shows_until_the_end_panel_replaces_it(bool won, float timeScale, float realDelay)
    {
        using var ui = new LevelUiWorld();
        ui.StepSeconds(0.1f);
        Assert.Equal((true, false, false), (ui.Hud.Object.ActiveSelf, ui.Victory.Object.ActiveSelf, ui.Defeat.Object.ActiveSelf));

        ui.World.Engine.Clock.TimeScale = timeScale;
        if (won)
        {
            ui.Run.LevelCompleted();
        }
        else
        {
            ui.Run.LevelFailed(false);
        }

        // Looks 0.05 seconds before the delay is up and 0.05 after, which pins the switch to a
        // tenth of a second.
        ui.StepSeconds(realDelay - 0.05f);
        Assert.Equal((true, false, false), (ui.Hud.Object.ActiveSelf, ui.Victory.Object.ActiveSelf, ui.Defeat.Object.ActiveSelf));
        ui.StepSeconds(0.1f);
        Assert.Equal((false, won, !won), (ui.Hud.Object.ActiveSelf, ui.Victory.Object.ActiveSelf, ui.Defeat.Object.ActiveSelf));
    }

    /// <summary>
    /// Full health is 100, so 75 fills 0.75. Health below zero must leave the bar empty, not
    /// negative.
    /// </summary>
    [Theory]
    [InlineData(75f, 0.75f)]
    [InlineData(-20f, 0f)]
    public void The_health_bar_drops_at_once_and_its_trail_follows_by_frame_time_times_speed(float health, float fill)
    {
        using var ui = new LevelUiWorld();
        ui.StepSeconds(0.1f);
        var hud = ui.Hud;
        Assert.Equal(1f, hud.afterDamageHealthBar.FillAmount);

        ui.Player.Health = health;
        ui.World.Runner.Step();

        // The share of the gap the trail closes in one frame. At a speed of 3 and a frame of 1/60
        // second it is 0.05, so a fall to 0.75 puts the trail at 1 - 0.25 * 0.05 = 0.9875.
        var step = ui.World.Engine.Clock.DeltaTime * hud.afterDamageSpeed;
        Assert.Equal(fill, hud.healthBar.FillAmount);
        Assert.Equal(1f + ((fill - 1f) * step), hud.afterDamageHealthBar.FillAmount, 5);
        // The trail closes a share of what is left each frame, so it nears the bar without a fixed
        // end; hence the comparison to three decimals.
        ui.StepSeconds(3f);
        Assert.Equal(fill, hud.afterDamageHealthBar.FillAmount, 3);
    }

    [Fact]
    public void Three_parts_of_four_fill_the_tower_bar_to_three_quarters_and_each_part_lost_plays_its_hit()
    {
        using var ui = new LevelUiWorld();
        ui.StepSeconds(0.1f);

        ui.World.Tower.DestroyPart();
        ui.World.Runner.Step();

        Assert.Equal(0.75f, ui.Hud.objectiveBar.FillAmount);
        Assert.True(ui.Hud.afterDamageObjectiveBar.FillAmount > 0.75f);
        Assert.Equal(UIPanelInGame.GetHitState, ui.Hud.objectiveBarAnimator.GetCurrentState().ShortName);
        // Each bar has its own animator, and a loss on the tower must not set off the runner's.
        Assert.NotEqual(UIPanelInGame.GetHitState, ui.Hud.healthBarAnimator.GetCurrentState().ShortName);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_blow_on_the_runner_plays_the_health_bars_hit_and_the_hurt_flash_unless_flashes_are_reduced(bool reduced)
    {
        using var ui = new LevelUiWorld(titans: 1);
        ui.World.Engine.Settings.ReduceMotion = reduced;
        ui.StepSeconds(0.5f);

        ui.World.Touch(ui.World.Titans[0].hazardsHitboxes[0]);

        Assert.Equal(75f, ui.Player.Health);
        Assert.Equal(UIPanelInGame.GetHitState, ui.Hud.healthBarAnimator.GetCurrentState().ShortName);
        // Reduced motion silences only the flash; the bar's hit above plays either way.
        Assert.Equal(!reduced, ui.Hud.vfxGetHurtAnimator.GetCurrentState().ShortName == UIPanelInGame.GetHitState);
        Assert.NotEqual(UIPanelInGame.GetHitState, ui.Hud.objectiveBarAnimator.GetCurrentState().ShortName);
    }

    /// <summary>
    /// Two digits is a minimum width, so 100 is shown whole.
    /// </summary>
    [Theory]
    [InlineData(0, "00")]
    [InlineData(7, "07")]
    [InlineData(100, "100")]
    public void The_counters_show_the_coins_in_two_digits_and_titans_killed_of_registered(int coins, string shown)
    {
        using var ui = new LevelUiWorld(titans: 2);
        ui.StepSeconds(0.1f);
        Assert.Equal("0/2", ui.Hud.tmpTitanCount.Text);

        ui.Player.uiCoins = coins;
        ui.Run.titansKilled = 1;
        ui.World.Runner.Step();

        Assert.Equal(shown, ui.Hud.tmpCoins.Text);
        Assert.Equal("1/2", ui.Hud.tmpTitanCount.Text);
    }
}

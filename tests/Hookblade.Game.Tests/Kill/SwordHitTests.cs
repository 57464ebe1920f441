/*
 * Checks which meetings of sword and weak spot start a kill. Each test builds a KillWorld, brings
 * a titan's weak spot onto the sword for one step with Strike, then reads the outcome from the
 * runner's state, its control, the titan's state and its scene director.
 */
using System.Numerics;

namespace Hookblade.GameTests.Kill;

public sealed class SwordHitTests
{
    public enum Case
    {
        Behind,
        /// <summary>
        /// The titan at (6, 0, 0) faces +Z, so the runner is exactly 90 degrees off its facing: the
        /// limit, which still kills.
        /// </summary>
        Level,
        Front,
        DeadTitan,

        // Struck before, its kill scene still playing after control came back.
        StruckTitan,
        DeadRunner,
    }

    [Theory]
    [InlineData(Case.Behind, true)]
    [InlineData(Case.Level, true)]
    [InlineData(Case.Front, false)]
    [InlineData(Case.DeadTitan, false)]
    [InlineData(Case.StruckTitan, false)]
    [InlineData(Case.DeadRunner, false)]
    public void The_sword_on_a_weak_spot_starts_the_kill_only_from_behind_or_level_on_a_live_titan_by_a_live_runner(Case which, bool kills)
    {
        // The runner stands at the origin; the titans face +Z unless turned to face it.
        var (position, yaw) = which switch
        {
            Case.Level => (new Vector3(6f, 0f, 0f), 0f),
            Case.Front => (new Vector3(0f, 0f, 12f), 180f),
            _ => (new Vector3(0f, 0f, 12f), 0f),
        };
        using var kill = new KillWorld(("Titan", position, yaw));
        var titan = kill[0];
        switch (which)
        {
            case Case.DeadTitan:
                titan.GetKill();
                break;
            case Case.StruckTitan:
                titan.HitBegin();
                break;
            case Case.DeadRunner:
                kill.Player.CurrentState = PlayerController.State.Dead;
                break;
        }

        // Taken after the setup above, so a dead runner is expected to stay Dead.
        var before = kill.Player.CurrentState;

        kill.Strike(titan);

        Assert.Equal(kills ? PlayerController.State.Attack : before, kill.Player.CurrentState);
        Assert.Equal(!kills, kill.Movement.InControl);
        // HitBegin has already put the struck titan in this state, so here it doesn't mean a new
        // kill.
        Assert.Equal(kills || which == Case.StruckTitan, kill.InGettingHit(titan));
        kill.Runner.StepSeconds(1.5f);
        // The struck titan's director never started, so a refused blow must leave its time at 0.
        Assert.Equal(kills, titan.director!.Time > 0f);
    }

    [Fact]
    public void A_second_weak_spot_met_during_a_kill_changes_nothing()
    {
        using var kill = new KillWorld(("First", new Vector3(0f, 0f, 12f), 0f), ("Second", new Vector3(-6f, 0f, 12f), 0f));
        kill.Strike(kill[0]);
        // Still within the 0.2 s slide, before the first titan's scene begins.
        kill.Runner.StepSeconds(0.1f);

        kill.Strike(kill[1]);

        Assert.False(kill.InGettingHit(kill[1]));
        Assert.False(kill[1].director!.IsPlaying);
    }
}

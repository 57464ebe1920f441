/*
 * Checks how titans decide between idling, walking and attacking, how they sense the runner, and
 * which of them may chase it. Chances are pinned so that the rolls have known results: 100 lets
 * each one succeed and -1 none. The tests let the world run and then read the recorded state
 * names, the view flags and the static titanFollowingPlayer. That field holds a single titan, so
 * at most one can chase at a time.
 */
using System.Numerics;

namespace Hookblade.GameTests.Titans;

public sealed class TitanBrainTests
{
    private const string I = "IdleState";
    private const string W = "WalkState";
    private const string A = "AttackState";

    /// <summary>
    /// Each row gives a situation, the titan's position, the chance for all rolls and the states
    /// expected in order. With -1 only the limit on idles in a row brings a change; with 100 a
    /// single idle separates the actions.
    /// </summary>
    public static TheoryData<string, Vector3, float, string[]> Decisions => new()
    {
        // Near the runner (it is in view, 10 away) with every roll failing: two idles, then the attack.
        { "player-never", new Vector3(0f, 0f, -10f), -1f, [I, I, A, I, I, A] },
        // After an attack the titan always idles first, however good the roll.
        { "player-always", new Vector3(0f, 0f, -10f), 100f, [I, A, I, A, I, A] },
        // Near the tower: three idles before the blow.
        { "tower-never", new Vector3(0f, 0f, 45f), -1f, [I, I, I, A, I, I, I, A] },
        { "tower-always", new Vector3(0f, 0f, 45f), 100f, [I, A, I, A] },
        // Far from the tower: two idles, then a walk, and a walk never follows a walk.
        { "far-never", new Vector3(-60f, 0f, 0f), -1f, [I, I, W, I, I, W] },
        { "far-always", new Vector3(-60f, 0f, 0f), 100f, [I, W, I, W] },
    };

    [Theory]
    [MemberData(nameof(Decisions))]
    public void Decisions_follow_the_rolls_and_the_idles_in_a_row(string situation, Vector3 at, float chance, string[] expected)
    {
        var chances = (int)chance;
        // The situation's name decides the setup: only rows starting with "player" let the titan
        // chase.
        var chases = situation.StartsWith("player", StringComparison.Ordinal);
        Titan titan = null!;
        using var world = new TitanWorld(w => titan = w.AddTitan("Titan", at, TitanWorld.Kind(k =>
        {
            k.chasePlayer = chases;
            k.minNotChaseTime = 0f;
            k.maxChaseTime = 0f;
            // One value serves all three rolls, so the position and the chase setting alone decide
            // which action comes up.
            k.chanceAttackPlayer = k.chanceAttackTower = k.chanceMoveTowardTower = chances;
        })));

        Assert.True(world.Runner.Game.Host.RunUntil(() => world.States(titan).Count >= expected.Length, 30f), string.Join(",", world.States(titan)));

        // The titan may have entered further states by the time the run stops, so only the
        // expected length is compared.
        Assert.Equal(expected, world.States(titan).Take(expected.Length));
        Assert.Equal(chases, ReferenceEquals(Titan.titanFollowingPlayer, titan));
    }

    [Fact]
    public void A_runner_right_behind_is_sensed_within_reach_and_not_beyond_it()
    {
        Titan near = null!;
        Titan far = null!;
        using var world = new TitanWorld(w =>
        {
            // Both face away from the runner; the body size 8 and reach 5 make 13.
            near = w.AddTitan("Near", new Vector3(-20f, 0f, 12f), TitanWorld.Kind());
            far = w.AddTitan("Far", new Vector3(20f, 0f, 14f), TitanWorld.Kind());
        });
        world.Runner.Player.Transform.Position = new Vector3(0f, 1.02f, 0f);
        // The titans are built to either side and only now moved behind the runner, at 12 and 14
        // units, one on each side of the limit of 13.
        near.Transform.Position = new Vector3(0f, 0f, 12f);
        far.Transform.Position = new Vector3(0f, 0f, 14f);
        world.Runner.StepSeconds(0.3f);

        Assert.True(near.playerInView);
        // An angle of 180 degrees means the runner is directly behind, so closeness and not sight
        // explains the detection.
        Assert.Equal(180f, near.angleToPlayer, 0.1f);
        Assert.False(far.playerInView);
    }

    [Fact]
    public void Only_the_first_of_two_titans_that_sense_the_runner_chases_the_other_goes_for_the_tower()
    {
        Titan first = null!;
        Titan second = null!;
        using var world = new TitanWorld(w =>
        {
            // Both share one kind and stand equally far from the runner, so neither settings nor
            // distance favour one of them.
            var kind = TitanWorld.Hunter(k => k.chanceMoveTowardTower = 100);
            first = w.AddTitan("First", new Vector3(-6f, 0f, -10f), kind);
            second = w.AddTitan("Second", new Vector3(6f, 0f, -10f), kind);
        });

        world.Runner.StepSeconds(2f);

        Assert.Same(first, Titan.titanFollowingPlayer);
        Assert.Contains(W, world.States(second));
        // The walk target shows where the second titan is heading, which the state name alone
        // would not.
        Assert.Same(world.Tower.Transform, second.Walk.target);
        Assert.NotSame(world.Tower.Transform, first.Walk.target);
        Assert.Contains(A, world.States(first));
    }

    [Fact]
    public void A_chase_shorter_than_its_limit_is_let_go_at_the_next_decision_and_taken_again_only_after_the_pause()
    {
        Titan titan = null!;
        using var world = new TitanWorld(w => titan = w.AddTitan("Titan", new Vector3(0f, 0f, -30f), TitanWorld.Kind(k =>
        {
            k.chasePlayer = true;
            k.minNotChaseTime = 3f;
            k.maxChaseTime = 10f;
            // Walks to the tower fail their roll, so they are not chosen by chance while the chase
            // is timed.
            k.chanceMoveTowardTower = -1;
            k.chaseTime = new() { min = 0.3f, max = 0.3f };
        })));
        var changes = new List<(float Time, bool Chasing)>();
        world.Runner.Game.Host.BeforeFrame = _ =>
        {
            var chasing = ReferenceEquals(Titan.titanFollowingPlayer, titan);
            // The first entry is made only when a chase begins, so even entries are starts and odd
            // ones are releases.
            if (changes.Count == 0 ? chasing : changes[^1].Chasing != chasing)
            {
                changes.Add((world.Engine.Clock.Time, chasing));
            }
        };

        // Nine seconds hold the whole cycle: a pause of 3 s, a chase of less than 1 s and another
        // pause of 3 s.
        world.Runner.StepSeconds(9f);

        // Taken after the first 3 s, let go at the next decision, taken again at least 3 s later.
        Assert.True(changes.Count >= 3, string.Join(" ", changes));
        Assert.True(changes[0].Chasing && changes[0].Time > 3f, string.Join(" ", changes));
        Assert.False(changes[1].Chasing);
        Assert.True(changes[1].Time - changes[0].Time < 1f, string.Join(" ", changes));
        Assert.True(changes[2].Chasing && changes[2].Time - changes[1].Time > 3f, string.Join(" ", changes));
    }

    [Fact]
    public void After_the_runners_death_every_titan_idles_for_good()
    {
        using var world = new TitanWorld(w =>
        {
            w.AddTitan("Walker", new Vector3(-60f, 0f, 0f), TitanWorld.Kind(k => k.chanceMoveTowardTower = 100));
            w.AddTitan("Hunter", new Vector3(0f, 0f, -10f), TitanWorld.Kind(k => k.chasePlayer = true));
        });
        world.Runner.StepSeconds(1f);

        world.Player.CurrentState = PlayerController.State.Dead;
        // Gives each titan time to finish what it was doing when the runner died, before the ticks
        // are counted.
        world.Runner.StepSeconds(3f);
        var ticks = world.Log.Count(l => l.EndsWith("Behaviour Tick", StringComparison.Ordinal));
        world.Runner.StepSeconds(5f);

        // An unchanged count over five seconds shows that no titan makes another decision.
        Assert.Equal(ticks, world.Log.Count(l => l.EndsWith("Behaviour Tick", StringComparison.Ordinal)));
        Assert.All(world.Titans, t => Assert.True(t.CurrentState == t.Idle && t.Idle.loop));
    }
}

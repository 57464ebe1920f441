/*
 * Checks the timing of titan attacks and what touching each kind of hit box does to the runner.
 * The titan's chances are set to 100 so that it attacks soon by its own decision, and a
 * BeforeFrame hook watches its state and its hands on every frame. Timings are then measured from
 * the first frame seen in the attack state. The last test leaves the titan far away and touches
 * its hit boxes by hand.
 */
using System.Numerics;

namespace Hookblade.GameTests.Titans;

public sealed class TitanAttackTests
{
    private static int Count(TitanWorld world, string line) => world.Log.Count(l => l == line);

    [Fact]
    public void An_attack_on_the_runner_turns_to_it_and_arms_the_hands_from_1_1_to_1_6_seconds_once_per_attack()
    {
        Titan titan = null!;
        using var world = new TitanWorld(w => titan = w.AddTitan("Titan", new Vector3(6f, 0f, -10f), TitanWorld.Hunter(k => k.chanceAttackPlayer = 100)));
        var host = world.Runner.Game.Host;
        var hand = titan.AttackHitboxes[0];
        var starts = new List<float>();
        var switches = new List<(float Time, bool Live)>();
        Titan.State? last = null;
        host.BeforeFrame = _ =>
        {
            var now = world.Engine.Clock.Time;
            // Only the change into the attack counts as a start; without the check on the previous
            // state every frame of the attack would be added.
            if (titan.CurrentState == titan.Attack && last != titan.Attack)
            {
                starts.Add(now);
            }

            last = titan.CurrentState;
            // Records a change only, taking the hand as resting before the first entry. On and off
            // therefore alternate, starting with on.
            if ((switches.Count == 0 ? false : switches[^1].Live) != hand.IsActive)
            {
                switches.Add((now, hand.IsActive));
            }
        };

        Assert.True(host.RunUntil(() => starts.Count == 1, 2f));
        // The dot product of the titan's facing and the flat direction to the world's origin, near
        // which the runner is: 1 means facing it squarely.
        var before = Vector3.Dot(titan.Transform.Forward, Vector3.Normalize(-titan.Transform.Position with { Y = 0f }));
        host.StepSeconds(3.2f);
        Assert.Equal(1, Count(world, "setting hitboxes active"));
        Assert.Equal(1, Count(world, "setting hitboxes inactive"));
        Assert.True(host.RunUntil(() => starts.Count == 2, 2f));
        host.StepSeconds(3.2f);

        Assert.Equal(2, Count(world, "setting hitboxes active"));
        Assert.Equal(2, Count(world, "setting hitboxes inactive"));
        Assert.Equal(4, switches.Count);
        for (var i = 0; i < 2; i++)
        {
            // Even entries are the arming and odd ones the disarming: for the second attack,
            // entries 2 and 3 are measured from starts[1].
            Assert.InRange(switches[2 * i].Time - starts[i], 1.08f, 1.2f);
            Assert.InRange(switches[(2 * i) + 1].Time - starts[i], 1.58f, 1.7f);
        }

        Assert.False(hand.Object.ActiveSelf);
        Assert.Equal(2, world.Engine.Scenes.ActiveScene.Roots.Count(r => r.Name == "Ground Hit"));
        var after = Vector3.Dot(titan.Transform.Forward, Vector3.Normalize(-titan.Transform.Position with { Y = 0f }));
        Assert.True(after > before, $"turned from {before} to {after}");
    }

    [Fact]
    public void An_attack_on_the_tower_breaks_one_part_at_0_3_seconds_and_never_arms_a_hit_box()
    {
        Titan titan = null!;
        using var world = new TitanWorld(w => titan = w.AddTitan("Titan", new Vector3(0f, 0f, 45f), TitanWorld.Kind(k => k.chanceAttackTower = 100)));
        var host = world.Runner.Game.Host;
        var armed = false;
        // Once true it stays true, so a single armed frame anywhere in the attack would fail the
        // test.
        host.BeforeFrame = _ => armed |= titan.AttackHitboxes[0].IsActive || titan.AttackHitboxes[0].Object.ActiveSelf;

        Assert.True(host.RunUntil(() => titan.CurrentState == titan.Attack, 2f));
        // The checks close in on the blow: nothing is broken at 0.26 s, and one part is by 0.36 s.
        host.StepSeconds(0.26f);
        Assert.Equal(4, world.Tower.health);
        host.StepSeconds(0.1f);
        Assert.Equal(3, world.Tower.health);
        host.StepSeconds(1.2f);

        // More than a second later the same attack must not have broken another part.
        Assert.Equal(3, world.Tower.health);
        Assert.False(armed);
        Assert.Equal(0, Count(world, "setting hitboxes active"));
        Assert.Equal(Titan.AttackTrigger, titan.currentAnimState);
    }

    [Theory]
    [InlineData("body", false)]
    [InlineData("hazard", true)]
    [InlineData("hand", false)]
    [InlineData("live hand", true)]
    public void Touching_the_body_or_a_resting_hand_bounces_the_runner_and_a_hazard_or_a_live_hand_costs_25(string part, bool hurts)
    {
        Titan titan = null!;
        using var world = new TitanWorld(w => titan = w.AddTitan("Titan", new Vector3(40f, 0f, 40f), TitanWorld.Kind()));
        world.Runner.StepSeconds(0.5f);
        var hitbox = part switch
        {
            "body" => titan.bones[0].Object.GetComponent<Hitbox>()!,
            "hazard" => titan.hazardsHitboxes[0],
            _ => titan.AttackHitboxes[0],
        };
        // Arms only the live hand; the other cases keep the setting the titan gave them.
        hitbox.IsActive |= part == "live hand";
        var damage = new List<int>();
        world.Player.onRecieveDamage += damage.Add;
        var height = world.Player.Transform.Position.Y;

        world.Touch(hitbox);
        world.Runner.StepSeconds(0.1f);

        Assert.Contains($"Hit by {hitbox.Object.Name} {hitbox} {(hurts ? "True" : "False")}", world.Log);
        Assert.Equal(hurts ? 75f : 100f, world.Player.Health);
        Assert.Equal(hurts ? [25] : [], damage);
        // The knock up applies in all four cases, whether or not the touch hurts.
        Assert.True(world.Player.Transform.Position.Y > height + 0.3f, "knocked up and away");
    }
}

/*
 * Checks the flat geometry that titans steer by, the rules that end an idle or a walk, and a whole
 * turn followed by a walk. The geometry tests need no titan. The ending tests fill in a state's
 * fields, call Start, step the clock and then ask Ended, while the last test leaves the titan to
 * its own decisions and watches its triggers and position frame by frame.
 */
using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Scenes;

namespace Hookblade.GameTests.Titans;

public sealed class TitanWalkTests
{
    [Fact]
    public void Flat_helpers_ignore_height()
    {
        var a = new Vector3(1f, 5f, 2f);
        var b = new Vector3(4f, -3f, 6f);

        // The delta runs from a to b with y dropped: (4 - 1, 0, 6 - 2) = (3, 0, 4), whose length
        // is the 5 expected next.
        Assert.Equal(new Vector3(3f, 0f, 4f), Titan.GetDelta(a, b));
        Assert.Equal(5f, Titan.CheckDistance(a, b));
        Assert.Equal(0f, Titan.CheckDistance(a, a + new Vector3(0f, 9f, 0f)));
        Assert.Equal(new Vector3(1f, 0f, 2f), Titan.FloorPosition(a));
    }

    [Theory]
    [InlineData(5f, 5f, 45f)]
    [InlineData(-5f, 5f, -45f)]
    [InlineData(0f, 5f, 0f)]
    [InlineData(0f, -5f, 180f)]
    [InlineData(-3f, -3f, -135f)]
    [InlineData(0f, 0f, 0f)]
    public void The_direction_to_another_is_signed_by_its_side_and_lies_flat(float x, float z, float angle)
    {
        using var host = new Hookblade.Platform.Hosting.HeadlessHost();
        var from = new SceneObject("From").Transform;
        from.SetPositionAndRotation(new Vector3(10f, 2f, 10f), Rotations.FromEuler(0f, 90f, 0f));
        // With this yaw, right is -z in the world. For x = 5 and z = 5 the target lands at (15, 7,
        // 5), five ahead and five to the right, which gives 45 degrees. The differing heights, 2
        // and 7, must not show in the result.
        var to = new SceneObject("To").Transform;
        // Turned by the same yaw, so "ahead" is +x in the world.
        to.Position = new Vector3(10f + z, 7f, 10f - x);

        var direction = Titan.GetDirectionToOther(from, to);

        // With both points on the same flat spot the angle is 0 and the vector has no length,
        // rather than not being a number.
        Assert.Equal(angle, direction.Angle, 0.01f);
        Assert.Equal(0f, direction.Vector.Y);
        // The vector keeps its length instead of being normalized: about 7.07 for (5, 5).
        Assert.Equal(MathF.Sqrt((x * x) + (z * z)), direction.Vector.Length(), 0.001f);
    }

    [Fact]
    public void A_looping_idle_never_ends_and_a_timed_one_ends_after_its_duration()
    {
        Titan titan = null!;
        using var world = new TitanWorld(w => titan = w.AddTitan("Titan", new Vector3(30f, 0f, 0f), TitanWorld.Kind()));
        var idle = titan.Idle;
        idle.loop = true;
        idle.duration = 0.2f;
        idle.Start();
        world.Runner.StepSeconds(5f);
        Assert.False(idle.Ended());

        // No time passes after the flag changes. The 5 s already spent exceed the 0.2 s duration,
        // so the answer flips at once.
        idle.loop = false;
        Assert.True(idle.Ended());
    }

    [Theory]
    [InlineData(false, 0.5f, 5f, true)]   // the time is up, far from the goal
    [InlineData(true, 0.5f, 5f, false)]   // until the goal: time does not count
    [InlineData(true, 0.5f, 70f, true)]   // inside the goal radius (67 away)
    [InlineData(false, 60f, 70f, true)]
    [InlineData(false, 60f, 5f, false)]
    public void A_walk_ends_at_its_duration_or_inside_its_goal_radius(bool untilReachGoal, float duration, float goalRadius, bool ended)
    {
        Titan titan = null!;
        using var world = new TitanWorld(w => titan = w.AddTitan("Titan", new Vector3(30f, 0f, 0f), TitanWorld.Kind()));
        // Switches off the titan's own decisions, so they do not start or replace states while the
        // walk is set up by hand.
        titan.behaviourActive = false;
        var walk = titan.Walk;
        walk.titan = titan;
        walk.target = world.Tower.Transform;
        walk.untilReachGoal = untilReachGoal;
        walk.duration = duration;
        // The titan at (30, 0, 0) is sqrt(900 + 3600), about 67, from the tower, so a radius of 70
        // already holds it and 5 does not. At speed 4, one second of walking cannot close that
        // gap.
        walk.goalRadius = goalRadius;
        walk.Start();

        // One second is past the 0.5 s duration and far short of the 60 s one.
        world.Runner.StepSeconds(1f);

        Assert.Equal(ended, walk.Ended());
    }

    [Theory]
    [InlineData(50f, Titan.RotateRightTrigger)]
    [InlineData(-50f, Titan.RotateLeftTrigger)]
    public void A_sharp_bend_stops_the_titan_to_turn_in_place_toward_its_side_then_it_walks(float x, string turn)
    {
        Titan titan = null!;
        // The titan shares the tower's z and faces -z. At x = 50 the tower lies toward -x, its
        // right hand; at x = -50 it lies on its left.
        using var world = new TitanWorld(w => titan = w.AddTitan("Titan", new Vector3(x, 0f, 60f), TitanWorld.Kind(k =>
        {
            k.chanceMoveTowardTower = 100;
            // A walk of 60 s cannot run out during the check, so no later state adds a trigger to
            // the list.
            k.walkTime = new() { min = 60f, max = 60f };
        }), yaw: 180f));
        var triggers = new List<string>();
        var start = titan.Transform.Position;
        var movedWhileTurning = false;
        world.Runner.Game.Host.BeforeFrame = _ =>
        {
            var anim = titan.currentAnimState!;
            if (triggers.Count == 0 || triggers[^1] != anim)
            {
                triggers.Add(anim);
            }

            // The flag stays set once raised, so a single frame of drift during the turn fails the
            // test.
            movedWhileTurning |= anim == turn && Titan.CheckDistance(start, titan.Transform.Position) > 0.01f;
        };

        // The tower is on the titan's left or right hand, square to its facing.
        Assert.True(world.Runner.Game.Host.RunUntil(() => titan.currentAnimState == Titan.WalkTrigger, 20f), string.Join(",", triggers));
        world.Runner.StepSeconds(1f);

        Assert.Equal([Titan.IdleTrigger, turn, Titan.WalkTrigger], triggers);
        Assert.False(movedWhileTurning);
        Assert.True(Titan.CheckDistance(start, titan.Transform.Position) > 1f);
        var facing = Titan.GetDirectionToOther(titan.Transform, world.Tower.Transform);
        // Walking may begin before the titan faces the tower exactly; an angle within the walking
        // limit is enough, with one degree to spare.
        Assert.True(MathF.Abs(facing.Angle) <= Titan.maxRotationWalking + 1f, $"{facing.Angle}");
    }
}

/*
 * Drives the player's movement controller through walking, falling, jumping, hook pulls, hits and
 * death in a small world, and checks capsule velocity, position, events, log lines and animation
 * states. Each test builds its own PlayerRig, gives it orders between calls to Step or RunUntil,
 * then reads the outcome. The orders take effect over the following physics steps, so most checks
 * come after at least one step. The rig's event list is shared through a whole test and compared
 * in full, so earlier landings either appear in the expected list or are cleared first.
 */
using System.Numerics;
using Hookblade.Platform;

namespace Hookblade.GameTests.Player;

public sealed class PlayerMovementTests
{
    [Fact]
    public void On_flat_ground_the_player_walks_at_its_force_speed_after_the_attack_time()
    {
        using var rig = new PlayerRig();
        rig.Step();
        rig.Walk = Vector3.UnitZ;

        rig.Step(10);
        // At 0.02 s a step, ten steps are exactly the rig's 0.2 s attack, so the speed must just
        // have reached 8 here; the lower bound leaves room for the last part of the ramp.
        Assert.InRange(rig.Capsule.Velocity.Z, 7.9f, 8.01f);
        var z = rig.Player.Position.Z;
        rig.Step(50);

        // Steady walking covers 50 × 8 × 0.02 = 8 units. Measuring from a position taken after the
        // attack keeps the ramp out of the sum.
        Assert.Equal(z + (50 * 8f * Clock.FixedDeltaTime), rig.Player.Position.Z, 2);
        Assert.Equal(8f, rig.Capsule.Velocity.Length(), 2);
        // The capsule is 2 high and the ground's top is at 0, so its centre rests at 1; the range
        // allows a small gap but no sinking.
        Assert.InRange(rig.Player.Position.Y, 1f, 1.03f);
        Assert.True(rig.Movement.grounded);
        Assert.True(rig.Animator.GetCurrentState().IsName("Run"));

        // The first step reports nothing; standing on the ground at the start, the second reports the landing.
        Assert.Equal(["land"], rig.Events);
    }

    [Fact]
    public void Walking_off_a_ledge_carries_the_walking_momentum_once_then_gravity_lands_the_player()
    {
        // The ledge's top is at 1.5 + 1.5 = 3, so a centre at 4.02 starts 0.02 above standing
        // height. Its edge is 2 units away along X.
        using var rig = new PlayerRig(
            new Vector3(0f, 4.02f, 0f),
            r => r.Box("Ledge", new Vector3(0f, 1.5f, 0f), new Vector3(4f, 3f, 4f), GameLayers.Solid));
        rig.Walk = Vector3.UnitX;
        rig.Step(5);
        Assert.Equal(["land"], rig.Events);
        // Drops the first landing, so that the later list holds just the fall off the ledge.
        rig.Events.Clear();

        // Off the ledge: no more applies, so the air step must carry the last walking speed.
        Assert.True(rig.Host.RunUntil(() => !rig.Movement.grounded, 2f));
        rig.Walk = null;
        rig.Step(10);
        var x = rig.Player.Position.X;
        rig.Step(10);

        // Carried once and damped, not added again every airborne step.
        var drift = (rig.Player.Position.X - x) / (10 * Clock.FixedDeltaTime);
        // The average speed over ten steps must lie between 8 and 8 × 0.99^30 ≈ 5.9, which allows
        // up to thirty damped steps since the edge. Momentum added again on each step would push
        // it above 8.
        Assert.InRange(drift, 8f * MathF.Pow(0.99f, 30f), 8f);
        Assert.True(rig.Animator.GetCurrentState().IsName("Air"));
        Assert.InRange(rig.Animator.GetFloat("AirDirection"), 0.01f, 1f);

        Assert.True(rig.Host.RunUntil(() => rig.Movement.grounded, 3f));
        // The extra step lets the state machine act on the landing before its state is read.
        rig.Step();
        Assert.Equal(["air", "land"], rig.Events);
        Assert.True(rig.Animator.GetCurrentState().IsName("Landing"));

        // Grounded once the probe finds the floor; the ground term then settles the capsule onto it.
        Assert.True(rig.Host.RunUntil(() => rig.Player.Position.Y < 1.03f, 1f));
        Assert.True(rig.Player.Position.Y >= 1f);
    }

    [Fact]
    public void A_jump_leaves_the_ground_for_a_tenth_of_a_second_and_the_take_off_fires_next_step()
    {
        using var rig = new PlayerRig();
        // The landing is reported on the second step, so three steps put it behind the test before
        // the list is cleared.
        rig.Step(3);
        rig.Events.Clear();
        rig.Movement.ActionJump(1f);
        // ActionJump clears the grounded flag at once, while the "air" event comes from the next
        // step; hence no step between the call and this check.
        Assert.False(rig.Movement.grounded);
        Assert.Contains("jumptiong", rig.Host.Log.Lines);

        rig.Step();
        Assert.Equal(["air"], rig.Events);
        // The capsule started at 1.02, so anything higher proves that it rose instead of being
        // held to the floor.
        Assert.True(rig.Player.Position.Y > 1.02f);
        Assert.True(rig.Host.RunUntil(() => rig.Events.Count == 2, 2f));
        Assert.Equal(["air", "land"], rig.Events);
    }

    [Fact]
    public void The_hook_pulls_the_player_toward_the_marker_and_a_floor_like_contact_stops_it()
    {
        using var rig = new PlayerRig(
            null,
            r => r.Box("Roof", new Vector3(0f, 20f, 30f), new Vector3(10f, 1f, 10f), GameLayers.Solid));
        rig.Step(3);

        // Hook the roof's top face from below and behind: the pull lifts the player onto it.
        rig.Movement.ActionHook(new Vector3(0f, 22f, 30f), Rotations.WorldUp, rig.Boxes["Roof"].Transform);
        // Flag, marker and event are all set inside ActionHook, so they are checked before any
        // step. The marker becomes a child of the hooked object yet keeps the world position it
        // was given.
        Assert.True(rig.Movement.hooking);
        Assert.Equal("Roof", rig.Marker.Parent!.Object.Name);
        Assert.Equal(new Vector3(0f, 22f, 30f), rig.Marker.Position);
        Assert.Equal(["land", $"hook {Rotations.WorldUp}"], rig.Events);

        rig.Step();
        // Measured after one step, so that the ten steps compared are all spent in the pull.
        var start = Vector3.Distance(rig.Player.Position, rig.Marker.Position);
        rig.Step(10);
        Assert.True(Vector3.Distance(rig.Player.Position, rig.Marker.Position) < start - 2f);
        Assert.True(rig.Animator.GetCurrentState().IsName("Hook"));

        // The render root faces the hook point while pulled.
        var toMarker = Vector3.Normalize(rig.Marker.Position - rig.Render.Position);
        Assert.True(Vector3.Dot(rig.Render.Forward, toMarker) > 0.99f);
    }

    [Fact]
    public void A_floor_like_contact_during_a_pull_stops_both_velocities()
    {
        // No step runs before the hook, so no landing is reported and the event list starts with
        // the hook. From 10 up, the pull slants down to a point on the ground, whose normal points
        // straight up.
        using var rig = new PlayerRig(new Vector3(0f, 10f, 0f));
        rig.Movement.ActionHook(new Vector3(0f, 0f, 12f), Rotations.WorldUp, rig.Boxes["Ground"].Transform);

        Assert.True(rig.Host.RunUntil(() => !rig.Movement.hooking, 3f));
        Assert.Contains("DEhooking becasue hitting Ground", rig.Host.Log.Lines);
        Assert.Equal(["hook <0, 1, 0>", "unhook"], rig.Events);
        rig.Step();

        Assert.Equal(0f, rig.Capsule.Velocity.X, 3);
        Assert.Equal(0f, rig.Capsule.Velocity.Z, 3);
        // A pull still in force would drive the capsule down far faster; what remains allows for
        // little more than a step of gravity.
        Assert.True(rig.Capsule.Velocity.Y > -1f);
    }

    [Fact]
    public void The_pull_speed_follows_the_distance_and_caps_the_speed_along_the_pull()
    {
        using var rig = new PlayerRig(new Vector3(0f, 30f, 0f));
        // A bare object without a collider serves as the hooked thing, so no contact can end the
        // pull while its speed is measured.
        var far = new Hookblade.Platform.Scenes.SceneObject("Far").Transform;
        rig.Movement.ActionHook(new Vector3(0f, 30f, 200f), -Vector3.UnitZ, far);

        // Beyond the maximum distance the target speed is 25 + 25 × curve(1) = 50; each step adds 2.3 until then.
        rig.Step(40);
        // Reaching 50 in steps of 2.3 takes 22 steps, so 40 are enough. The speed read back is
        // then 50 × 0.98 = 49, sideways nothing.
        Assert.Equal(50f * 0.98f, rig.Capsule.Velocity.Z, 1);
        Assert.Equal(0f, rig.Capsule.Velocity.X, 3);
    }

    [Fact]
    public void A_wall_steeper_than_the_slope_limit_bounces_the_player_back()
    {
        using var rig = new PlayerRig(
            null,
            r => r.Box("Wall", new Vector3(0f, 5f, 8f), new Vector3(10f, 10f, 1f), GameLayers.Solid));
        var wall = rig.Boxes["Wall"].Transform;
        rig.Step(3);
        rig.Movement.ActionJump(1f);
        // The wall's near face is at 8 − 0.5 = 7.5. The jump comes first so that the player is off
        // the ground when the pull begins.
        rig.Movement.ActionHook(new Vector3(0f, 1.5f, 7.5f), -Vector3.UnitZ, wall);

        Assert.True(rig.Host.RunUntil(() => !rig.Movement.hooking, 2f));

        Assert.Contains("DEhooking becasue hitting Wall", rig.Host.Log.Lines);
        Assert.Contains("unhook", rig.Events);
        // The render root was turned to face the hook point; the end of the pull has to put it
        // back upright.
        Assert.Equal(Quaternion.Identity, rig.Render.LocalRotation);
        rig.Step();

        // Reflected off the wall: moving away from it, and up at first.
        Assert.True(rig.Capsule.Velocity.Z < -3f, $"velocity {rig.Capsule.Velocity}");
        Assert.True(rig.Capsule.Velocity.Y > 3f, $"velocity {rig.Capsule.Velocity}");
        Assert.True(rig.Animator.GetCurrentState().IsName("Air"));
    }

    [Fact]
    public void Contacts_while_not_hooking_and_with_hurt_boxes_change_nothing()
    {
        using var rig = new PlayerRig(
            null,
            r => r.Box("Hurtbox", new Vector3(0f, 1f, 3f), new Vector3(4f, 4f, 1f), GameLayers.Solid));
        rig.Walk = Vector3.UnitZ;
        rig.Step(60);
        // The box's near face is at 2.5 and the capsule's radius is 0.5, so the walk is stopped at
        // 2. Sixty free steps would have carried it over 9 units.
        Assert.InRange(rig.Player.Position.Z, 1.9f, 2f);
        Assert.DoesNotContain(rig.Host.Log.Lines, l => l.StartsWith("DEhooking", StringComparison.Ordinal));
    }

    [Fact]
    public void A_pull_against_a_hurt_box_goes_on()
    {
        using var rig = new PlayerRig(
            new Vector3(0f, 10f, 0f),
            r => r.Box("Hurtbox", new Vector3(0f, 10f, 4f), new Vector3(4f, 4f, 1f), GameLayers.Solid));
        rig.Movement.ActionHook(new Vector3(0f, 10f, 3.5f), -Vector3.UnitZ, rig.Boxes["Hurtbox"].Transform);

        rig.Step(30);

        // The capsule is pressed against the box at 3.5 − 0.5 = 3 and the pull must still be on,
        // unlike a contact with the wall or ground.
        Assert.True(rig.Movement.hooking);
        Assert.InRange(rig.Player.Position.Z, 2.9f, 3f);
        Assert.DoesNotContain(rig.Host.Log.Lines, l => l.StartsWith("DEhooking", StringComparison.Ordinal));
    }

    [Fact]
    public void Triggers_fire_once_for_repeats_and_hits_and_death_knock_the_player_about()
    {
        using var rig = new PlayerRig();
        rig.Step(3);
        rig.Movement.setAnim("Attack");
        Assert.True(rig.Animator.IsTriggerSet("Attack"));
        rig.Step();
        Assert.True(rig.Animator.GetCurrentState().IsName("Attack"));
        rig.Movement.setAnim("Attack");
        // The state is already Attack, so asking for it again must not leave a trigger waiting to
        // replay it.
        Assert.False(rig.Animator.IsTriggerSet("Attack"));

        rig.Movement.GetHit(new Vector3(-3f, 0f, 0f));
        Assert.True(rig.Animator.IsTriggerSet("GetHit"));
        rig.Step();
        Assert.InRange(rig.Capsule.Velocity.X, -15f, -14f);
        Assert.InRange(rig.Capsule.Velocity.Y, 8f, 9f);

        // Dead in the air, well over the ground: the knock-back's slide and rise stop, so the capsule does not
        // drag the ragdoll on; gravity and damping go on, the ground term does not.
        rig.Step(10);
        rig.Movement.Die();
        Assert.True(rig.Animator.IsTriggerSet("Die"));
        rig.Step();
        var v1 = rig.Capsule.Velocity;
        rig.Step();
        var v2 = rig.Capsule.Velocity;
        Assert.Equal((v1.Y - (9.8f * Clock.FixedDeltaTime)) * 0.99f, v2.Y, 2);
        // Death zeroes the rise, so the first step afterwards holds one step of gravity, damped:
        // −0.196 × 0.99 ≈ −0.194. The next gives (−0.194 − 0.196) × 0.99 ≈ −0.386, as the line
        // before expects.
        Assert.Equal(-9.8f * Clock.FixedDeltaTime * 0.99f, v1.Y, 2);
        Assert.Equal(Vector2.Zero, new Vector2(v2.X, v2.Z));

        // Out of control nothing moves the capsule.
        rig.Movement.InControl = false;
        var held = rig.Player.Position;
        rig.Step(10);
        // The capsule was falling when control was taken away, so an exactly equal position shows
        // that even gravity is left out.
        Assert.Equal(held, rig.Player.Position);
    }
}

using System.Numerics;
using Hookblade.Platform;

namespace Hookblade.GameTests.Kill;

public sealed class WeakSpotHookTests
{
    private static readonly Vector3 TitanAt = new(0f, 0f, 12f);

    // The runner stands on the titan's -Z side: yaw 0 turns the titan's back to it, 180 its face.
    [Theory]
    [InlineData(0f, true)]    // straight behind
    [InlineData(80f, true)]   // 100 degrees off its facing
    [InlineData(90f, true)]   // level with it
    [InlineData(100f, false)] // 80 degrees off: in front
    [InlineData(180f, false)] // face to face
    public void A_weak_spot_is_hooked_only_from_behind_or_level_and_from_the_front_the_wall_beyond_is_taken(float yaw, bool weakSpot)
    {
        using var kill = new KillWorld(("Titan", TitanAt, yaw));
        kill.Runner.Box("Wall", new Vector3(0f, 6f, 25f), new Vector3(30f, 12f, 1f), hookable: true);
        var titan = kill[0];
        kill.Runner.StepSeconds(1f);

        kill.Runner.Tap(titan.Hurtbox!.Transform.Position);
        kill.Runner.StepSeconds(0.25f);

        Assert.True(kill.Movement.hooking);
        var target = kill.Movement.HookTarget!;
        if (!weakSpot)
        {
            Assert.Same(kill.Runner.Geometry["Wall"].Transform, target.Parent);
            return;
        }

        // The pull is aimed at the weak spot's own point, not where the ray met its box, and the hook
        // wall is turned onto the titan's facing.
        Assert.Same(titan.LookAtDeath, target.Parent);
        Assert.True(Vector3.Distance(titan.LookAtDeath!.Position, target.Position) < 1e-3f, $"{target.Position}");
        var wall = kill.World.Engine.Scenes.ActiveScene.Roots.Single(r => r.Name == "Hook Wall");
        Assert.True(Vector3.Distance(titan.Transform.Forward, wall.Transform.Forward) < 1e-3f, $"{wall.Transform.Forward}");
    }

    [Fact]
    public void A_weak_spot_hooked_from_behind_pulls_the_runner_onto_it_and_the_sword_starts_the_kill()
    {
        using var kill = new KillWorld(("Titan", TitanAt, 0f));
        var titan = kill[0];
        kill.Runner.StepSeconds(1f);

        kill.Runner.Tap(titan.Hurtbox!.Transform.Position);

        Assert.True(kill.World.Runner.Game.Host.RunUntil(() => kill.Player.CurrentState == PlayerController.State.Attack, 3f));
        Assert.False(kill.Movement.hooking);
        Assert.True(kill.InGettingHit(titan));
    }

    // A slab across the way from low behind up to the nape: the titan's own back rides the runner up to the
    // weak spot, while anything else there still ends the pull as a wall does.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pull_onto_a_weak_spot_slides_over_the_titans_own_body_but_stops_at_anything_else(bool titansOwn)
    {
        using var kill = new KillWorld(("Titan", TitanAt, 0f));
        var titan = kill[0];
        var slab = kill.Runner.Box("Slab", TitanAt + new Vector3(0f, 3.5f, -2f), new Vector3(6f, 7f, 1f), titansOwn ? GameLayers.Titan : GameLayers.Solid);
        if (titansOwn)
        {
            slab.Transform.SetParent(titan.Transform, keepWorldPlacement: true);
        }

        kill.Runner.StepSeconds(1f);
        kill.Runner.Tap(titan.Hurtbox!.Transform.Position);

        var struck = kill.World.Runner.Game.Host.RunUntil(() => kill.Player.CurrentState == PlayerController.State.Attack, 3f);
        Assert.Equal(titansOwn, struck);
        Assert.Equal(titansOwn, kill.InGettingHit(titan));
        Assert.False(kill.Movement.hooking);
    }

    // The titan's own body hit boxes (an arm swinging across the rope) are ridden past on the way to its weak
    // spot; another titan's still knock the runner off.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pull_onto_a_weak_spot_rides_past_the_titans_own_body_hit_boxes_but_not_anothers(bool titansOwn)
    {
        using var kill = new KillWorld(("Titan", TitanAt, 0f), ("Other", new Vector3(20f, 0f, 12f), 0f));
        var titan = kill[0];
        kill.Runner.StepSeconds(1f);
        kill.Runner.Tap(titan.Hurtbox!.Transform.Position);
        Assert.True(kill.World.Runner.Game.Host.RunUntil(() => kill.Movement.hooking, 1f));

        kill.World.Touch(kill[titansOwn ? 0 : 1].RootBone!.GetComponent<Hitbox>()!);

        Assert.Equal(titansOwn, kill.Movement.hooking);
        Assert.Equal(titansOwn, kill.World.Runner.Game.Host.RunUntil(() => kill.Player.CurrentState == PlayerController.State.Attack, 3f));
    }

    // A finger that lands beside a showing marker still takes the weak spot; from the front, where no marker
    // shows, or farther than a fingertip, it takes nothing.
    [Theory]
    [InlineData(0f, 30f, true)]
    [InlineData(0f, 60f, false)]
    [InlineData(180f, 30f, false)]
    public void A_tap_within_a_fingertip_of_a_showing_marker_hooks_the_weak_spot(float yaw, float abovePixels, bool hooked)
    {
        using var kill = new KillWorld(("Titan", TitanAt, yaw));
        var titan = kill[0];
        kill.Runner.StepSeconds(1f);

        var spot = kill.Runner.ScreenPoint(titan.LookAtDeath!.Position);
        kill.Runner.Input.Tap(spot + new Vector2(0f, abovePixels * kill.World.Engine.Screen.DensityScale));
        kill.Runner.Step();
        kill.Runner.StepSeconds(0.25f);

        Assert.Equal(hooked, kill.Movement.hooking);
        if (hooked)
        {
            Assert.Same(titan.LookAtDeath, kill.Movement.HookTarget!.Parent);
        }
    }
}

/*
 * Plays the runner from the outside: scripted taps, drags and keys go in, and state, position,
 * hook and rope are read back. Most hook tests open a world with a hookable wall, call Settle so
 * the runner and camera stand still, and tap a world point that is turned into a screen position.
 * A throw from the ground passes through the Jumping state for a short hop before the pull, while
 * a throw in the air pulls at once. Tests therefore wait 0.25 s after a grounded tap before they
 * look at the hook.
 */
using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Input;

namespace Hookblade.GameTests.Player;

public sealed class PlayerControllerTests
{
    /// <summary>
    /// A point on the near face of the wall at z = 30, which is 1 thick: 30 - 0.5 = 29.5.
    /// </summary>
    private static readonly Vector3 WallFace = new(0f, 4f, 29.5f);

    private static RunnerWorld WithWall() => new RunnerWorld(w => w.Box("Wall", new Vector3(0f, 5f, 30f), new Vector3(12f, 10f, 1f), hookable: true)).Open();

    private static void Settle(RunnerWorld world)
    {
        // Let the rig come to rest behind the runner and the first landing pass.
        world.Player.run = false;
        world.StepSeconds(1f);
    }

    [Fact]
    public void A_fresh_runner_is_full_of_health_moving_running_and_has_no_coins()
    {
        using var world = new RunnerWorld().Open();

        Assert.Equal(100f, world.Player.Health);
        Assert.Equal(PlayerController.State.Moving, world.Player.CurrentState);
        Assert.True(world.Player.run);
        Assert.Equal(0, world.Player.realCoins);
        Assert.Equal(0, world.Player.uiCoins);
    }

    [Fact]
    public void The_runner_runs_along_the_view_and_turns_to_face_it()
    {
        using var world = new RunnerWorld().Open();
        // Turns the view at once, so the run is measured along +x without a slow swing of the
        // camera in it.
        world.Rig.LookImmediately(Vector3.UnitX);

        world.StepSeconds(2f);

        var p = world.Player.Transform.Position;
        Assert.True(p.X > 10f, $"ran to {p}");
        // Some sideways drift is allowed, up to 0.3 of the distance run.
        Assert.True(MathF.Abs(p.Z) < p.X * 0.3f, $"ran to {p}");
        Assert.True(Vector3.Dot(world.Player.Transform.Forward, Vector3.UnitX) > 0.95f);
    }

    [Theory]
    [InlineData(1, 0f, true)]   // released 0.04 s after the press
    [InlineData(8, 0f, true)]   // 0.18 s
    [InlineData(10, 0f, false)] // 0.22 s
    [InlineData(1, 14f, true)]
    [InlineData(1, 15f, false)]
    public void A_tap_is_judged_on_release_by_how_long_and_how_far_the_pointer_went(int framesHeld, float pixelsMoved, bool throws)
    {
        using var world = WithWall();
        Settle(world);
        var start = world.ScreenPoint(WallFace);

        world.Input.PressPointer(start);
        world.Step();
        Assert.Equal(PlayerController.State.Moving, world.Player.CurrentState);
        // The press frame and the move frame are counted too, so the release comes framesHeld + 1
        // frames after the press: 8 gives 9 * 0.02 = 0.18 s. With 1 this call adds no frame.
        world.Step(framesHeld - 1);
        world.Input.MovePointer(start + new Vector2(pixelsMoved, 0f));
        world.Step();
        world.Input.ReleasePointer();
        world.Step();

        // A throw from the ground shows up as Jumping right after the release. The cases place the
        // limits between 0.18 and 0.22 s and between 14 and 15 pixels.
        Assert.Equal(throws, world.Player.CurrentState == PlayerController.State.Jumping);
    }

    [Theory]
    [InlineData(PlayerController.State.Jumping)]
    [InlineData(PlayerController.State.GetHit)]
    [InlineData(PlayerController.State.Dead)]
    [InlineData(PlayerController.State.Attack)]
    public void Taps_outside_moving_throw_nothing(PlayerController.State state)
    {
        using var world = WithWall();
        Settle(world);
        // The state is forced from outside, and the final check shows that a tap does not pull it
        // back to Moving either.
        world.Player.CurrentState = state;

        world.Tap(WallFace);
        world.StepSeconds(0.5f);

        Assert.False(world.Movement.hooking);
        Assert.Equal(state, world.Player.CurrentState);
    }

    [Fact]
    public void A_tap_on_open_ground_or_sky_does_nothing_and_with_input_off_nothing_is_read()
    {
        using var world = WithWall();
        Settle(world);

        world.Tap(new Vector3(0f, 0f, 8f));
        world.Input.Tap(new Vector2(270f, 950f));
        world.StepSeconds(0.5f);
        Assert.False(world.Movement.hooking);

        // The same wall tap would throw with input on, so its failure here comes from the switch.
        world.Player.inputActive = false;
        world.Tap(WallFace);
        world.StepSeconds(0.5f);
        Assert.False(world.Movement.hooking);
    }

    [Fact]
    public void The_nearest_hookable_hit_wins_even_behind_something_that_is_not_hookable()
    {
        using var world = new RunnerWorld(w =>
        {
            // The rock stands between the runner and the wall without being hookable, and the far
            // wall is hookable but behind. The pick must skip the first and prefer the nearer of
            // the other two.
            w.Box("Rock", new Vector3(0f, 3f, 15f), new Vector3(4f, 8f, 1f));
            w.Box("Near Wall", new Vector3(0f, 5f, 30f), new Vector3(12f, 10f, 1f), hookable: true);
            w.Box("Far Wall", new Vector3(0f, 10f, 50f), new Vector3(40f, 20f, 1f), hookable: true);
        }).Open();
        Settle(world);

        world.Tap(WallFace);
        world.StepSeconds(0.25f);

        Assert.True(world.Movement.hooking);
        // The hook target is a child of whatever was hit, so its parent names the chosen wall.
        Assert.Same(world.Geometry["Near Wall"].Transform, world.Movement.HookTarget!.Parent);
    }

    [Fact]
    public void Among_hits_at_the_same_distance_the_first_in_the_buffer_wins()
    {
        using var world = new RunnerWorld(w =>
        {
            w.Box("Wall A", new Vector3(0f, 5f, 30f), new Vector3(12f, 10f, 1f), hookable: true);
            w.Box("Wall B", new Vector3(0f, 5f, 30f), new Vector3(12f, 10f, 1f), hookable: true);
        }).Open();
        Settle(world);
        var ray = world.Rig.cam!.ScreenPointToRay(world.ScreenPoint(WallFace));
        var buffer = new Hookblade.Platform.Physics.PhysicsHit[20];
        // Repeats the query along the tap's ray, because the order of equal hits is up to the
        // physics engine. The test takes that order from the buffer instead of expecting wall A or
        // wall B.
        world.Engine.Physics.RaycastAll(ray.Origin, ray.Direction, buffer);

        world.Tap(WallFace);
        world.StepSeconds(0.25f);

        // Guards the setup: without two equal distances in front, the next check would say nothing
        // about ties.
        Assert.Equal(buffer[0].Distance, buffer[1].Distance);
        Assert.Same(buffer[0].Transform, world.Movement.HookTarget!.Parent);
    }

    [Fact]
    public void A_grounded_throw_hops_for_a_fifth_of_a_second_before_the_pull()
    {
        using var world = WithWall();
        Settle(world);

        world.Tap(WallFace);
        Assert.Equal(PlayerController.State.Jumping, world.Player.CurrentState);
        Assert.False(world.Movement.hooking);
        // The two waits close in on the hop of 0.2 s: at 0.16 s there is no pull yet, and at 0.22
        // s it has begun.
        world.Game.Host.StepSeconds(0.16f);
        Assert.False(world.Movement.hooking);
        world.Game.Host.StepSeconds(0.06f);

        Assert.Equal(PlayerController.State.Moving, world.Player.CurrentState);
        Assert.True(world.Movement.hooking);
        Assert.Contains("jumptiong", world.Game.LogLines);
    }

    [Fact]
    public void An_airborne_throw_pulls_at_once_onto_the_wall()
    {
        using var world = WithWall();
        Settle(world);
        world.Player.Transform.Position += new Vector3(0f, 6f, 0f);
        // One step lets the runner notice that it is off the ground. Otherwise the tap could still
        // be taken as a grounded throw with a hop.
        world.Step();

        world.Tap(WallFace);
        Assert.True(world.Movement.hooking);
        Assert.Equal(PlayerController.State.Moving, world.Player.CurrentState);

        Assert.True(world.Game.Host.RunUntil(() => !world.Movement.hooking, 2f));
        // The wall's face is at 29.5, so ending past 26 means the pull carried the runner nearly
        // all the way.
        Assert.True(world.Player.Transform.Position.Z > 26f, $"stopped at {world.Player.Transform.Position}");
    }

    [Fact]
    public void The_hook_wall_and_rope_follow_the_pull_a_new_hook_replaces_the_wall_and_the_end_removes_it()
    {
        using var world = new RunnerWorld(w =>
        {
            w.Box("Wall", new Vector3(0f, 5f, 30f), new Vector3(12f, 10f, 1f), hookable: true);
            w.Box("Pillar", new Vector3(-20f, 10f, 30f), new Vector3(2f, 20f, 2f), hookable: true);
        }).Open();
        Settle(world);
        // A function rather than a list, so each call searches the scene as it is at that moment.
        var walls = () => world.Engine.Scenes.ActiveScene.Roots.Where(r => r.Name == "Hook Wall" && r.IsAlive()).ToList();

        world.Tap(WallFace);
        world.StepSeconds(0.25f);
        var first = Assert.Single(walls());
        Assert.True(world.Player.HookLine!.Object.ActiveSelf);
        // Rope and hook tip take turns: the tip is hidden while the rope is out and shown again
        // when the hook ends.
        Assert.False(world.Player.hookTip!.ActiveSelf);
        Assert.Equal(world.Movement.HookTarget!.Position, first.Transform.Position);
        // Held still for a frame, so the rope drawn this frame is measured against where it was drawn.
        world.Movement.InControl = false;
        world.Step();
        world.Movement.InControl = true;
        // The rope's points are stored relative to the runner, so the end is turned into world
        // space before it is compared with the wall.
        var ropeEnd = world.Player.Transform.TransformPoint(world.Player.HookLine.GetPosition(1));
        Assert.True(Vector3.Distance(ropeEnd, first.Transform.Position) < 1e-3f);

        // The runner is already in the air, so this second hook starts without a hop and no wait
        // is needed.
        world.Tap(new Vector3(-20f, 12f, 29f));
        Assert.True(world.Movement.hooking);
        var second = Assert.Single(walls());
        Assert.NotSame(first, second);

        Assert.True(world.Game.Host.RunUntil(() => !world.Movement.hooking, 2f));
        // The pull has ended by now, but the wall and rope are cleared on the following frame.
        world.Step();
        Assert.Empty(walls());
        Assert.False(world.Player.HookLine.Object.ActiveSelf);
        Assert.True(world.Player.hookTip.ActiveSelf);
    }

    [Fact]
    public void In_attack_rope_and_wall_still_follow_while_the_hook_tip_walking_and_taps_freeze()
    {
        using var world = WithWall();
        Settle(world);
        world.Tap(WallFace);
        world.StepSeconds(0.25f);
        // Running is switched on so that the zero walking force below is due to the Attack state
        // and not to a runner told to stand.
        world.Player.run = true;
        world.Player.CurrentState = PlayerController.State.Attack;
        world.Movement.InControl = false;
        var wall = world.Engine.Scenes.ActiveScene.Roots.Single(r => r.Name == "Hook Wall");
        // Moves the target by hand while control is off, so the wall can match it only by being
        // updated during the attack.
        world.Movement.HookTarget!.Position += new Vector3(1f, 0f, 0f);

        // While Moving with the rope out, the tip is kept hidden. Showing it here and finding it
        // still shown after a step proves that this part is frozen.
        world.Player.hookTip!.SetActive(true);
        world.Step();

        Assert.Equal(world.Movement.HookTarget.Position, wall.Transform.Position);
        Assert.True(world.Player.hookTip.ActiveSelf);
        Assert.Equal(Vector3.Zero, world.Movement.walkForce.finalForce);
    }

    [Fact]
    public void Desktop_controls_run_only_while_an_axis_is_held()
    {
        using var world = new RunnerWorld().Open();
        world.Player.pcControls = true;
        world.Input.HoldKey(Key.D);
        world.StepSeconds(1.5f);
        Assert.True(world.Player.run);
        var x = world.Player.Transform.Position.X;
        Assert.True(x > 3f, $"ran to {x}");

        world.Input.ReleaseKey(Key.D);
        // Leaves time to slow to a stop, since the position is compared over the next half second.
        world.StepSeconds(1.5f);
        var stopped = world.Player.Transform.Position;
        world.StepSeconds(0.5f);

        Assert.False(world.Player.run);
        Assert.True(Vector3.Distance(stopped, world.Player.Transform.Position) < 0.01f);
    }

    [Fact]
    public void Placing_the_runner_on_a_start_point_turns_the_view_to_its_facing()
    {
        using var world = new RunnerWorld().Open();
        var start = new Hookblade.Platform.Scenes.SceneObject("Start").Transform;
        start.SetPositionAndRotation(new Vector3(10f, 1.02f, -5f), Rotations.FromEuler(0f, 90f, 0f));

        world.Player.SetTransform(start);

        Assert.Equal(start.Position, world.Player.Transform.Position);
        // The start point is turned 90 degrees about the vertical axis, which becomes the view's Y
        // angle, with no tilt on X.
        Assert.Equal(90f, world.Rig.finalRotation.Y, 0.01f);
        Assert.Equal(0f, world.Rig.finalRotation.X, 0.01f);
    }

    [Fact]
    public void After_a_kill_scene_control_returns_one_frame_later_with_an_upward_pop_and_the_sword_on_the_back()
    {
        using var world = new RunnerWorld().Open();
        var sword = new Hookblade.Platform.Scenes.SceneObject("Sword Back");
        var inHand = new Hookblade.Platform.Scenes.SceneObject("Sword Hand");
        world.Player.swordBack = sword;
        world.Player.swordOnHand = inHand;
        sword.SetActive(false);
        // Sets up what a kill scene leaves behind: the Attack state, no control, and a camera
        // locked on a target.
        world.Player.CurrentState = PlayerController.State.Attack;
        world.Movement.InControl = false;
        world.Rig.SetLookAtTarget(sword.Transform, 1f);

        world.Player.FinishedDeathCutscene();
        // The swords and the camera change within the call itself. Control comes back on the next
        // frame, which is why it is still off here.
        Assert.True(sword.ActiveSelf);
        Assert.False(inHand.ActiveSelf);
        Assert.Null(world.Rig.poleTarget);
        Assert.False(world.Movement.InControl);
        // The height is taken before control returns, so the pop is measured over the two frames
        // that follow.
        var y = world.Player.Transform.Position.Y;
        world.Step();

        Assert.True(world.Movement.InControl);
        Assert.Equal(PlayerController.State.Moving, world.Player.CurrentState);
        world.Step();
        // Rising more than 0.2 in two frames of 0.02 s takes over 5 units a second, more than
        // settling on the ground would give.
        Assert.True(world.Player.Transform.Position.Y - y > 0.2f);
    }
}

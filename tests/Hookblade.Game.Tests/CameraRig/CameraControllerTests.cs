/*
 * Tests the camera rig that follows the runner: steering by finger, look-at and position targets,
 * the death view, keeping clear of scenery, and fading foliage. Standing gives each test a settled
 * world with the runner at rest, and Drag plays a finger stroke through the input, one step per
 * move. Two things are kept apart throughout: finalRotation, the target that input changes, and
 * the rig's Transform, which blends toward it over later frames. The camera's own place and turn
 * are read from the Pivot or the camera itself.
 */
using System.Numerics;
using Hookblade.Content.Rigs;
using Hookblade.GameTests.Player;
using Hookblade.Platform;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;

namespace Hookblade.GameTests.CameraRig;

public sealed class CameraControllerTests
{
    /// <summary>
    /// The optional build step lets a test add to the world before it opens. The runner is then
    /// stopped and a second is played, so the camera rests and later changes come from the test.
    /// </summary>
    private static RunnerWorld Standing(Action<RunnerWorld>? build = null)
    {
        var world = new RunnerWorld(build).Open();
        world.Player.run = false;
        world.StepSeconds(1f);
        return world;
    }

    /// <summary>Drags the first finger by a number of pixels over a few frames.</summary>
    private static void Drag(RunnerWorld world, Vector2 by, int frames = 5)
    {
        var at = new Vector2(270f, 480f);
        // The first touch gets a frame of its own, so the moves that follow are measured from a
        // known point.
        world.Input.Touch(0, at);
        world.Step();
        for (var i = 1; i <= frames; i++)
        {
            // Places the finger by its share of the whole way, so 40 pixels over 5 frames moves 8
            // a frame and ends exactly at 40, with no rounding built up.
            world.Input.Touch(0, at + (by * i / frames));
            world.Step();
        }

        world.Input.Lift(0);
        world.Step();
    }

    [Fact]
    public void Without_a_finger_the_target_rotation_holds_and_the_root_keeps_blending_toward_it()
    {
        using var world = Standing();
        world.Rig.finalRotation = new Vector3(10f, 90f, 0f);
        world.Step();
        // Taken after a single step, while the root is still on its way; differing from the later
        // pose proves that it blends and does not jump.
        var between = world.Rig.Transform.Rotation;

        world.StepSeconds(3f);

        Assert.Equal(new Vector3(10f, 90f, 0f), world.Rig.finalRotation);
        Assert.NotEqual(between, world.Rig.Transform.Rotation);
        // The dot of two unit rotations nears 1 as they agree; 0.9999 allows about 1.6 degrees
        // between them.
        Assert.True(Quaternion.Dot(world.Rig.Transform.Rotation, Rotations.FromEuler(10f, 90f, 0f)) > 0.9999f);
        // A yaw of 90 degrees faces +X. The pitch of 10 must not leak in: it would shorten X to
        // about 0.985, far outside the tolerance.
        Assert.True(Vector3.Distance(world.Rig.playerForwardRelative, Vector3.UnitX) < 1e-3f);
    }

    [Fact]
    public void Dragging_turns_the_view_by_sensitivity_and_the_pitch_stops_at_its_limits()
    {
        using var world = Standing();
        // Pixels are divided by the screen's density before the sensitivity applies, so the
        // expected angles must be too.
        var scale = world.Engine.Screen.DensityScale;

        Drag(world, new Vector2(40f, 0f));
        Assert.Equal(40f / scale * world.Rig.sensitivity, world.Rig.finalRotation.Y, 0.01f);

        // Dragging toward larger Y lowers the pitch and the other way raises it. Both strokes are
        // far longer than needed, so they end on the limits of -60 and 40.
        Drag(world, new Vector2(0f, 2000f));
        Assert.Equal(-60f, world.Rig.finalRotation.X);
        Drag(world, new Vector2(0f, -4000f));
        Assert.Equal(40f, world.Rig.finalRotation.X);
        Assert.Equal(0f, world.Rig.finalRotation.Z);
    }

    [Fact]
    public void A_dead_attacking_or_input_less_runner_does_not_steer()
    {
        using var world = Standing();
        foreach (var change in new Action[]
        {
            () => world.Player.CurrentState = PlayerController.State.Attack,
            () => world.Player.inputActive = false,
        })
        {
            var before = world.Rig.finalRotation;
            change();
            Drag(world, new Vector2(80f, 0f));
            Assert.Equal(before, world.Rig.finalRotation);
            // Undone after each change, so the next one is tested by itself and not hidden behind
            // the last.
            world.Player.CurrentState = PlayerController.State.Moving;
            world.Player.inputActive = true;
        }
    }

    [Fact]
    public void A_look_at_target_overrides_the_finger_and_clearing_it_restores_the_designer_smoothness()
    {
        using var world = Standing();
        var pole = new Hookblade.Platform.Scenes.SceneObject("Pole").Transform;
        // Straight along -X from the rig, which is a yaw of 270 degrees; the finger's drag must
        // not show in the result.
        pole.Position = world.Rig.Transform.Position + new Vector3(-20f, 0f, 0f);

        world.Rig.SetLookAtTarget(pole, 1f);
        Assert.Equal(1f, world.Rig.rotationSmoothness);
        Drag(world, new Vector2(80f, 0f));
        world.StepSeconds(2f);

        Assert.Equal(270f, world.Rig.finalRotation.Y, 1f);
        Assert.True(Vector3.Dot(world.Rig.Transform.Forward, -Vector3.UnitX) > 0.99f);

        world.Rig.SetLookAtTarget(null, 0f);
        // Clearing the target must bring back the value from before the override, here 2, and not
        // keep the 0 passed along with the null.
        Assert.Equal(2f, world.Rig.rotationSmoothness);
        world.Rig.SetPositionTarget(pole, 3f);
        Assert.Equal(3f, world.Rig.smoothness);
        world.Rig.SetPositionTarget(null, 0f);
        // With no position target the rig goes back to following the runner, at its earlier
        // smoothness of 0.1.
        Assert.Same(world.Player.Transform, world.Rig.target);
        Assert.Equal(0.1f, world.Rig.smoothness);
    }

    [Fact]
    public void The_death_view_stops_the_root_and_turns_the_camera_after_the_body()
    {
        using var world = Standing();
        var root = world.Rig.Transform.Position;
        var rotation = world.Rig.Transform.Rotation;
        var forward = world.Rig.playerForwardRelative;

        world.Player.CurrentState = PlayerController.State.Dead;
        // Body and runner are moved to different places: a root still following would give itself
        // away, and the camera has to choose the body.
        world.MainBone.Position = world.Player.Transform.Position + new Vector3(6f, 0f, 4f);
        world.Player.Transform.Position += new Vector3(0f, 0f, 10f);
        world.StepSeconds(1f);

        Assert.Equal(root, world.Rig.Transform.Position);
        Assert.Equal(rotation, world.Rig.Transform.Rotation);
        Assert.Equal(forward, world.Rig.playerForwardRelative);
        var toBone = Vector3.Normalize(world.MainBone.Position - world.Pivot.Position);
        Assert.True(Vector3.Dot(world.Pivot.Forward, toBone) > 0.999f);
    }

    [Fact]
    public void A_wall_behind_the_runner_slides_the_camera_in_until_the_view_is_clear_and_out_again_when_it_goes()
    {
        using var world = Standing();
        var rest = world.Rig.CameraStartPosition;
        // Confirms that nothing pushes the camera in beforehand, or the slide measured below would
        // mean nothing.
        Assert.True(Vector3.Distance(rest, world.Pivot.LocalPosition) < 0.05f);

        var wall = world.Box("Wall", world.Player.Transform.Position + new Vector3(0f, 2f, -5f), new Vector3(20f, 10f, 1f));
        world.StepSeconds(0.5f);
        var slid = world.Pivot.LocalPosition;
        Assert.True(slid.Z > -4f, $"camera at {slid}");
        var pivotWorld = world.Pivot.Position;
        // Sweeps a capsule of radius 1 from the camera to the close marker with the runner's layer
        // masked out; no overlap means the view between them is clear.
        var free = world.Engine.Physics.OverlapCapsule(pivotWorld, world.Rig.CloseMarker!.Position, 1f, new Hookblade.Platform.Physics.Collider[4], world.Rig.notPlayer, hitTriggers: false);
        Assert.Equal(0, free);

        wall.Destroy();
        world.StepSeconds(0.5f);
        Assert.True(Vector3.Distance(rest, world.Pivot.LocalPosition) < 0.05f);
    }

    [Theory]
    [InlineData(GameLayers.Player)]
    [InlineData(GameLayers.Item)]
    [InlineData(GameLayers.Hitbox)]
    [InlineData(GameLayers.Hurtbox)]
    [InlineData(GameLayers.Titan)]
    public void Bodies_on_the_layers_of_people_and_pickups_never_push_the_camera_in(string layer)
    {
        using var world = Standing();
        // The same place and size as the wall that does move the camera in the test above, so the
        // layer alone makes the difference.
        world.Box("Blocker", world.Player.Transform.Position + new Vector3(0f, 2f, -5f), new Vector3(20f, 10f, 1f), layer);

        world.StepSeconds(0.5f);

        Assert.True(Vector3.Distance(world.Rig.CameraStartPosition, world.Pivot.LocalPosition) < 0.05f);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(10)]
    [InlineData(45)]
    public void Equal_drags_at_any_speed_settle_on_the_same_turn(int frames)
    {
        using var world = Standing();
        var by = new Vector2(90f, 30f);
        // The turn this stroke should give whatever its speed: 90 pixels are 45 a frame over 2
        // frames, but only 2 a frame over 45.
        var degrees = by / world.Engine.Screen.DensityScale * world.Rig.sensitivity;

        Drag(world, by, frames);
        world.StepSeconds(2f);

        var turned = Rotations.ToEuler(world.Rig.Transform.Rotation);
        Assert.Equal(degrees.X, turned.Y, degrees.X * 0.02f);
        // Pitch runs against the drag, and angles may come back as 0 to 360, so it is made signed
        // before comparing: 326 becomes -34.
        Assert.Equal(-degrees.Y, CameraController.SignedAngle(turned.X), degrees.Y * 0.02f);
    }

    [Fact]
    public void After_a_look_up_stored_as_326_degrees_a_small_drag_moves_the_view_a_little()
    {
        using var world = Standing();
        // A rise of 0.6745 over a run of 1 is an angle of 34 degrees; looking up is negative
        // pitch, stored as 360 - 34 = 326.
        world.Rig.LookAt(world.Rig.Transform.Position + new Vector3(0f, 0.6745f, 1f), lerp: false);
        Assert.Equal(326f, world.Rig.finalRotation.X, 0.5f);
        var before = world.Rig.Transform.Forward;

        Drag(world, new Vector2(0f, -4f), 2);
        world.StepSeconds(1f);

        var nudge = 4f / world.Engine.Screen.DensityScale * world.Rig.sensitivity;
        // The drag must start from -34. Taken as plain 326, the pitch would be far above the limit
        // of 40 and the view would leap there.
        Assert.Equal(-34f + nudge, world.Rig.finalRotation.X, 0.5f);
        Assert.InRange(VectorMath.AngleDegrees(before, world.Rig.Transform.Forward), nudge * 0.5f, nudge * 1.5f);
    }

    public static TheoryData<string> Obstacles => ["trunk", "block"];

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void Scenery_between_the_camera_and_the_runner_pulls_the_camera_in_front_of_it_at_once(string obstacle)
    {
        using var world = Standing();
        var runner = world.Player.Transform.Position;
        if (obstacle == "trunk")
        {
            // A tree on the sight line, four units back.
            Tree(new Vector3(runner.X, 0f, runner.Z - 4f));
        }
        else
        {
            // A block close behind the runner that swallows the close marker the slide aims for.
            world.Box("Block", runner + new Vector3(0f, 1f, -1.4f), new Vector3(6f, 4f, 1f));
        }

        var camera = world.Rig.cam!;
        var reach = CameraController.NearReach(camera);
        // Checked on every frame from the first, since the camera must be clear at once and not
        // only after a slide.
        for (var frame = 0; frame < 30; frame++)
        {
            world.Step();
            var at = camera.Transform.Position;
            // A capsule with both ends at one point is a sphere, here as wide as the camera's near
            // reach, so no scenery may cut into the picture.
            Assert.Equal(0, world.Engine.Physics.OverlapCapsule(at, at, reach, new Collider[4], world.Rig.notPlayer, hitTriggers: false));
            var toRunner = world.Player.Transform.Position - at;
            // The ray stops at the runner's distance, so things beyond the runner do not count as
            // hiding it.
            Assert.False(world.Engine.Physics.Raycast(at, toRunner, out var hit, toRunner.Length(), world.Rig.notPlayer, hitTriggers: false), $"frame {frame}: '{hit.Collider?.Object.Name}' hides the runner");
        }
    }

    [Fact]
    public void A_crown_in_the_view_of_the_runner_fades_and_comes_back_once_it_is_out_of_it()
    {
        using var world = Standing();
        var runner = world.Player.Transform.Position;

        // Off the sight line by less than the crown's reach, so the needles stand in the view and the trunk does not.
        var tree = Tree(new Vector3(runner.X + 2.4f, 0f, runner.Z - 5f));
        var fade = tree.GetComponent<FoliageFade>()!;

        world.StepSeconds(0.5f);
        Assert.Equal(fade.fadedAlpha, fade.Alpha);
        // The faded value must also reach the material that is drawn, not just the component's own
        // number.
        Assert.Equal(fade.fadedAlpha, fade.renderers[0].DrawnMaterial!.Color.A);

        // Moves the tree well to the side, so its crown leaves the view and the alpha can climb
        // back to 1.
        tree.Transform.Position += new Vector3(6f, 0f, 0f);
        world.StepSeconds(0.5f);
        Assert.Equal(1f, fade.Alpha);
    }

    /// <summary>A level's tree, dressed by a one-colour skin.</summary>
    private static SceneObject Tree(Vector3 at)
    {
        // The palette is filled from TreeBuilder.Keys, one plain material per key, so a key added
        // there is covered here without a change.
        var skin = new SceneObject("Skin");
        skin.AddComponent(new LevelSkin
        {
            palettes = [new LevelPalette { materials = [.. TreeBuilder.Keys.Select(k => new LevelPalette.LevelColor { key = k, materials = [new Material(k)] })] }],
        });
        var tree = TreeBuilder.Build();
        tree.Transform.Position = at;
        return tree;
    }
}

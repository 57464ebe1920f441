/*
 * Plays the level scene through a headless host with scripted touches and measures how the runner
 * and the view respond. Tests start from Boot, which hands over a host and its input, then
 * alternate input calls with host steps that let the engine act on them. Runner and camera are
 * reached through the static PlayerController.Instance, so they are read after Boot has loaded the
 * scene.
 */
using System.Numerics;
using Hookblade.Content;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Input;
using Hookblade.Platform.Scenes;

namespace Hookblade.ContentTests;

/// <summary>The shipped level scene played as a person would: drag to turn, tap a wall, ride the rope.</summary>
public sealed class PracticeRunTests
{
    /// <summary>
    /// The scripted source replaces the engine's input before the scene loads, and two steps run so
    /// the scene is under way when a test reads it. The caller owns the host and disposes it.
    /// </summary>
    private static (HeadlessHost Host, ScriptedInput Input) Boot()
    {
        var host = new HeadlessHost();
        var input = new ScriptedInput();
        host.Engine.Input.Source = input;
        GameContent.Register(host.Engine);
        host.Engine.Scenes.Load(GameMain.sceneLevel);
        host.Step(2);
        return (host, input);
    }

    [Fact]
    public void The_runner_starts_at_the_start_point_running_along_the_view()
    {
        var (host, _) = Boot();
        using var _ = host;
        var player = PlayerController.Instance;
        var start = player.Transform.Position;

        host.StepSeconds(1f);

        var ran = player.Transform.Position - start;
        var forward = player.cameraController!.playerForwardRelative;
        // The dot product keeps the distance covered along the view, so a sideways run adds
        // nothing and a backward one counts against it.
        Assert.True(Vector3.Dot(ran, forward) > 5f, $"ran {ran} along {forward}");
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Dragging_across_half_the_window_turns_the_run_by_about_a_quarter()
    {
        var (host, input) = Boot();
        using var _ = host;
        var rig = PlayerController.Instance.cameraController!;
        var before = rig.playerForwardRelative;

        // A drag to the right across half the window's width, over a third of a second.
        var width = host.Engine.Screen.Width;
        // Twenty-one touches at one height, from 0.25 to 0.75 of the width: at i = 20 the offset
        // is exactly half the width.
        for (var i = 0; i <= 20; i++)
        {
            input.Touch(0, new Vector2((width * 0.25f) + (width * 0.5f * i / 20f), 400f));
            host.Step();
        }

        input.Lift(0);
        host.StepSeconds(1.5f);

        // Signed angle about the vertical: from +Z to +X the cross product's Y is 1 and the dot 0,
        // which gives 90, while a turn the other way gives -90 and fails.
        var turned = MathF.Atan2(Vector3.Cross(before, rig.playerForwardRelative).Y, Vector3.Dot(before, rig.playerForwardRelative)) * 180f / MathF.PI;
        Assert.InRange(turned, 70f, 110f);
        var runner = PlayerController.Instance.Transform.Forward;
        Assert.True(Vector3.Dot(runner, rig.playerForwardRelative) > 0.95f, "the runner follows the view");
    }

    [Fact]
    public void A_click_on_a_hookable_wall_pulls_the_runner_onto_it_within_a_second()
    {
        var (host, input) = Boot();
        using var _ = host;
        var player = PlayerController.Instance;
        var camera = player.cameraController!.cam!;
        host.StepSeconds(0.5f);

        // The hookable block nearest the runner: drag the view round until it is in the middle of the
        // screen, then click it, as a player would.
        player.run = false;
        var target = Hookable(host).OrderBy(o => Vector3.Distance(o.Transform.Position, player.Transform.Position)).First();
        var at = new Vector2(270f, 300f);
        input.Touch(0, at);
        // The finger moves 4 pixels a step towards the target's side, for at most 200 steps, and
        // stops once the target is within 20 pixels of the middle.
        for (var i = 0; i < 200 && MathF.Abs(camera.WorldToScreenPoint(target.Transform.Position).X - 270f) > 20f; i++)
        {
            var side = camera.WorldToScreenPoint(target.Transform.Position).X > 270f ? 1f : -1f;
            at.X += side * 4f;
            input.Touch(0, at);
            host.Step();
        }

        input.Lift(0);
        host.StepSeconds(0.5f);
        // Projected after the lift has settled, since any turn in between would move the point to
        // tap.
        var screen = camera.WorldToScreenPoint(target.Transform.Position);
        Assert.True(InSight(camera, target), $"{target.Name} is in sight");
        input.Tap(new Vector2(screen.X, screen.Y));
        host.Step();
        var movement = player.GetComponent<PlayerMovementController>()!;

        Assert.True(host.RunUntil(() => movement.hooking, 0.3f), "the rope is thrown");
        // The flag is false before the tap as well, so this wait proves something only because the
        // one above has seen it true.
        Assert.True(host.RunUntil(() => !movement.hooking, 1f), "and the pull ends on the wall within a second");
        var bounds = target.GetComponent<Hookblade.Platform.Physics.BoxCollider>()!;
        var local = target.Transform.InverseTransformPoint(player.Transform.Position);
        // Half the box plus 2 units on each axis: a block 4 wide accepts a local X within 4 of its
        // centre.
        var half = (bounds.Size * 0.5f) + new Vector3(2f);
        Assert.True(MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z, $"ended at {local} from {target.Name}");
    }

    [Fact]
    public void A_click_on_open_ground_or_sky_throws_nothing()
    {
        var (host, input) = Boot();
        using var _ = host;
        var movement = PlayerController.Instance.GetComponent<PlayerMovementController>()!;
        PlayerController.Instance.run = false;
        host.StepSeconds(0.5f);

        foreach (var point in new[] { new Vector2(270f, 60f), new Vector2(500f, 950f) })
        {
            input.Tap(point);
            // Longer than the 0.3 s in which the wall test expects its rope.
            host.StepSeconds(0.4f);
            Assert.False(movement.hooking);
        }
    }

    /// <summary>
    /// The first thing the ray meets must be the target itself; a hit on another object, even a
    /// child of the target, counts as out of sight.
    /// </summary>
    private static bool InSight(Hookblade.Platform.Rendering.Camera camera, SceneObject target)
    {
        var from = camera.Transform.Position;
        var to = target.Transform.Position;
        return camera.Engine.Physics.Raycast(from, to - from, out var hit) && hit.Object == target;
    }

    private static IEnumerable<SceneObject> Hookable(HeadlessHost host)
    {
        var found = new List<SceneObject>();
        void Walk(Transform t)
        {
            if (t.Object.Tag == PlayerController.HookableTag && t.Object.ActiveInHierarchy)
            {
                found.Add(t.Object);
            }

            for (var i = 0; i < t.ChildCount; i++)
            {
                Walk(t.GetChild(i));
            }
        }

        foreach (var root in host.Engine.Scenes.ActiveScene.Roots)
        {
            Walk(root.Transform);
        }

        return found;
    }
}

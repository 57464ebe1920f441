using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Cutscenes;
using Hookblade.Platform.Physics;

namespace Hookblade.GameTests.Kill;

public sealed class KillSequenceTests
{
    private const float Frame = 0.02f;

    [Fact]
    public void The_kill_slides_the_runner_onto_the_kill_point_keeps_it_there_plays_the_scene_and_the_punch_and_hands_control_back()
    {
        using var kill = new KillWorld(("Titan", new Vector3(0f, 0f, 12f), 0f));
        var titan = kill[0];
        var player = kill.Player;
        var rig = kill.Runner.Rig;
        var reference = titan.PlayerReference!;
        var start = player.Transform.Position;

        kill.Strike(titan);
        var struck = kill.Time;
        Assert.False(titan.targetIndicator!.ActiveSelf);

        // Frame by frame until control comes back: the runner stays in the attack with its controls off,
        // and the moments of the slide, the scene and the push-in are noted as they happen.
        float? halfway = null, scene = null, pushIn = null;
        var knelt = false;
        while (!kill.Movement.InControl)
        {
            Assert.Equal(PlayerController.State.Attack, player.CurrentState);
            Assert.True(kill.Time - struck < 2f, "control never came back");
            kill.Runner.Step();
            var elapsed = kill.Time - struck;
            if (halfway is null && elapsed >= Frame + 0.1f - 1e-4f)
            {
                halfway = Vector3.Distance(start, player.Transform.Position) / Vector3.Distance(start, reference.Position);
            }

            if (scene is null && titan.director!.IsPlaying)
            {
                scene = elapsed;
                Assert.True(Vector3.Distance(reference.Position, player.Transform.Position) < 1e-4f, $"{player.Transform.Position}");
                Assert.True(Quaternion.Dot(reference.Rotation, player.Transform.Rotation) > 0.99999f);
                Assert.Same(titan.killCamPole, rig.poleTarget);
                Assert.Equal(1f, rig.rotationSmoothness);
                Assert.False(player.swordBack!.ActiveSelf);
                Assert.True(player.swordOnHand!.ActiveSelf);
                var track = titan.director.Asset!.Tracks.OfType<AnimationTrack>().First(t => t.Name == Titan.PlayerTrackName);
                Assert.Same(kill.Movement.animator, titan.director.GetBinding(track));
            }

            // The titan kneels under the blow: the runner stays on its kill point rather than in the air where it was.
            if (scene is not null && elapsed > scene + 0.1f && !knelt)
            {
                reference.Position += new Vector3(0.6f, -0.4f, 0.3f);
                knelt = true;
            }
            else if (knelt)
            {
                Assert.True(Vector3.Distance(reference.Position, player.Transform.Position) < 1e-3f, $"{player.Transform.Position}");
            }

            if (pushIn is null && kill.CameraAnimator.GetCurrentState().IsName(PlayerController.CameraAttackState))
            {
                pushIn = elapsed;
            }
        }

        // A physics step's wait, then 0.2 s of slide, moving smoothly rather than snapping.
        Assert.InRange(halfway!.Value, 0.4f, 0.6f);
        Assert.InRange(scene!.Value, Frame + 0.2f - 1e-4f, Frame + 0.2f + Frame + 1e-4f);
        Assert.InRange(pushIn!.Value - scene.Value, 0.3f - 1e-4f, 0.3f + Frame + 1e-4f);

        // Control is back a frame after the scene's hand-back past 0.7 s, with the sword on the back,
        // the look-at released and the runner popping straight up.
        Assert.InRange(kill.Time - struck - scene.Value, 0.7f, 0.7f + (3 * Frame));
        Assert.Equal(PlayerController.State.Moving, player.CurrentState);
        Assert.True(player.swordBack!.ActiveSelf);
        Assert.False(player.swordOnHand!.ActiveSelf);
        Assert.Null(rig.poleTarget);
        kill.Runner.Step();
        var velocity = kill.Player.GetComponent<CapsuleController>()!.Velocity;
        Assert.InRange(velocity.Y, 14f, 15f);
        Assert.InRange(new Vector2(velocity.X, velocity.Z).Length(), 0f, 0.5f);
    }

    [Fact]
    public void A_titan_blow_during_the_kill_costs_nothing_and_changes_nothing()
    {
        using var kill = new KillWorld(("Titan", new Vector3(0f, 0f, 12f), 0f), ("Other", new Vector3(20f, 0f, -20f), 0f));
        var damage = 0;
        kill.Player.onRecieveDamage += d => damage += d;
        kill.Strike(kill[0]);

        kill.World.Touch(kill[1].hazardsHitboxes[0]);

        Assert.Equal(100f, kill.Player.Health);
        Assert.Equal(0, damage);
        Assert.Equal(PlayerController.State.Attack, kill.Player.CurrentState);
        Assert.False(kill.Movement.InControl);
    }
}

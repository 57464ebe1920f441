/*
 * Waits until the level and the runner exist, then uses the condition given to RunUntil as a probe
 * that tests the space round the camera each time it is evaluated. Hits are collected and asserted
 * on after the run, so a failure names several places and not just the first.
 */
using Hookblade.Bot;
using Hookblade.Content;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Physics;

namespace Hookblade.EndToEnd.Tests.Bot;

/// <summary>The bot plays each shipped level while every frame's camera is checked against the scenery it is drawn among.</summary>
public sealed class CameraClearanceTests
{
    public static TheoryData<int> Levels() => [.. Enumerable.Range(1, 10)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_rig_cameras_near_plane_is_never_inside_a_collider_while_the_bot_plays(int level)
    {
        using var host = new HeadlessHost(seed: 2);
        GameContent.Register(host.Engine);
        PlayerBot.Attach(host.Engine);
        GameMain.Instance.GoToLevel(level);
        Assert.True(host.RunUntil(() => Game.instance?.levelInstance is not null && PlayerController.HasInstance(), 2f));
        var rig = PlayerController.Instance.cameraController!;
        var camera = rig.cam!;
        var reach = CameraController.NearReach(camera);
        var found = new Collider[4];
        var inside = new List<string>();
        var frames = 0;

        var ended = host.RunUntil(
            () =>
            {
                // An inactive rig counts as the end of the play, and no probe is made for it.
                if (!rig.Object.ActiveInHierarchy)
                {
                    return true;
                }

                frames++;
                var at = camera.Transform.Position;
                // Both ends of the capsule are the same point, which makes it a sphere of radius
                // reach round the camera.
                var count = host.Engine.Physics.OverlapCapsule(at, at, reach, found, rig.notPlayer, hitTriggers: false);
                if (count > 0 && inside.Count < 5)
                {
                    inside.Add($"frame {frames}: camera at {at} inside '{found[0].Object.Name}'");
                }

                return false;
            },
            150f);

        Assert.True(ended, $"level {level} had not ended after 150 s");
        // A play cut short would leave the list empty after hardly any probes, so a minimum number
        // is required.
        Assert.True(frames > 600, $"level {level} ended after {frames} frames");
        Assert.Empty(inside);
    }
}

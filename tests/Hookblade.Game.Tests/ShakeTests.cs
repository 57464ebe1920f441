/*
 * Runs the camera shake and the group shake on a headless host and checks how far, how long and
 * where they leave their targets. xUnit builds the class anew for each test, so the host field
 * gives each one a fresh engine before any scene object is made, and Dispose takes it down. Camera
 * and Targets build the scene, Step advances it frame by frame, and the tests sample local
 * positions against Origin. The log line "end" marks the end of a camera shake, and the running
 * routine count marks that of a group shake.
 */
using System.Numerics;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Scenes;

namespace Hookblade.GameTests;

public sealed class ShakeTests : IDisposable
{
    private static readonly Vector3 Origin = new(1f, 2f, 3f);
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_damage_shake_stays_within_its_amount_and_ends_by_three_times_its_duration()
    {
        var camera = Camera();
        camera.Shake(0.7f, 0.3f, 0.3f, 0.5f);
        var offsets = new List<float> { Offset(camera) };
        // Stays at -1 until "end" is logged. The loop gives up after 80 frames, so a shake that
        // never ends fails the range check below instead of hanging. The lower bound of 19 lies
        // just past 0.3 s, which is 18 frames.
        var endFrame = -1;
        for (var frame = 1; frame <= 80 && endFrame < 0; frame++)
        {
            host.Step();
            offsets.Add(Offset(camera));
            if (host.Log.Lines.Contains("end"))
            {
                endFrame = frame;
            }
        }

        Assert.True(offsets.Max() <= 0.7f + 1e-5f);
        Assert.True(offsets.Take(10).Max() > 0.05f, "the camera should visibly shake");

        // 0.9 s is frame 54 at 60 frames a second: the run ends at the frame after at the latest.
        Assert.InRange(endFrame, 19, 55);
        Assert.Single(host.Log.Lines, "end");
        Assert.Equal(0, host.Engine.Routines.RunningCount);
    }

    [Fact]
    public void With_freeze_y_the_target_never_moves_vertically()
    {
        var camera = Camera();
        camera.freezeY = true;
        camera.Shake(1f, 0.5f, 0.2f, 0.2f);
        for (var i = 0; i < 60; i++)
        {
            host.Step();
            // The comparison is exact, so even a rounding error written to the height would fail.
            Assert.Equal(Origin.Y, camera.Transform.LocalPosition.Y);
        }
    }

    [Fact]
    public void No_smoothing_jumps_to_each_goal_and_holds_it_for_its_stillness()
    {
        var camera = Camera();
        camera.Shake(0.5f, 10f, 0f, 0.5f);
        var positions = new List<Vector3> { camera.Transform.LocalPosition };
        for (var i = 0; i < 6; i++)
        {
            host.Step();
            positions.Add(camera.Transform.LocalPosition);
        }

        // The first sample is taken before any frame, so the lower bound shows that Shake itself
        // already moves the camera.
        Assert.InRange(Vector3.Distance(positions[0], Origin), 1e-4f, 0.5f);
        // Samples 0 to 4 are the start and four frames on the same goal; the fifth frame must
        // bring a new one.
        Assert.True(positions.Take(5).All(p => p == positions[0]));
        Assert.NotEqual(positions[0], positions[5]);
    }

    [Fact]
    public void Heavy_smoothing_can_leave_the_target_away_when_the_time_limit_ends_the_run()
    {
        var camera = Camera();
        camera.Shake(1f, 0.1f, 0.99f, 0.5f);

        // Three times 0.1 s is 18 frames; the run stops at the check after it.
        host.Step(19);

        Assert.Single(host.Log.Lines, "end");
        var left = camera.Transform.LocalPosition;
        // Five more frames prove that the run is over and that nothing brings the camera back
        // afterwards.
        host.Step(5);
        Assert.Equal(left, camera.Transform.LocalPosition);
        Assert.NotEqual(Origin, left);
    }

    [Fact]
    public void A_shake_without_duration_ends_at_once_without_moving()
    {
        var camera = Camera();
        camera.Shake(1f, 0f, 0.3f, 0.5f);

        Assert.Equal(Origin, camera.Transform.LocalPosition);
        // No frame has been stepped, so the end must be logged within the Shake call.
        Assert.Single(host.Log.Lines, "end");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_group_shake_without_duration_leaves_its_targets_alone(float duration)
    {
        var targets = Targets();
        Shake.StartShake(targets[0].Object.AddComponent<Host>(), duration, 1f, 1f, 0.05f, targets);

        Assert.Equal(Origin, targets[0].LocalPosition);
        Assert.Equal(0, host.Engine.Routines.RunningCount);
    }

    [Fact]
    public void A_group_shake_moves_all_targets_alike_decays_and_snaps_back()
    {
        var targets = Targets();
        // With frames of 0.05 s, a duration of 0.5 s gives ten steps.
        host.FrameTime = 0.05f;
        host.Step();
        Shake.StartShake(targets[0].Object.AddComponent<Host>(), 0.5f, 1f, 1f, 0.1f, targets);
        var offsets = new List<Vector3>();
        var steps = 0;
        var last = Origin;
        while (host.Engine.Routines.RunningCount > 0)
        {
            var a = targets[0].LocalPosition - Origin;
            // Each target is measured from its own start. The tolerance absorbs the rounding of
            // adding one offset to different positions.
            Assert.True(Vector3.Distance(a, targets[1].LocalPosition - new Vector3(-5f, 0f, 0f)) < 1e-5f);
            // A step is counted when the position changes, not per frame, because the target rests
            // between moves. The final snap back is not counted, as the loop has ended by then.
            if (targets[0].LocalPosition != last)
            {
                steps++;
                offsets.Add(a);
                last = targets[0].LocalPosition;
            }

            host.Step();
        }

        // Ten steps (0.5 s of 0.05 s frames), each waiting 0.1 s and one more frame.
        Assert.Equal(10, steps);
        Assert.True(offsets[^1].Length() < 0.15f);
        // Exact equality: the targets must return to their starting values without leftover
        // rounding.
        Assert.Equal(Origin, targets[0].LocalPosition);
        Assert.Equal(new Vector3(-5f, 0f, 0f), targets[1].LocalPosition);
    }

    private static float Offset(Shaker s) => Vector3.Distance(s.Transform.LocalPosition, Origin);

    private static Shaker Camera()
    {
        var rig = new SceneObject("Rig");
        var camera = new SceneObject("Camera", rig.Transform);
        camera.Transform.LocalPosition = Origin;
        return camera.AddComponent<Shaker>();
    }

    private static Transform[] Targets()
    {
        var a = new SceneObject("A").Transform;
        a.LocalPosition = Origin;
        var b = new SceneObject("B").Transform;
        b.LocalPosition = new Vector3(-5f, 0f, 0f);
        return [a, b];
    }

    private sealed class Host : Component;
}

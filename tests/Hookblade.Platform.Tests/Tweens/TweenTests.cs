/*
 * Tests tweens by stepping a HeadlessHost in fixed frames and reading the target's transform after
 * them. The cases cover easing, scaled time, loops, killing, destroyed targets and routines that
 * wait for a tween. Scene objects are made without naming an engine, yet the host's frames drive
 * them, so the host field exists before any test body runs. Expected values follow from elapsed
 * frames times FrameTime, divided by the tween's duration.
 */
using System.Numerics;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Routines;
using Hookblade.Platform.Scenes;
using Hookblade.Platform.Tweens;

namespace Hookblade.Platform.Tests.Tweens;

public sealed class TweenTests : IDisposable
{
    // 0.05 s frames divide the durations below into whole frames without float drift in the test.
    private readonly HeadlessHost host = new() { FrameTime = 0.05f };

    public void Dispose() => host.Dispose();

    /// <summary>
    /// InOutQuad is 2t² in the first half and mirrored in the second: 0.25 gives 2 × 0.0625 =
    /// 0.125, and 0.75 gives 1 - 0.125 = 0.875. The rows with 1.5 and -1 show that progress is
    /// clamped to 0..1 first.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InQuad, 1f, 1f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InOutQuad, 1.5f, 1f)]
    [InlineData(Ease.Linear, -1f, 0f)]
    public void Eases_map_progress(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void A_move_runs_on_the_scaled_clock_and_ends_exactly_at_its_goal()
    {
        var obj = new SceneObject("Mover");
        var tween = host.Engine.Tweens.Move(obj.Transform, new Vector3(10f, 0f, 0f), 0.5f);

        // Five frames are 0.25 s, half of the 0.5 s duration, so the object stands at 5 of 10.
        host.Step(5);
        Assert.Equal(5f, obj.Transform.Position.X, 4);

        // With the scale at 0 frames still run but add no scaled time, so the tween stays where it
        // is and still counts as playing.
        host.Engine.Clock.TimeScale = 0f;
        host.Step(10);
        Assert.Equal(5f, obj.Transform.Position.X, 4);
        Assert.True(tween.IsPlaying);

        host.Engine.Clock.TimeScale = 1f;
        host.Step(5);
        // Compared without tolerance: the last step has to put the goal itself in place, not an
        // interpolated value close to it.
        Assert.Equal(new Vector3(10f, 0f, 0f), obj.Transform.Position);
        Assert.True(tween.IsCompleted);
        Assert.Equal(0, host.Engine.Tweens.RunningCount);
    }

    [Fact]
    public void Local_and_world_moves_differ_under_a_moved_parent()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(0f, 5f, 0f);
        var a = new SceneObject("A", parent.Transform);
        var b = new SceneObject("B", parent.Transform);

        host.Engine.Tweens.MoveLocal(a.Transform, new Vector3(1f, 0f, 0f), 0.1f);
        host.Engine.Tweens.Move(b.Transform, new Vector3(1f, 0f, 0f), 0.1f);
        // The tweens last two frames; the third is a spare one that must not move the objects any
        // further.
        host.Step(3);

        // Both goals are (1, 0, 0). As a local goal it is added to the parent's height of 5, as a
        // world goal it overrides it.
        Assert.Equal(new Vector3(1f, 5f, 0f), a.Transform.Position);
        Assert.Equal(new Vector3(1f, 0f, 0f), b.Transform.Position);
    }

    [Fact]
    public void A_rotation_turns_through_the_shortest_arc()
    {
        var obj = new SceneObject("Turner");
        var goal = Rotations.FromEuler(0f, 90f, 0f);
        host.Engine.Tweens.Rotate(obj.Transform, goal, 0.2f, Ease.InOutQuad);

        host.Step(2);
        // Two of four frames put progress at 0.5, which InOutQuad leaves at 0.5, so half of the 90
        // degrees is done.
        Assert.Equal(45f, obj.Transform.EulerAngles.Y, 2);
        host.Step(2);
        // The dot product of two unit quaternions nears 1 as the rotations agree, which avoids
        // comparing components that carry rounding errors.
        Assert.True(Quaternion.Dot(goal, obj.Transform.Rotation) > 0.99999f);
    }

    [Theory]
    [InlineData(2, 0f)]
    [InlineData(3, 1f)]
    public void Yoyo_loops_swing_there_and_back(int loops, float endX)
    {
        var obj = new SceneObject("Coin");
        var tween = host.Engine.Tweens.Move(obj.Transform, Vector3.UnitX, 0.2f).SetLoops(loops, LoopMode.Yoyo);
        var xs = new List<float>();
        // One swing takes 0.2 s or four frames, so this runs exactly to the end of the last loop.
        // An even number of loops ends at the start, an odd one at the goal.
        for (var i = 0; i < loops * 4; i++)
        {
            host.Step();
            xs.Add(obj.Transform.Position.X);
        }

        // Frame 4 is the far end; frames 5 to 8 come back.
        Assert.Equal(1f, xs[3], 4);
        // Index 5 is the sixth frame, two frames into the way back and so halfway.
        Assert.Equal(0.5f, xs[5], 4);
        Assert.Equal(endX, xs[^1], 4);
        Assert.True(tween.IsCompleted);
        Assert.True(xs.All(x => x is >= -1e-5f and <= 1f + 1e-5f));
    }

    [Fact]
    public void Restart_loops_jump_back_and_forever_never_completes()
    {
        var obj = new SceneObject("Spinner");
        var tween = host.Engine.Tweens.MoveLocal(obj.Transform, Vector3.UnitX, 0.2f).SetLoops(Tween.Forever);

        host.Step(5);
        // Five frames make one full loop of four plus one frame of the next: 0.05 / 0.2 = 0.25.
        Assert.Equal(0.25f, obj.Transform.LocalPosition.X, 4);
        host.Step(100);
        Assert.True(tween.IsPlaying);

        tween.Kill();
        var stoppedAt = obj.Transform.LocalPosition;
        host.Step(3);
        Assert.Equal(stoppedAt, obj.Transform.LocalPosition);
        // A killed tween is done without being completed, so code that must know whether the goal
        // was reached has to ask IsCompleted.
        Assert.True(tween.IsKilled && tween.IsDone && !tween.IsCompleted);
    }

    [Fact]
    public void A_routine_waiting_for_a_tween_resumes_in_the_frame_it_completes()
    {
        var obj = new SceneObject("Player");
        var host2 = obj.AddComponent<RoutineHost>();
        float? xWhenResumed = null;
        int resumedFrame = 0;
        host2.StartRoutine(Body());

        host.Step(10);
        // 0.2 s are four frames. The routine must wake in frame 4 itself and already see the final
        // position, so tweens have to advance before waiting routines are checked.
        Assert.Equal(2f, xWhenResumed);
        Assert.Equal(4, resumedFrame);

        IEnumerator<Wait> Body()
        {
            var tween = host.Engine.Tweens.Move(obj.Transform, new Vector3(2f, 0f, 0f), 0.2f);
            yield return Wait.For(tween);
            xWhenResumed = obj.Transform.Position.X;
            resumedFrame = host.Engine.Clock.FrameCount;
        }
    }

    [Fact]
    public void A_tween_stops_when_its_target_is_destroyed_and_its_waiter_goes_on()
    {
        var target = new SceneObject("Target");
        var waiter = new SceneObject("Waiter").AddComponent<RoutineHost>();
        var tween = host.Engine.Tweens.Move(target.Transform, Vector3.One, 1f);
        var resumed = false;
        waiter.StartRoutine(Body());

        host.Step(2);
        // Destroyed two frames into a tween of one second, so the wait can only end through the
        // kill. Without that the waiter would hang on a target that no longer exists.
        target.Destroy();
        host.Step();

        Assert.True(tween.IsKilled);
        Assert.True(resumed);
        Assert.Equal(0, host.Engine.Tweens.RunningCount);
        Assert.Throws<InvalidOperationException>(() => host.Engine.Tweens.Move(target.Transform, Vector3.One, 1f));

        IEnumerator<Wait> Body()
        {
            yield return Wait.For(tween);
            resumed = true;
        }
    }

    [Fact]
    public void A_zero_duration_tween_lands_at_its_first_step_and_bad_settings_are_refused()
    {
        var obj = new SceneObject("Snap");
        // A zero duration overrides even endless loops: the tween lands at its goal and completes
        // instead of looping without end inside one step.
        var tween = host.Engine.Tweens.Move(obj.Transform, Rotations.WorldUp, 0f).SetLoops(Tween.Forever);
        host.Step();
        Assert.Equal(Rotations.WorldUp, obj.Transform.Position);
        Assert.True(tween.IsCompleted);

        Assert.Throws<ArgumentOutOfRangeException>(() => host.Engine.Tweens.Move(obj.Transform, Vector3.One, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Engine.Tweens.Move(obj.Transform, Vector3.One, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Engine.Tweens.Move(obj.Transform, Vector3.One, 1f).SetLoops(0));
    }

    /// <summary>
    /// An empty component, there only to give the tests something to start a routine on.
    /// </summary>
    private sealed class RoutineHost : Component;
}

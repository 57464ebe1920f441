/*
 * Checks two signs that stand in the level: the marker on a titan's weak spot and the tap prompt.
 * The marker tests put titans in a `KillWorld`, step it, and read the animator's show flag along
 * with the marker's scale. The prompt test has a runner run at the prompt in a `RunnerWorld` and
 * follows it frame by frame. Time must pass after a change before the flag or the scale can be
 * judged.
 */
using System.Numerics;
using Hookblade.Content.Rigs;
using Hookblade.GameTests.Kill;
using Hookblade.GameTests.Player;
using Hookblade.Platform.Scenes;

namespace Hookblade.GameTests.UI;

public sealed class TargetIndicatorTests
{
    /// <summary>
    /// Walks down from the indicator by the builder's names; a missing child throws here instead of
    /// passing for a hidden marker.
    /// </summary>
    private static float MarkerScale(Titan titan) =>
        titan.targetIndicator!.Transform.Find(TargetIndicatorBuilder.CenterName)!.Find(TargetIndicatorBuilder.MarkerName)!.LocalScale.X;

    // The runner stands at the origin; yaw 0 turns the titan's back to it.
    [Theory]
    [InlineData(0f, 0f, 12f, true)]    // straight behind
    [InlineData(0f, 180f, 12f, false)] // in front
    [InlineData(6f, 0f, 0f, false)]    // exactly beside: 90 degrees is not behind
    public void The_marker_pops_in_only_while_the_runner_is_behind_the_titan(float x, float yaw, float z, bool shown)
    {
        using var kill = new KillWorld(("Titan", new Vector3(x, 0f, z), yaw));
        var titan = kill[0];

        kill.Runner.StepSeconds(0.5f);

        Assert.Equal(shown, KillWorld.MarkerAnimator(titan).GetBool(TargetIndicator.ShowFlag));
        // The range around 1 leaves room for the pop to swing past full size, whereas a hidden
        // marker must have a scale of exactly 0.
        Assert.InRange(MarkerScale(titan), shown ? 0.95f : 0f, shown ? 1.15f : 0f);
        var center = KillWorld.MarkerAnimator(titan).Transform;
        var toCamera = Vector3.Normalize(kill.Runner.Rig.cam!.Transform.Position - center.Position);
        // A dot product above 0.999 means within about 2.6 degrees.
        Assert.True(Vector3.Dot(center.Forward, toCamera) > 0.999f, "the marker faces the camera");
    }

    [Fact]
    public void Level_geometry_between_the_camera_and_the_marker_hides_it_until_it_moves_away()
    {
        using var kill = new KillWorld(("Titan", new Vector3(0f, 0f, 12f), 0f));
        var titan = kill[0];
        var animator = KillWorld.MarkerAnimator(titan);
        // Starts far behind the titan, where it blocks nothing, so the marker is first seen shown.
        var wall = kill.Runner.Box("Wall", new Vector3(0f, 6f, 60f), new Vector3(12f, 12f, 1f));
        kill.Runner.StepSeconds(0.5f);
        Assert.True(animator.GetBool(TargetIndicator.ShowFlag));

        // Halfway between the runner and the titan. The wall is 12 high and centred at 6, so it
        // stands on the ground and covers the line of sight.
        wall.Transform.Position = new Vector3(0f, 6f, 6f);
        kill.Runner.StepSeconds(0.5f);
        Assert.False(animator.GetBool(TargetIndicator.ShowFlag));
        Assert.Equal(0f, MarkerScale(titan), 1e-4f);

        wall.Transform.Position = new Vector3(0f, 6f, 60f);
        // A short wait is enough, as only the flag is checked here and not the scale, which needs
        // time to grow.
        kill.Runner.StepSeconds(0.1f);
        Assert.True(animator.GetBool(TargetIndicator.ShowFlag));
    }

    [Fact]
    public void The_whole_indicator_goes_with_the_titans_death_while_shown()
    {
        using var kill = new KillWorld(("Titan", new Vector3(0f, 0f, 12f), 0f));
        var titan = kill[0];
        kill.Runner.StepSeconds(0.5f);
        Assert.True(KillWorld.MarkerAnimator(titan).GetBool(TargetIndicator.ShowFlag));

        titan.GetKill();

        // Checked without a step in between: the kill itself must hide the indicator, with no
        // frame needed.
        Assert.False(titan.targetIndicator!.ActiveSelf);
    }

    [Fact]
    public void The_tap_prompt_goes_on_the_first_frame_the_runner_is_nearer_than_its_distance_and_stays_gone()
    {
        var at = new Vector3(0f, 1f, 20f);
        using var world = new RunnerWorld().Open();
        var prompt = world.Engine.Clone(world.Engine.MakeTemplate(TapPromptBuilder.Build), at, Quaternion.Identity);
        world.Step();
        var toCamera = world.Rig.cam!.Transform.Position - at;
        // The prompt turns about the vertical only, so the height difference is dropped before the
        // directions are compared.
        toCamera.Y = 0f;
        Assert.True(Vector3.Dot(prompt.Transform.Forward, Vector3.Normalize(toCamera)) > 0.999f, "the prompt faces the camera, upright");
        // Each frame the prompt judges where the runner stood at the end of the frame before; meanwhile
        // the hand taps the ring.
        var hand = prompt.Transform.Find(TapPromptBuilder.HandName)!;
        // Starting from the infinities, the first sample sets both ends.
        var (lowest, highest) = (float.PositiveInfinity, float.NegativeInfinity);
        while (true)
        {
            (lowest, highest) = (MathF.Min(lowest, hand.LocalPosition.Y), MathF.Max(highest, hand.LocalPosition.Y));
            // Measured before the step, to match the position the prompt will judge by in the
            // coming frame.
            var seen = Vector3.Distance(at, world.Player.Transform.Position);
            // Ends the loop with a failure should the runner reach the prompt while it still
            // shows.
            Assert.True(seen > 1f, "the runner ran past the prompt");
            world.Step();
            if (!prompt.ActiveSelf)
            {
                Assert.True(seen < TapPromptBuilder.DisappearDistance, $"{seen}");
                break;
            }

            // Together with the check above this pins the exact frame: each frame survived was at
            // or beyond the distance, and the one that hid the prompt was nearer.
            Assert.True(seen >= TapPromptBuilder.DisappearDistance, $"{seen}");
        }

        Assert.True(lowest < 0.1f && highest > 0.6f, $"the hand moved between {lowest} and {highest}");
        // Stops the runner and moves it elsewhere, to show that the prompt does not come back.
        world.Player.run = false;
        world.Player.SetTransform(new SceneObject("Far").Transform);
        world.StepSeconds(0.5f);
        Assert.False(prompt.ActiveSelf);
    }
}

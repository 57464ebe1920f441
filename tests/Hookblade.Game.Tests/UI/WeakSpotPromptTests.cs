using System.Numerics;
using Hookblade.Content.Rigs;
using Hookblade.GameTests.Titans;
using Hookblade.Platform;

namespace Hookblade.GameTests.UI;

public sealed class WeakSpotPromptTests
{
    // Titans stay where they are put; their weak spots are 7 units up, so the runner has climbed once its
    // centre is 3.5 units above their feet. A ledge 4 high stands at the origin.
    private static (TitanWorld World, WeakSpotPrompt Prompt) Level(params (Vector3 Position, float Yaw)[] titans)
    {
        var world = new TitanWorld(w =>
        {
            foreach (var (position, yaw) in titans)
            {
                w.AddTitan("Titan", position, TitanWorld.Kind(), yaw).behaviourActive = false;
            }
        });
        world.Runner.Box("Ledge", new Vector3(0f, 2f, 0f), new Vector3(4f, 4f, 4f));
        var prompt = world.Engine.Clone(world.Engine.MakeTemplate(TapPromptBuilder.BuildWeakSpot)).GetComponent<WeakSpotPrompt>()!;
        return (world, prompt);
    }

    private static void Stand(TitanWorld world, float y)
    {
        world.Player.Transform.Position = new Vector3(0f, y, 0f);
        world.Runner.StepSeconds(0.2f);
    }

    // Yaw 0 turns a titan at +Z its back to the runner.
    [Theory]
    [InlineData(0f, 5.02f, true)]    // behind, on the ledge
    [InlineData(0f, 1.02f, false)]   // behind, on the ground
    [InlineData(180f, 5.02f, false)] // in front, on the ledge
    public void The_prompt_rides_the_weak_spot_only_while_the_runner_is_behind_and_above(float yaw, float height, bool shown)
    {
        var (world, prompt) = Level((new Vector3(0f, 0f, 14f), yaw));
        using var _ = world;
        Stand(world, height);

        Assert.Equal(shown, prompt.prompt.ActiveSelf);
        if (shown)
        {
            var spot = world.Titans[0].Hurtbox!.Transform.Position;
            Assert.InRange(Vector3.Distance(prompt.prompt.Transform.Position, spot), 1f, 1.5f);
            var toCamera = world.Runner.Rig.cam!.Transform.Position - spot;
            Assert.True(Vector3.Dot(prompt.prompt.Transform.Position - spot, toCamera) > 0f, "the prompt sits on the camera's side of the spot");
        }
    }

    [Fact]
    public void The_prompt_picks_the_nearest_titan_behind_and_goes_for_good_once_one_is_struck()
    {
        var (world, prompt) = Level((new Vector3(0f, 0f, 30f), 0f), (new Vector3(4f, 0f, 14f), 0f));
        using var _ = world;
        Stand(world, 5.02f);
        Assert.Same(world.Titans[1], prompt.Target);

        world.Titans[1].GetKill();
        world.Runner.StepSeconds(0.2f);
        Stand(world, 5.02f);

        Assert.True(prompt.Done);
        Assert.False(prompt.prompt.ActiveSelf);
        Assert.Null(prompt.Target);
    }
}

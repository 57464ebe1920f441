/*
 * Checks what a titan's blow does to the runner: which states let it land, how the runner blinks
 * and is protected, and how the fourth blow ends the level. Level places one titan far from the
 * runner, and the tests deliver blows themselves by calling Touch with one of its hazard hit
 * boxes. Each blow costs 25 of 100 health, so timing and state alone decide how many count.
 */
using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Scenes;

namespace Hookblade.GameTests.Titans;

public sealed class RunnerDamageTests
{
    private static (TitanWorld World, Titan Titan) Level()
    {
        Titan titan = null!;
        var world = new TitanWorld(w => titan = w.AddTitan("Titan", new Vector3(40f, 0f, 40f), TitanWorld.Kind()));
        // Half a second of play lets the level get going before a test sets a state or deals a
        // blow.
        world.Runner.StepSeconds(0.5f);
        return (world, titan);
    }

    [Theory]
    [InlineData(PlayerController.State.Jumping, true)]
    [InlineData(PlayerController.State.Moving, true)]
    [InlineData(PlayerController.State.GetHit, false)]
    [InlineData(PlayerController.State.Dead, false)]
    [InlineData(PlayerController.State.Attack, false)]
    public void Blows_land_only_while_running_or_hopping(PlayerController.State state, bool lands)
    {
        var (world, titan) = Level();
        using var _ = world;
        var raised = 0;
        world.Player.onRecieveDamage += _ => raised++;
        // The state is forced just before the touch, with no frame between them that could change
        // it.
        world.Player.CurrentState = state;

        world.Touch(titan.hazardsHitboxes[0]);

        Assert.Equal(lands ? 75f : 100f, world.Player.Health);
        Assert.Equal(lands ? 1 : 0, raised);
        Assert.Equal(lands, world.Log.Any(l => l.StartsWith("Hit by ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_hit_blinks_the_runner_for_2_5_seconds_ends_visible_and_protects_it_for_half_a_second()
    {
        var (world, titan) = Level();
        using var _ = world;
        var mesh = new SceneObject("Body Mesh", world.Player.Transform);
        world.Player.characterMeshes = [mesh];
        var hidden = 0;
        // Counts the frames in which the mesh is hidden; blinking can be seen only while time
        // passes, not from the final state.
        world.Runner.Game.Host.BeforeFrame = _ => hidden += mesh.ActiveSelf ? 0 : 1;

        world.Touch(titan.hazardsHitboxes[0]);
        Assert.Equal(PlayerController.State.GetHit, world.Player.CurrentState);
        // The second touch comes in the same moment, while the runner is still in GetHit, so
        // health must stay at 75.
        world.Touch(titan.hazardsHitboxes[0]);
        Assert.Equal(75f, world.Player.Health);
        world.Runner.StepSeconds(0.5f);
        Assert.Equal(PlayerController.State.Moving, world.Player.CurrentState);
        world.Runner.StepSeconds(2f);

        Assert.True(hidden > 20, $"hidden for {hidden} frames");
        Assert.True(mesh.ActiveSelf);
    }

    [Fact]
    public void The_fourth_blow_kills_the_runner_falls_and_the_level_is_lost_with_the_camera_on_the_body()
    {
        var (world, titan) = Level();
        using var _ = world;
        var bone = world.Runner.MainBone.Object.AddComponent<PhysicsBody>();
        // The bone starts held by animation, so finding it not kinematic later shows that death
        // released the ragdoll.
        bone.IsKinematic = true;
        world.Player.ragdollBones = [bone];
        var damage = new List<int>();
        var deaths = new List<float>();
        world.Player.onRecieveDamage += damage.Add;
        world.Player.onDeath += () => deaths.Add(world.Engine.Clock.Time);
        var failed = 0;
        world.Run.onLevelFailed += () => failed++;

        for (var i = 0; i < 4; i++)
        {
            world.Touch(titan.hazardsHitboxes[0]);
            // The wait is longer than the half second of protection, so all four blows land and 4
            // x 25 uses up the 100 health.
            world.Runner.StepSeconds(0.6f);
        }

        // Estimates when the last blow landed by going back over the final 0.6 s wait and a
        // further 0.02 s.
        var lethal = world.Engine.Clock.Time - 0.6f - 0.02f;
        Assert.Equal([25, 25, 25, 25], damage);
        Assert.Equal(0f, world.Player.Health);
        Assert.Equal(PlayerController.State.Dead, world.Player.CurrentState);
        Assert.Single(deaths);
        // The death event follows the lethal blow by about 0.4 s; the range allows for whole
        // frames.
        Assert.InRange(deaths[0] - lethal, 0.38f, 0.46f);
        Assert.False(bone.IsKinematic);
        Assert.Equal(1, failed);
        Assert.Contains(world.Runner.Game.Host.Analytics.Records, r => r.Name == "fb_level_failed");

        // The lose camera comes later than the failure itself, so it needs this further wait.
        world.Runner.StepSeconds(1.1f);
        var camera = world.Engine.Scenes.ActiveScene.Roots.Single(r => r.Name == "Lose Camera" && r.IsAlive());
        Assert.Same(world.Runner.MainBone, camera.GetComponent<EasyVirtualParent>()!.parent);
    }
}

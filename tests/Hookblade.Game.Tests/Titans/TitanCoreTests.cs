/*
 * Checks how a titan starts, how it counts repeated states and how its death or removal reaches
 * the level run. Titans are added in the TitanWorld callback, which runs while the world is being
 * built, so a test catches them in a local or reads world.Titans afterwards. Time moves when a
 * test steps the runner or runs its host. Deaths are made by calling HitBegin and then GetKill
 * directly, with no cutscene in between.
 */
using System.Numerics;

namespace Hookblade.GameTests.Titans;

public sealed class TitanCoreTests
{
    private static readonly Vector3 NearTower = new(0f, 0f, 45f);

    private static TitanWorld ThreeTitans() => new(w =>
    {
        // The titans stand in a row at x = -30, 0 and 30, with z = 20.
        for (var i = 0; i < 3; i++)
        {
            w.AddTitan($"Titan {i}", new Vector3(-30f + (30f * i), 0f, 20f), TitanWorld.Kind());
        }
    });

    [Fact]
    public void Set_up_idles_registers_and_arms_only_the_hazards_while_the_body_stays_animated()
    {
        Titan titan = null!;
        using var world = new TitanWorld(w => titan = w.AddTitan("Titan", NearTower, TitanWorld.Kind()));

        Assert.Same(titan.Idle, titan.CurrentState);
        Assert.Equal(Titan.IdleTrigger, titan.currentAnimState);
        Assert.Equal([titan], world.Run.titans);
        // The fixture gives the titan just RootBone; the two bones, hips and neck, are gathered
        // from it during set-up. The weak spot has a body too, but hangs from the root object and
        // is not counted.
        Assert.Equal(2, titan.bones.Length);
        Assert.All(titan.bones, b => Assert.True(b.IsKinematic));
        // TitanWorld puts no Hitbox on a bone, so the ones found here were added by set-up.
        Assert.All(titan.bones, b => Assert.False(b.Object.GetComponent<Hitbox>()!.IsActive));
        Assert.True(titan.hazardsHitboxes[0].IsActive);
        Assert.False(titan.AttackHitboxes[0].Object.ActiveSelf);
        Assert.True(titan.solidColliders[0].Enabled);
        Assert.True(titan.animator!.Enabled);
        Assert.NotNull(titan.director);
    }

    [Fact]
    public void Entering_a_state_again_counts_iterations_and_does_not_fire_its_trigger_again()
    {
        Titan titan = null!;
        using var world = new TitanWorld(w => titan = w.AddTitan("Titan", NearTower, TitanWorld.Kind(k => k.chanceAttackTower = -1)));
        var entries = new List<(string, int)>();
        world.Runner.Game.Host.BeforeFrame = _ =>
        {
            var entry = (titan.CurrentState!.GetType().Name, titan.currentStateIterations);
            // The hook runs before every frame and stores an entry when state or iteration differs
            // from the last one, so a long idle gives one entry.
            if (entries.Count == 0 || entries[^1] != entry)
            {
                entries.Add(entry);
            }
        };

        Assert.True(world.Runner.Game.Host.RunUntil(() => titan.CurrentState == titan.Attack, 5f));
        // One more frame lets the hook record AttackState before HitBegin replaces it.
        world.Runner.Step();
        titan.HitBegin();
        world.Runner.StepSeconds(1f);

        // Being hit ends the decisions: nothing follows it.
        Assert.Equal([("IdleState", 0), ("IdleState", 1), ("IdleState", 2), ("AttackState", 0), ("GettingHitState", 0)], entries);
        Assert.False(titan.behaviourActive);
        Assert.False(titan.targetIndicator!.ActiveSelf);
    }

    [Fact]
    public void Idling_again_leaves_the_idle_animation_running_instead_of_restarting_it()
    {
        Titan titan = null!;
        using var world = new TitanWorld(w => titan = w.AddTitan("Titan", NearTower, TitanWorld.Kind(k => k.chanceAttackTower = -1)));

        Assert.True(world.Runner.Game.Host.RunUntil(() => titan.currentStateIterations == 2, 5f));

        var idle = titan.animator!.GetCurrentState();
        Assert.True(idle.IsName(Titan.IdleTrigger));
        // Normalized time times clip length is the seconds played. The idle clip lasts 2 s, so the
        // limit is a normalized time of 0.15; a restart at the latest re-entry would put it back
        // near zero.
        Assert.True(idle.NormalizedTime * idle.Length > 0.3f, $"idle restarted: {idle.NormalizedTime * idle.Length} s in");
    }

    [Fact]
    public void Each_death_counts_and_the_last_living_titan_completes_the_level_once()
    {
        using var world = ThreeTitans();
        var completed = 0;
        world.Run.onLevelCompleted += () => completed++;

        var seen = new List<(int, int)>();
        foreach (var titan in world.Titans)
        {
            titan.HitBegin();
            titan.GetKill();
            // Read right after GetKill with no step, so the third pair shows that completion is
            // raised within the kill itself.
            seen.Add((world.Run.titansKilled, completed));
        }

        Assert.Equal([(1, 0), (2, 0), (3, 1)], seen);
        // Killed titans stay in the amount, unlike the destroyed one in the next test.
        Assert.Equal(3, world.Run.titanAmount);
    }

    [Fact]
    public void A_titan_destroyed_alive_leaves_the_registry_and_the_others_complete_the_level()
    {
        using var world = ThreeTitans();
        var completed = 0;
        world.Run.onLevelCompleted += () => completed++;

        // Removal lowers the amount from 3 to 2 without adding a kill, so two deaths are then
        // enough to complete the level.
        world.Titans[1].Object.Destroy();
        Assert.Equal(2, world.Run.titanAmount);
        foreach (var titan in new[] { world.Titans[0], world.Titans[2] })
        {
            titan.HitBegin();
            titan.GetKill();
        }

        Assert.Equal(1, completed);
        Assert.Equal(2, world.Run.titansKilled);
    }
}

/*
 * Checks the tower the player has to protect: how blows turn into broken parts, debris, lost
 * health and finally a failed level. The Tower helpers open a runner world holding a Game and a
 * tower of plain parts, and the tests then call DestroyPart directly, with no titan involved.
 * Health is the number of parts times the blows each takes, and the level fails when it reaches
 * zero. The last test does the same with the tower that TowerBuilder makes, to check its shape and
 * its view.
 */
using System.Numerics;
using Hookblade.Content.Rigs;
using Hookblade.GameTests.Player;
using Hookblade.Platform;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;

namespace Hookblade.GameTests.Titans;

public sealed class ProtectObjectiveTests
{
    /// <summary>A tower of stacked parts, each one unit up, with the given ones left inactive by the designer.</summary>
    private static (RunnerWorld World, ProtectObjective Tower, Game Run) Tower(int partCount, params int[] inactive) => Tower(partCount, 1, inactive);

    private static (RunnerWorld World, ProtectObjective Tower, Game Run) Tower(int partCount, int blowsPerPart, int[] inactive)
    {
        // Both are assigned inside the scene callback, so they hold objects only once the world
        // has been opened.
        ProtectObjective tower = null!;
        Game run = null!;
        var world = new RunnerWorld(w =>
        {
            run = new Game
            {
                loadLevels = false,
                loseCameraTemplate = w.Engine.MakeTemplate(() =>
                {
                    var camera = new SceneObject("Lose Camera");
                    camera.AddComponent<EasyVirtualParent>();
                    return camera;
                }),
            };
            new SceneObject("Game").AddComponent(run);
            var root = new SceneObject("Tower");
            var view = new SceneObject("Tower View", root.Transform);
            // The view starts hidden, so finding it active later proves that the fall switched it
            // on.
            view.SetActive(false);
            var parts = new SceneObject[partCount];
            for (var i = 0; i < partCount; i++)
            {
                parts[i] = new SceneObject($"Part {i}", root.Transform);
                // The height equals the index, so the position of a piece of debris tells which
                // part it came from.
                parts[i].Transform.Position = new Vector3(0f, i, 20f);
                parts[i].SetActive(!inactive.Contains(i));
            }

            // The fields are filled before the component is added, so the tower already has its
            // parts when it works out its health.
            tower = new ProtectObjective
            {
                protectTargetCamera = view,
                parts = parts,
                blowsPerPart = blowsPerPart,
                vfxDestroy = w.Engine.MakeTemplate(() => new SceneObject("Debris")),
            };
            root.AddComponent(tower);
        }).Open();
        return (world, tower, run);
    }

    /// <summary>
    /// Debris is found by the name its template gives it, among the living roots of the active
    /// scene, in the order of those roots.
    /// </summary>
    private static Vector3[] Debris(RunnerWorld world) =>
        [.. world.Engine.Scenes.ActiveScene.Roots.Where(r => r.Name == "Debris" && r.IsAlive()).Select(r => r.Transform.Position)];

    /// <summary>
    /// A broken part is switched off, not destroyed, so it can still be asked for its state.
    /// </summary>
    private static bool Standing(ProtectObjective tower, int part) => tower.parts[part].ActiveSelf;

    [Fact]
    public void Each_blow_breaks_the_next_part_with_debris_where_it_stood_and_the_last_fails_the_level_without_the_lose_camera()
    {
        var (world, tower, run) = Tower(3);
        using var _ = world;
        Assert.Same(tower, ProtectObjective.instance);
        Assert.Equal((3, 3), (tower.health, tower.maxHealth));
        var damage = 0;
        var failed = 0;
        tower.onRecieveDamage += () => damage++;
        run.onLevelFailed += () => failed++;
        // The coins collected in the run should reach the user's currency when the level fails,
        // which is checked after the last blow.
        world.Player.realCoins = 30;

        tower.DestroyPart();
        tower.DestroyPart();
        Assert.Equal((false, false, true), (Standing(tower, 0), Standing(tower, 1), Standing(tower, 2)));
        Assert.Equal((1, 2, 0), (tower.health, damage, failed));
        Assert.Equal([new Vector3(0f, 0f, 20f), new Vector3(0f, 1f, 20f)], Debris(world));
        Assert.False(tower.protectTargetCamera!.ActiveSelf);

        tower.DestroyPart();
        Assert.Equal((0, 3, 1), (tower.health, damage, failed));
        Assert.True(tower.protectTargetCamera.ActiveSelf);
        Assert.Equal(30, User.user.currency);
        Assert.False(world.Player.inputActive);
        Assert.Single(world.Game.Host.Analytics.Records, r => r.Name == "fb_level_failed");

        // A fallen tower ignores further blows, and the runner, alive, keeps the rig's view.
        tower.DestroyPart();
        // Leaves enough time for a delayed lose camera to appear, so its absence below means
        // something.
        world.StepSeconds(1.5f);
        Assert.Equal((0, 3, 1), (tower.health, damage, failed));
        Assert.Equal(3, Debris(world).Length);
        Assert.Equal(PlayerController.State.Moving, world.Player.CurrentState);
        Assert.True(world.Rig.Object.ActiveSelf);
        Assert.DoesNotContain(world.Engine.Scenes.ActiveScene.Roots, r => r.Name == "Lose Camera" && r.IsAlive());
    }

    [Fact]
    public void Parts_left_inactive_count_in_the_health_are_skipped_and_keep_the_tower_from_falling()
    {
        // Four parts, with numbers 1 and 3 inactive. The call binds to the params overload because
        // the other one wants an array as its last argument.
        var (world, tower, run) = Tower(4, 1, 3);
        using var _ = world;
        var failed = 0;
        run.onLevelFailed += () => failed++;
        var damage = 0;
        tower.onRecieveDamage += () => damage++;

        tower.DestroyPart();
        tower.DestroyPart();
        // The third blow finds no active part left: it makes no debris, raises no damage and takes
        // no health. Health therefore stays at 4 - 2 = 2 and never reaches the zero that fails the
        // level.
        tower.DestroyPart();

        Assert.Equal([new Vector3(0f, 0f, 20f), new Vector3(0f, 2f, 20f)], Debris(world));
        Assert.Equal((2, 4, 2, 0), (tower.health, tower.maxHealth, damage, failed));
        Assert.False(tower.protectTargetCamera!.ActiveSelf);
    }

    [Fact]
    public void A_destroyed_tower_is_no_longer_the_level_objective()
    {
        var (world, tower, _) = Tower(2);
        using var _ = world;
        Assert.Same(tower, ProtectObjective.instance);

        tower.Object.Destroy();
        world.Step();

        Assert.Null(ProtectObjective.instance);
    }

    [Fact]
    public void A_tower_whose_parts_take_three_blows_breaks_one_on_every_third_and_falls_on_the_last()
    {
        // The named arguments choose the overload with blows per part; two parts of three blows
        // give a health of 6.
        var (world, tower, run) = Tower(2, blowsPerPart: 3, inactive: []);
        using var _ = world;
        var failed = 0;
        run.onLevelFailed += () => failed++;
        Assert.Equal((6, 6), (tower.health, tower.maxHealth));

        var standing = new List<(bool, bool)>();
        for (var blow = 0; blow < 6; blow++)
        {
            tower.DestroyPart();
            standing.Add((Standing(tower, 0), Standing(tower, 1)));
        }

        // Blows 1 and 2 leave part 0 standing and blow 3 breaks it; part 1 goes the same way on
        // blow 6.
        Assert.Equal([(true, true), (true, true), (false, true), (false, true), (false, true), (false, false)], standing);
        Assert.Equal((0, 1), (tower.health, failed));
        // Debris comes with every blow, not only with those that break a part.
        Assert.Equal(6, Debris(world).Length);
    }

    [Fact]
    public void The_shipped_tower_stands_about_twelve_high_crumbles_from_the_top_and_shows_its_view_when_it_falls()
    {
        ProtectObjective tower = null!;
        using var world = new RunnerWorld(w =>
        {
            new SceneObject("Game").AddComponent(new Game { loadLevels = false });
            tower = w.Engine.Clone(w.Engine.MakeTemplate(TowerBuilder.Build), new Vector3(0f, 0f, 20f), Quaternion.Identity).GetComponent<ProtectObjective>()!;
        }).Open();
        var solid = world.Engine.Physics.Layers.IndexOf(GameLayers.Solid);

        Assert.True(tower.maxHealth >= 4);
        // The top of a part is its position plus half the height of its box.
        var tops = tower.parts.Select(p => p.Transform.Position.Y + (p.GetComponent<BoxCollider>()!.Size.Y / 2f)).ToArray();
        Assert.InRange(tops[0], 11f, 13f);
        // Parts break in array order, so tops that descend along the array are what makes the
        // tower crumble from the top.
        Assert.Equal(tops.OrderDescending(), tops);
        Assert.All(tower.parts, p => Assert.Equal(solid, p.Layer));

        while (tower.health > 0)
        {
            tower.DestroyPart();
            world.Step();
        }

        // Activating the view must also make its camera the one that renders, not just switch the
        // object on.
        Assert.Same(tower.protectTargetCamera!.GetComponent<Camera>(), world.Engine.Rendering.MainCamera);
        Assert.Contains(world.Engine.Scenes.ActiveScene.Roots, r => r.Name == "Tower Debris" && r.IsAlive());
        world.StepSeconds(2f);
        // The debris of the shipped tower removes itself, so none may be left two seconds after
        // the last blow.
        Assert.DoesNotContain(world.Engine.Scenes.ActiveScene.Roots, r => r.Name == "Tower Debris" && r.IsAlive());
    }
}

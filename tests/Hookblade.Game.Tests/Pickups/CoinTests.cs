/*
 * Covers the launcher's timing, a coin's flight and pickup, and how the reward is booked. Burst
 * opens a world with a stopped runner and a launcher whose simple coins follow a pull curve picked
 * by the test; a flat zero curve keeps them from homing in. Two counters are told apart
 * throughout: realCoins takes the full reward at launch, while uiCoins grows as coins are caught.
 * The Coins and Sparkle helpers look at living scene roots, so they see an object once it stands
 * on its own in the scene.
 */
using System.Numerics;
using Hookblade.GameTests.Player;
using Hookblade.Platform;
using Hookblade.Platform.Animation;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Scenes;

namespace Hookblade.GameTests.Pickups;

public sealed class CoinTests
{
    private static readonly Vector3 LauncherPosition = new(10f, 1f, 10f);

    /// <summary>A stopped runner, a level run that loads nothing, and a launcher of weightless coins.</summary>
    private static (RunnerWorld World, CoinLauncher Launcher, Game Run) Burst(int coinAmount, Curve pull)
    {
        // Both are assigned inside the world's build callback, because the template has to come
        // from that world's engine. They are set by the time the tuple is returned.
        CoinLauncher launcher = null!;
        Game run = null!;
        var world = new RunnerWorld(w =>
        {
            run = new Game { loadLevels = false };
            new SceneObject("Game").AddComponent(run);
            var obj = new SceneObject("Launcher");
            obj.Transform.Position = LauncherPosition;
            launcher = new CoinLauncher { CoinTemplate = CoinTemplate(w.Engine, pull), coinAmount = coinAmount };
            obj.AddComponent(launcher);
        }).Open();
        world.Player.run = false;
        return (world, launcher, run);
    }

    private static SceneObject CoinTemplate(Engine engine, Curve pull) => engine.MakeTemplate(() =>
    {
        var coin = new SceneObject("Coin") { Layer = engine.Physics.Layers.IndexOf(GameLayers.Item) };
        coin.AddComponent(new PhysicsBody { UseGravity = false, Drag = 2f });
        coin.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = true });
        var render = new SceneObject("Render Coin", coin.Transform);
        var sparkle = new SceneObject("Sparkle", coin.Transform);
        // The sparkle starts hidden under the coin. Being a child, it is not found by the Sparkle
        // helper until the pickup sets it loose as a root.
        sparkle.SetActive(false);
        coin.AddComponent(new Coin { rotationSpeed = 90f, forceCurve = pull, renderCoin = render, vfxPickup = sparkle });
        return coin;
    });

    private static Coin[] Coins(RunnerWorld world) =>
        [.. world.Engine.Scenes.ActiveScene.Roots.Where(r => r.IsAlive()).Select(r => r.GetComponent<Coin>()).OfType<Coin>()];

    private static SceneObject? Sparkle(RunnerWorld world) =>
        world.Engine.Scenes.ActiveScene.Roots.FirstOrDefault(r => r.Name == "Sparkle" && r.IsAlive());

    [Theory]
    [InlineData(5, new[] { 1, 1, 2, 2, 3, 3, 4, 4, 5, 5, 5, 5 })]
    [InlineData(1, new[] { 1, 1, 1 })]
    [InlineData(0, new[] { 0, 0, 0 })]
    public void A_kill_credits_the_whole_reward_at_once_and_spawns_a_coin_every_two_physics_steps(int coinAmount, int[] coinsAfterLaunchThenEachStep)
    {
        var (world, launcher, _) = Burst(coinAmount, Curve.Constant(0f));
        // The tuple cannot be disposed itself, so the world is taken out of it and disposed at the
        // end of the test.
        using var _ = world;

        launcher.Launch();
        Assert.Equal(coinAmount * 10, world.Player.realCoins);
        // The first count is taken before any step. For 5 coins the spawns fall at steps 0, 2, 4,
        // 6 and 8, which gives 1, 1, 2, 2 and so on up to 5.
        var counts = new List<int> { Coins(world).Length };
        for (var i = 1; i < coinsAfterLaunchThenEachStep.Length; i++)
        {
            world.Step();
            counts.Add(Coins(world).Length);
        }

        Assert.Equal(coinsAfterLaunchThenEachStep, counts);
        Assert.All(Coins(world), c => Assert.True(Vector3.Distance(LauncherPosition, c.Transform.Position) > 1f, "every coin leapt away from the launcher"));
        // Nothing was caught, so the shown counter stays at 0 although the reward is already
        // booked.
        Assert.Equal(0, world.Player.uiCoins);
    }

    [Fact]
    public void A_coin_rises_on_its_launch_alone_while_its_curve_is_zero_then_homes_in_and_leaves_its_sparkle_for_a_second()
    {
        // No pull for the first half second of flight, full pull after.
        var (world, launcher, _) = Burst(1, new Curve(new CurveKey(0.25f, 0f, 0f, 0f, CurveSegment.Constant), new CurveKey(0.26f, 1f)));
        using var _ = world;
        launcher.Launch();
        var coin = Coins(world).Single();
        var render = coin.renderCoin!.Transform;

        world.Step(10);
        var rising = coin.Transform.Position - LauncherPosition;
        var flat = new Vector2(rising.X, rising.Z).Length();
        // Two tilts of 30 degrees at right angles lean about 41 degrees from upright (the cosine
        // is 0.75), so 45 degrees leaves a small margin.
        Assert.True(rising.Y > 3f && flat < rising.Y * MathF.Tan(45f * Rotations.Deg2Rad), $"leapt to {rising}, tilted at most 30 degrees each way");
        // Ten physics steps at 90 degrees a second.
        Assert.Equal(18f, 2f * MathF.Acos(Math.Clamp(render.LocalRotation.W, -1f, 1f)) * Rotations.Rad2Deg, 0.01f);

        // With the 10 steps before, this makes 25 steps or 0.5 s, the end of the stretch without
        // pull.
        world.Step(15);
        Assert.True(coin.Transform.Position.Y - LauncherPosition.Y > rising.Y, "still rising before the pull starts");

        var steps = 0;
        // The cap of 150 steps turns a coin that misses the runner into a failed assertion instead
        // of an endless loop.
        while (coin.IsAlive() && steps++ < 150)
        {
            world.Step();
        }

        Assert.False(coin.IsAlive(), "the coin reached the runner");
        Assert.Equal(10, world.Player.uiCoins);
        var sparkle = Sparkle(world)!;
        Assert.True(sparkle.ActiveSelf);
        Assert.True(Vector3.Distance(world.Player.Transform.Position, sparkle.Transform.Position) < 2f, "the sparkle stays where the coin was caught");
        world.StepSeconds(0.9f);
        Assert.NotNull(Sparkle(world));
        world.StepSeconds(0.2f);
        Assert.Null(Sparkle(world));
    }

    [Theory]
    [InlineData("runner", true)]
    [InlineData("runner's sword", false)]
    [InlineData("wall", false)]
    public void Only_the_collider_on_the_runner_itself_collects(string toucher, bool collects)
    {
        var (world, launcher, _) = Burst(0, Curve.Constant(0f));
        using var _ = world;
        // The sword is a child of the runner and on the runner's own layer, so neither the parent
        // nor the layer is enough to collect a coin.
        var sword = new SceneObject("Sword", world.Player.Transform) { Layer = world.Engine.Physics.Layers.IndexOf(GameLayers.Player) };
        sword.Transform.LocalPosition = new Vector3(4f, 0f, 0f);
        sword.AddComponent(new BoxCollider { Size = new Vector3(1f, 3f, 1f) });
        var wall = world.Box("Wall", new Vector3(-4f, 1f, 0f), new Vector3(1f, 3f, 1f));
        world.Step();
        var at = toucher switch
        {
            "runner" => world.Player.Transform.Position,
            "runner's sword" => sword.Transform.Position,
            _ => wall.Transform.Position,
        };

        // The coin is placed straight onto the toucher instead of being launched, and its zero
        // curve gives no pull toward the runner.
        var coin = world.Engine.Clone(launcher.CoinTemplate!, at, Quaternion.Identity);
        world.Step(2);

        Assert.Equal(!collects, coin.IsAlive());
        Assert.Equal(collects ? 10 : 0, world.Player.uiCoins);
    }

    [Fact]
    public void Coins_never_caught_still_count_in_the_level_reward()
    {
        var (world, launcher, run) = Burst(3, Curve.Constant(0f));
        using var _ = world;
        // The starting balance is set by hand so the sum below is known: 5 + 3 * 10 = 35.
        User.user.currency = 5;

        launcher.Launch();
        // Six steps are enough for all three spawns, at steps 0, 2 and 4.
        world.Step(6);
        run.LevelCompleted();

        Assert.Equal(3, Coins(world).Length);
        Assert.Equal(35, User.user.currency);
        Assert.Equal(0, world.Player.uiCoins);
    }
}

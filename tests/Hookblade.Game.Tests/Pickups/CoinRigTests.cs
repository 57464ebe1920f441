/*
 * Runs the coins built by CoinBuilder through a whole burst in a runner world, from launch to
 * pickup to the end of their sparkles. The launcher hangs above and away from a stopped runner, so
 * the coins must first leap and then find their way down to it. Roots are searched by name to
 * count living coins and sparkles.
 */
using System.Numerics;
using Hookblade.Content.Rigs;
using Hookblade.GameTests.Player;
using Hookblade.Platform;
using Hookblade.Platform.Scenes;

namespace Hookblade.GameTests.Pickups;

public sealed class CoinRigTests
{
    [Fact]
    public void A_burst_of_the_shipped_coins_fountains_up_then_every_coin_reaches_a_runner_standing_below()
    {
        CoinLauncher launcher = null!;
        using var world = new RunnerWorld(w =>
        {
            // Where a giant's nape falls, some way off the runner.
            var obj = new SceneObject("Launcher");
            // The launcher starts at y = 8, so the height check at 11 below asks for a leap of
            // more than 3 units.
            obj.Transform.Position = new Vector3(4f, 8f, 15f);
            launcher = new CoinLauncher { CoinTemplate = w.Engine.MakeTemplate(CoinBuilder.Build), coinAmount = 5 };
            obj.AddComponent(launcher);
        }).Open();
        world.Player.run = false;
        world.StepSeconds(0.5f);

        launcher.Launch();
        world.Step(12);
        var coins = world.Engine.Scenes.ActiveScene.Roots.Where(r => r.Name == CoinBuilder.RootName && r.IsAlive()).ToArray();
        Assert.Equal(5, coins.Length);
        Assert.True(coins[0].Transform.Position.Y > 11f, $"the first coin leapt only to {coins[0].Transform.Position}");

        world.StepSeconds(3f);
        // Five coins at 10 each.
        Assert.Equal(50, world.Player.uiCoins);
        Assert.DoesNotContain(world.Engine.Scenes.ActiveScene.Roots, r => r.Name == CoinBuilder.RootName && r.IsAlive());
        world.StepSeconds(1f);
        Assert.DoesNotContain(world.Engine.Scenes.ActiveScene.Roots, r => r.Name == CoinBuilder.SparkleName && r.IsAlive());
    }
}

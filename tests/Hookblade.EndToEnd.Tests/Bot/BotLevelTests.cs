using System.Numerics;
using Hookblade.Bot;
using Hookblade.Content;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Physics;

namespace Hookblade.EndToEnd.Tests.Bot;

/// <summary>The bot alone on a level: the practice level's one walker far ahead, or level 3's two walkers and hunter.</summary>
public sealed class BotLevelTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly PlayerBot bot;

    public BotLevelTests()
    {
        GameContent.Register(host.Engine);
        bot = PlayerBot.Attach(host.Engine);
    }

    public void Dispose() => host.Dispose();

    private static Titan Kind(string kind) => Game.Instance.titans.Single(t => t.Object.Name.Contains(kind, StringComparison.Ordinal));

    private void Open(int level)
    {
        GameMain.Instance.currentLevel = level;
        host.Engine.Scenes.Load(GameMain.sceneLevel);
        host.Step(2);
    }

    [Theory]
    [InlineData(false, "titans[0]")] // the walker nearest to the runner
    [InlineData(true, "hunter")] // the nearest to the tower, once the tower has been struck
    public void The_bot_goes_for_the_nearest_titan_and_for_the_one_nearest_the_tower_when_the_tower_is_at_risk(bool towerStruck, string expected)
    {
        // Level 3's first walker comes at the runner; its hunter, brought in beside the tower but not yet at it, stands farther off.
        Open(3);
        var hunter = Kind("hunter");
        hunter.behaviourActive = false;
        hunter.Transform.Position = ProtectObjective.instance!.Transform.Position + new Vector3(28f, 0f, -20f);
        host.StepSeconds(0.5f);
        Assert.Equal(Kind("titans[0]"), bot.Target);

        if (towerStruck)
        {
            ProtectObjective.instance!.DestroyPart();
        }

        host.Step();
        Assert.Equal(Kind(expected), bot.Target);
    }

    [Fact]
    public void On_its_way_to_a_far_titan_the_bot_hooks_walls_where_they_are_drawn()
    {
        Open(1);
        var blocks = new List<BoxCollider>();
        Game.Instance.levelInstance!.GetComponentsInChildren(blocks);
        var walls = blocks.Where(b => b.Object.Tag == PlayerController.HookableTag).ToList();
        var hooked = new List<Vector3>();
        PlayerController.Instance.GetComponent<PlayerMovementController>()!.onHookBegin += (marker, _) => hooked.Add(marker.Position);
        var start = PlayerController.Instance.Transform.Position;

        host.StepSeconds(6f);

        Assert.NotEmpty(hooked);
        Assert.All(hooked, point => Assert.Contains(walls, wall => OnBox(wall, point)));
        // Well on its way: the walker, coming the other way, is met about halfway down the field.
        Assert.True(Vector3.Distance(start, PlayerController.Instance.Transform.Position) > 20f, $"the runner got to {PlayerController.Instance.Transform.Position}");
        Assert.Equal(Kind("walker"), bot.Target);
    }

    private static bool OnBox(BoxCollider box, Vector3 point)
    {
        var local = box.Transform.InverseTransformPoint(point);
        var half = (box.Size * 0.5f) + new Vector3(0.1f);
        return Math.Abs(local.X) <= half.X && Math.Abs(local.Y) <= half.Y && Math.Abs(local.Z) <= half.Z;
    }
}

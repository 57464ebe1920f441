using System.Numerics;
using Hookblade.Content;
using Hookblade.Platform.Hosting;

namespace Hookblade.EndToEnd.Tests;

public sealed class FallTests
{
    [Fact]
    public void A_runner_that_runs_off_the_edge_of_the_field_is_put_back_on_its_start_and_plays_on()
    {
        using var host = new HeadlessHost();
        GameContent.Register(host.Engine);
        GameMain.Instance.currentLevel = 1;
        host.Engine.Scenes.Load(GameMain.sceneLevel);
        host.Step(10);
        var run = Game.Instance;
        var ended = false;
        run.onLevelFailed += () => ended = true;
        var player = PlayerController.Instance;
        var start = run.levelInstance!.Transform.Find(Game.PlayerStartPointName)!.Position;

        // The view turned round at the start, as a drag would, so the runner heads for the field's open south edge.
        var rig = player.cameraController!;
        for (var i = 0; i < 60; i++)
        {
            rig.finalRotation += new Vector3(0f, 3f, 0f);
            host.Step();
        }

        Assert.True(host.RunUntil(() => player.Transform.Position.Y < -5f, 20f), "the runner never left the field");
        Assert.True(host.RunUntil(() => host.Log.Lines.Contains("The runner fell off the level and is back at its start."), 10f));

        Assert.InRange(Vector3.Distance(player.Transform.Position, start), 0f, 1f);
        Assert.Equal(PlayerController.State.Moving, player.CurrentState);
        Assert.False(player.GetComponent<PlayerMovementController>()!.hooking);
        host.StepSeconds(1f);
        Assert.InRange(player.Transform.Position.Y, 0f, 3f);
        Assert.False(ended);
        Assert.Empty(host.Log.Errors);
    }
}

/*
 * Checks which physics layers touch each other by letting a runner walk along +z into boxes placed
 * on different layers. PlayerRig builds the level through a callback, Walk sets the direction, and
 * 90 steps give the runner time to pass or be stopped. Results are read from its final position or
 * from what listeners recorded.
 */
using System.Numerics;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Scenes;

namespace Hookblade.GameTests.Player;

public sealed class LayerMatrixTests
{
    [Theory]
    [InlineData(GameLayers.Item, true, false)]
    [InlineData(GameLayers.Hitbox, false, false)]
    [InlineData(GameLayers.Hitbox, true, false)]
    [InlineData(GameLayers.Hurtbox, false, false)]
    [InlineData(GameLayers.Solid, false, true)]
    [InlineData(GameLayers.Default, false, true)]
    [InlineData(GameLayers.Titan, false, true)]
    public void The_runner_is_stopped_only_by_the_level_and_titans(string layer, bool trigger, bool stops)
    {
        using var rig = new PlayerRig(buildLevel: r =>
            r.Box("Block", new Vector3(0f, 1.5f, 5f), new Vector3(6f, 3f, 1f), layer).IsTrigger = trigger);
        rig.Walk = Vector3.UnitZ;

        rig.Step(90);

        var z = rig.Player.Position.Z;
        // The box spans z from 4.5 to 5.5. A stopped runner stays before its near face, and one
        // that gets beyond 8 has clearly walked through.
        Assert.True(stops ? z < 4.5f : z > 8f, $"the runner reached z = {z} past a box on {layer}");
    }

    [Fact]
    public void Coins_meet_the_runner_and_hit_boxes_meet_hurt_boxes()
    {
        using var rig = new PlayerRig(buildLevel: r =>
        {
            var coin = r.Box("Coin", new Vector3(0f, 1f, 3f), new Vector3(0.5f, 0.5f, 0.5f), GameLayers.Item);
            coin.IsTrigger = true;
            coin.Object.AddComponent<TriggerLog>();
            r.Box(Hitbox.HurtboxName, new Vector3(0f, 1f, 6f), new Vector3(2f, 2f, 0.5f), GameLayers.Hurtbox);
        });
        var sword = new SceneObject("Sword", rig.Player) { Layer = rig.Engine.Physics.Layers.IndexOf(GameLayers.Hitbox) };
        // The blade reaches 0.8 + 0.5 = 1.3 ahead of the runner, so it meets the hurtbox first.
        sword.Transform.LocalPosition = new Vector3(0f, 0f, 0.8f);
        sword.AddComponent(new BoxCollider { Size = new Vector3(0.3f, 0.3f, 1f) });
        var hits = new List<string>();
        sword.AddComponent<Hitbox>().OnHitHurtbox = (collision, _) => hits.Add(collision.Collider.Object.Name);
        rig.Walk = Vector3.UnitZ;

        rig.Step(90);

        // The sword sweeps through the coin as well, but the log holds the player alone: the
        // hitbox layer does not set off items.
        Assert.Equal(["Player"], rig.Engine.Scenes.FindActive<TriggerLog>()!.Entered);
        Assert.Equal([Hitbox.HurtboxName], hits);
    }

    private sealed class TriggerLog : Component, ITriggerListener
    {
        public List<string> Entered { get; } = [];

        public void OnTriggerEntered(Collider other) => Entered.Add(other.Object.Name);
    }
}

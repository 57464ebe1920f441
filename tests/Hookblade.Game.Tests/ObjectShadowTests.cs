/*
 * Checks how an ObjectShadow places, shows and scales a flat shadow under a moving object. The
 * constructor builds the scene the tests share: a ground slab with its top at y = 0, a player, and
 * a child shadow whose starting offset, turn and scale are the resting values the assertions count
 * from. A test moves the player, steps the host so the component updates, then reads the shadow.
 * The slab reaches 10 units from the origin along x and z, so x = 30 means no ground below.
 */
using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Scenes;

namespace Hookblade.GameTests;

public sealed class ObjectShadowTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Transform player;
    private readonly Transform shadow;

    public ObjectShadowTests()
    {
        var solid = host.Engine.Physics.Layers.Define("Solid");
        var ground = new SceneObject("Ground") { Layer = solid };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent(new BoxCollider { Size = new Vector3(20f, 1f, 20f) });

        // A shadow resting 1 below the player, 2 wide, offset a little and turned flat.
        player = new SceneObject("Player").Transform;
        player.Position = new Vector3(0f, 1f, 0f);
        shadow = new SceneObject("Shadow", player).Transform;
        shadow.LocalPosition = new Vector3(0.5f, -1f, 0f);
        shadow.LocalScale = new Vector3(2f);
        shadow.Rotation = Rotations.FromEuler(90f, 0f, 0f);
        player.Object.AddComponent(new ObjectShadow
        {
            sourceObject = player,
            shadow = shadow,
            shadowMask = host.Engine.Physics.Layers.Mask("Solid"),
        });
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(1f)]
    [InlineData(40f)]
    [InlineData(99f)]
    public void Over_ground_the_shadow_lies_just_above_it_whatever_the_height(float height)
    {
        player.Position = new Vector3(3f, height, 2f);
        host.Step();

        // The x is 3 plus the resting offset of 0.5, and y is the 0.02 gap kept above the ground
        // top at 0.
        Assert.True(Vector3.Distance(new Vector3(3.5f, 0.02f, 2f), shadow.Position) < 1e-4f, $"shadow at {shadow.Position}");
        Assert.True(Quaternion.Dot(Rotations.FromEuler(90f, 0f, 0f), shadow.Rotation) > 0.99999f);
    }

    [Fact]
    public void Without_ground_below_the_shadow_floats_at_its_resting_height()
    {
        player.Position = new Vector3(30f, 5f, 0f);
        host.Step();

        // With nothing to land on, the resting offset applies unchanged: 30 + 0.5 and 5 - 1.
        Assert.True(Vector3.Distance(new Vector3(30.5f, 4f, 0f), shadow.Position) < 1e-4f, $"shadow at {shadow.Position}");
        Assert.True(shadow.Object.ActiveSelf);
    }

    [Fact]
    public void A_hidden_shadow_shows_over_ground_and_is_never_hidden_again()
    {
        shadow.Object.SetActive(false);
        player.Position = new Vector3(30f, 5f, 0f);
        host.Step(3);
        Assert.False(shadow.Object.ActiveSelf);

        player.Position = new Vector3(0f, 5f, 0f);
        host.Step();
        Assert.True(shadow.Object.ActiveSelf);

        player.Position = new Vector3(30f, 5f, 0f);
        host.Step();
        Assert.True(shadow.Object.ActiveSelf);
    }

    [Fact]
    public void The_shadow_shrinks_a_frame_behind_as_the_object_rises_and_stays_within_its_scales()
    {
        host.Step();
        Assert.Equal(2f, shadow.LocalScale.X, 4);

        player.Position = new Vector3(0f, 6f, 0f);
        host.Step();
        Assert.Equal(2f, shadow.LocalScale.X, 4);
        host.Step();
        // The shadow lies 5.98 below the player, 4.98 more than at rest. At 0.1 of scale per unit
        // that takes 0.498 off 2 and leaves 1.502.
        Assert.Equal(2f - ((5.98f - 1f) * 0.1f), shadow.LocalScale.X, 4);

        // The same sum gives about -6.9 here, so 0.1 is the floor. Two steps are needed because
        // the scale lags by a frame.
        player.Position = new Vector3(0f, 90f, 0f);
        host.Step(2);
        Assert.Equal(new Vector3(0.1f), shadow.LocalScale);

        player.Position = new Vector3(0f, 0.5f, 0f);
        host.Step(2);
        Assert.Equal(new Vector3(2f), shadow.LocalScale);
    }
}

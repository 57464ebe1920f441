using System.Numerics;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Tests.Physics;

/// <summary>
/// A hurt box with a kinematic body of its own, on an object outside a character's bone hierarchy that a
/// follower keeps on a bone: rays name it rather than the bone, and a sword's trigger meets it.
/// </summary>
public sealed class FollowingHurtboxTests : IDisposable
{
    private readonly PhysicsScene scene = new();

    public FollowingHurtboxTests()
    {
        // Hit boxes touch hurt boxes only, as the game's matrix has it.
        var layers = scene.World.Layers;
        for (var layer = 0; layer < PhysicsLayers.Count; layer++)
        {
            layers.SetCollides(scene.Layer("Hitbox"), layer, layer == scene.Layer("Hurtbox"));
        }
    }

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_hurt_box_following_a_moving_bone_is_what_rays_and_the_sword_find()
    {
        var (character, neck) = Character();
        var hurtbox = scene.BodyBox("Hurtbox", Vector3.Zero, new Vector3(1f, 1f, 1f), kinematic: true, layer: "Hurtbox");
        hurtbox.Collider.Object.AddComponent(new Follower { Target = neck.Transform, Offset = new Vector3(0f, 0f, -1f) });
        var hurt = hurtbox.Collider.Object.AddComponent<ContactRecorder>();
        var sword = scene.BodyBox("Sword", new Vector3(20f, 12f, -1f), new Vector3(0.2f, 0.2f, 1.5f), kinematic: true, layer: "Hitbox");
        sword.Collider.IsTrigger = true;
        var swung = sword.Collider.Object.AddComponent<ContactRecorder>();

        // The character walks and its neck sways every frame, as an animation would move it.
        for (var frame = 0; frame < 50; frame++)
        {
            character.Transform.Position = new Vector3(frame * 0.1f, 0f, 0f);
            neck.Transform.LocalRotation = Rotations.FromEuler(0f, frame * 2f, 0f);
            scene.Step();
        }

        var nape = neck.Transform.TransformPoint(new Vector3(0f, 0f, -1f));
        Assert.True(scene.World.Raycast(nape + new Vector3(0f, 0f, -5f), Vector3.UnitZ, out var hit, 10f));
        Assert.Same(hurtbox.Collider.Object, hit.Object);
        Assert.True(scene.World.Raycast(neck.Transform.Position + new Vector3(0f, 5f, 0.3f), -Rotations.WorldUp, out hit, 10f, scene.World.Layers.Mask("Default")));
        Assert.Same(neck, hit.Object);
        Assert.Empty(swung.Triggers);

        // The sword swings in through the neck bone to the nape: only the hurt box is met, once.
        sword.Collider.Transform.Position = neck.Transform.Position + new Vector3(0f, 0f, 0.3f);
        scene.Step(2);
        Assert.Empty(swung.Triggers);
        sword.Collider.Transform.Position = nape;
        scene.Step(3);

        Assert.Equal([hurtbox.Collider], swung.Triggers);
        Assert.Equal([sword.Collider], hurt.Triggers);
    }

    // A body whose neck bone carries a kinematic body and collider, as a ragdoll's bones do.
    private (SceneObject Character, SceneObject Neck) Character()
    {
        var character = new SceneObject("Titan");
        var hips = new SceneObject("RootBone", character.Transform);
        hips.Transform.LocalPosition = new Vector3(0f, 6f, 0f);
        var neck = new SceneObject("Neck", hips.Transform);
        neck.Transform.LocalPosition = new Vector3(0f, 6f, 0f);
        neck.AddComponent(new PhysicsBody { IsKinematic = true });
        neck.AddComponent(new BoxCollider { Size = new Vector3(1f, 1f, 1f) });
        return (character, neck);
    }

    /// <summary>Keeps its object on a target at an offset in the target's space, every physics step.</summary>
    private sealed class Follower : Component
    {
        public Transform Target = null!;
        public Vector3 Offset;

        protected override void OnPhysicsStep() =>
            Transform.SetPositionAndRotation(Target.TransformPoint(Offset), Target.Rotation);
    }
}

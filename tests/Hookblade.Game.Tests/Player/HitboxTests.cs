/*
 * Checks which contacts a Hitbox passes to its OnHitHurtbox callback. A kinematic sword starts out
 * of reach of two boxes on the hurtbox layer, one named Hurtbox and one named Armor, so the name
 * alone tells them apart. SwingAt drives the sword into a target step by step, and the callbacks
 * leave their traces in the shared calls list.
 */
using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Scenes;

namespace Hookblade.GameTests.Player;

public sealed class HitboxTests : IDisposable
{
    private readonly HeadlessHost host = new() { FrameTime = Clock.FixedDeltaTime };
    private readonly List<string> calls = [];
    private readonly Hitbox sword;

    public HitboxTests()
    {
        GameLayers.Define(host.Engine.Physics.Layers);
        var obj = new SceneObject("Sword") { Layer = host.Engine.Physics.Layers.IndexOf(GameLayers.Hitbox) };
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        obj.AddComponent(new PhysicsBody { IsKinematic = true });
        obj.AddComponent(new BoxCollider { Size = new Vector3(0.2f, 0.2f, 1f) });
        sword = obj.AddComponent<Hitbox>();
        Target("Hurtbox", new Vector3(0f, 0f, 0f));
        Target("Armor", new Vector3(5f, 0f, 0f));
        // Takes the first physics step with the sword still away from both targets.
        host.Step();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Only_hurt_boxes_call_the_callback_with_the_collision_and_the_hit_box_transform()
    {
        sword.OnHitHurtbox = (collision, who) => calls.Add($"{collision.Collider.Object.Name} by {who.Object.Name} {collision.GetContact(0).Normal.Z < 0f}");

        SwingAt(new Vector3(5f, 0f, 0f));
        Assert.Empty(calls);
        SwingAt(Vector3.Zero);

        // The sword came from -z: its contact normal points back the way it came.
        Assert.Equal(["Hurtbox by Sword True"], calls);
    }

    [Fact]
    public void No_callback_ignores_contacts_an_inactive_hit_box_reports_and_a_new_callback_replaces_the_old()
    {
        SwingAt(Vector3.Zero);
        sword.OnHitHurtbox = (_, _) => calls.Add("first");
        sword.OnHitHurtbox = (_, _) => calls.Add("second");
        // Clearing IsActive does not silence the contact: the second callback is still expected to
        // run.
        sword.IsActive = false;

        SwingAt(Vector3.Zero);

        Assert.Equal(["second"], calls);
        Assert.Equal("Sword (Hitbox)", sword.ToString());
    }

    private void SwingAt(Vector3 target)
    {
        // Jumping back to 3 units away ends an earlier contact, so the next approach makes a fresh
        // one.
        sword.Transform.Position = target + new Vector3(0f, 0f, -3f);
        host.Step();
        for (var i = 0; i < 5; i++)
        {
            // Five moves of 0.6 cover the 3 units. The boxes first overlap at 0.6 away, since
            // their half lengths add up to 1, and the final move stays inside the same contact.
            sword.Transform.Position += new Vector3(0f, 0f, 0.6f);
            host.Step();
        }
    }

    private void Target(string name, Vector3 position)
    {
        var obj = new SceneObject(name) { Layer = host.Engine.Physics.Layers.IndexOf(GameLayers.Hurtbox) };
        obj.Transform.Position = position;
        obj.AddComponent(new BoxCollider { Size = Vector3.One });
    }
}

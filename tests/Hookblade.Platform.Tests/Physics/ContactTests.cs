/*
 * Checks which contacts listeners hear about, how often, and from whose point of view. A test
 * attaches ContactRecorder components to boxes, moves a kinematic box or lets a dynamic one fall,
 * and steps the scene, since contacts are reported as it steps. The recorders then hold the
 * collisions and trigger entries in the order they arrived. Boxes are mostly unit cubes, so two of
 * them on one axis meet when their centres are 1 apart.
 */
using System.Numerics;

namespace Hookblade.Platform.Tests.Physics;

public sealed class ContactTests : IDisposable
{
    private readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Kinematic_boxes_report_the_start_of_a_touch_once_to_both_sides()
    {
        var (hit, _) = scene.BodyBox("Sword", new Vector3(-3f, 0f, 0f), Vector3.One, kinematic: true, "Hitbox");
        var hurt = scene.Box("Hurtbox", new Vector3(0f, 0f, 0f), Vector3.One, "Hurtbox");
        var hitLog = hit.Object.AddComponent<ContactRecorder>();
        var hurtLog = hurt.Object.AddComponent<ContactRecorder>();
        scene.Step(2);
        // The cubes are still 3 apart here, so a report would mean that merely joining the world
        // counts as a touch.
        Assert.Empty(hitLog.Collisions);

        // Swing the sword through the hurt box over a few steps.
        for (var x = -2.5f; x <= 0f; x += 0.5f)
        {
            // The sword is placed at six positions from -2.5 to 0. It overlaps the hurt box at
            // both -0.5 and 0, yet only the start of the touch may be reported.
            hit.Transform.Position = new Vector3(x, 0f, 0f);
            scene.Step();
        }

        var seen = Assert.Single(hitLog.Collisions);
        Assert.Same(hurt, seen.Collider);
        Assert.Same(hit, seen.ThisCollider);
        Assert.Same(hurt.Object, seen.Object);
        var other = Assert.Single(hurtLog.Collisions);
        Assert.Same(hit, other.Collider);

        // Each side's normal points from the other toward itself.
        Assert.True(seen.GetContact(0).Normal.X < -0.9f, $"sword normal {seen.GetContact(0).Normal}");
        Assert.True(other.GetContact(0).Normal.X > 0.9f, $"hurt box normal {other.GetContact(0).Normal}");

        // Out and back in again: a second start.
        hit.Transform.Position = new Vector3(-3f, 0f, 0f);
        // This step sees the boxes apart, which ends the first touch. Without it the sword would
        // go from one overlap to another and no new start would be due.
        scene.Step();
        hit.Transform.Position = new Vector3(-0.5f, 0f, 0f);
        scene.Step();
        Assert.Equal(2, hitLog.Collisions.Count);
        Assert.Equal(2, hurtLog.Collisions.Count);
    }

    [Fact]
    public void Layers_that_do_not_collide_and_disabled_colliders_report_nothing()
    {
        var (hit, _) = scene.BodyBox("Sword", new Vector3(-3f, 0f, 0f), Vector3.One, kinematic: true, "Hitbox");
        var hurt = scene.Box("Hurtbox", Vector3.Zero, Vector3.One, "Hurtbox");
        var log = hit.Object.AddComponent<ContactRecorder>();
        scene.World.Layers.SetCollides("Hitbox", "Hurtbox", false);
        scene.Step();
        hit.Transform.Position = Vector3.Zero;
        // The sword now sits exactly on the hurt box, so only the layer setting keeps the report
        // away.
        scene.Step(2);
        Assert.Empty(log.Collisions);

        scene.World.Layers.SetCollides("Hitbox", "Hurtbox", true);
        // The layers collide again, which leaves the disabled collider as the only reason for
        // silence.
        hurt.Enabled = false;
        scene.Step(2);
        Assert.Empty(log.Collisions);

        hurt.Enabled = true;
        scene.Step();
        // Nothing has moved since, so enabling a collider that already overlaps another counts as
        // the start of a touch.
        Assert.Single(log.Collisions);
    }

    [Fact]
    public void A_listener_hears_only_the_contacts_it_wants_and_its_neighbours_still_hear_theirs()
    {
        var (hit, _) = scene.BodyBox("Sword", new Vector3(-6f, 0f, 0f), Vector3.One, kinematic: true, "Hitbox");
        var hurt = scene.Box("Hurtbox", new Vector3(-2f, 0f, 0f), Vector3.One, "Hurtbox");
        var wall = scene.Box("Wall", new Vector3(2f, 0f, 0f), Vector3.One, "Hurtbox");
        var picky = hit.Object.AddComponent<ContactRecorder>();
        // Only the hurt box passes this filter. The second recorder on the same object has no
        // filter and hears everything, which shows that one listener's choice does not silence its
        // neighbour.
        picky.Wants = other => other == hurt;
        var all = hit.Object.AddComponent<ContactRecorder>();
        var wallLog = wall.Object.AddComponent<ContactRecorder>();
        // The wall refuses all contacts, but the sword's side of the same contact must still be
        // delivered.
        wallLog.Wants = _ => false;
        scene.Step();

        hit.Transform.Position = new Vector3(-2f, 0f, 0f);
        scene.Step();
        // At 1.4 the sword has left the hurt box and its right face, at 1.9, is 0.4 into the wall,
        // whose face is at 1.5.
        hit.Transform.Position = new Vector3(1.4f, 0f, 0f);
        scene.Step();

        Assert.Same(hurt, Assert.Single(picky.Collisions).Collider);
        Assert.Equal([hurt, wall], all.Collisions.Select(c => c.Collider));
        // Listeners on one object receive the same Collision instance, not a copy each.
        Assert.Same(picky.Collisions[0], all.Collisions[0]);
        Assert.True(all.Collisions[1].GetContact(0).Normal.X < -0.9f, $"sword normal {all.Collisions[1].GetContact(0).Normal}");
        Assert.Empty(wallLog.Collisions);
    }

    [Fact]
    public void A_falling_body_reports_landing_with_normals_from_each_side()
    {
        var ground = scene.Ground();
        var (box, body) = scene.BodyBox("Crate", new Vector3(0f, 2f, 0f), Vector3.One, kinematic: false);
        var boxLog = box.Object.AddComponent<ContactRecorder>();
        var groundLog = ground.Object.AddComponent<ContactRecorder>();

        scene.Host.StepSeconds(2f);

        Assert.Equal(0.5f, box.Transform.Position.Y, 1);
        // The crate lies on the ground for much of the two seconds, but landing is reported once.
        var landed = Assert.Single(boxLog.Collisions);
        Assert.Same(ground, landed.Collider);
        Assert.All(landed.Contacts, c => Assert.True(c.Normal.Y > 0.99f, $"crate normal {c.Normal}"));
        Assert.InRange(landed.GetContact(0).Point.Y, -0.05f, 0.05f);
        var felt = Assert.Single(groundLog.Collisions);
        // The ground's report names the crate's body, so a listener can tell what landed on it.
        Assert.Same(body, felt.Body);
        Assert.All(felt.Contacts, c => Assert.True(c.Normal.Y < -0.99f));
    }

    [Fact]
    public void A_trigger_reports_entries_and_pushes_nothing()
    {
        scene.Ground();
        var zone = scene.Box("Zone", new Vector3(0f, 3f, 0f), new Vector3(2f, 1f, 2f));
        zone.IsTrigger = true;
        var zoneLog = zone.Object.AddComponent<ContactRecorder>();
        var (coin, _) = scene.BodyBox("Coin", new Vector3(0f, 6f, 0f), new Vector3(0.3f), kinematic: false, "Item");
        var coinLog = coin.Object.AddComponent<ContactRecorder>();
        var (player, _) = scene.BodyBox("Player", new Vector3(5f, 3f, 0f), Vector3.One, kinematic: true, "Player");

        scene.Host.StepSeconds(2f);
        // The player enters only after the coin has had two seconds to fall through, which fixes
        // the order of entries checked below.
        player.Transform.Position = new Vector3(0.5f, 3f, 0f);
        scene.Step(2);

        // A coin 0.3 high rests with its centre at 0.15. Had the zone held it up, it would have
        // stopped above 3.5.
        Assert.InRange(coin.Transform.Position.Y, 0.1f, 0.16f);
        Assert.Equal([coin, player], zoneLog.Triggers);
        Assert.Equal([zone], coinLog.Triggers);
        // Entries arrive through the trigger callback alone and are not repeated as collisions.
        Assert.Empty(zoneLog.Collisions);
    }

    [Fact]
    public void A_listener_may_destroy_its_object_inside_the_report()
    {
        var (hit, _) = scene.BodyBox("Sword", new Vector3(-3f, 0f, 0f), Vector3.One, kinematic: true, "Hitbox");
        var first = scene.Box("First", Vector3.Zero, Vector3.One, "Hurtbox");
        // Raised by only 0.2, this box overlaps the sword's target position just as the first one
        // does, so both contacts begin together.
        var second = scene.Box("Second", new Vector3(0f, 0.2f, 0f), Vector3.One, "Hurtbox");
        var log = hit.Object.AddComponent<ContactRecorder>();
        // Destroys the other object while reports are still being handed out, which must not cost
        // the second box its own report.
        log.OnCollision = c => c.Collider.Object.Destroy();
        scene.Step();

        hit.Transform.Position = Vector3.Zero;
        scene.Step(2);

        Assert.Equal(2, log.Collisions.Count);
        Assert.True(first.Object.IsDestroyed && second.Object.IsDestroyed);
        // The ray may hit the sword or nothing. Only a hit on some other collider, such as one
        // left behind by a destroyed box, fails the test.
        Assert.False(scene.World.Raycast(new Vector3(0f, 0f, -5f), Vector3.UnitZ, out var h) && h.Collider != hit);
    }
}

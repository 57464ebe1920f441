/*
 * Checks ray, capsule cast and capsule overlap queries against small worlds whose distances can be
 * worked out by hand, along with the layer table and one-sided mesh colliders. A test places
 * colliders through the shared scene field, steps once, then queries scene.World and compares
 * colliders, distances and normals. xUnit makes a new instance for each test, so worlds and
 * defined layers do not carry over from one to the next.
 */
using System.Numerics;
using Hookblade.Platform.Physics;

namespace Hookblade.Platform.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    private readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_ray_returns_the_nearest_hit_on_its_layers_within_its_length()
    {
        var near = scene.Box("Near", new Vector3(0f, 0f, 5f), Vector3.One, "Solid");
        var far = scene.Box("Far", new Vector3(0f, 0f, 10f), Vector3.One);
        scene.Step();

        // The direction is 3 long, yet the distance must come back in world units: the near face
        // is at 5 - 0.5 = 4.5, not 4.5 / 3.
        Assert.True(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ * 3f, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0f, 0f, 4.5f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        Assert.Same(near.Object, hit.Object);
        // The box was built without a PhysicsBody, so the hit names the collider's own object and
        // no body.
        Assert.Null(hit.Body);

        // Near is on Solid, which this mask leaves out, so the ray passes through it to Far.
        Assert.True(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, scene.World.Layers.Mask("Default")));
        Assert.Same(far, hit.Collider);
        // A length of 4 ends short of the face at 4.5.
        Assert.False(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 4f));
        Assert.False(scene.World.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
    }

    [Fact]
    public void Rays_skip_disabled_colliders_inactive_objects_and_triggers_when_asked()
    {
        var a = scene.Box("A", new Vector3(0f, 0f, 3f), Vector3.One);
        var b = scene.Box("B", new Vector3(0f, 0f, 6f), Vector3.One);
        var c = scene.Box("C", new Vector3(0f, 0f, 9f), Vector3.One);
        c.IsTrigger = true;
        scene.Step();

        // No step runs between these changes and the queries, so both must take effect at once.
        // With A and B out, the trigger C is the first hit.
        a.Enabled = false;
        b.Object.SetActive(false);
        Assert.True(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(c, hit.Collider);
        // The mask -1 has all bits set, so layers exclude nothing here and only the trigger flag
        // can reject C.
        Assert.False(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f, -1, hitTriggers: false));

        a.Enabled = true;
        Assert.True(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Same(a, hit.Collider);
    }

    [Fact]
    public void Every_hit_along_a_ray_goes_into_the_buffer_up_to_its_size()
    {
        for (var i = 1; i <= 5; i++)
        {
            scene.Box($"Box{i}", new Vector3(0f, 0f, i * 2f), Vector3.One);
        }

        // Spans x 2.5 to 3.5, clear of the ray along x 0, so it must not add to the count.
        scene.Box("Aside", new Vector3(3f, 0f, 4f), Vector3.One);
        scene.Step();
        var hits = new PhysicsHit[20];

        var count = scene.World.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits);

        Assert.Equal(5, count);
        // Boxes centred at z 2, 4, 6, 8 and 10 have front faces half a unit nearer. The distances
        // are sorted first, so the test does not rely on the order of the buffer.
        Assert.Equal([1.5f, 3.5f, 5.5f, 7.5f, 9.5f], hits[..count].Select(h => MathF.Round(h.Distance, 3)).Order());
        // A length of 7 reaches the faces at 1.5, 3.5 and 5.5 but not the one at 7.5.
        Assert.Equal(3, scene.World.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, 7f));
        // Five boxes lie on the ray, but the count stops at the buffer's two slots instead of
        // failing.
        Assert.Equal(2, scene.World.RaycastAll(Vector3.Zero, Vector3.UnitZ, new PhysicsHit[2]));
    }

    [Fact]
    public void A_capsule_cast_stops_where_the_capsule_first_touches()
    {
        scene.Ground();
        var wall = scene.Box("Wall", new Vector3(0f, 1f, 5f), new Vector3(4f, 2f, 1f), "Solid");
        scene.Step();
        var mask = scene.World.Layers.Mask("Solid");

        // A capsule of radius 0.5 from y 0.6 to 1.4, swept toward the wall's face at z 4.5.
        Assert.True(scene.World.CapsuleCast(new Vector3(0f, 0.6f, 0f), new Vector3(0f, 1.4f, 0f), 0.5f, Vector3.UnitZ, out var hit, 10f, mask));
        Assert.Same(wall, hit.Collider);
        // The distance is how far the capsule travels, not how far the wall is: its front starts
        // at z 0.5 and meets the face at 4.5, giving 4. The hit point is on the wall itself.
        Assert.Equal(4f, hit.Distance, 2);
        Assert.Equal(4.5f, hit.Point.Z, 2);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, hit.Normal) < 1e-3f, $"normal {hit.Normal}");

        // Cast down onto the ground from 0.1 above it.
        Assert.True(scene.World.CapsuleCast(new Vector3(0f, 0.6f, 0f), new Vector3(0f, 1.4f, 0f), 0.5f, -Rotations.WorldUp, out hit, 1f, mask));
        // The lower end is at 0.6 - 0.5 = 0.1 and the ground's top at 0.
        Assert.Equal(0.1f, hit.Distance, 2);
        Assert.True(Vector3.Distance(Rotations.WorldUp, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        // A cast of 0.05 ends before the 0.1 gap is closed, and the next one looks only at a layer
        // with nothing on it.
        Assert.False(scene.World.CapsuleCast(new Vector3(0f, 0.6f, 0f), new Vector3(0f, 1.4f, 0f), 0.5f, -Rotations.WorldUp, out _, 0.05f, mask));
        Assert.False(scene.World.CapsuleCast(new Vector3(0f, 0.6f, 0f), new Vector3(0f, 1.4f, 0f), 0.5f, Vector3.UnitZ, out _, 10f, scene.World.Layers.Mask("Player")));
    }

    [Fact]
    public void A_capsule_overlap_lists_each_overlapping_collider_once_on_its_layers()
    {
        var a = scene.Box("A", new Vector3(0f, 0f, 2f), Vector3.One);
        var b = scene.Box("B", new Vector3(0f, 0f, 4f), Vector3.One, "Player");
        scene.Box("Off", new Vector3(3f, 0f, 2f), Vector3.One);
        // The box's nearest edge is at x 0.7, y 0.7, about 0.99 from the capsule's axis and so
        // outside its 0.6 radius.
        var hurt = scene.Box("Diagonal", new Vector3(1.2f, 1.2f, 6f), Vector3.One);
        scene.Step();
        var results = new Collider[20];

        var count = scene.World.OverlapCapsule(Vector3.Zero, new Vector3(0f, 0f, 6f), 0.6f, results, -1);
        Assert.Equal([a, b], results[..count].OrderBy(c => c.Object.Name));
        Assert.DoesNotContain(hurt, results[..count]);

        // Inverting the mask keeps all layers but Player, which drops B.
        count = scene.World.OverlapCapsule(Vector3.Zero, new Vector3(0f, 0f, 6f), 0.6f, results, ~scene.World.Layers.Mask("Player"));
        Assert.Equal([a], results[..count]);
        // A and B both overlap, but one slot limits the count to 1.
        Assert.Equal(1, scene.World.OverlapCapsule(Vector3.Zero, new Vector3(0f, 0f, 6f), 0.6f, new Collider[1], -1));
    }

    [Fact]
    public void Hits_name_the_body_and_its_object_for_a_collider_on_a_child_of_the_body()
    {
        var (_, body) = scene.BodyBox("Titan", new Vector3(0f, 0f, 5f), Vector3.One, kinematic: true);
        var arm = scene.Box("Arm", new Vector3(0f, 0f, 3f), Vector3.One, parent: body.Transform);
        arm.Transform.Position = new Vector3(0f, 0f, 3f);
        scene.Step();

        // The arm's face at z 2.5 comes before the Titan's at 4.5, so the ray meets the child.
        // Collider names the arm, while Body and Object name the parent that carries the body.
        Assert.True(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(arm, hit.Collider);
        Assert.Same(body, hit.Body);
        Assert.Same(body.Object, hit.Object);
    }

    [Fact]
    public void Layers_are_named_once_and_unknown_names_are_errors()
    {
        var layers = scene.World.Layers;
        Assert.Equal(0, layers.IndexOf("Default"));
        var solid = layers.IndexOf("Solid");
        // Defining a name again returns its existing index rather than taking a new slot.
        Assert.Equal(solid, layers.Define("Solid"));
        // Default has index 0, so its bit in the mask is 1.
        Assert.Equal((1 << solid) | 1, layers.Mask("Solid", "Default"));
        var error = Assert.Throws<ArgumentException>(() => layers.Mask("Solidd"));
        Assert.Contains("'Solidd'", error.Message, StringComparison.Ordinal);

        layers.SetCollides("Solid", "Player", false);
        Assert.False(layers.Collides(solid, layers.IndexOf("Player")));
        Assert.True(layers.Collides(solid, solid));
        // Fills the table: Spare0 takes index i, and each pass defines one more name until index
        // Count - 1 is used. The next Define then has no slot left and must throw.
        for (var i = layers.Define("Spare0"); i < PhysicsLayers.Count - 1; i++)
        {
            layers.Define($"Spare{i + 1}");
        }

        Assert.Throws<InvalidOperationException>(() => layers.Define("OneTooMany"));
    }

    [Fact]
    public void A_mesh_is_hit_from_the_side_its_faces_look_toward()
    {
        var obj = new Scenes.SceneObject("Floor");
        obj.Transform.Position = new Vector3(0f, 1f, 0f);
        obj.AddComponent(new MeshCollider
        {
            Vertices = [new(-5f, 0f, -5f), new(-5f, 0f, 5f), new(5f, 0f, 5f), new(5f, 0f, -5f)],
            Indices = [0, 1, 2, 0, 2, 3],
        });
        scene.Step();

        Assert.True(scene.World.Raycast(new Vector3(1f, 5f, 0.5f), -Rotations.WorldUp, out var hit));
        Assert.Equal(1f, hit.Point.Y, 4);
        Assert.True(hit.Normal.Y > 0.99f, $"normal {hit.Normal}");
        // From below, the ray meets the backs of the same faces and passes through.
        Assert.False(scene.World.Raycast(new Vector3(1f, -5f, 0.5f), Rotations.WorldUp, out _));
        var bad = new Scenes.SceneObject("Bad");
        // Index 1 points past the single vertex. The error comes from AddComponent, when the mesh
        // is attached, and names the object.
        var error = Assert.Throws<InvalidOperationException>(() => bad.AddComponent(new MeshCollider { Vertices = [Vector3.Zero], Indices = [0, 0, 1] }));
        Assert.Contains("'Bad'", error.Message, StringComparison.Ordinal);
    }
}

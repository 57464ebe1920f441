/*
 * Bakes a mesh straight from a level's colliders and checks which ones count. Ground and obstacles
 * are told apart by layer mask, and the level holds a box, a sphere and a capsule that must block,
 * plus a trigger and a crate with a physics body that must not. Single points are queried around
 * each shape, then a path is planned round the wall.
 */
using System.Numerics;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Navigation;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Tests.Navigation;

public sealed class NavMeshCollidersTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_level_bakes_from_its_static_colliders_by_layer()
    {
        var layers = host.Engine.Physics.Layers;
        var solid = layers.Define("Solid");
        var level = new SceneObject("Level");
        Add(level, "Ground", new BoxCollider { Size = new Vector3(20f, 1f, 20f) }, new Vector3(0f, -0.5f, 0f), layer: 0);
        var wall = Add(level, "Wall", new BoxCollider { Size = new Vector3(1f, 1f, 1f) }, new Vector3(0f, 1f, -2f), solid);
        // The unit box gets its real size from the scale: 1 x 2 x 16 centred on z = -2, so it
        // reaches from -10 to 6. A bake that ignored scale would leave most of it open.
        wall.Transform.LocalScale = new Vector3(1f, 2f, 16f);
        Add(level, "Pillar", new SphereCollider { Radius = 1f }, new Vector3(-5f, 1f, 5f), solid);
        Add(level, "Post", new CapsuleCollider { Radius = 0.5f }, new Vector3(5f, 1f, 5f), solid);
        Add(level, "Zone", new BoxCollider { Size = new Vector3(4f, 4f, 4f), IsTrigger = true }, new Vector3(-5f, 0f, -5f), solid);
        var crate = Add(level, "Crate", new BoxCollider { Size = new Vector3(4f, 4f, 4f) }, new Vector3(5f, 0f, -5f), solid);
        // The body makes the crate a moving object, so its collider must stay out of the bake
        // although its layer is in the obstacle mask.
        crate.Object.AddComponent<PhysicsBody>();

        var mesh = new NavMeshBuilder()
            .AddColliders(level, groundMask: layers.Mask("Default"), obstacleMask: 1 << solid)
            .Bake(new NavMeshSettings { CellSize = 0.25f, AgentRadius = 0.5f });

        Assert.False(mesh.IsWalkable(new Vector3(0f, 0f, 0f)));
        Assert.True(mesh.IsWalkable(new Vector3(0f, 0f, 7.5f)));
        // 1.2 from the pillar's centre: outside its radius of 1, but within 1 + 0.5 once the
        // agent's radius is added. The post works the same way, at 0.8 against 0.5 + 0.5.
        Assert.False(mesh.IsWalkable(new Vector3(-5f, 0f, 6.2f)));
        Assert.False(mesh.IsWalkable(new Vector3(5.8f, 0f, 5f)));
        Assert.True(mesh.IsWalkable(new Vector3(-5f, 0f, -5f)));
        Assert.True(mesh.IsWalkable(new Vector3(5f, 0f, -5f)));
        // Only 0.2 from the floor's edge at x = 10, less than the agent's radius of 0.5.
        Assert.False(mesh.IsWalkable(new Vector3(9.8f, 0f, 0f)));

        var path = new NavPath();
        Assert.Equal(NavPathStatus.Complete, mesh.FindPath(new Vector3(-3f, 0f, 0f), new Vector3(3f, 0f, 0f), path));
        Assert.True(path.Corners.ToArray().Max(c => c.Z) > 6f);
    }

    private static Collider Add(SceneObject level, string name, Collider collider, Vector3 at, int layer)
    {
        var obj = new SceneObject(name, level.Transform) { Layer = layer };
        obj.Transform.Position = at;
        obj.AddComponent(collider);
        return collider;
    }
}

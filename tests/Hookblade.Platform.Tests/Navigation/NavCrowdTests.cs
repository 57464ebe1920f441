/*
 * Runs agents of different radii over the same level and checks that each keeps to the mesh for
 * its own width. Bake, Level and Agent build the scene, and a BeforeFrame hook samples positions
 * while the host runs, so rules are tested along the way and not just at the end. The remaining
 * tests cover how surfaces choose a radius class, share baked meshes between clones and refuse
 * radii they can't serve.
 */
using System.Numerics;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Navigation;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Tests.Navigation;

/// <summary>Agents of different widths on one level: their meshes, and making way for each other.</summary>
public sealed class NavCrowdTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(-6f, 0f, 6f, 0f, 0f, -6f, 0f, 6f)] // crossing at right angles
    [InlineData(-6f, 0f, 6f, 0f, 6f, 0f, -6f, 0f)] // head-on along one line
    [InlineData(8.8f, -6f, 8.8f, 6f, 8.8f, 6f, 8.8f, -6f)] // head-on along the floor's edge, where leaning right leaves the mesh
    public void Agents_on_meeting_paths_never_overlap_keep_to_the_mesh_and_both_arrive(float ax, float az, float atx, float atz, float bx, float bz, float btx, float btz)
    {
        Bake(NavMeshTests.Floor(20f));
        var a = Agent(new Vector3(ax, 0f, az), 0.5f);
        var b = Agent(new Vector3(bx, 0f, bz), 1f);
        a.Destination = new Vector3(atx, 0f, atz);
        b.Destination = new Vector3(btx, 0f, btz);
        var closest = float.MaxValue;
        var offMesh = new List<Vector3>();
        host.BeforeFrame = _ =>
        {
            closest = MathF.Min(closest, NavPath.FlatDistance(a.Transform.Position, b.Transform.Position));
            // Each agent is tested against the mesh for its own radius, since a spot open to the
            // narrow one may be too tight for the wide one. Offending positions are collected so
            // that a failure prints them.
            offMesh.AddRange(new[] { (a, 0.5f), (b, 1f) }
                .Where(x => !NavMeshSurface.Active!.MeshFor(x.Item2)!.IsWalkable(x.Item1.Transform.Position))
                .Select(x => x.Item1.Transform.Position));
        };

        Assert.True(host.RunUntil(() => a.HasArrived && b.HasArrived, 20f));

        // The radii 0.5 and 1 add up to 1.5, the least distance at which the two don't overlap;
        // the 1e-3 allows for rounding.
        Assert.True(closest >= 1.5f - 1e-3f, $"closest {closest}");
        // Guards the test itself: agents that passed far apart would satisfy the check above
        // without ever making way.
        Assert.True(closest < 1.6f, $"they never came near: closest {closest}");
        Assert.Empty(offMesh);
        Assert.True(Vector3.Distance(new Vector3(atx, 0f, atz), a.Transform.Position) < 0.01f, $"a at {a.Transform.Position}");
        Assert.True(Vector3.Distance(new Vector3(btx, 0f, btz), b.Transform.Position) < 0.01f, $"b at {b.Transform.Position}");
    }

    [Fact]
    public void A_wide_agent_walks_on_its_own_mesh_and_keeps_its_radius_from_the_wall()
    {
        // A wall along x = 0 from z = -20 to z = 6 on a floor 40 x 40.
        var wallMin = new Vector2(-0.5f, -20f);
        var wallMax = new Vector2(0.5f, 6f);
        Bake(NavMeshTests.Floor(40f).AddObstacleBox(new Vector3(0f, 1f, -7f), new Vector3(1f, 2f, 26f), Quaternion.Identity));
        var titan = Agent(new Vector3(-8f, 0f, 0f), 2.5f);
        var runner = Agent(new Vector3(-8f, 0f, -8f), 0.5f);
        titan.Destination = new Vector3(8f, 0f, 0f);
        runner.Destination = new Vector3(8f, 0f, -8f);
        var titanWay = new List<Vector3>();
        var runnerWay = new List<Vector3>();
        host.BeforeFrame = _ =>
        {
            titanWay.Add(titan.Transform.Position);
            runnerWay.Add(runner.Transform.Position);
        };

        Assert.True(host.RunUntil(() => titan.HasArrived && runner.HasArrived, 30f));

        Assert.NotSame(NavMeshSurface.Active!.MeshFor(0.5f), NavMeshSurface.Active.MeshFor(2.5f));
        // A radius of 2.5 is rounded up to class 3, so the mesh keeps the agent a little further
        // out than its body needs.
        Assert.Equal(3f, NavMeshSurface.Active.MeshFor(2.5f)!.Settings.AgentRadius);
        // The lower bound is the agent's own radius. The upper one shows that it rounds the wall's
        // end closely, near the mesh radius of 3, instead of swinging wide.
        Assert.InRange(NavMeshTests.MinDistanceToBox([.. titanWay], wallMin, wallMax), 2.5f, 3.5f);
        // The runner passes much closer than the wide agent could, so it can't be walking on the
        // wide mesh.
        Assert.InRange(NavMeshTests.MinDistanceToBox([.. runnerWay], wallMin, wallMax), 0.45f, 1f);
    }

    [Fact]
    public void Clones_of_a_level_share_its_bake_and_a_changed_level_is_baked_afresh()
    {
        var template = host.Engine.MakeTemplate(() => Level(wallX: 0f));
        var first = host.Engine.Clone(template).GetComponent<NavMeshSurface>()!;
        var second = host.Engine.Clone(template).GetComponent<NavMeshSurface>()!;

        // Same instance, not just equal content: the second clone reuses the bake of the first.
        Assert.Same(first.MeshFor(2f), second.MeshFor(2f));
        // With several surfaces alive, the one cloned last is the active one.
        Assert.Same(second, NavMeshSurface.Active);

        // Same radius class, same mesh; another class is baked when first asked for, and shared too.
        Assert.Same(first.MeshFor(1.8f), first.MeshFor(2f));
        Assert.Same(first.MeshFor(4f), second.MeshFor(4f));

        // Moves the wall in the template only. Clones made before keep their mesh, while the next
        // one no longer matches the shared bake and needs its own.
        template.Transform.Find("Wall")!.Position = new Vector3(5f, 1f, 0f);
        var moved = host.Engine.Clone(template).GetComponent<NavMeshSurface>()!;

        Assert.NotSame(first.MeshFor(2f), moved.MeshFor(2f));
        Assert.False(first.MeshFor(2f)!.IsWalkable(Vector3.Zero));
        // With the wall now at x = 5, half a unit thick on each side and kept clear by a radius of
        // 2, the blocked strip starts near x = 2.5 and the origin is open.
        Assert.True(moved.MeshFor(2f)!.IsWalkable(Vector3.Zero));
        Assert.False(moved.MeshFor(2f)!.IsWalkable(new Vector3(5f, 0f, 0f)));
    }

    [Fact]
    public void Radii_beyond_the_widest_class_are_refused()
    {
        // Classes round up, so 1.2 gets 1.5 and never a mesh too narrow for it. Zero falls into
        // the smallest class, and exactly 4 still fits the widest.
        Assert.Equal(1.5f, NavMeshSurface.RadiusClassOf(1.2f));
        Assert.Equal(0.5f, NavMeshSurface.RadiusClassOf(0f));
        Assert.Equal(4f, NavMeshSurface.RadiusClassOf(4f));
        // NaN is listed because it compares false with everything, so a plain test for too small
        // or too large would let it pass.
        foreach (var radius in new[] { -0.1f, 4.01f, float.NaN })
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => NavMeshSurface.RadiusClassOf(radius));
            Assert.Throws<ArgumentOutOfRangeException>(() => new NavAgent().Radius = radius);
        }

        var surface = new SceneObject("Level").AddComponent<NavMeshSurface>();
        // Assigning an oversized radius is accepted here; the refusal comes when the surface
        // bakes.
        surface.AgentRadii = [5f];
        Assert.Throws<ArgumentOutOfRangeException>(() => surface.Bake(NavMeshTests.Floor(10f)));
    }

    private static SceneObject Level(float wallX)
    {
        var level = new SceneObject("Level");
        var ground = new SceneObject("Ground", level.Transform);
        // The box is 1 high, so its centre at -0.5 puts the walkable top at y = 0, the height the
        // tests query.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent(new BoxCollider { Size = new Vector3(30f, 1f, 30f) });
        var wall = new SceneObject("Wall", level.Transform) { Layer = 1 };
        wall.Transform.Position = new Vector3(wallX, 1f, 0f);
        wall.AddComponent(new BoxCollider { Size = new Vector3(1f, 2f, 8f) });
        // The masks pick colliders by layer bit: the ground stays on layer 0 and the wall was put
        // on layer 1. Changing a layer above means changing its mask here.
        level.AddComponent(new NavMeshSurface { AgentRadii = [2f], GroundMask = 1 << 0, ObstacleMask = 1 << 1 });
        return level;
    }

    private static void Bake(NavMeshBuilder builder) => new SceneObject("Level").AddComponent<NavMeshSurface>().Bake(builder);

    private static NavAgent Agent(Vector3 at, float radius)
    {
        var obj = new SceneObject("Titan");
        obj.Transform.Position = at;
        var agent = obj.AddComponent<NavAgent>();
        agent.Radius = radius;
        // One fixed speed keeps the time limits meaningful: a straight run of 12 units takes about
        // 4 seconds of the 20 allowed.
        agent.Speed = 3f;
        return agent;
    }
}

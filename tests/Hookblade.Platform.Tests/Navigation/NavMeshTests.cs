/*
 * Bakes small navigation meshes from ground boxes and obstacles, asks them for paths, and checks
 * the results against distances worked out by hand. A test typically starts from Floor, adds
 * obstacles, calls Bake, then hands FindPath a NavPath that it fills with corners while returning
 * a status. Corners alone say nothing about the ground between them, so Samples walks the segments
 * when clearance or walkability matters along the way. The tests share only the read-only
 * Settings, whose agent radius enters many of the expected distances.
 */
using System.Numerics;
using Hookblade.Platform.Navigation;

namespace Hookblade.Platform.Tests.Navigation;

public sealed class NavMeshTests
{
    /// <summary>
    /// With this radius, walkable ground stops 0.5 inside a floor's edge and 0.5 outside an
    /// obstacle, so a 20-unit floor is walkable out to 9.5.
    /// </summary>
    private static readonly NavMeshSettings Settings = new() { CellSize = 0.25f, AgentRadius = 0.5f };

    [Fact]
    public void Open_ground_gives_a_straight_path()
    {
        var mesh = Floor(20f).Bake(Settings);
        var path = new NavPath();

        Assert.Equal(NavPathStatus.Complete, mesh.FindPath(new Vector3(-8f, 0f, -8f), new Vector3(8f, 0f, 7f), path));
        Assert.Equal([new Vector3(-8f, 0f, -8f), new Vector3(8f, 0f, 7f)], path.Corners.ToArray());
    }

    [Fact]
    public void Obstacles_off_the_way_do_not_bend_a_path()
    {
        var builder = Floor(100f);
        foreach (var (x, z) in new[] { (-30f, 20f), (20f, -30f), (-10f, 30f), (35f, 0f), (-40f, -10f), (5f, -45f) })
        {
            builder.AddObstacleBox(new Vector3(x, 1f, z), new Vector3(4f, 2f, 4f), Quaternion.Identity);
        }

        var path = new NavPath();
        builder.Bake(Settings).FindPath(new Vector3(-45f, 0f, -40f), new Vector3(45f, 0f, 42f), path);

        // Two corners are just the start and the end. The nearest box centre, (-40, -10), lies
        // almost 19 units from the line between them.
        Assert.Equal(2, path.Count);
    }

    [Fact]
    public void A_path_bends_through_the_gap_of_a_wall_and_keeps_the_agent_clear()
    {
        // A wall along x = 0 from z = -10 to z = 6 leaves a gap at the top of the floor.
        var builder = Floor(20f).AddObstacleBox(new Vector3(0f, 1f, -2f), new Vector3(1f, 2f, 16f), Quaternion.Identity);
        var mesh = builder.Bake(Settings);
        var path = new NavPath();

        Assert.Equal(NavPathStatus.Complete, mesh.FindPath(new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f), path));

        var corners = path.Corners.ToArray();
        Assert.True(corners.Length >= 3, $"expected a bend, got {corners.Length} corners");
        Assert.True(corners.Max(c => c.Z) > 6f, "the path must go round the wall's end");
        // The box passed here is the wall's true footprint, not the widened one, so the expected
        // minimum is the agent radius, reached where the path crosses above the wall's end. The
        // lower bound forgives 0.02 of error.
        var clearance = MinDistanceToBox(corners, new Vector2(-0.5f, -10f), new Vector2(0.5f, 6f));
        Assert.InRange(clearance, 0.5f - 0.02f, 0.9f);

        // Pulled straight: close to the shortest way round the widened wall end (2 x 7.63 + 2).
        Assert.InRange(path.Length, 17f, 17.6f);
    }

    [Fact]
    public void A_diagonal_obstacle_is_rasterised_and_avoided()
    {
        var mesh = Floor(20f)
            .AddObstacleBox(Vector3.Zero, new Vector3(12f, 2f, 1f), Rotations.FromEuler(0f, 45f, 0f))
            .Bake(Settings);
        var path = new NavPath();

        mesh.FindPath(new Vector3(-3f, 0f, 3f), new Vector3(3f, 0f, -3f), path);

        var corners = path.Corners.ToArray();
        // The straight line between the two ends runs through the origin, which is the box's
        // centre, so two corners would mean a path through the obstacle.
        Assert.True(corners.Length >= 3);
        foreach (var p in Samples(corners))
        {
            // A sample on the very border of the mesh may test as outside it, so a point within
            // 0.01 of walkable ground also passes.
            Assert.True(mesh.IsWalkable(p) || NearWalkable(mesh, p), $"{p} is off the mesh");
        }
    }

    [Fact]
    public void A_destination_off_the_mesh_ends_at_the_nearest_walkable_point()
    {
        var mesh = Floor(20f).AddObstacleCircle(Vector2.Zero, 1f).Bake(Settings);
        var path = new NavPath();

        // Inside the pillar: out to its edge widened by the radius.
        Assert.Equal(NavPathStatus.Partial, mesh.FindPath(new Vector3(6f, 0f, 0f), Vector3.Zero, path));
        // Pillar radius 1 plus agent radius 0.5 puts the nearest walkable point 1.5 from the
        // centre, give or take 0.1.
        Assert.InRange(new Vector2(path.Corners[^1].X, path.Corners[^1].Z).Length(), 1.4f, 1.6f);

        Assert.True(mesh.IsWalkable(path.Corners[^1]));

        // Beyond the floor: its edge, pulled in by the radius.
        Assert.Equal(NavPathStatus.Partial, mesh.FindPath(new Vector3(3f, 0f, 0f), new Vector3(30f, 0f, 0f), path));
        // The floor ends at x = 10, less the 0.5 radius. This is an exact comparison, so the end
        // point may not be off by a fraction of a cell.
        Assert.Equal(new Vector3(9.5f, 0f, 0f), path.Corners[^1]);
        Assert.True(mesh.IsWalkable(path.Corners[^1]));
        Assert.True(mesh.SamplePosition(new Vector3(0f, 0f, 40f), out var sampled) && mesh.IsWalkable(sampled));
    }

    [Fact]
    public void An_unreachable_destination_ends_on_the_starts_own_ground()
    {
        // The two grounds span x from -15 to -5 and from 5 to 15, leaving a gap of 10 units that
        // nothing bridges.
        var mesh = new NavMeshBuilder()
            .AddGroundBox(new Vector3(-10f, -0.5f, 0f), new Vector3(10f, 1f, 10f), Quaternion.Identity)
            .AddGroundBox(new Vector3(10f, -0.5f, 0f), new Vector3(10f, 1f, 10f), Quaternion.Identity)
            .Bake(Settings);
        var path = new NavPath();

        Assert.Equal(NavPathStatus.Partial, mesh.FindPath(new Vector3(-10f, 0f, 0f), new Vector3(10f, 0f, 2f), path));

        var end = path.Corners[^1];
        // The start's ground ends at -5 - 0.5 = -5.5, and the point on it nearest the destination
        // keeps the destination's z of 2.
        Assert.Equal(-5.5f, end.X, 0.3f);
        Assert.Equal(2f, end.Z, 0.01f);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(1.5f, false)]
    public void Ground_at_two_heights_joins_only_where_the_step_is_climbable(float step, bool joined)
    {
        // The boxes meet at x = 0, with their tops at 0 and at the step height, so only the
        // difference in height can separate them.
        var mesh = new NavMeshBuilder()
            .AddGroundBox(new Vector3(-5f, -0.5f, 0f), new Vector3(10f, 1f, 10f), Quaternion.Identity)
            .AddGroundBox(new Vector3(5f, step - 0.5f, 0f), new Vector3(10f, 1f, 10f), Quaternion.Identity)
            .Bake(Settings);
        var path = new NavPath();

        var status = mesh.FindPath(new Vector3(-4f, 0f, 0f), new Vector3(4f, 0f, 0f), path);

        Assert.Equal(joined ? NavPathStatus.Complete : NavPathStatus.Partial, status);
        // A joined path finishes on the upper ground, at the step's height. A blocked one stays on
        // the lower ground, at 0.
        Assert.Equal(joined ? step : 0f, path.Corners[^1].Y, 4);
    }

    [Fact]
    public void Bad_bake_input_is_refused_with_a_reason()
    {
        var none = Assert.Throws<InvalidOperationException>(() => new NavMeshBuilder().Bake(Settings));
        Assert.Contains("walkable ground", none.Message, StringComparison.Ordinal);

        // At 0.25 per cell, 5000 units make 20,000 cells a side, or 400 million in all, which the
        // bake refuses.
        var huge = Assert.Throws<InvalidOperationException>(() => Floor(5000f).Bake(Settings));
        Assert.Contains("raise the cell size", huge.Message, StringComparison.Ordinal);

        // The three points lie on one line, so the polygon encloses no area. Assert.Throws matches
        // the exact exception type, so a derived one would fail here.
        Assert.Throws<ArgumentException>(() => new NavMeshBuilder().AddObstacle([Vector2.Zero, Vector2.One, new Vector2(2f, 2f)]));
        Assert.Throws<ArgumentOutOfRangeException>(() => Floor(10f).Bake(new NavMeshSettings { CellSize = 0f }));
    }

    [Fact]
    public void Radii_baked_together_give_the_meshes_baked_one_by_one()
    {
        var builder = Floor(30f)
            .AddObstacleBox(new Vector3(-4f, 1f, 3f), new Vector3(6f, 2f, 2f), Rotations.FromEuler(0f, 30f, 0f))
            .AddObstacleCircle(new Vector2(6f, -5f), 1.5f)
            .AddGroundBox(new Vector3(8f, 0.2f, 8f), new Vector3(6f, 0.4f, 6f), Quaternion.Identity);
        // The radii are out of order on purpose of the check: each result must sit at its own
        // radius's index, not in sorted order.
        float[] radii = [4f, 0.5f, 2f];

        var together = builder.Bake(Settings, radii);

        for (var i = 0; i < radii.Length; i++)
        {
            var alone = builder.Bake(Settings with { AgentRadius = radii[i] });
            Assert.Equal(radii[i], together[i].Settings.AgentRadius);
            Assert.Equal(alone.RegionCount, together[i].RegionCount);
            for (var x = -15f; x <= 15f; x += 0.25f)
            {
                for (var z = -15f; z <= 15f; z += 0.25f)
                {
                    // The 0.1 offset keeps the probes off multiples of the 0.25 cell size, where
                    // rounding could decide which cell is read. The last probes, at 15.1, fall
                    // just beyond the floor.
                    var p = new Vector3(x + 0.1f, 0f, z + 0.1f);
                    Assert.True(alone.IsWalkable(p) == together[i].IsWalkable(p), $"radius {radii[i]} at {p}");
                }
            }
        }
    }

    /// <summary>
    /// The box is 1 thick and centred at -0.5, which puts its top at height 0, the height the tests
    /// use for their points.
    /// </summary>
    internal static NavMeshBuilder Floor(float size) =>
        new NavMeshBuilder().AddGroundBox(new Vector3(0f, -0.5f, 0f), new Vector3(size, 1f, size), Quaternion.Identity);

    /// <summary>
    /// Clamping a point to the box gives the box's nearest point, so a sample inside it yields 0.
    /// Height is ignored. Fewer than two corners give no samples, and Min then throws.
    /// </summary>
    internal static float MinDistanceToBox(Vector3[] corners, Vector2 min, Vector2 max) =>
        Samples(corners).Min(p => Vector2.Distance(new Vector2(p.X, p.Z), Vector2.Clamp(new Vector2(p.X, p.Z), min, max)));

    private static bool NearWalkable(NavMesh mesh, Vector3 p) =>
        mesh.SamplePosition(p, out var on) && NavPathDistance(p, on) < 0.01f;

    private static float NavPathDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>
    /// Yields 51 points per segment, both ends included, so an inner corner comes out twice. A
    /// single corner yields nothing.
    /// </summary>
    private static IEnumerable<Vector3> Samples(Vector3[] corners)
    {
        for (var i = 1; i < corners.Length; i++)
        {
            for (var s = 0; s <= 50; s++)
            {
                yield return Vector3.Lerp(corners[i - 1], corners[i], s / 50f);
            }
        }
    }
}

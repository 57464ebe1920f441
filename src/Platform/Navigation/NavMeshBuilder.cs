using System.Numerics;

namespace Hookblade.Platform.Navigation;

/// <summary>
/// Collects a level's walkable ground and the footprints of its obstacles and bakes them into a
/// <see cref="NavMesh"/>: the ground is rasterised, obstacles and open ground edges are widened by the
/// agent's radius, and the walkable cells are merged into rectangles joined by portals.
/// </summary>
public sealed class NavMeshBuilder
{
    private readonly List<(Footprint Area, float Height)> grounds = [];
    private readonly List<Footprint> obstacles = [];

    /// <summary>Walkable ground: a convex outline of (x, z) points (its hull is used) at a height.</summary>
    public NavMeshBuilder AddGround(ReadOnlySpan<Vector2> outline, float height)
    {
        if (!float.IsFinite(height))
        {
            throw new ArgumentOutOfRangeException(nameof(height), height, $"Ground {grounds.Count} needs a finite height.");
        }

        grounds.Add((Footprint.Polygon(outline, $"Ground {grounds.Count}"), height));
        return this;
    }

    /// <summary>Walkable ground: the top face of a box turned about the vertical axis.</summary>
    public NavMeshBuilder AddGroundBox(Vector3 center, Vector3 size, Quaternion rotation)
    {
        Span<Vector2> corners = stackalloc Vector2[8];
        var top = BoxFootprint(center, size, rotation, corners);
        return AddGround(corners, top);
    }

    /// <summary>An obstacle: the convex hull of (x, z) points, blocking all ground under it.</summary>
    public NavMeshBuilder AddObstacle(ReadOnlySpan<Vector2> outline)
    {
        obstacles.Add(Footprint.Polygon(outline, $"Obstacle {obstacles.Count}"));
        return this;
    }

    /// <summary>An obstacle: the ground outline of a box in any rotation.</summary>
    public NavMeshBuilder AddObstacleBox(Vector3 center, Vector3 size, Quaternion rotation)
    {
        Span<Vector2> corners = stackalloc Vector2[8];
        BoxFootprint(center, size, rotation, corners);
        return AddObstacle(corners);
    }

    /// <summary>An obstacle with a round footprint: a pillar, a tower.</summary>
    public NavMeshBuilder AddObstacleCircle(Vector2 center, float radius)
    {
        obstacles.Add(Footprint.Circle(center, radius, $"Obstacle {obstacles.Count}"));
        return this;
    }

    public NavMesh Bake(NavMeshSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return Bake(settings, [settings.AgentRadius])[0];
    }

    /// <summary>
    /// Bakes one mesh per agent radius (each with <paramref name="settings"/> but that radius), sharing the
    /// raster and the clearance measured once for the widest.
    /// </summary>
    public NavMesh[] Bake(NavMeshSettings settings, ReadOnlySpan<float> agentRadii)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        var each = new NavMeshSettings[agentRadii.Length];
        var widest = 0f;
        for (var i = 0; i < each.Length; i++)
        {
            each[i] = settings with { AgentRadius = agentRadii[i] };
            each[i].Validate();
            widest = MathF.Max(widest, agentRadii[i]);
        }

        if (grounds.Count == 0)
        {
            throw new InvalidOperationException("A navigation mesh needs walkable ground; none was added.");
        }

        // A cell is kept only if its whole square stays the agent's radius away from what blocks it.
        var half = settings.CellSize * 0.5f;
        var grid = Rasterise(settings, widest + half);
        var meshes = new NavMesh[each.Length];
        for (var i = 0; i < each.Length; i++)
        {
            grid.MarkWalkable(each[i].AgentRadius + half);
            var cellRegion = new int[grid.Width * grid.Depth];
            var regions = NavMeshRegions.Merge(grid, cellRegion);
            meshes[i] = NavMeshRegions.Connect(grid, cellRegion, regions, each[i]);
        }

        return meshes;
    }

    /// <summary>A copy that later additions to this builder leave alone.</summary>
    internal NavMeshBuilder Snapshot()
    {
        var copy = new NavMeshBuilder();
        copy.grounds.AddRange(grounds);
        copy.obstacles.AddRange(obstacles);
        return copy;
    }

    /// <summary>Everything the bake reads from the geometry, as numbers: equal inputs give equal lists.</summary>
    internal float[] Fingerprint()
    {
        var numbers = new List<float> { grounds.Count, obstacles.Count };
        foreach (var (area, height) in grounds)
        {
            area.AppendTo(numbers);
            numbers.Add(height + 0f);
        }

        foreach (var obstacle in obstacles)
        {
            obstacle.AppendTo(numbers);
        }

        return [.. numbers];
    }

    // The eight corners' ground outline; returns the height of the highest corner.
    private static float BoxFootprint(Vector3 center, Vector3 size, Quaternion rotation, Span<Vector2> corners)
    {
        var half = size * 0.5f;
        var top = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var world = center + Vector3.Transform(local, rotation);
            corners[i] = new Vector2(world.X, world.Z);
            top = MathF.Max(top, world.Y);
        }

        return top;
    }

    private NavGrid Rasterise(NavMeshSettings settings, float range)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var (area, _) in grounds)
        {
            min = Vector2.Min(min, area.Min);
            max = Vector2.Max(max, area.Max);
        }

        var c = settings.CellSize;
        var width = (int)MathF.Ceiling((max.X - min.X) / c);
        var depth = (int)MathF.Ceiling((max.Y - min.Y) / c);
        if (width > settings.MaxCellsPerSide || depth > settings.MaxCellsPerSide)
        {
            throw new InvalidOperationException(
                $"The walkable ground spans {width} x {depth} cells of {c} units, more than {settings.MaxCellsPerSide} a side; raise the cell size.");
        }

        var grid = new NavGrid(min, c, Math.Max(width, 1), Math.Max(depth, 1));
        foreach (var (area, height) in grounds)
        {
            grid.Cover(area, height);
        }

        grid.MeasureGroundEdges(range, settings.MaxClimb);
        foreach (var obstacle in obstacles)
        {
            grid.MeasureObstacle(obstacle, range);
        }

        return grid;
    }
}

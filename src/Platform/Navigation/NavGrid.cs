using System.Numerics;

namespace Hookblade.Platform.Navigation;

/// <summary>
/// The bake's raster: a height per cell (NaN off the ground), how far each cell's centre lies from what
/// blocks agents, and whether an agent of the radius being baked may stand there.
/// </summary>
internal sealed class NavGrid
{
    public NavGrid(Vector2 origin, float cellSize, int width, int depth)
    {
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        Heights = new float[width * depth];
        Array.Fill(Heights, float.NaN);
        Walkable = new bool[width * depth];
        Clearance = new float[width * depth];
        Array.Fill(Clearance, float.MaxValue);
    }

    public Vector2 Origin { get; }

    public float CellSize { get; }

    public int Width { get; }

    public int Depth { get; }

    public float[] Heights { get; }

    public bool[] Walkable { get; }

    /// <summary>Distance from each cell's centre to the nearest obstacle or ground edge, as far as it was measured.</summary>
    public float[] Clearance { get; }

    public Vector2 Centre(int x, int z) => Origin + new Vector2((x + 0.5f) * CellSize, (z + 0.5f) * CellSize);

    /// <summary>The cells whose centres may lie within <paramref name="margin"/> of the box, clipped to the grid.</summary>
    public (int X0, int Z0, int X1, int Z1) CellsNear(Vector2 min, Vector2 max, float margin) =>
        (Math.Max(0, (int)MathF.Floor((min.X - margin - Origin.X) / CellSize)),
         Math.Max(0, (int)MathF.Floor((min.Y - margin - Origin.Y) / CellSize)),
         Math.Min(Width - 1, (int)MathF.Floor((max.X + margin - Origin.X) / CellSize)),
         Math.Min(Depth - 1, (int)MathF.Floor((max.Y + margin - Origin.Y) / CellSize)));

    /// <summary>Lowers the clearance of every cell within <paramref name="range"/> of the footprint to its distance.</summary>
    public void MeasureObstacle(Footprint footprint, float range)
    {
        var (x0, z0, x1, z1) = CellsNear(footprint.Min, footprint.Max, range);
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var i = (z * Width) + x;
                Clearance[i] = MathF.Min(Clearance[i], footprint.Distance(Centre(x, z)));
            }
        }
    }

    /// <summary>An agent stands where there is ground and its cell's square keeps <paramref name="clearance"/>.</summary>
    public void MarkWalkable(float clearance)
    {
        for (var i = 0; i < Heights.Length; i++)
        {
            Walkable[i] = !float.IsNaN(Heights[i]) && Clearance[i] >= clearance;
        }
    }

    /// <summary>Raises the ground under the footprint to <paramref name="height"/> where it is lower or absent.</summary>
    public void Cover(Footprint footprint, float height)
    {
        var (x0, z0, x1, z1) = CellsNear(footprint.Min, footprint.Max, 0f);
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var i = (z * Width) + x;
                if (footprint.Contains(Centre(x, z)) && !(Heights[i] >= height))
                {
                    Heights[i] = height;
                }
            }
        }
    }

    /// <summary>
    /// Measures the cells within <paramref name="range"/> of open ground edges and of steps too high to
    /// climb, on both sides of a step, so agents keep clear of them.
    /// </summary>
    public void MeasureGroundEdges(float range, float maxClimb)
    {
        Span<(int Dx, int Dz)> sides = [(1, 0), (-1, 0), (0, 1), (0, -1)];
        for (var z = 0; z < Depth; z++)
        {
            for (var x = 0; x < Width; x++)
            {
                var h = Heights[(z * Width) + x];
                if (float.IsNaN(h))
                {
                    continue;
                }

                foreach (var (dx, dz) in sides)
                {
                    if (!IsEdge(h, x + dx, z + dz, maxClimb))
                    {
                        continue;
                    }

                    MeasurePoint(Centre(x, z) + (new Vector2(dx, dz) * (CellSize * 0.5f)), range);
                }
            }
        }
    }

    private void MeasurePoint(Vector2 point, float range)
    {
        var (x0, z0, x1, z1) = CellsNear(point, point, range);
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var i = (z * Width) + x;
                Clearance[i] = MathF.Min(Clearance[i], Vector2.Distance(Centre(x, z), point));
            }
        }
    }

    private bool IsEdge(float height, int x, int z, float maxClimb)
    {
        if (x < 0 || z < 0 || x >= Width || z >= Depth)
        {
            return true;
        }

        var other = Heights[(z * Width) + x];
        return float.IsNaN(other) || MathF.Abs(other - height) > maxClimb;
    }
}

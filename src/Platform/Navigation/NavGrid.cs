using System.Numerics;

namespace Hookblade.Platform.Navigation;

/// <summary>The bake's raster: a height per cell (NaN off the ground) and whether an agent may stand there.</summary>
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
    }

    public Vector2 Origin { get; }

    public float CellSize { get; }

    public int Width { get; }

    public int Depth { get; }

    public float[] Heights { get; }

    public bool[] Walkable { get; }

    public Vector2 Centre(int x, int z) => Origin + new Vector2((x + 0.5f) * CellSize, (z + 0.5f) * CellSize);

    /// <summary>The cells whose centres may lie within <paramref name="margin"/> of the box, clipped to the grid.</summary>
    public (int X0, int Z0, int X1, int Z1) CellsNear(Vector2 min, Vector2 max, float margin) =>
        (Math.Max(0, (int)MathF.Floor((min.X - margin - Origin.X) / CellSize)),
         Math.Max(0, (int)MathF.Floor((min.Y - margin - Origin.Y) / CellSize)),
         Math.Min(Width - 1, (int)MathF.Floor((max.X + margin - Origin.X) / CellSize)),
         Math.Min(Depth - 1, (int)MathF.Floor((max.Y + margin - Origin.Y) / CellSize)));

    /// <summary>Blocks every cell whose centre lies closer than <paramref name="clearance"/> to the footprint.</summary>
    public void Block(Footprint footprint, float clearance)
    {
        var (x0, z0, x1, z1) = CellsNear(footprint.Min, footprint.Max, clearance);
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                if (footprint.Distance(Centre(x, z)) < clearance)
                {
                    Walkable[(z * Width) + x] = false;
                }
            }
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
    /// Keeps agents clear of open ground edges and of steps too high to climb: every cell within
    /// <paramref name="clearance"/> of such an edge is blocked, on both sides of a step.
    /// </summary>
    public void ErodeGroundEdges(float clearance, float maxClimb)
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

                    BlockAround(Centre(x, z) + (new Vector2(dx, dz) * (CellSize * 0.5f)), clearance);
                }
            }
        }
    }

    private void BlockAround(Vector2 point, float clearance)
    {
        var (x0, z0, x1, z1) = CellsNear(point, point, clearance);
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                if (Vector2.Distance(Centre(x, z), point) < clearance)
                {
                    Walkable[(z * Width) + x] = false;
                }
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

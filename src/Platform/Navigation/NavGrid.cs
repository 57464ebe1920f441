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

    /// <summary>Visits the cells whose centres may lie within <paramref name="margin"/> of the box.</summary>
    public void ForCellsNear(Vector2 min, Vector2 max, float margin, Action<int, Vector2> visit)
    {
        var x0 = Math.Max(0, (int)MathF.Floor((min.X - margin - Origin.X) / CellSize));
        var z0 = Math.Max(0, (int)MathF.Floor((min.Y - margin - Origin.Y) / CellSize));
        var x1 = Math.Min(Width - 1, (int)MathF.Floor((max.X + margin - Origin.X) / CellSize));
        var z1 = Math.Min(Depth - 1, (int)MathF.Floor((max.Y + margin - Origin.Y) / CellSize));
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                visit((z * Width) + x, Centre(x, z));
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

                    var mid = Centre(x, z) + (new Vector2(dx, dz) * (CellSize * 0.5f));
                    ForCellsNear(mid, mid, clearance, (index, centre) =>
                    {
                        if (Vector2.Distance(centre, mid) < clearance)
                        {
                            Walkable[index] = false;
                        }
                    });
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

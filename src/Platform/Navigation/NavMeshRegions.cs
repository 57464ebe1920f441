/*
 * Splits the cells marked walkable for one agent radius into flat rectangles, then links those
 * rectangles and packs the result into a NavMesh. Merge must run first, after the grid's
 * MarkWalkable: it writes the owning rectangle's id into cellRegion, and Connect reads those ids
 * to see what lies across each side. The same id indexes the rectangle list and the regions, so
 * the list must not be reordered between the two calls. The mesh keeps cellRegion, so each mesh
 * needs its own array.
 */
using System.Numerics;

namespace Hookblade.Platform.Navigation;

/// <summary>Turns the walkable cells of a bake into rectangles, their portals and their connected parts.</summary>
internal static class NavMeshRegions
{
    /// <summary>Greedy merge: each rectangle grows along its row, then down while whole rows fit.</summary>
    public static List<(int X0, int Z0, int X1, int Z1, float Height)> Merge(NavGrid grid, int[] cellRegion)
    {
        Array.Fill(cellRegion, -1);
        var rects = new List<(int, int, int, int, float)>();
        var w = grid.Width;
        for (var z = 0; z < grid.Depth; z++)
        {
            for (var x = 0; x < w; x++)
            {
                // NaN lets the first cell have any height. MarkWalkable rejects cells without
                // ground, so the height read next is a real number that the growth can match
                // against.
                if (!Free(grid, cellRegion, (z * w) + x, float.NaN))
                {
                    continue;
                }

                var h = grid.Heights[(z * w) + x];
                var x1 = x + 1;
                while (x1 < w && Free(grid, cellRegion, (z * w) + x1, h))
                {
                    x1++;
                }

                // The far bounds are exclusive. If row 0 is walkable at x 0 to 2 and row 1 only at
                // 0 and 1, all level, the first rectangle is (0, 0, 3, 1) and row 1 becomes (0, 1,
                // 2, 2).
                var z1 = z + 1;
                while (z1 < grid.Depth && RowFree(grid, cellRegion, z1, x, x1, h))
                {
                    z1++;
                }

                var id = rects.Count;
                // Claiming the cells here keeps rectangles from overlapping, since Free turns down
                // a cell that already has an id.
                for (var zz = z; zz < z1; zz++)
                {
                    Array.Fill(cellRegion, id, (zz * w) + x, x1 - x);
                }

                rects.Add((x, z, x1, z1, h));
            }
        }

        return rects;
    }

    /// <summary>Finds each rectangle's portals into its neighbours and labels the connected parts.</summary>
    public static NavMesh Connect(NavGrid grid, int[] cellRegion, List<(int X0, int Z0, int X1, int Z1, float Height)> rects, NavMeshSettings settings)
    {
        var c = grid.CellSize;
        var portals = new List<NavPortal>();
        var regions = new NavRegion[rects.Count];
        for (var r = 0; r < rects.Count; r++)
        {
            var (x0, z0, x1, z1, h) = rects[r];
            // A region stores its portals as a start and a count, so all four sides must be added
            // before the next rectangle begins.
            var first = portals.Count;
            var min = grid.Origin + (new Vector2(x0, z0) * c);
            var max = grid.Origin + (new Vector2(x1, z1) * c);

            // Runs of one neighbour along each side; a neighbouring rectangle touches a side in one run.
            AddSide(grid, cellRegion, rects, portals, h, settings.MaxClimb, x1, z0, 0, 1, z1 - z0, (a, b) => (new(max.X, b), new(max.X, a)));
            // Left and right are as seen when leaving through the side, so the ends swap between
            // opposite sides: heading to lower x, left is the lower z.
            AddSide(grid, cellRegion, rects, portals, h, settings.MaxClimb, x0 - 1, z0, 0, 1, z1 - z0, (a, b) => (new(min.X, a), new(min.X, b)));
            AddSide(grid, cellRegion, rects, portals, h, settings.MaxClimb, x0, z1, 1, 0, x1 - x0, (a, b) => (new(a, max.Y), new(b, max.Y)));
            AddSide(grid, cellRegion, rects, portals, h, settings.MaxClimb, x0, z0 - 1, 1, 0, x1 - x0, (a, b) => (new(b, min.Y), new(a, min.Y)));
            regions[r] = new NavRegion(min, max, h, -1, first, portals.Count - first);
        }

        LabelComponents(regions, portals);
        return new NavMesh(settings, grid.Origin, grid.Width, grid.Depth, cellRegion, regions, [.. portals]);
    }

    /// <summary>
    /// Heights must match exactly; ground that differs slightly is split and rejoined by a portal
    /// if the step is within MaxClimb.
    /// </summary>
    private static bool Free(NavGrid grid, int[] cellRegion, int index, float height) =>
        grid.Walkable[index] && cellRegion[index] < 0 && (float.IsNaN(height) || grid.Heights[index] == height);

    private static bool RowFree(NavGrid grid, int[] cellRegion, int z, int x0, int x1, float height)
    {
        for (var x = x0; x < x1; x++)
        {
            if (!Free(grid, cellRegion, (z * grid.Width) + x, height))
            {
                return false;
            }
        }

        return true;
    }

    // Walks the cells just outside one side, from (x, z) in steps of (dx, dz); ends gives the portal's
    // left and right ends from the run's start and end coordinate along the side.
    private static void AddSide(
        NavGrid grid,
        int[] cellRegion,
        List<(int X0, int Z0, int X1, int Z1, float Height)> rects,
        List<NavPortal> portals,
        float height,
        float maxClimb,
        int x,
        int z,
        int dx,
        int dz,
        int length,
        Func<float, float, (Vector2 Left, Vector2 Right)> ends)
    {
        // The walk stays within the rectangle's own extent, so checking its first cell covers the
        // whole side.
        if (x < 0 || z < 0 || x >= grid.Width || z >= grid.Depth)
        {
            return;
        }

        var c = grid.CellSize;
        var along = dx != 0 ? grid.Origin.X : grid.Origin.Y;
        var i = 0;
        while (i < length)
        {
            var start = i;
            var n = cellRegion[((z + (i * dz)) * grid.Width) + x + (i * dx)];
            while (i < length && cellRegion[((z + (i * dz)) * grid.Width) + x + (i * dx)] == n)
            {
                i++;
            }

            // The step is compared without its sign, so both rectangles reach the same verdict and
            // each adds its own portal to the other.
            if (n < 0 || MathF.Abs(rects[n].Height - height) > maxClimb)
            {
                continue;
            }

            var first = dx != 0 ? x : z;
            // With origin 0, cell size 0.5, first 4 and a run from 2 to 5, the portal spans 3 to
            // 4.5.
            var a = along + ((first + start) * c);
            var b = along + ((first + i) * c);
            var (left, right) = ends(a, b);
            portals.Add(new NavPortal(n, left, right));
        }
    }

    private static void LabelComponents(NavRegion[] regions, List<NavPortal> portals)
    {
        var component = 0;
        var stack = new Stack<int>();
        for (var seed = 0; seed < regions.Length; seed++)
        {
            if (regions[seed].Component >= 0)
            {
                continue;
            }

            // Labelling before pushing puts each region on the stack only once, even where portals
            // form loops.
            regions[seed] = regions[seed] with { Component = component };
            stack.Push(seed);
            while (stack.Count > 0)
            {
                var r = regions[stack.Pop()];
                for (var p = r.FirstPortal; p < r.FirstPortal + r.PortalCount; p++)
                {
                    var n = portals[p].Neighbor;
                    if (regions[n].Component < 0)
                    {
                        regions[n] = regions[n] with { Component = component };
                        stack.Push(n);
                    }
                }
            }

            component++;
        }
    }
}

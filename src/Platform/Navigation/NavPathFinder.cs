using System.Numerics;

namespace Hookblade.Platform.Navigation;

/// <summary>
/// A* over a mesh's regions, then a funnel pass that pulls the corridor's portals into the fewest
/// straight segments. Its buffers are sized at bake time, so a query allocates nothing.
/// </summary>
internal sealed class NavPathFinder
{
    private readonly NavMesh mesh;
    private readonly float[] cost;
    private readonly float[] estimate;
    private readonly Vector2[] entry;
    private readonly int[] cameFrom;
    private readonly int[] cameFromRegion;
    private readonly int[] seen;
    private readonly int[] closed;
    private readonly PriorityQueue<int, float> open;
    private readonly int[] corridor;
    private readonly Vector2[] lefts;
    private readonly Vector2[] rights;
    private readonly int[] funnelRegion;
    private int generation;

    public NavPathFinder(NavMesh mesh)
    {
        this.mesh = mesh;
        var n = mesh.Regions.Length;
        cost = new float[n];
        estimate = new float[n];
        entry = new Vector2[n];
        cameFrom = new int[n];
        cameFromRegion = new int[n];
        seen = new int[n];
        closed = new int[n];

        // Enough for each portal once; regions reopened by a shorter way may grow it.
        open = new PriorityQueue<int, float>(mesh.Portals.Length + 1);
        corridor = new int[n];
        lefts = new Vector2[n + 2];
        rights = new Vector2[n + 2];
        funnelRegion = new int[n + 2];
    }

    public NavPathStatus Find(Vector2 from, Vector2 to, NavPath path)
    {
        path.Clear();
        var start = mesh.Nearest(from, -1, out var startPoint);
        if (start < 0)
        {
            return NavPathStatus.None;
        }

        var goal = mesh.Nearest(to, mesh.Regions[start].Component, out var goalPoint);
        var status = Vector2.DistanceSquared(goalPoint, to) < 1e-10f ? NavPathStatus.Complete : NavPathStatus.Partial;
        var portalCount = Search(start, startPoint, goal, goalPoint);

        // The funnel's first and last "portals" are the start and goal points themselves.
        lefts[0] = rights[0] = startPoint;
        funnelRegion[0] = start;
        for (var i = 0; i < portalCount; i++)
        {
            var portal = mesh.Portals[corridor[i]];
            lefts[i + 1] = portal.Left;
            rights[i + 1] = portal.Right;
            funnelRegion[i + 1] = portal.Neighbor;
        }

        lefts[portalCount + 1] = rights[portalCount + 1] = goalPoint;
        funnelRegion[portalCount + 1] = goal;
        PullStraight(portalCount + 2, path);
        path.Status = status;
        return status;
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    private static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-12f;

    /// <summary>Fills the corridor with the portals crossed from start to goal; returns their count.</summary>
    private int Search(int start, Vector2 startPoint, int goal, Vector2 goalPoint)
    {
        if (start == goal)
        {
            return 0;
        }

        if (++generation == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            generation = 1;
        }

        open.Clear();
        cost[start] = 0f;
        estimate[start] = Vector2.Distance(startPoint, goalPoint);
        entry[start] = startPoint;
        seen[start] = generation;
        open.Enqueue(start, estimate[start]);
        var regions = mesh.Regions;
        var portals = mesh.Portals;
        while (open.TryDequeue(out var r, out var key))
        {
            // Skip entries left behind when a region was reached again by a shorter way.
            if (closed[r] == generation || key > estimate[r])
            {
                continue;
            }

            closed[r] = generation;
            if (r == goal)
            {
                break;
            }

            var region = regions[r];
            for (var p = region.FirstPortal; p < region.FirstPortal + region.PortalCount; p++)
            {
                var n = portals[p].Neighbor;
                // A region is entered where the portal lies on the straightest way on to the goal.
                var at = portals[p].PointToward(entry[r], goalPoint);
                var g = cost[r] + Vector2.Distance(entry[r], at);
                var f = g + Vector2.Distance(at, goalPoint);

                // Ways in reach a region at different points, so they are compared by their whole estimate,
                // and a closed region is opened again when a better way in turns up.
                if (seen[n] != generation || f < estimate[n] - 1e-4f)
                {
                    seen[n] = generation;
                    closed[n] = 0;
                    cost[n] = g;
                    estimate[n] = f;
                    entry[n] = at;
                    cameFrom[n] = p;
                    cameFromRegion[n] = r;
                    open.Enqueue(n, f);
                }
            }
        }

        // Start and goal share a connected part, so the goal was reached; walk back to the start.
        var count = 0;
        for (var r = goal; r != start; r = cameFromRegion[r])
        {
            corridor[count++] = cameFrom[r];
        }

        Array.Reverse(corridor, 0, count);
        return count;
    }

    /// <summary>The funnel: keeps the tightest wedge from the apex and adds a corner where it closes.</summary>
    private void PullStraight(int count, NavPath path)
    {
        var apex = lefts[0];
        var left = lefts[0];
        var right = rights[0];
        int leftIndex = 0, rightIndex = 0;
        AddCorner(path, apex, 0);
        for (var i = 1; i < count; i++)
        {
            Vector2 corner;
            int cornerIndex;
            if (!Narrow(apex, ref right, ref rightIndex, left, rights[i], i, 1f))
            {
                // The right edge swung past the left one: the left end is a corner.
                (corner, cornerIndex) = (left, leftIndex);
            }
            else if (!Narrow(apex, ref left, ref leftIndex, right, lefts[i], i, -1f))
            {
                (corner, cornerIndex) = (right, rightIndex);
            }
            else
            {
                continue;
            }

            AddCorner(path, corner, cornerIndex);
            apex = left = right = corner;
            leftIndex = rightIndex = i = cornerIndex;
        }

        AddCorner(path, lefts[count - 1], count - 1);
    }

    /// <summary>
    /// Moves one side of the wedge in to <paramref name="candidate"/> when that narrows it; false when the
    /// candidate lies past the other side. <paramref name="sign"/> is 1 for the right side, -1 for the left.
    /// </summary>
    private static bool Narrow(Vector2 apex, ref Vector2 side, ref int sideIndex, Vector2 other, Vector2 candidate, int i, float sign)
    {
        if (sign * Cross(side - apex, candidate - apex) < 0f)
        {
            return true;
        }

        if (!Same(apex, side) && sign * Cross(other - apex, candidate - apex) >= 0f)
        {
            return false;
        }

        side = candidate;
        sideIndex = i;
        return true;
    }

    private void AddCorner(NavPath path, Vector2 p, int funnelIndex) => path.Add(mesh.OnGround(p, funnelRegion[funnelIndex]));
}

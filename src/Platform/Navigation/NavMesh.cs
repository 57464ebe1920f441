using System.Numerics;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Navigation;

/// <summary>
/// A baked navigation mesh: rectangles of walkable ground joined by portals. Path queries run A*
/// over the rectangles and pull the result straight through their portals. Queries reuse buffers
/// kept with the mesh, so they allocate nothing; use a mesh from the main thread only.
/// </summary>
[SharedAsset]
public sealed class NavMesh
{
    private readonly Vector2 origin;
    private readonly int width;
    private readonly int depth;
    private readonly int[] cellRegion;
    private readonly NavPathFinder finder;

    internal NavMesh(NavMeshSettings settings, Vector2 origin, int width, int depth, int[] cellRegion, NavRegion[] regions, NavPortal[] portals)
    {
        Settings = settings;
        this.origin = origin;
        this.width = width;
        this.depth = depth;
        this.cellRegion = cellRegion;
        Regions = regions;
        Portals = portals;
        finder = new NavPathFinder(this);
    }

    public NavMeshSettings Settings { get; }

    /// <summary>Number of convex pieces the walkable ground was merged into.</summary>
    public int RegionCount => Regions.Length;

    internal NavRegion[] Regions { get; }

    internal NavPortal[] Portals { get; }

    /// <summary>Whether an agent may stand at the point (its height is ignored).</summary>
    public bool IsWalkable(Vector3 point) => Locate(Flat(point)) >= 0;

    /// <summary>The nearest point of the mesh, on its ground; false when the mesh is empty.</summary>
    public bool SamplePosition(Vector3 point, out Vector3 onMesh)
    {
        var region = Nearest(Flat(point), component: -1, out var p);
        onMesh = region < 0 ? point : OnGround(p, region);
        return region >= 0;
    }

    /// <summary>
    /// Fills <paramref name="path"/> with the corners from <paramref name="from"/> (moved onto the mesh
    /// when off it) to <paramref name="to"/>, or to the nearest point that can be reached from the start.
    /// </summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return finder.Find(Flat(from), Flat(to), path);
    }

    internal static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    internal Vector3 OnGround(Vector2 p, int region) => new(p.X, Regions[region].Height, p.Y);

    /// <summary>The region whose cells hold the point, or -1.</summary>
    internal int Locate(Vector2 p)
    {
        const float onEdge = 1e-3f;
        var c = Settings.CellSize;
        var fx = (p.X - origin.X) / c;
        var fz = (p.Y - origin.Y) / c;
        if (!(fx >= 0f && fz >= 0f && fx <= width && fz <= depth))
        {
            return -1;
        }

        var x = Math.Min((int)fx, width - 1);
        var z = Math.Min((int)fz, depth - 1);
        var region = cellRegion[(z * width) + x];

        // A point on a cell's lower edge touches the cell before it as well. The nearest points of regions lie on
        // their upper edges too, so without this a point handed out as on the mesh would read as off it.
        var onX = x > 0 && fx - x < onEdge;
        var onZ = z > 0 && fz - z < onEdge;
        if (region < 0 && onX)
        {
            region = cellRegion[(z * width) + x - 1];
        }

        if (region < 0 && onZ)
        {
            region = cellRegion[((z - 1) * width) + x];
        }

        if (region < 0 && onX && onZ)
        {
            region = cellRegion[((z - 1) * width) + x - 1];
        }

        return region;
    }

    /// <summary>The region nearest the point (in one connected part, or any when -1) and the point in it.</summary>
    internal int Nearest(Vector2 p, int component, out Vector2 point)
    {
        var located = Locate(p);
        if (located >= 0 && (component < 0 || Regions[located].Component == component))
        {
            point = p;
            return located;
        }

        var best = -1;
        var bestDistance = float.MaxValue;
        point = p;
        for (var r = 0; r < Regions.Length; r++)
        {
            ref readonly var region = ref Regions[r];
            if (component >= 0 && region.Component != component)
            {
                continue;
            }

            var q = region.ClosestPoint(p);
            var d = Vector2.DistanceSquared(p, q);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = r;
                point = q;
            }
        }

        return best;
    }
}

/*
 * Generates basic shapes by feeding vertices with explicit normals and texture coordinates into a
 * fresh builder for each call. Box and plane place their corners directly, while the round shapes
 * are assembled from three helpers: sphere bands, tubes and discs. The helpers append to the same
 * builder and index from where their own vertices begin, so parts can follow one another. Ring and
 * slice counts must be at least one because the helpers divide by them, and a shape too fine for
 * the mesh's vertex limit makes the build throw.
 */
using System.Numerics;

namespace Hookblade.Platform.Rendering;

/// <summary>Meshes generated in code, centred on their origin, with smooth normals on curved sides.</summary>
public static class Primitives
{
    /// <summary>A box of the given size.</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Rotations.WorldUp, -Rotations.WorldUp, Vector3.UnitZ, -Vector3.UnitZ];
        // Each face gets four vertices of its own, 24 in all, because a vertex holds one normal
        // and shared corners would lose the hard edges.
        foreach (var n in axes)
        {
            // Two axes square to the normal span the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Rotations.WorldUp;
            var v = Vector3.Cross(n, u);
            // The product is per component, so it picks the half extent along the normal: for size
            // (2, 4, 6) the UnitX face is centred at (1, 0, 0).
            var centre = n * h;
            var du = u * h;
            var dv = v * h;
            var i = b.Add(centre - du - dv, n, new Vector2(0, 0));
            b.Add(centre + du - dv, n, new Vector2(1, 0));
            b.Add(centre + du + dv, n, new Vector2(1, 1));
            b.Add(centre - du + dv, n, new Vector2(0, 1));
            // With v as the cross product of n and u, this corner order makes the cross product of
            // the triangle edges point along n.
            b.Quad(i, i + 1, i + 2, i + 3);
        }

        return b.Build("Box");
    }

    public static Mesh Box() => Box(Vector3.One);

    /// <summary>A flat square on the XZ plane facing up.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f)
    {
        var b = new MeshBuilder();
        var x = width * 0.5f;
        var z = depth * 0.5f;
        var i = b.Add(new Vector3(-x, 0, -z), Rotations.WorldUp, new Vector2(0, 0));
        b.Add(new Vector3(x, 0, -z), Rotations.WorldUp, new Vector2(1, 0));
        b.Add(new Vector3(x, 0, z), Rotations.WorldUp, new Vector2(1, 1));
        b.Add(new Vector3(-x, 0, z), Rotations.WorldUp, new Vector2(0, 1));
        b.Quad(i, i + 1, i + 2, i + 3);
        return b.Build("Plane");
    }

    public static Mesh Sphere(float radius = 0.5f, int rings = 12, int slices = 20)
    {
        var b = new MeshBuilder();
        AddSphereBand(b, Vector3.Zero, radius, 0f, MathF.PI, rings, slices);
        return b.Build("Sphere");
    }

    /// <summary>A capsule standing on the Y axis: <paramref name="height"/> from tip to tip.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int rings = 6, int slices = 20)
    {
        var b = new MeshBuilder();
        // Distance from the middle to each cap's centre: 0.5 for the defaults, which puts the tips
        // at y = 1 and -1. A height below twice the radius clamps to zero, and the caps then meet
        // as a plain sphere of that radius.
        var half = MathF.Max(0f, (height * 0.5f) - radius);
        // The caps end on the same circles where the tube begins, and all normals there are
        // horizontal, so shading runs on across the joints.
        AddSphereBand(b, new Vector3(0, half, 0), radius, 0f, MathF.PI * 0.5f, rings, slices);
        AddTube(b, radius, radius, -half, half, slices);
        AddSphereBand(b, new Vector3(0, -half, 0), radius, MathF.PI * 0.5f, MathF.PI, rings, slices);
        return b.Build("Capsule");
    }

    /// <summary>A closed cylinder standing on the Y axis.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int slices = 20)
    {
        var b = new MeshBuilder();
        var h = height * 0.5f;
        AddTube(b, radius, radius, -h, h, slices);
        // Discs bring their own rim vertices, since the tube's rim normals point sideways and
        // would smooth the edge away.
        AddDisc(b, h, radius, Rotations.WorldUp, slices);
        AddDisc(b, -h, radius, -Rotations.WorldUp, slices);
        return b.Build("Cylinder");
    }

    /// <summary>A cone with its base on y = 0 and its tip at y = <paramref name="height"/>.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int slices = 20)
    {
        var b = new MeshBuilder();
        // The top radius of zero collapses the upper row into the tip, yet keeps one vertex per
        // slice so that each has the normal of its own direction.
        AddTube(b, radius, 0f, 0f, height, slices);
        AddDisc(b, 0f, radius, -Rotations.WorldUp, slices);
        return b.Build("Cone");
    }

    /// <summary>
    /// Lays rows of vertices from one polar angle to another, where 0 is the top pole and pi the
    /// bottom one. A full sphere with the default counts has 13 rows of 21 vertices.
    /// </summary>
    private static void AddSphereBand(MeshBuilder b, Vector3 centre, float radius, float from, float to, int rings, int slices)
    {
        var start = b.Count;
        for (var r = 0; r <= rings; r++)
        {
            var polar = from + ((to - from) * r / rings);
            // One vertex more than there are slices: the last repeats the first position with u =
            // 1 instead of 0, so the texture does not run backwards across the seam.
            for (var s = 0; s <= slices; s++)
            {
                var azimuth = MathF.Tau * s / slices;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                b.Add(centre + (n * radius), n, new Vector2((float)s / slices, 1f - (polar / MathF.PI)));
            }
        }

        b.Grid(start, rings, slices);
    }

    private static void AddTube(MeshBuilder b, float bottomRadius, float topRadius, float bottom, float top, int slices)
    {
        var start = b.Count;

        // The side normal leans up as the tube narrows toward the top.
        var slope = (bottomRadius - topRadius) / MathF.Max(1e-6f, top - bottom);
        // The top row comes first, as in the sphere bands, so the grid winds its triangles the
        // same way.
        for (var row = 0; row < 2; row++)
        {
            var y = row == 0 ? top : bottom;
            var radius = row == 0 ? topRadius : bottomRadius;
            for (var s = 0; s <= slices; s++)
            {
                var azimuth = MathF.Tau * s / slices;
                var dir = new Vector3(MathF.Cos(azimuth), 0f, MathF.Sin(azimuth));
                // A default cone has a slope of 0.5, so at azimuth 0 the normal is (1, 0.5, 0)
                // scaled to about (0.89, 0.45, 0). Equal radii give a slope of 0 and a horizontal
                // normal.
                var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
                b.Add(new Vector3(dir.X * radius, y, dir.Z * radius), n, new Vector2((float)s / slices, row == 0 ? 1f : 0f));
            }
        }

        b.Grid(start, 1, slices);
    }

    private static void AddDisc(MeshBuilder b, float y, float radius, Vector3 normal, int slices)
    {
        var centre = b.Add(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        for (var s = 0; s <= slices; s++)
        {
            var azimuth = MathF.Tau * s / slices;
            var c = MathF.Cos(azimuth);
            var d = MathF.Sin(azimuth);
            b.Add(new Vector3(c * radius, y, d * radius), normal, new Vector2(0.5f + (c * 0.5f), 0.5f + (d * 0.5f)));
        }

        // Fans around the centre, with the rim stored right after it. In a default cylinder the
        // tube takes 42 vertices, so the first disc's centre is 42 and its last triangle is 42,
        // 62, 63, ending on the repeated rim vertex without wrapping.
        for (var s = 0; s < slices; s++)
        {
            b.Triangle(centre, centre + 1 + s, centre + 2 + s);
        }
    }
}

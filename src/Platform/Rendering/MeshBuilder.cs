/*
 * Gathers vertices and triangle indices in growing lists and turns them into a finished mesh.
 * Callers add vertices first, keep the indices they get back and join them into triangles,
 * directly or through quads and grids. Nothing is checked here: a bad index surfaces only when
 * building, as the mesh constructor validates the lists.
 */
using System.Numerics;

namespace Hookblade.Platform.Rendering;

/// <summary>Collects vertices and triangles for the generated primitives.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<int> indices = [];

    public int Count => positions.Count;

    /// <summary>
    /// The returned index counts across the whole builder, so consecutive calls give consecutive
    /// indices.
    /// </summary>
    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        return positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>Quads between consecutive rows of <paramref name="columns"/> + 1 vertices each.</summary>
    public void Grid(int start, int rows, int columns)
    {
        // With two columns the stride is 3, so row 1, column 0 from start 0 joins vertices 3, 4, 7
        // and 6.
        var stride = columns + 1;
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                var i = start + (r * stride) + c;
                Quad(i, i + 1, i + stride + 1, i + stride);
            }
        }
    }

    public Mesh Build(string name) => new(name, [.. positions], [.. normals], [.. uvs], [.. indices]);
}

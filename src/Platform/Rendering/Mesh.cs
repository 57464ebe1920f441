using System.Numerics;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Rendering;

/// <summary>
/// Triangles as vertex lists: positions, normals and texture coordinates share an index, three indices make a
/// triangle. A mesh is shared data; renderers point at it and the backend uploads it once per version.
/// </summary>
[SharedAsset]
public sealed class Mesh
{
    /// <summary>Indices are 16 bits wide on the GPU.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    private Vector3[] positions = [];
    private Vector3[] normals = [];
    private Vector2[] uvs = [];
    private ushort[] indices = [];

    public Mesh(string name = "Mesh") => Name = name;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices)
        : this(name) => SetData(positions, normals, uvs, indices);

    public string Name { get; }

    public ReadOnlySpan<Vector3> Positions => positions;

    public ReadOnlySpan<Vector3> Normals => normals;

    public ReadOnlySpan<Vector2> Uvs => uvs;

    public ReadOnlySpan<ushort> Indices => indices;

    public int VertexCount => positions.Length;

    public int TriangleCount => indices.Length / 3;

    /// <summary>Grows on every change, so the backend knows to upload again.</summary>
    public int Version { get; private set; }

    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    /// <summary>Replaces the vertex lists. Normals may be empty: they are then computed from the triangles.</summary>
    /// <exception cref="ArgumentException">The lists disagree in length or an index points past the vertices.</exception>
    public void SetData(Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(uvs);
        ArgumentNullException.ThrowIfNull(indices);
        if (positions.Length > MaxVertices)
        {
            throw new ArgumentException($"Mesh '{Name}' has {positions.Length} vertices; at most {MaxVertices} fit.", nameof(positions));
        }

        if (normals.Length != 0 && normals.Length != positions.Length)
        {
            throw new ArgumentException($"Mesh '{Name}' has {normals.Length} normals for {positions.Length} vertices.", nameof(normals));
        }

        if (uvs.Length != 0 && uvs.Length != positions.Length)
        {
            throw new ArgumentException($"Mesh '{Name}' has {uvs.Length} texture coordinates for {positions.Length} vertices.", nameof(uvs));
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{Name}' has {indices.Length} indices, not a whole number of triangles.", nameof(indices));
        }

        var packed = new ushort[indices.Length];
        for (var i = 0; i < indices.Length; i++)
        {
            var index = indices[i];
            if ((uint)index >= (uint)positions.Length)
            {
                throw new ArgumentException($"Mesh '{Name}': index {i} is {index}, past its {positions.Length} vertices.", nameof(indices));
            }

            packed[i] = (ushort)index;
        }

        this.positions = (Vector3[])positions.Clone();
        this.normals = normals.Length == 0 ? ComputeNormals(this.positions, packed) : (Vector3[])normals.Clone();
        this.uvs = uvs.Length == 0 ? new Vector2[positions.Length] : (Vector2[])uvs.Clone();
        this.indices = packed;
        ComputeBounds();
        Version++;
    }

    private static Vector3[] ComputeNormals(Vector3[] positions, ushort[] indices)
    {
        var result = new Vector3[positions.Length];
        for (var i = 0; i < indices.Length; i += 3)
        {
            var a = positions[indices[i]];
            var b = positions[indices[i + 1]];
            var c = positions[indices[i + 2]];

            // Left-handed world: clockwise triangles seen from outside face the viewer.
            var n = Vector3.Cross(b - a, c - a);
            result[indices[i]] += n;
            result[indices[i + 1]] += n;
            result[indices[i + 2]] += n;
        }

        for (var i = 0; i < result.Length; i++)
        {
            result[i] = result[i].LengthSquared() > 0f ? Vector3.Normalize(result[i]) : Rotations.WorldUp;
        }

        return result;
    }

    private void ComputeBounds()
    {
        if (positions.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }

        var min = positions[0];
        var max = positions[0];
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        BoundsMin = min;
        BoundsMax = max;
    }
}

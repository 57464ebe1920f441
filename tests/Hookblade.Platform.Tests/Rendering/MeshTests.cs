/*
 * Checks the geometry that meshes carry: the size and normals of the built-in primitives, the
 * refusal of inconsistent vertex data, and normals worked out when none are given. Version serves
 * as the witness for accepted data, staying at 0 after refusals and standing at 1 after one
 * successful fill.
 */
using System.Numerics;
using Hookblade.Platform.Rendering;

namespace Hookblade.Platform.Tests.Rendering;

public sealed class MeshTests
{
    public static TheoryData<string, Vector3> PrimitiveSizes() => new()
    {
        { "box", new Vector3(2, 3, 4) },
        { "sphere", new Vector3(1, 1, 1) },
        { "capsule", new Vector3(1, 2, 1) },
        { "cylinder", new Vector3(1, 2, 1) },
        { "plane", new Vector3(10, 0, 10) },
        { "cone", new Vector3(1, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(PrimitiveSizes))]
    public void Primitives_have_the_expected_size_and_unit_normals(string kind, Vector3 size)
    {
        // Only the box is given a size; the other kinds are checked at their default dimensions. A
        // kind without an arm of its own falls through to the cone, so a new row in PrimitiveSizes
        // needs a new arm here too.
        var mesh = kind switch
        {
            "box" => Primitives.Box(new Vector3(2, 3, 4)),
            "sphere" => Primitives.Sphere(),
            "capsule" => Primitives.Capsule(),
            "cylinder" => Primitives.Cylinder(),
            "plane" => Primitives.Plane(),
            _ => Primitives.Cone(),
        };

        Assert.True(Vector3.Distance(size, mesh.BoundsMax - mesh.BoundsMin) < 1e-3f, $"{kind}: {mesh.BoundsMax - mesh.BoundsMin}");
        Assert.True(mesh.TriangleCount > 0);
        foreach (var n in mesh.Normals)
        {
            Assert.Equal(1f, n.Length(), 3);
        }
    }

    [Fact]
    public void Bad_vertex_lists_are_refused_with_the_mesh_named()
    {
        var mesh = new Mesh("Rock");
        // Three vertices allow indices 0 to 2. The list [0, 1, 3] breaks that at position 2, which
        // is why the message reads "index 2 is 3".
        var error = Assert.Throws<ArgumentException>(() => mesh.SetData([Vector3.Zero, Vector3.UnitX, Rotations.WorldUp], [], [], [0, 1, 3]));
        Assert.Contains("'Rock'", error.Message);
        Assert.Contains("index 2 is 3", error.Message);
        // Two normals for one vertex: a normal list that is not empty has to match the vertices in
        // number.
        Assert.Throws<ArgumentException>(() => mesh.SetData([Vector3.Zero], [Rotations.WorldUp, Rotations.WorldUp], [], []));
        Assert.Equal(0, mesh.Version);
    }

    [Fact]
    public void Missing_normals_are_computed_from_the_triangles()
    {
        // The vertex order decides which way the normal points. The edges from the origin are +Z
        // and then +X, and Z cross X is +Y; swapping the last two indices would turn the normal
        // downwards.
        var mesh = new Mesh("Floor", [Vector3.Zero, Vector3.UnitZ, Vector3.UnitX], [], [], [0, 1, 2]);
        foreach (var n in mesh.Normals)
        {
            Assert.Equal(Rotations.WorldUp, n);
        }

        Assert.Equal(1, mesh.Version);
    }
}

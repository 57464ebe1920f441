using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hookblade.Platform.Physics;

/// <summary>
/// Static triangles, one per index triple; a face looks toward the side from which its corners run
/// clockwise. Rays pass through back faces and may slip through shared edges: build walkable level
/// geometry from boxes and convex shapes, and keep meshes for props.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Vector3[] Vertices = [];

    public int[] Indices = [];

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        if (Indices.Length % 3 != 0)
        {
            throw new InvalidOperationException($"The mesh collider on '{Object.Name}' has {Indices.Length} indices, not a multiple of 3.");
        }

        foreach (var index in Indices)
        {
            if ((uint)index >= (uint)Vertices.Length)
            {
                throw new InvalidOperationException($"The mesh collider on '{Object.Name}' has index {index}, past its {Vertices.Length} vertices.");
            }
        }

        var vertices = new JVector[Vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            vertices[i] = (Vertices[i] + Center) * scale;
        }

        var mesh = new TriangleMesh(vertices, Indices, ignoreDegenerated: true);
        for (var i = 0; i < mesh.Indices.Length; i++)
        {
            into.Add(new ColliderTriangleShape(this, mesh, i));
        }
    }
}

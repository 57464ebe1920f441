using System.Numerics;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Navigation;

/// <summary>Feeds a level's static colliders to a navigation bake, picked by physics layer.</summary>
public static class NavMeshColliders
{
    /// <summary>
    /// Adds the static colliders under <paramref name="root"/> (active, enabled, not triggers, without a rigid
    /// body): box tops on the ground layers become walkable ground; boxes, spheres, capsules and meshes (their
    /// convex hull) on the obstacle layers become obstacles. A collider on both kinds of layer is an obstacle.
    /// </summary>
    public static NavMeshBuilder AddColliders(this NavMeshBuilder builder, SceneObject root, int groundMask, int obstacleMask)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(root);
        var colliders = new List<Collider>();
        root.GetComponentsInChildren(colliders);
        foreach (var collider in colliders)
        {
            var bit = 1 << collider.Layer;
            if (!collider.Enabled || collider.IsTrigger || collider.AttachedBody is not null)
            {
                continue;
            }

            if ((obstacleMask & bit) != 0)
            {
                AddObstacle(builder, collider);
            }
            else if ((groundMask & bit) != 0 && collider is BoxCollider box)
            {
                var t = box.Transform;
                builder.AddGroundBox(t.TransformPoint(box.Center), box.Size * t.WorldScale, t.Rotation);
            }
        }

        return builder;
    }

    private static void AddObstacle(NavMeshBuilder builder, Collider collider)
    {
        var t = collider.Transform;
        var scale = t.WorldScale;
        switch (collider)
        {
            case BoxCollider box:
                builder.AddObstacleBox(t.TransformPoint(box.Center), box.Size * scale, t.Rotation);
                break;
            case SphereCollider sphere:
                var centre = t.TransformPoint(sphere.Center);
                builder.AddObstacleCircle(new Vector2(centre.X, centre.Z), sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
                break;
            case CapsuleCollider capsule:
                AddCapsule(builder, capsule, t, scale);
                break;
            case MeshCollider mesh when mesh.Vertices.Length >= 3:
                var outline = new Vector2[mesh.Vertices.Length];
                for (var i = 0; i < outline.Length; i++)
                {
                    var p = t.TransformPoint(mesh.Vertices[i] + mesh.Center);
                    outline[i] = new Vector2(p.X, p.Z);
                }

                builder.AddObstacle(outline);
                break;
        }
    }

    // The ground outline of a capsule in any pose: the hull of circles round both ends of its axis.
    private static void AddCapsule(NavMeshBuilder builder, CapsuleCollider capsule, Transform t, Vector3 scale)
    {
        var r = capsule.Radius * MathF.Max(scale.X, scale.Z);
        var half = MathF.Max((capsule.Height * scale.Y * 0.5f) - r, 0f);
        var centre = t.TransformPoint(capsule.Center);
        var axis = t.Up * half;
        Span<Vector2> outline = stackalloc Vector2[32];
        for (var i = 0; i < 16; i++)
        {
            var angle = i * MathF.PI / 8f;
            var rim = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
            outline[i] = new Vector2(centre.X + axis.X, centre.Z + axis.Z) + rim;
            outline[i + 16] = new Vector2(centre.X - axis.X, centre.Z - axis.Z) + rim;
        }

        builder.AddObstacle(outline);
    }
}

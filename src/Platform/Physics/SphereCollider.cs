/*
 * Gives the physics body one sphere shape, kept round under uneven scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Hookblade.Platform.Physics;

public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        // The largest axis wins: 0.5 at scale (1, 2, 3) gives 1.5; zero scale gives 0.001.
        var r = MathF.Max(Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), 1e-3f);
        into.Add(Offset(new ColliderSphereShape(this, r), scale));
    }
}

using System.Numerics;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Physics;

/// <summary>What a ray or a cast hit. <see cref="Normal"/> is the hit surface's, facing the caster.</summary>
public readonly record struct PhysicsHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    /// <summary>The collider's rigid body, if it has one.</summary>
    public PhysicsBody? Body => Collider.AttachedBody;

    /// <summary>The rigid body's scene object when there is one, else the collider's.</summary>
    public SceneObject Object => Collider.HitObject;

    public Transform Transform => Object.Transform;
}

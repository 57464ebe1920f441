using System.Numerics;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Physics;

/// <summary>A collider that a character capsule touched while moving.</summary>
public readonly record struct ControllerHit(Vector3 Point, Vector3 Normal, Collider Collider, Vector3 MoveDirection, float MoveLength)
{
    public SceneObject Object => Collider.Object;

    public Transform Transform => Collider.Transform;
}

using System.Numerics;

namespace Hookblade.Platform.Physics;

/// <summary>
/// One point of a contact. <see cref="Normal"/> points from the other collider toward the receiving
/// one: pushing the receiver along it separates the two.
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

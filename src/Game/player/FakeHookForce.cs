using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Animation;
using Hookblade.Platform.Scenes;

/// <summary>
/// The hook's pull: a fixed-size step toward the hook target, added to the hook velocity once per
/// physics step, so it is a velocity increment per step rather than a speed.
/// </summary>
[Serializable]
public class FakeHookForce : ComplexForce
{
    public const float hookForce = 2.3f;

    public SceneObject? body;
    public Transform? target;
    public float orbitalForce;
    public Curve orbitalCurve = new();

    public void SetTarget(Transform target) => this.target = target;

    public override Vector3 CalculateForce()
    {
        if (body is null || target is null)
        {
            return Vector3.Zero;
        }

        return VectorMath.NormalizedOrZero(target.Position - body.Transform.Position) * hookForce;
    }
}

using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Animation;
using Hookblade.Platform.Scenes;

/// <summary>A pull toward a point with a sideways orbital swerve that follows a curve over the pull's progress.</summary>
[Serializable]
public class MagneticForce : ComplexForce
{
    public SceneObject? body;
    public float orbitalForce;
    public Curve orbitalCurve = new();
    protected Vector3 target;
    private Vector3 startPosition;
    private float distanceFromStart;
    private Vector3 orbitalVector;

    public void SetTarget(Vector3 target)
    {
        this.target = target;
        startPosition = BodyPosition;
        distanceFromStart = Vector3.Distance(target, startPosition);
        var r = Engine.Current.Random.Range(-1f, 1f);
        var yaw = r < 0f ? -90f : 90f;
        orbitalVector = Vector3.Transform(VectorMath.NormalizedOrZero(target - startPosition), Rotations.FromEuler(0f, yaw, 0f));
    }

    public override Vector3 CalculateForce()
    {
        var d = target - BodyPosition;

        // At the start point the progress is 0; a pull that starts on its target has nowhere to swerve.
        var progress = distanceFromStart > 0f ? 1f - (d.Length() / distanceFromStart) : 1f;
        force = d + (orbitalVector * orbitalCurve.Evaluate(progress) * orbitalForce);
        return base.CalculateForce();
    }

    private Vector3 BodyPosition => body?.Transform.Position ?? Vector3.Zero;
}

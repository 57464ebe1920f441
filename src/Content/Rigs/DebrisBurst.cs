using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Scenes;

namespace Hookblade.Content.Rigs;

/// <summary>
/// Flings its children out of where a piece broke: each tumbles up and away under gravity and shrinks to
/// nothing, and the burst removes itself when its time is up. The chunks touch nothing, so they can
/// never trip the runner or stall the physics step.
/// </summary>
public sealed class DebrisBurst : Component
{
    public float Lifetime = 1.5f;
    public float LaunchSpeed = 7f;
    public float Gravity = 9.81f;
    public float TumbleSpeed = 360f;

    private Vector3[] velocities = [];
    private Vector3[] axes = [];
    private Vector3[] scales = [];
    private float age;

    protected override void OnFirstFrame()
    {
        var random = Engine.Random;
        var count = Transform.ChildCount;
        velocities = new Vector3[count];
        axes = new Vector3[count];
        scales = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            // Up and outward: a chunk thrown into the ground would vanish at once.
            var direction = random.InsideUnitSphere();
            direction.Y = MathF.Abs(direction.Y) + 0.6f;
            velocities[i] = Vector3.Normalize(direction) * LaunchSpeed * random.Range(0.6f, 1f);
            axes[i] = VectorMath.NormalizedOrZero(random.InsideUnitSphere());
            scales[i] = Transform.GetChild(i).LocalScale;
        }
    }

    protected override void OnFrame()
    {
        var dt = Engine.Clock.DeltaTime;
        age += dt;
        if (age >= Lifetime)
        {
            Object.Destroy();
            return;
        }

        var left = 1f - (age / Lifetime);
        for (var i = 0; i < velocities.Length; i++)
        {
            var chunk = Transform.GetChild(i);
            velocities[i].Y -= Gravity * dt;
            chunk.LocalPosition += velocities[i] * dt;
            if (axes[i] != Vector3.Zero)
            {
                chunk.LocalRotation *= Quaternion.CreateFromAxisAngle(axes[i], TumbleSpeed * dt * Rotations.Deg2Rad);
            }

            chunk.LocalScale = scales[i] * left;
        }
    }
}

using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Animation;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Routines;
using Hookblade.Platform.Scenes;
using Zavel.Timers;

/// <summary>
/// One coin of a titan's reward: it leaps out at a random tilt, spins, and is drawn toward the runner
/// harder or softer as its curve says, until the runner touches it.
/// </summary>
public class Coin : Component, ITriggerListener
{
    /// <summary>Seconds of flight that the pull curve spans from 0 to 1.</summary>
    public const float MaxTime = 2f;

    public const float MaxForce = 100f;

    private const float MaxTilt = 30f;
    private const float LaunchSpeed = 35f;
    private const float PickupEffectSeconds = 1f;

    /// <summary>What one coin is worth.</summary>
    public static readonly int value = 10;

    public float rotationSpeed;
    public Curve forceCurve = new();
    public SceneObject? renderCoin;
    public SceneObject? vfxPickup;
    private float startTime;
    private Vector3 rotationAxis;
    private PhysicsBody? body;

    private PhysicsBody Body => body
        ?? throw new InvalidOperationException($"The coin '{Object.Name}' needs a {nameof(PhysicsBody)} on its object.");

    public void OnTriggerEntered(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        // Only the runner's own collider collects; its sword and limbs pass through.
        if (other.Object.GetComponent<PlayerController>() is not { } player)
        {
            return;
        }

        player.GrabCoin();
        if (vfxPickup is not null)
        {
            vfxPickup.Transform.SetParent(null, keepWorldPlacement: true);
            vfxPickup.SetActive(true);
            TaskBehaviour.Instance.StartRoutine(DestroyLater(vfxPickup, PickupEffectSeconds));
        }

        Object.Destroy();
    }

    protected override void OnCreated() => body = GetComponent<PhysicsBody>();

    protected override void OnFirstFrame()
    {
        var random = Engine.Random;
        var x = random.Range(-MaxTilt, MaxTilt);
        var z = random.Range(-MaxTilt, MaxTilt);
        var direction = Vector3.Transform(Rotations.WorldUp, Rotations.FromEuler(x, 0f, z));
        Body.AddVelocityChange(LaunchSpeed * direction);
        startTime = Engine.Clock.Time;
        rotationAxis = random.InsideUnitSphere();
    }

    protected override void OnPhysicsStep()
    {
        var now = Engine.Clock.Time;
        if (renderCoin is not null && rotationAxis != Vector3.Zero)
        {
            var spin = Quaternion.CreateFromAxisAngle(Vector3.Normalize(rotationAxis), rotationSpeed * Clock.FixedDeltaTime * Rotations.Deg2Rad);
            renderCoin.Transform.LocalRotation *= spin;
        }

        var toPlayer = VectorMath.NormalizedOrZero(PlayerController.Instance.Transform.Position - Transform.Position);
        Body.AddForce(toPlayer * forceCurve.Evaluate((now - startTime) / MaxTime) * MaxForce);
    }

    private static IEnumerator<Wait> DestroyLater(SceneObject obj, float seconds)
    {
        yield return Wait.ForSeconds(seconds);
        if (obj.IsAlive())
        {
            obj.Destroy();
        }
    }
}

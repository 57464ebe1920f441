using System.Numerics;
using Hookblade.Content.Rigs;
using Hookblade.GameTests.Player;
using Hookblade.GameTests.Titans;
using Hookblade.Platform;
using Hookblade.Platform.Animation;
using Hookblade.Platform.Scenes;

namespace Hookblade.GameTests.Kill;

/// <summary>
/// The titans' world with an armed runner standing at the origin facing +Z, a camera rig that can play
/// "Attack", and titans that stay where they are put (their brains are off), each with the shipped
/// weak-spot marker on its aim point. A titan's kill point sits behind its nape, turned a little, so the
/// runner's slide onto it shows in both position and facing.
/// </summary>
internal sealed class KillWorld : IDisposable
{
    public static readonly Vector3 KillPointLocal = new(0f, 7f, -2f);
    public const float KillPointYaw = 30f;

    public KillWorld(params (string Name, Vector3 Position, float Yaw)[] titans)
    {
        World = new TitanWorld(w =>
        {
            w.Runner.Armed = true;
            foreach (var (name, position, yaw) in titans)
            {
                var titan = w.AddTitan(name, position, TitanWorld.Kind(), yaw);
                titan.PlayerReference!.LocalPosition = KillPointLocal;
                titan.PlayerReference.LocalRotation = Rotations.FromEuler(0f, KillPointYaw, 0f);
                titan.killCamPole!.LocalPosition = new Vector3(0f, 8f, 3f);

                // The weak spot's box is turned and its aim point set apart from it, so a pull that took
                // the ray's hit point and normal instead would show.
                titan.Hurtbox!.Transform.LocalRotation = Rotations.FromEuler(0f, 40f, 0f);
                titan.LookAtDeath = new SceneObject("Look At Death", titan.Transform).Transform;
                titan.LookAtDeath.LocalPosition = new Vector3(0f, 7.3f, -0.8f);
                TargetIndicatorBuilder.Attach(TargetIndicatorBuilder.Build(), titan, titan.LookAtDeath);
            }
        });
        foreach (var titan in World.Titans)
        {
            titan.behaviourActive = false;

            // The markers were made before the rig's camera, so they are shown the camera to face.
            titan.targetIndicator!.GetComponentInChildren<LookAtCamera>()!.target = World.Runner.Rig.cam;
        }

        CameraAnimator = new AnimationStateMachine
        {
            Controller = new AnimationController("Camera")
                .AddState("Follow", null)
                .AddState(PlayerController.CameraAttackState, new AnimationClip(PlayerController.CameraAttackState, 0.7f)),
        };
        new SceneObject("Camera Animation", World.Runner.Rig.cam!.Transform).AddComponent(CameraAnimator);
        World.Runner.Rig.cameraAnimator = CameraAnimator;
    }

    public TitanWorld World { get; }

    public RunnerWorld Runner => World.Runner;

    public PlayerController Player => World.Player;

    public PlayerMovementController Movement => World.Runner.Movement;

    public AnimationStateMachine CameraAnimator { get; }

    public float Time => World.Engine.Clock.Time;

    public Titan this[int index] => World.Titans[index];

    public static AnimationStateMachine MarkerAnimator(Titan titan) =>
        titan.targetIndicator!.GetComponent<TargetIndicator>()!.targetCenter!.GetComponent<AnimationStateMachine>()!;

    public bool InGettingHit(Titan titan) => World.States(titan).LastOrDefault() == nameof(Titan.GettingHitState);

    /// <summary>Brings a titan's weak spot onto the runner's sword for a step, then puts it back.</summary>
    public void Strike(Titan titan)
    {
        var spot = titan.Hurtbox!.Transform;
        var home = spot.LocalPosition;
        spot.Position = Runner.Sword!.Transform.Position;
        Runner.Step();
        spot.LocalPosition = home;
    }

    public void Dispose() => World.Dispose();
}

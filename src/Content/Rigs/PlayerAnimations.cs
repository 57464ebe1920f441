using Hookblade.Platform.Animation;
using static Hookblade.Content.Rigs.HumanoidBones;
using static PlayerMovementController;

namespace Hookblade.Content.Rigs;

/// <summary>
/// The runner's animation states on its humanoid. Poses are broad so they read at phone size: the run
/// swings legs and arms wide and bobs the hips; in the air the runner leaps, flies on the rope with the
/// rope hand (left) reaching for the hook, drops with its legs reaching for the ground and lands in a
/// crouch, each blended into the next; the sword hand is the right.
/// </summary>
public static class PlayerAnimations
{
    private const float RunCycle = 0.6f;
    private const float Fade = 0.1f;

    // AirDirection runs from 0 rising to 1 falling fast; the fall pose takes over past halfway and
    // gives way a little lower, so a hover near the top does not flicker between the two.
    private const float FallFrom = 0.5f;
    private const float RiseFrom = 0.35f;

    /// <summary>A stride with the left leg reaching forward and the right arm swinging to meet it.</summary>
    private static readonly Pose Stride = new()
    {
        Rise = -0.05f,
        [Hips] = new(0f, 6f, 0f),
        [Spine] = new(12f, 0f, 0f),
        [Chest] = new(0f, -8f, 0f),
        [Neck] = new(-8f, 0f, 0f),
        [Head] = new(0f, 6f, 0f),
        [UpperLegL] = new(-45f, 0f, 0f),
        [LowerLegL] = new(20f, 0f, 0f),
        [FootL] = new(-10f, 0f, 0f),
        [UpperLegR] = new(35f, 0f, 0f),
        [LowerLegR] = new(55f, 0f, 0f),
        [FootR] = new(20f, 0f, 0f),
        [UpperArmR] = new(-45f, 0f, 8f),
        [LowerArmR] = new(-75f, 0f, 0f),
        [UpperArmL] = new(40f, 0f, -8f),
        [LowerArmL] = new(-45f, 0f, 0f),
    };

    /// <summary>Halfway between strides: the right leg swings through high under the body, the hips at their highest.</summary>
    private static readonly Pose Passing = new()
    {
        Rise = 0.04f,
        [Spine] = new(12f, 0f, 0f),
        [Neck] = new(-8f, 0f, 0f),
        [UpperLegR] = new(-5f, 0f, 0f),
        [LowerLegR] = new(95f, 0f, 0f),
        [UpperLegL] = new(10f, 0f, 0f),
        [LowerLegL] = new(10f, 0f, 0f),
        [UpperArmL] = new(0f, 0f, -8f),
        [UpperArmR] = new(0f, 0f, 8f),
        [LowerArmL] = new(-60f, 0f, 0f),
        [LowerArmR] = new(-60f, 0f, 0f),
    };

    private static readonly Pose Recoil = new()
    {
        [Spine] = new(-25f, 0f, 0f),
        [Chest] = new(-15f, 0f, 0f),
        [Neck] = new(-15f, 0f, 0f),
        [Head] = new(-10f, 0f, 0f),
        [UpperArmL] = new(-60f, 0f, -50f),
        [UpperArmR] = new(-60f, 0f, 50f),
        [LowerArmL] = new(-30f, 0f, 0f),
        [LowerArmR] = new(-30f, 0f, 0f),
        [UpperLegL] = new(-30f, 0f, 0f),
        [LowerLegL] = new(40f, 0f, 0f),
        [UpperLegR] = new(-10f, 0f, 0f),
        [LowerLegR] = new(60f, 0f, 0f),
    };

    /// <summary>Take-off and the rise: the left knee driven up, the right leg pushing back, the arms swung up in front.</summary>
    private static readonly Pose Leap = new()
    {
        [Spine] = new(10f, 0f, 0f),
        [Neck] = new(-10f, 0f, 0f),
        [UpperLegL] = new(-75f, 0f, 0f),
        [LowerLegL] = new(95f, 0f, 0f),
        [FootL] = new(-15f, 0f, 0f),
        [UpperLegR] = new(25f, 0f, 0f),
        [LowerLegR] = new(45f, 0f, 0f),
        [FootR] = new(25f, 0f, 0f),
        [UpperArmL] = new(-70f, 0f, -15f),
        [LowerArmL] = new(-50f, 0f, 0f),
        [UpperArmR] = new(25f, 0f, 15f),
        [LowerArmR] = new(-35f, 0f, 0f),
    };

    /// <summary>Falling: legs bent and reaching down for the ground, forearms raised in front for balance, eyes down.</summary>
    private static readonly Pose Drop = new()
    {
        [Spine] = new(-6f, 0f, 0f),
        [Neck] = new(18f, 0f, 0f),
        [Head] = new(10f, 0f, 0f),
        [UpperLegL] = new(-40f, 0f, -6f),
        [LowerLegL] = new(55f, 0f, 0f),
        [FootL] = new(-10f, 0f, 0f),
        [UpperLegR] = new(-15f, 0f, 6f),
        [LowerLegR] = new(35f, 0f, 0f),
        [UpperArmL] = new(-40f, 0f, -35f),
        [LowerArmL] = new(-55f, 0f, 0f),
        [UpperArmR] = new(-30f, 0f, 40f),
        [LowerArmR] = new(-60f, 0f, 0f),
    };

    private static readonly Pose Crouch = new()
    {
        Rise = -0.3f,
        [Spine] = new(30f, 0f, 0f),
        [Neck] = new(-20f, 0f, 0f),
        [UpperLegL] = new(-70f, 0f, 0f),
        [LowerLegL] = new(100f, 0f, 0f),
        [FootL] = new(-30f, 0f, 0f),
        [UpperLegR] = new(-70f, 0f, 0f),
        [LowerLegR] = new(100f, 0f, 0f),
        [FootR] = new(-30f, 0f, 0f),
        [UpperArmL] = new(-30f, 0f, -20f),
        [UpperArmR] = new(-30f, 0f, 20f),
        [LowerArmL] = new(-40f, 0f, 0f),
        [LowerArmR] = new(-40f, 0f, 0f),
    };

    /// <summary>
    /// Flight on the rope: the rope hand straight ahead at the hook (the body is turned to face it), the
    /// sword hand tucked back at the hip, the body leaning into the pull with the legs trailing together.
    /// </summary>
    private static readonly Pose Reach = new()
    {
        [Spine] = new(18f, 0f, 0f),
        [Chest] = new(0f, 8f, 0f),
        [Neck] = new(-15f, 0f, 0f),
        [UpperArmL] = new(-92f, 0f, -4f),
        [LowerArmL] = new(-8f, 0f, 0f),
        [UpperArmR] = new(35f, 0f, 18f),
        [LowerArmR] = new(-70f, 0f, 0f),
        [UpperLegL] = new(20f, 0f, 0f),
        [LowerLegL] = new(45f, 0f, 0f),
        [FootL] = new(30f, 0f, 0f),
        [UpperLegR] = new(32f, 0f, 0f),
        [LowerLegR] = new(65f, 0f, 0f),
        [FootR] = new(30f, 0f, 0f),
    };

    /// <summary>The player's controller: the parameters and states the locomotion sets, with their ways back to running.</summary>
    public static AnimationController Build()
    {
        var controller = new AnimationController("Player")
            .AddParameter(RunningParameter, ParameterKind.Bool, 1f)
            .AddParameter(AirDirectionParameter, ParameterKind.Float);
        foreach (var trigger in new[] { AirTrigger, LandingTrigger, HookTrigger, GetHitTrigger, DieTrigger, AttackTrigger })
        {
            controller.AddParameter(trigger, ParameterKind.Trigger);
        }

        controller
            .AddState(RunState, PoseClips.Build(RunState, RunCycle, true, (0f, Stride), (RunCycle * 0.25f, Passing), (RunCycle * 0.5f, Stride.Mirrored()), (RunCycle * 0.75f, Passing.Mirrored()), (RunCycle, Stride)))
            .AddState(IdleState, PoseClips.Build(IdleState, 2f, true, (0f, Standing(0f)), (1f, Standing(1f)), (2f, Standing(0f))))
            .AddState(AirTrigger, PoseClips.Build(AirTrigger, 0.6f, true, (0f, Leap), (0.3f, Wobble(Leap, 6f)), (0.6f, Leap)))
            .AddState(FallState, PoseClips.Build(FallState, 0.5f, true, (0f, Drop), (0.25f, Wobble(Drop, 8f)), (0.5f, Drop)))
            .AddState(LandingTrigger, PoseClips.Build(LandingTrigger, 0.35f, false, (0f, Crouch), (0.08f, Crouch), (0.35f, Stride)))
            .AddState(HookTrigger, PoseClips.Build(HookTrigger, 0.4f, true, (0f, Reach), (0.2f, Wobble(Reach, 8f)), (0.4f, Reach)))
            .AddState(GetHitTrigger, PoseClips.Build(GetHitTrigger, 0.5f, false, (0f, new Pose()), (0.08f, Recoil), (0.5f, Drop)))
            .AddState(DieTrigger, PoseClips.Build(DieTrigger, 0.6f, false, (0f, Recoil), (0.6f, Slump)))
            .AddState(AttackTrigger, PoseClips.Build(AttackTrigger, 0.5f, false, (0f, WindUp), (0.12f, WindUp), (0.25f, Strike), (0.5f, FollowThrough)))
            .AddState(SlashState, PoseClips.Build(SlashState, 0.7f, false, (0f, Overhead), (0.25f, Overhead), (0.4f, Chop), (0.7f, Chop.Nudged(Spine, new(5f, 0f, 0f)))));

        // Triggers fire from wherever the runner is. A hit's recoil plays out before the air pose the
        // locomotion asks for on the very next step, so only the air trigger waits for it.
        foreach (var trigger in new[] { HookTrigger, GetHitTrigger, DieTrigger, AttackTrigger })
        {
            controller.AddAnyStateTransition(new AnimationTransition(trigger, new TransitionCondition(trigger, ConditionMode.If)) { Duration = Fade });
        }

        controller.AddAnyStateTransition(new AnimationTransition(LandingTrigger, new TransitionCondition(LandingTrigger, ConditionMode.If)) { Duration = 0.05f, CanTransitionToSelf = true });
        foreach (var from in new[] { RunState, IdleState, LandingTrigger, HookTrigger, FallState, AttackTrigger, SlashState })
        {
            controller.AddTransition(from, new AnimationTransition(AirTrigger, new TransitionCondition(AirTrigger, ConditionMode.If)) { Duration = Fade });
        }

        return controller
            .AddTransition(RunState, new AnimationTransition(IdleState, new TransitionCondition(RunningParameter, ConditionMode.IfNot)) { Duration = 0.2f })
            .AddTransition(IdleState, new AnimationTransition(RunState, new TransitionCondition(RunningParameter, ConditionMode.If)) { Duration = 0.2f })
            .AddTransition(AirTrigger, new AnimationTransition(FallState, new TransitionCondition(AirDirectionParameter, ConditionMode.Greater, FallFrom)) { Duration = 0.25f })
            .AddTransition(FallState, new AnimationTransition(AirTrigger, new TransitionCondition(AirDirectionParameter, ConditionMode.Less, RiseFrom)) { Duration = 0.25f })
            .AddTransition(LandingTrigger, new AnimationTransition(RunState) { ExitTime = 1f, Duration = 0.05f })
            .AddTransition(GetHitTrigger, new AnimationTransition(AirTrigger, new TransitionCondition(AirTrigger, ConditionMode.If)) { ExitTime = 1f, Duration = Fade })
            .AddTransition(GetHitTrigger, new AnimationTransition(RunState) { ExitTime = 1f, Duration = Fade })
            .AddTransition(AttackTrigger, new AnimationTransition(RunState) { ExitTime = 1f, Duration = Fade })
            .AddTransition(SlashState, new AnimationTransition(RunState) { ExitTime = 1f, Duration = Fade });
    }

    private static readonly Pose Slump = new()
    {
        Rise = -0.55f,
        [Spine] = new(-35f, 0f, 0f),
        [Chest] = new(-20f, 0f, 0f),
        [Head] = new(-30f, 0f, 0f),
        [UpperLegL] = new(-80f, 0f, 0f),
        [LowerLegL] = new(120f, 0f, 0f),
        [UpperLegR] = new(-80f, 0f, 0f),
        [LowerLegR] = new(120f, 0f, 0f),
        [UpperArmL] = new(0f, 0f, -100f),
        [UpperArmR] = new(0f, 0f, 100f),
    };

    private static readonly Pose WindUp = Swing(-150f, 30f, -60f, 25f, 0f);

    private static readonly Pose Strike = Swing(-60f, 10f, 0f, -25f, 25f);

    private static readonly Pose FollowThrough = Swing(20f, 5f, -20f, -15f, 15f);

    // Crouched on the titan's back: the blade raised high behind the head, then driven down into the nape.
    private static readonly Pose Overhead = Swing(-170f, 5f, -70f, 10f, -10f).Raised(-0.15f);

    private static readonly Pose Chop = Swing(-35f, 5f, -5f, -10f, 40f).Raised(-0.25f);

    /// <summary>The sword arm at one moment of a swing, over a braced stance.</summary>
    private static Pose Swing(float armPitch, float armOut, float elbow, float chestTurn, float lean) => new()
    {
        [Spine] = new(lean, 0f, 0f),
        [Chest] = new(0f, chestTurn, 0f),
        [UpperArmR] = new(armPitch, 0f, armOut),
        [LowerArmR] = new(elbow, 0f, 0f),
        [UpperArmL] = new(20f, 0f, -20f),
        [UpperLegL] = new(-30f, 0f, 0f),
        [LowerLegL] = new(30f, 0f, 0f),
        [UpperLegR] = new(20f, 0f, 0f),
        [LowerLegR] = new(30f, 0f, 0f),
    };

    /// <summary>Standing at ease, breathing: <paramref name="breath"/> 0 out, 1 in.</summary>
    private static Pose Standing(float breath) => new()
    {
        Rise = 0.01f * breath,
        [Spine] = new(2f, 0f, 0f),
        [Chest] = new(-3f * breath, 0f, 0f),
        [UpperArmL] = new(0f, 0f, -6f - (2f * breath)),
        [UpperArmR] = new(0f, 0f, 6f + (2f * breath)),
        [LowerArmL] = new(-10f, 0f, 0f),
        [LowerArmR] = new(-10f, 0f, 0f),
    };

    /// <summary>A pose with its limbs nudged by a few degrees, for a held pose that still lives.</summary>
    private static Pose Wobble(Pose pose, float degrees) => pose
        .Nudged(UpperArmL, new(degrees, 0f, -degrees))
        .Nudged(UpperArmR, new(-degrees, 0f, degrees))
        .Nudged(UpperLegL, new(degrees, 0f, 0f))
        .Nudged(UpperLegR, new(-degrees, 0f, 0f));
}

using Hookblade.Platform.Animation;
using Hookblade.Platform.Cutscenes;
using static Hookblade.Content.Rigs.HumanoidBones;

namespace Hookblade.Content.Rigs;

/// <summary>
/// The titans' animation states and their kill cutscene. A giant reads as heavy when it moves slowly and
/// settles after every move: the idle breathes deep, the walk drops the hips onto each planted foot, the
/// turns step round in place, the slam winds up over the head before the body follows the fists down.
/// </summary>
public static class TitanAnimations
{
    /// <summary>The humanoid's root under the titan's root, where the animator sits.</summary>
    public const string BodyName = "Body";

    public const string Stagger = "Stagger";
    public const string Kneel = "Kneel";
    public const string FallForward = "FallForward";

    public const float WalkCycle = 2.4f;
    public const float TurnLength = 2f;

    /// <summary>Where a foot takes the weight in the walk (the hips at their lowest) and in a turn (settled again).</summary>
    public static readonly float[] WalkFootfalls = [0.3f, (WalkCycle * 0.5f) + 0.3f];
    public static readonly float[] TurnFootfalls = [1f, TurnLength];

    /// <summary>When the fists hit the ground in the slam, with the titan's own ground hit.</summary>
    public const float SlamImpactAt = 1.4f;

    /// <summary>When the runner's chop comes down on the nape in the kill: the slash's blade lands between its raise and its chop.</summary>
    public const float SlashLandsAt = 0.35f;
    public const float SlamLength = 3f;
    public const float PunchLength = 1.5f;

    /// <summary>When the kill cutscene calls the titan's death: after the runner has its control back, once the titan is on its knees.</summary>
    public const float KillAt = 1.7f;

    private const float CutsceneLength = 2.4f;
    private const float KneelAt = 0.55f;
    private const float FallAt = 1.15f;
    private const float Fade = 0.3f;

    private static readonly Pose Stand = Breathing(0f);

    /// <summary>The left foot planted far forward, the right pushing off behind, the right arm swung to meet the stride.</summary>
    private static readonly Pose Stride = new()
    {
        Rise = -0.04f,
        [Hips] = new(0f, 5f, 3f),
        [Spine] = new(10f, 0f, 0f),
        [Chest] = new(0f, -6f, 0f),
        [Neck] = new(-8f, 0f, 0f),
        [UpperLegL] = new(-20f, 0f, 0f),
        [LowerLegL] = new(10f, 0f, 0f),
        [FootL] = new(-8f, 0f, 0f),
        [UpperLegR] = new(16f, 0f, 0f),
        [LowerLegR] = new(22f, 0f, 0f),
        [FootR] = new(6f, 0f, 0f),
        [UpperArmR] = new(-22f, 0f, 12f),
        [LowerArmR] = new(-30f, 0f, 0f),
        [UpperArmL] = new(18f, 0f, -12f),
        [LowerArmL] = new(-15f, 0f, 0f),
    };

    /// <summary>The weight lands on the front foot: hips at their lowest, knee giving, the body shuddering forward.</summary>
    private static readonly Pose Plant = Stride
        .Nudged(Spine, new(5f, 0f, 0f))
        .Nudged(LowerLegL, new(14f, 0f, 0f))
        .Nudged(UpperLegL, new(4f, 0f, 0f))
        .Nudged(Neck, new(4f, 0f, 0f))
        .Raised(-0.09f);

    /// <summary>Halfway: the right leg swings through high under the body, the hips up over the planted left.</summary>
    private static readonly Pose Passing = new()
    {
        Rise = 0f,
        [Hips] = new(0f, 0f, -3f),
        [Spine] = new(9f, 0f, 0f),
        [Neck] = new(-8f, 0f, 0f),
        [UpperLegL] = new(2f, 0f, 0f),
        [LowerLegL] = new(6f, 0f, 0f),
        [UpperLegR] = new(-14f, 0f, 0f),
        [LowerLegR] = new(50f, 0f, 0f),
        [FootR] = new(-10f, 0f, 0f),
        [UpperArmL] = new(0f, 0f, -12f),
        [UpperArmR] = new(0f, 0f, 12f),
        [LowerArmL] = new(-20f, 0f, 0f),
        [LowerArmR] = new(-20f, 0f, 0f),
    };

    /// <summary>Turning right in place: the hips and chest lead round, the right foot lifts to step.</summary>
    private static readonly Pose TurnStep = new()
    {
        Rise = -0.03f,
        [Hips] = new(0f, 10f, 0f),
        [Spine] = new(6f, 4f, 0f),
        [Chest] = new(0f, 6f, 0f),
        [Neck] = new(-6f, 6f, 0f),
        [UpperLegR] = new(-28f, 0f, 6f),
        [LowerLegR] = new(45f, 0f, 0f),
        [FootR] = new(-8f, 0f, 0f),
        [UpperLegL] = new(-6f, 0f, 0f),
        [LowerLegL] = new(16f, 0f, 0f),
        [UpperArmL] = new(-10f, 0f, -16f),
        [UpperArmR] = new(10f, 0f, 16f),
        [LowerArmL] = new(-20f, 0f, 0f),
        [LowerArmR] = new(-20f, 0f, 0f),
    };

    private static readonly Pose TurnSettle = new()
    {
        Rise = -0.06f,
        [Hips] = new(0f, 6f, 0f),
        [Spine] = new(9f, 2f, 0f),
        [Chest] = new(0f, 3f, 0f),
        [Neck] = new(-8f, 3f, 0f),
        [UpperLegL] = new(-10f, 0f, 0f),
        [LowerLegL] = new(20f, 0f, 0f),
        [UpperLegR] = new(-10f, 0f, 0f),
        [LowerLegR] = new(20f, 0f, 0f),
        [UpperArmL] = new(0f, 0f, -12f),
        [UpperArmR] = new(0f, 0f, 12f),
        [LowerArmL] = new(-15f, 0f, 0f),
        [LowerArmR] = new(-15f, 0f, 0f),
    };

    /// <summary>The right fist drawn back past the hip, the shoulders turned away from the target.</summary>
    private static readonly Pose PunchWindUp = new()
    {
        Rise = -0.05f,
        [Spine] = new(-4f, 0f, 0f),
        [Chest] = new(0f, 28f, 0f),
        [Neck] = new(0f, -20f, 0f),
        [UpperArmR] = new(45f, 0f, 25f),
        [LowerArmR] = new(-100f, 0f, 0f),
        [UpperArmL] = new(-50f, 0f, -15f),
        [LowerArmL] = new(-40f, 0f, 0f),
        [UpperLegL] = new(-15f, 0f, 0f),
        [LowerLegL] = new(20f, 0f, 0f),
        [UpperLegR] = new(10f, 0f, 0f),
        [LowerLegR] = new(15f, 0f, 0f),
    };

    /// <summary>The blow lands: the whole body thrown in behind a straight right arm, the left knee taking the weight.</summary>
    private static readonly Pose PunchStrike = new()
    {
        Rise = -0.14f,
        Lunge = 0.25f,
        [Spine] = new(30f, 0f, 0f),
        [Chest] = new(-6f, -28f, 0f),
        [Neck] = new(-20f, 20f, 0f),
        [UpperArmR] = new(-100f, 0f, 5f),
        [LowerArmR] = new(-5f, 0f, 0f),
        [UpperArmL] = new(20f, 0f, -25f),
        [LowerArmL] = new(-60f, 0f, 0f),
        [UpperLegL] = new(-40f, 0f, 0f),
        [LowerLegL] = new(45f, 0f, 0f),
        [FootL] = new(-5f, 0f, 0f),
        [UpperLegR] = new(25f, 0f, 0f),
        [LowerLegR] = new(15f, 0f, 0f),
    };

    /// <summary>Both fists high over the head, the body arched back to put its weight into the slam.</summary>
    private static readonly Pose SlamRaise = new()
    {
        Rise = 0.01f,
        Lunge = -0.05f,
        [Spine] = new(-12f, 0f, 0f),
        [Chest] = new(-8f, 0f, 0f),
        [Neck] = new(10f, 0f, 0f),
        [UpperArmL] = new(-155f, 0f, 12f),
        [UpperArmR] = new(-155f, 0f, -12f),
        [LowerArmL] = new(-15f, 0f, 0f),
        [LowerArmR] = new(-15f, 0f, 0f),
        [UpperLegL] = new(-6f, 0f, 0f),
        [LowerLegL] = new(8f, 0f, 0f),
        [UpperLegR] = new(-6f, 0f, 0f),
        [LowerLegR] = new(8f, 0f, 0f),
    };

    /// <summary>Coming down: the arms sweep over, the body folding after them.</summary>
    private static readonly Pose SlamFall = new()
    {
        Rise = -0.14f,
        Lunge = 0.15f,
        [Spine] = new(30f, 0f, 0f),
        [Chest] = new(10f, 0f, 0f),
        [Neck] = new(-15f, 0f, 0f),
        [UpperArmL] = new(-110f, 0f, 8f),
        [UpperArmR] = new(-110f, 0f, -8f),
        [LowerArmL] = new(-10f, 0f, 0f),
        [LowerArmR] = new(-10f, 0f, 0f),
        [UpperLegL] = new(-30f, 0f, 0f),
        [LowerLegL] = new(40f, 0f, 0f),
        [UpperLegR] = new(10f, 0f, 0f),
        [LowerLegR] = new(35f, 0f, 0f),
    };

    /// <summary>The fists on the ground far ahead, the body bent double over a deep lunge.</summary>
    private static readonly Pose SlamImpact = new()
    {
        Rise = -0.4f,
        Lunge = 0.32f,
        [Spine] = new(48f, 0f, 0f),
        [Chest] = new(22f, 0f, 0f),
        [Neck] = new(-35f, 0f, 0f),
        [Head] = new(-15f, 0f, 0f),
        [UpperArmL] = new(-108f, 0f, 6f),
        [UpperArmR] = new(-108f, 0f, -6f),
        [LowerArmL] = new(-5f, 0f, 0f),
        [LowerArmR] = new(-5f, 0f, 0f),
        [HandL] = new(-20f, 0f, 0f),
        [HandR] = new(-20f, 0f, 0f),
        [UpperLegL] = new(-80f, 0f, 0f),
        [LowerLegL] = new(85f, 0f, 0f),
        [FootL] = new(-5f, 0f, 0f),
        [UpperLegR] = new(30f, 0f, 0f),
        [LowerLegR] = new(70f, 0f, 0f),
        [FootR] = new(-30f, 0f, 0f),
    };

    /// <summary>Struck in the nape: head thrown back, arms flung wide, a half step to keep from falling.</summary>
    private static readonly Pose Struck = new()
    {
        Rise = -0.03f,
        [Spine] = new(-14f, 0f, 0f),
        [Chest] = new(-10f, 0f, 0f),
        [Neck] = new(-25f, 0f, 0f),
        [Head] = new(-15f, 0f, 0f),
        [UpperArmL] = new(-30f, 0f, -45f),
        [UpperArmR] = new(-30f, 0f, 45f),
        [LowerArmL] = new(-25f, 0f, 0f),
        [LowerArmR] = new(-25f, 0f, 0f),
        [UpperLegL] = new(-18f, 0f, 0f),
        [LowerLegL] = new(20f, 0f, 0f),
        [UpperLegR] = new(8f, 0f, 0f),
        [LowerLegR] = new(12f, 0f, 0f),
    };

    /// <summary>On both knees, shins flat behind, the head hanging.</summary>
    private static readonly Pose Kneeling = new()
    {
        Rise = -0.45f,
        [Spine] = new(15f, 0f, 0f),
        [Chest] = new(5f, 0f, 0f),
        [Neck] = new(20f, 0f, 0f),
        [UpperArmL] = new(-10f, 0f, -10f),
        [UpperArmR] = new(-10f, 0f, 10f),
        [LowerArmL] = new(-10f, 0f, 0f),
        [LowerArmR] = new(-10f, 0f, 0f),
        [UpperLegL] = new(-8f, 0f, -4f),
        [LowerLegL] = new(98f, 0f, 0f),
        [FootL] = new(30f, 0f, 0f),
        [UpperLegR] = new(-8f, 0f, 4f),
        [LowerLegR] = new(98f, 0f, 0f),
        [FootR] = new(30f, 0f, 0f),
    };

    /// <summary>Toppling forward from the knees, the arms too slow to catch the fall.</summary>
    private static readonly Pose Toppled = Kneeling
        .Nudged(Spine, new(45f, 0f, 0f))
        .Nudged(Chest, new(15f, 0f, 0f))
        .Nudged(UpperArmL, new(-50f, 0f, -20f))
        .Nudged(UpperArmR, new(-50f, 0f, 20f))
        .Nudged(UpperLegL, new(-25f, 0f, 0f))
        .Nudged(UpperLegR, new(-25f, 0f, 0f))
        .Raised(-0.05f);

    /// <summary>The titans' controller: the six triggers the brain sets, each an any-state transition to its state, and the cutscene's states.</summary>
    public static AnimationController Build()
    {
        var controller = new AnimationController("Titan");
        var states = new (string Name, AnimationClip Clip)[]
        {
            (Titan.IdleTrigger, Clip(Titan.IdleTrigger, 3.2f, true, (0f, Breathing(0f)), (1.6f, Breathing(1f)), (3.2f, Breathing(0f)))),
            (Titan.WalkTrigger, Steps(Clip(Titan.WalkTrigger, WalkCycle, true, WalkKeys()), WalkFootfalls)),
            (Titan.RotateRightTrigger, Steps(Clip(Titan.RotateRightTrigger, TurnLength, true, TurnKeys(TurnStep, TurnSettle)), TurnFootfalls)),
            (Titan.RotateLeftTrigger, Steps(Clip(Titan.RotateLeftTrigger, TurnLength, true, TurnKeys(TurnStep.Mirrored(), TurnSettle.Mirrored())), TurnFootfalls)),

            // The tower takes the blow at 0.3 s; the fist stays out a moment, then the giant straightens.
            (Titan.AttackTrigger, Clip(Titan.AttackTrigger, PunchLength, false, (0f, Stand), (0.16f, PunchWindUp), (0.3f, PunchStrike), (0.65f, PunchStrike.Nudged(Spine, new(3f, 0f, 0f))), (PunchLength, Stand))),

            // The fists are down from 1.1 s to 1.6 s and hit the ground at 1.4 s.
            (Titan.AttackPlayerTrigger, Clip(Titan.AttackPlayerTrigger, SlamLength, false, (0f, Stand), (0.75f, SlamRaise), (0.95f, SlamRaise.Nudged(Spine, new(-4f, 0f, 0f))), (1.15f, SlamFall), (SlamImpactAt, SlamImpact), (1.65f, SlamImpact.Nudged(Spine, new(3f, 0f, 0f))), (2.3f, SlamFall.Raised(0.04f)), (SlamLength, Stand))
                .AddEvent(SlamImpactAt, nameof(TitanSounds.GroundSlam))),
        };
        for (var i = 0; i < states.Length; i++)
        {
            var (name, clip) = states[i];

            // A trigger is consumed even when its state is playing already, so none is left set to fire later.
            controller.AddParameter(name, ParameterKind.Trigger)
                .AddState(name, clip, isDefault: i == 0)
                .AddAnyStateTransition(new AnimationTransition(name, new TransitionCondition(name, ConditionMode.If)) { Duration = Fade, CanTransitionToSelf = true });
        }

        // After a blow the giant gets its breath back until the brain decides again.
        foreach (var attack in new[] { Titan.AttackTrigger, Titan.AttackPlayerTrigger })
        {
            controller.AddTransition(attack, new AnimationTransition(Titan.IdleTrigger) { ExitTime = 1f, Duration = Fade });
        }

        // The cutscene plays these from their starts, so each begins where the last one ends.
        return controller
            .AddState(Stagger, Clip(Stagger, KneelAt, false, (0f, Stand), (0.2f, Struck), (KneelAt, Struck.Nudged(Spine, new(8f, 0f, 0f)))))
            .AddState(Kneel, Clip(Kneel, FallAt - KneelAt, false, (0f, Struck.Nudged(Spine, new(8f, 0f, 0f))), (0.35f, Kneeling.Raised(-0.03f)), (FallAt - KneelAt, Kneeling)))
            .AddState(FallForward, Clip(FallForward, 1.2f, false, (0f, Kneeling), (1.2f, Toppled)));
    }

    /// <summary>
    /// The kill cutscene: the titan staggers, drops to its knees and topples, the runner slashes on its
    /// back, and the death is called once the runner has its control back and the titan is going down.
    /// </summary>
    public static CutsceneTimeline KillCutscene() => new(
        "Titan Kill",
        CutsceneLength,
        new AnimationTrack("Titan", new AnimationCue(0f, Stagger), new AnimationCue(KneelAt, Kneel), new AnimationCue(FallAt, FallForward)),
        new AnimationTrack(Titan.PlayerTrackName, new AnimationCue(0f, PlayerMovementController.SlashState)),
        new SignalTrack("Signals", new SignalCue(SlashLandsAt, nameof(TitanSounds.SwordStrike)), new SignalCue(KillAt, nameof(Titan.GetKill))));

    private static AnimationClip Clip(string name, float length, bool looping, params (float Time, Pose Pose)[] keys) =>
        PoseClips.BuildUnder(BodyName, name, length, looping, keys);

    private static (float, Pose)[] WalkKeys()
    {
        const float half = WalkCycle * 0.5f;
        return
        [
            (0f, Stride), (0.3f, Plant), (0.75f, Passing),
            (half, Stride.Mirrored()), (half + 0.3f, Plant.Mirrored()), (half + 0.75f, Passing.Mirrored()),
            (WalkCycle, Stride),
        ];
    }

    private static AnimationClip Steps(AnimationClip clip, float[] footfalls)
    {
        foreach (var at in footfalls)
        {
            clip.AddEvent(at, nameof(TitanSounds.FootStep));
        }

        return clip;
    }

    private static (float, Pose)[] TurnKeys(Pose step, Pose settle) =>
        [(0f, settle), (0.5f, step), (1f, settle), (1.5f, step.Mirrored().Nudged(Hips, new(0f, step[Hips].Y * 2f, 0f))), (2f, settle)];

    /// <summary>Standing with a slight hunch, breathing: <paramref name="breath"/> 0 out, 1 in.</summary>
    private static Pose Breathing(float breath) => new()
    {
        Rise = -0.03f + (0.012f * breath),
        [Spine] = new(8f - (2f * breath), 0f, 0f),
        [Chest] = new(-4f * breath, 0f, 0f),
        [Neck] = new(-6f, 0f, 0f),
        [Head] = new(2f * breath, 0f, 0f),
        [UpperArmL] = new(-4f, 0f, -9f - (3f * breath)),
        [UpperArmR] = new(-4f, 0f, 9f + (3f * breath)),
        [LowerArmL] = new(-16f, 0f, 0f),
        [LowerArmR] = new(-16f, 0f, 0f),
        [UpperLegL] = new(-7f, 0f, -3f),
        [LowerLegL] = new(12f, 0f, 0f),
        [FootL] = new(-5f, 0f, 0f),
        [UpperLegR] = new(-7f, 0f, 3f),
        [LowerLegR] = new(12f, 0f, 0f),
        [FootR] = new(-5f, 0f, 0f),
    };
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Hookblade.Content.Rigs;
using Hookblade.Platform;
using Hookblade.Platform.Animation;
using Hookblade.Platform.Cutscenes;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Navigation;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Scenes;
using Zavel.Timers;

namespace Hookblade.Bench.Levels;

/// <summary>
/// The kill on the practice level: a second of frames from the sword's contact with a titan's weak spot,
/// through the slide onto its kill point and its kill scene, to the runner's control coming back, against
/// as many frames of the same level without a kill; and a frame of the level with ten titans showing
/// their weak-spot markers, each testing its occlusion, against the same ten titans with their markers off.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class KillBenchmarks
{
    /// <summary>A second of frames at the headless frame time: the kill hands control back at about 0.92 s.</summary>
    private const int KillFrames = 60;

    private const int MarkedTitans = 10;

    private PracticeLevel killLevel = null!;
    private PracticeLevel markedLevel = null!;
    private PracticeLevel unmarkedLevel = null!;
    private SceneObject titanTemplate = null!;
    private Titan? victim;

    [GlobalSetup]
    public void Setup()
    {
        killLevel = new PracticeLevel();
        titanTemplate = killLevel.Host.Engine.MakeTemplate(BuildTitan);
        markedLevel = WithTitans(markers: true);
        unmarkedLevel = WithTitans(markers: false);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        killLevel.Dispose();
        markedLevel.Dispose();
        unmarkedLevel.Dispose();
    }

    /// <summary>A fresh titan far ahead of the runner, for the same level's frames without a kill.</summary>
    [IterationSetup(Target = nameof(FramesWithoutAKill))]
    public void PlaceAFreshTitan() => FreshTitan(30f);

    /// <summary>A fresh titan just ahead of the runner, its back turned, and the weak spot brought onto the sword.</summary>
    [IterationSetup(Target = nameof(KillSequence))]
    public void StrikeAFreshTitan()
    {
        var titan = FreshTitan(6f);
        var player = killLevel.Player;
        titan.Hurtbox!.Transform.Position = player.Hitbox!.Transform.Position;
        killLevel.Host.Step();
        if (player.CurrentState != PlayerController.State.Attack)
        {
            throw new InvalidOperationException("The sword's contact did not start the kill, so the frames would measure plain running.");
        }
    }

    [IterationCleanup(Target = nameof(KillSequence))]
    public void CheckControlCameBack()
    {
        if (killLevel.Player.CurrentState == PlayerController.State.Attack)
        {
            throw new InvalidOperationException($"The kill was still running after {KillFrames} frames, so they measured only part of it.");
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = KillFrames)]
    [BenchmarkCategory("Kill")]
    public void FramesWithoutAKill() => KillLevelFrames();

    [Benchmark(OperationsPerInvoke = KillFrames)]
    [BenchmarkCategory("Kill")]
    public void KillSequence() => KillLevelFrames();

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Markers")]
    public void FrameWithTenTitansUnmarked() => unmarkedLevel.Frame();

    [Benchmark]
    [BenchmarkCategory("Markers")]
    public void FrameWithTenTitansMarked() => markedLevel.Frame();

    private void KillLevelFrames()
    {
        for (var i = 0; i < KillFrames; i++)
        {
            killLevel.Host.Engine.RunFrame(HeadlessHost.DefaultFrameTime);
        }
    }

    /// <summary>Replaces the last titan with a fresh one <paramref name="ahead"/> units in front of the runner, its back to it.</summary>
    private Titan FreshTitan(float ahead)
    {
        var engine = killLevel.Host.Engine;
        engine.MakeCurrent();
        victim?.Object.Destroy();
        var player = killLevel.Player.Transform;
        var facing = Rotations.FromEuler(0f, Rotations.ToEuler(player.Rotation).Y, 0f);
        var ground = new Vector3(player.Position.X, 0f, player.Position.Z);
        victim = engine.Clone(titanTemplate, ground + Vector3.Transform(new Vector3(0f, 0f, ahead), facing), facing).GetComponent<Titan>()!;

        // The practice level has no tower to walk to, and the brain would only add its own cost.
        victim.behaviourActive = false;
        killLevel.Host.Step();
        return victim;
    }

    private PracticeLevel WithTitans(bool markers)
    {
        var level = new PracticeLevel();
        var engine = level.Host.Engine;
        var template = engine.MakeTemplate(BuildTitan);
        var around = level.Player.Transform.Position;
        for (var i = 0; i < MarkedTitans; i++)
        {
            // A ring of titans with their backs to the runner, so every marker is shown.
            var yaw = 360f * i / MarkedTitans;
            var facing = Rotations.FromEuler(0f, yaw, 0f);
            var titan = engine.Clone(template, new Vector3(around.X, 0f, around.Z) + Vector3.Transform(new Vector3(0f, 0f, 25f), facing), facing).GetComponent<Titan>()!;
            titan.behaviourActive = false;
            titan.targetIndicator!.SetActive(markers);
        }

        level.Host.Step(60);
        return level;
    }

    /// <summary>
    /// The least titan the kill needs: a body bone, a weak spot with its marker, the kill and camera points,
    /// an animator for its triggers and a kill scene that binds the runner and never kills, so its death
    /// and coins stay out of the frames.
    /// </summary>
    private static SceneObject BuildTitan()
    {
        var layers = Engine.Current.Physics.Layers;
        var root = new SceneObject("Titan") { Layer = layers.IndexOf(GameLayers.Titan) };
        root.AddComponent(new NavAgent { Speed = 4f });
        var animator = new AnimationStateMachine { Controller = TitanAnimations() };
        root.AddComponent(animator);
        root.AddComponent(new CutsceneDirector
        {
            Asset = new CutsceneTimeline("Kill", 2f, new AnimationTrack(Titan.PlayerTrackName, new AnimationCue(0f, PlayerMovementController.AttackTrigger))),
        });

        var hips = new SceneObject("Hips", root.Transform) { Layer = root.Layer };
        hips.Transform.LocalPosition = new Vector3(0f, 4f, 0f);
        var body = new PhysicsBody { IsKinematic = true };
        hips.AddComponent(body);
        hips.AddComponent(new BoxCollider { Size = new Vector3(2f, 6f, 2f) });

        var spot = new SceneObject(Hitbox.HurtboxName, root.Transform) { Tag = PlayerController.HookableTag, Layer = layers.IndexOf(GameLayers.Hurtbox) };
        spot.Transform.LocalPosition = new Vector3(0f, 7f, -1.2f);
        spot.AddComponent(new PhysicsBody { IsKinematic = true });
        spot.AddComponent(new BoxCollider { Size = Vector3.One });

        var titan = new Titan
        {
            behaviour = new TitanBehaviourValues
            {
                idleTime = new RangeValue { min = 1f, max = 1f },
                walkTime = new RangeValue { min = 1f, max = 1f },
                chaseTime = new RangeValue { min = 1f, max = 1f },
                tickTime = new RangeValue { min = 0.5f, max = 0.5f },
            },
            animator = animator,
            LookAtDeath = spot.Transform,
            Hurtbox = spot,
            RootBone = hips,
            kneckBone = body,
            PlayerReference = Point("Player Reference", root.Transform, new Vector3(0f, 7f, -2f)),
            killCamPole = Point("Kill Cam Pole", root.Transform, new Vector3(0f, 8f, 3f)),
        };
        TargetIndicatorBuilder.Attach(TargetIndicatorBuilder.Build(), titan, spot.Transform);
        root.AddComponent(titan);
        return root;
    }

    private static Transform Point(string name, Transform parent, Vector3 localPosition)
    {
        var point = new SceneObject(name, parent).Transform;
        point.LocalPosition = localPosition;
        return point;
    }

    private static AnimationController TitanAnimations()
    {
        var controller = new AnimationController("Bench Titan");
        foreach (var trigger in new[] { Titan.IdleTrigger, Titan.WalkTrigger, Titan.RotateRightTrigger, Titan.RotateLeftTrigger, Titan.AttackTrigger, Titan.AttackPlayerTrigger })
        {
            controller.AddParameter(trigger, ParameterKind.Trigger).AddState(trigger, new AnimationClip(trigger, 1f, looping: true));
        }

        return controller;
    }
}

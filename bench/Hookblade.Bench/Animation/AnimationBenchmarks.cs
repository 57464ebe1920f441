/*
 * Measures one evaluation pass over a crowd of animated skeletons. Setup builds a shared two-state
 * controller and gives each character a chain of bones with its own state machine, and the
 * benchmark then advances the machines directly instead of running engine frames. The clips
 * address bones by path, so the chain built in Setup and the paths built in Clip must agree.
 */
using BenchmarkDotNet.Attributes;
using Hookblade.Platform;
using Hookblade.Platform.Animation;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Scenes;

namespace Hookblade.Bench.Animation;

/// <summary>Evaluating 20 characters of 15 bones each, half of them cross-fading between two clips.</summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    private const int Characters = 20;
    private const int BonesEach = 15;
    private readonly AnimationStateMachine[] machines = new AnimationStateMachine[Characters];
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var controller = new AnimationController("Titan")
            .AddParameter("Walk", ParameterKind.Bool)
            .AddState("Idle", Clip("Idle", 2f), 1f)
            .AddState("Walk", Clip("Walk", 1f), 1f)
            .AddTransition("Idle", new AnimationTransition("Walk", new TransitionCondition("Walk", ConditionMode.If)) { Duration = 1000f });
        for (var c = 0; c < Characters; c++)
        {
            var root = new SceneObject($"Titan{c}");
            var parent = root.Transform;
            for (var b = 0; b < BonesEach; b++)
            {
                // Each bone becomes the parent of the next, giving one chain B0/B1/.../B14 under
                // the root rather than 15 siblings; Clip builds its paths to the same shape.
                parent = new SceneObject($"B{b}", parent).Transform;
            }

            machines[c] = new AnimationStateMachine { Controller = controller };
            root.AddComponent(machines[c]);

            // Half the characters sit in a long cross-fade, so both clips are sampled every evaluation.
            machines[c].SetBool("Walk", c % 2 == 0);
            // Evaluated once after the parameter is set, so the switch towards Walk is not left to
            // the first measured call.
            machines[c].Evaluate(0.02f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Evaluate20Characters()
    {
        host.Engine.MakeCurrent();
        foreach (var m in machines)
        {
            m.Evaluate(1f / 60f);
        }
    }

    /// <summary>Every bone along the chain turns and bobs, with keys every tenth of the clip.</summary>
    private static AnimationClip Clip(string name, float length)
    {
        var clip = new AnimationClip(name, length, looping: true);
        var path = "";
        for (var b = 0; b < BonesEach; b++)
        {
            // Paths start below the root that carries the state machine: b = 2 gives "B0/B1/B2".
            // Changing the bone names or nesting in Setup without this line would leave the curves
            // without matching bones.
            path = b == 0 ? "B0" : $"{path}/B{b}";
            var keys = new CurveKey[11];
            for (var k = 0; k <= 10; k++)
            {
                // Eleven keys make ten equal steps including both ends: a 2 s clip has keys at 0,
                // 0.2, up to 2 s. Adding b shifts the sine, so neighbouring bones hold different
                // angles.
                keys[k] = new CurveKey(length * k / 10f, MathF.Sin(k + b) * 20f, 1f, 1f);
            }

            clip.Add(path, ClipChannel.RotationX, new Curve(keys));
            clip.Add(path, ClipChannel.RotationZ, new Curve(keys));
            clip.Add(path, ClipChannel.PositionY, Curve.Linear(0f, 0f, length, 0.1f));
        }

        return clip;
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hookblade.Platform.Physics;

namespace Hookblade.Bench.Levels;

/// <summary>
/// The practice level headless: a whole frame with the runner running and the rig following (its occlusion
/// test makes 10 capsule overlaps a physics step), and a hook thrown at a wall under the pointer.
/// </summary>
[MemoryDiagnoser]
public class PracticeLevelBenchmarks
{
    private PracticeLevel level = null!;

    [GlobalSetup]
    public void Setup()
    {
        level = new PracticeLevel();

        // Point at any hookable block in view for the throw.
        var camera = level.Rig.cam!;
        var physics = level.Host.Engine.Physics;
        var hits = new PhysicsHit[20];
        for (var y = 100; y < 900; y += 20)
        {
            for (var x = 20; x < 520; x += 20)
            {
                var ray = camera.ScreenPointToRay(new Vector2(x, y));
                var count = physics.RaycastAll(ray.Origin, ray.Direction, hits);
                for (var i = 0; i < count; i++)
                {
                    if (hits[i].Object.Tag == PlayerController.HookableTag)
                    {
                        level.Input.MovePointer(new Vector2(x, y));
                        level.Host.Step();
                        return;
                    }
                }
            }
        }

        throw new InvalidOperationException("No hookable block is in view, so the throw would measure a miss.");
    }

    [GlobalCleanup]
    public void Cleanup() => level.Dispose();

    [Benchmark]
    public void FrameWithTheRunnerRunning() => level.Frame();

    /// <summary>
    /// Between throws the runner lands again (the hop and the take-off jump it sets off keep it airborne for over a second) and the hop is called off;
    /// the log the headless host records is emptied so its growing list is not what is measured.
    /// </summary>
    [IterationSetup(Target = nameof(HookThrow))]
    public void LandAgain()
    {
        var player = level.Player;
        player.StopAllRoutines();
        player.CurrentState = PlayerController.State.Moving;
        level.Host.Step(100);
        level.Host.Log.Clear();
    }

    /// <summary>A tap's throw from the ground: the pointer ray, the target choice and the start of the hop routine.</summary>
    [Benchmark]
    [InvocationCount(1)]
    public void HookThrow() => level.Player.ThrowHook();
}

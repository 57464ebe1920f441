using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Scenes;

namespace Hookblade.Bench.Physics;

/// <summary>One character move on the level's ground, walking and pressed down by gravity, sliding along a box.</summary>
[MemoryDiagnoser]
public class CapsuleControllerBenchmarks
{
    private PhysicsBenchLevel level = null!;
    private CapsuleController controller = null!;
    private int step;

    [GlobalSetup]
    public void Setup()
    {
        level = new PhysicsBenchLevel(listeners: false);
        var player = new SceneObject("Player");
        player.Transform.Position = new Vector3(0f, 1.02f, 0f);
        controller = new CapsuleController { OverlapRecovery = true };
        player.AddComponent(controller);
        level.StepWrapped();
    }

    [GlobalCleanup]
    public void Cleanup() => level.Dispose();

    [Benchmark]
    public Vector3 Move()
    {
        level.Host.Engine.MakeCurrent();

        // Back and forth along a line past a static box, so some moves slide along it.
        var forward = (step++ / 200 % 2) == 0;
        return controller.Move(new Vector3(forward ? 0.16f : -0.16f, -0.02f, 0.02f));
    }
}

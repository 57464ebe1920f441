using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hookblade.Content.Rigs;
using Hookblade.Platform.Scenes;

namespace Hookblade.Bench.Levels;

/// <summary>
/// The practice level with a burst of 20 coins homing in on the runner: frames once every coin is out
/// (the clones themselves are the burst's cost, made before measuring).
/// </summary>
[MemoryDiagnoser]
public class CoinBurstBenchmarks
{
    private PracticeLevel level = null!;
    private CoinLauncher launcher = null!;
    private SceneObject coin = null!;

    [GlobalSetup]
    public void Setup()
    {
        level = new PracticeLevel();
        coin = level.Host.Engine.MakeTemplate(CoinBuilder.Build);
    }

    [GlobalCleanup]
    public void Cleanup() => level.Dispose();

    /// <summary>A fresh burst 15 units ahead of the runner, its 20 coins all launched (two physics steps apart).</summary>
    [IterationSetup]
    public void Burst()
    {
        level.Host.Engine.MakeCurrent();
        var player = level.Player.Transform;
        var source = new SceneObject("Burst");
        source.Transform.Position = player.Position + (player.Forward * 15f) + new Vector3(0f, 6f, 0f);
        launcher = source.AddComponent<CoinLauncher>();
        launcher.CoinTemplate = coin;
        launcher.coinAmount = 20;
        launcher.Launch();
        level.Host.Step(50);
    }

    [IterationCleanup]
    public void Clear() => launcher.Object.Destroy();

    [Benchmark]
    [InvocationCount(8)]
    public void FrameWithCoinsHomingIn() => level.Frame();
}

/*
 * Compares a frame of looping tweens with a frame on a host that has none. Setup steps the empty
 * host, then creates the second one, fills it and runs two frames before timing starts. Each
 * benchmark makes its host current first, as both live side by side.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hookblade.Platform;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Scenes;
using Hookblade.Platform.Tweens;

namespace Hookblade.Bench.Navigation;

/// <summary>A frame with 100 running tweens: half moves, half turns, all yoyo forever.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private HeadlessHost host = null!;
    private HeadlessHost empty = null!;

    [GlobalSetup]
    public void Setup()
    {
        empty = new HeadlessHost();
        empty.Step(2);
        host = new HeadlessHost();
        var tweens = host.Engine.Tweens;
        for (var i = 0; i < 100; i++)
        {
            var t = new SceneObject("Tweened " + i).Transform;
            // Even indexes move and odd ones turn, each on its own object, so no two tweens write
            // the same transform.
            var tween = i % 2 == 0
                ? tweens.Move(t, new Vector3(i, 1f, 0f), 0.5f, Ease.InOutQuad)
                : tweens.Rotate(t, Rotations.FromEuler(0f, 90f, 0f), 0.7f, Ease.InQuad);
            // Endless loops keep all 100 running; a tween that finished would lighten later
            // frames.
            tween.SetLoops(Tween.Forever, LoopMode.Yoyo);
        }

        host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        empty.Dispose();
    }

    /// <summary>The same frame with nothing in it, to tell the tweens' share from the loop's.</summary>
    [Benchmark(Baseline = true)]
    public void EmptyFrame()
    {
        empty.Engine.MakeCurrent();
        empty.Engine.RunFrame(HeadlessHost.DefaultFrameTime);
    }

    [Benchmark]
    public void FrameOf100Tweens()
    {
        host.Engine.MakeCurrent();
        host.Engine.RunFrame(HeadlessHost.DefaultFrameTime);
    }
}

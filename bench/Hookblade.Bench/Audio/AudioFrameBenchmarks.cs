using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hookblade.Platform.Audio;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Scenes;

namespace Hookblade.Bench.Audio;

/// <summary>
/// One frame with 20 spatial sources looping while they circle the listener, so every voice's gain and pan
/// change and reach the device each frame; the target is 0 B per frame.
/// </summary>
[MemoryDiagnoser]
public class AudioFrameBenchmarks
{
    private const int Sources = 20;

    private readonly Transform[] emitters = new Transform[Sources];
    private HeadlessHost host = null!;
    private float angle;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        new SceneObject("ears").AddComponent<AudioListener>();
        var clip = new AudioClip("hum", new float[44100], 44100);
        for (var i = 0; i < Sources; i++)
        {
            var source = new SceneObject("emitter " + i).AddComponent<AudioSource>();
            source.Clip = clip;
            source.Loop = true;
            source.Spatial = true;
            source.MaxDistance = 40f;
            source.Play();
            emitters[i] = source.Transform;
        }

        host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void FrameWith20SourcesPlaying()
    {
        host.Engine.MakeCurrent();
        angle += 0.01f;
        for (var i = 0; i < emitters.Length; i++)
        {
            var a = angle + i;
            emitters[i].Position = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (5f + i);
        }

        host.Engine.RunFrame(HeadlessHost.DefaultFrameTime);
    }
}

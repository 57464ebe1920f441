/*
 * Times a frame of walking agents against the same frame on a host without them. Setup bakes the
 * mesh onto a surface before it adds agents, then gives each one a destination and runs ten steps.
 * Both benchmarks make their own host current before running a frame, as the two hosts share the
 * process.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hookblade.Platform;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Navigation;
using Hookblade.Platform.Scenes;

namespace Hookblade.Bench.Navigation;

/// <summary>One physics step (a 0.02 s frame) of 10 agents walking across the level.</summary>
[MemoryDiagnoser]
public class NavAgentBenchmarks
{
    private readonly NavAgent[] agents = new NavAgent[10];
    private HeadlessHost host = null!;
    private HeadlessHost empty = null!;

    [GlobalSetup]
    public void Setup()
    {
        empty = new HeadlessHost { FrameTime = Clock.FixedDeltaTime };
        empty.Step(10);
        // The scene objects below name no host and land in the current one, so this host is
        // created after the empty one.
        host = new HeadlessHost { FrameTime = Clock.FixedDeltaTime };
        var surface = new SceneObject("Level").AddComponent<NavMeshSurface>();
        surface.Settings = BenchLevel.Settings;
        surface.Bake(BenchLevel.Build());
        for (var i = 0; i < agents.Length; i++)
        {
            var obj = new SceneObject("Agent " + i);
            obj.Transform.Position = new Vector3(-90f + (i * 18f), 0f, -90f);
            agents[i] = obj.AddComponent<NavAgent>();
            agents[i].Speed = 6f;
            agents[i].Radius = BenchLevel.Settings.AgentRadius;
            agents[i].Destination = Far(i, agents[i].Transform.Position);
        }

        host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        empty.Dispose();
    }

    /// <summary>The same step with no agents, to tell the agents' share from the loop's.</summary>
    [Benchmark(Baseline = true)]
    public void EmptyPhysicsStep()
    {
        empty.Engine.MakeCurrent();
        empty.Engine.RunFrame(Clock.FixedDeltaTime);
    }

    [Benchmark]
    public void PhysicsStepOf10Agents()
    {
        host.Engine.MakeCurrent();
        host.Engine.RunFrame(Clock.FixedDeltaTime);
        for (var i = 0; i < agents.Length; i++)
        {
            // An arrived agent is sent off again, so the load holds however many frames are run.
            if (agents[i].HasArrived)
            {
                agents[i].Destination = Far(i, agents[i].Transform.Position);
            }
        }
    }

    /// <summary>
    /// Mirrors x and swaps the z side: agent 3 starts at (-36, 0, -90), heads for (36, 0, 87), and
    /// from there for (-36, 0, -87).
    /// </summary>
    private static Vector3 Far(int i, Vector3 from) => new(-from.X, 0f, from.Z < 0f ? 90f - i : -90f + i);
}

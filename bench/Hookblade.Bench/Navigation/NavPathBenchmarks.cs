using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hookblade.Platform.Navigation;

namespace Hookblade.Bench.Navigation;

/// <summary>Path queries across the level, corner to corner and between scattered points.</summary>
[MemoryDiagnoser]
public class NavPathBenchmarks
{
    private readonly NavPath path = new();
    private NavMesh mesh = null!;

    [GlobalSetup]
    public void Setup()
    {
        mesh = BenchLevel.Build().Bake(BenchLevel.Settings);
        mesh.FindPath(new Vector3(-95f, 0f, -95f), new Vector3(95f, 0f, 95f), path);
    }

    [Benchmark]
    public int AcrossTheLevel() => (int)mesh.FindPath(new Vector3(-95f, 0f, -95f), new Vector3(95f, 0f, 95f), path);

    [Benchmark]
    public int SideToSide() => (int)mesh.FindPath(new Vector3(-95f, 0f, 10f), new Vector3(95f, 0f, -20f), path);

    [Benchmark]
    public NavMesh Bake() => BenchLevel.Build().Bake(BenchLevel.Settings);

    /// <summary>A level with runners and two sizes of titan: three radius classes from one raster.</summary>
    [Benchmark]
    public NavMesh[] BakeThreeClasses() => BenchLevel.Build().Bake(BenchLevel.Settings, [0.5f, 2f, 4f]);
}

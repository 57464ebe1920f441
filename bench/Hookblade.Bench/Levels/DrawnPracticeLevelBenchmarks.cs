using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hookblade.Bench.Rendering;
using Hookblade.Platform.Desktop;
using Hookblade.Platform.Rendering;
using Raylib_cs;
using Camera = Hookblade.Platform.Rendering.Camera;
using Mesh = Hookblade.Platform.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Hookblade.Bench.Levels;

/// <summary>
/// A drawn frame of a level with five titans or more (level 1 with three added, level 10 with its own six; runner running,
/// rig following) against a bare Raylib loop that draws the same uploaded meshes at the same places from the same view,
/// in the same window, unpaced.
/// </summary>
[MemoryDiagnoser]
public class DrawnPracticeLevelBenchmarks
{
    private VirtualDisplay? display;
    private PracticeLevel level = null!;
    private DesktopWindow window = null!;
    private GpuCache cache = null!;
    private RlMaterial bareMaterial;
    private LitShader litShader = null!;
    private (RlMesh Mesh, Matrix4x4 World)[] parts = [];
    private Camera3D view;

    [Params(1, 10)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        display = BenchWindow.DisplayIfNone();

        level = new PracticeLevel(Level);
        level.AddTitans(5);
        window = BenchWindow.OpenUnpaced(level.Host.Engine);
        level.Frame();

        // A snapshot of everything the level draws this frame, uploaded once for the bare loop.
        cache = new GpuCache();
        var list = new List<(RlMesh, Matrix4x4)>();
        foreach (var renderer in level.Host.Engine.Rendering.Renderers)
        {
            if (renderer.IsActiveAndEnabled)
            {
                var state = (Cache: cache, List: list);
                renderer.ForEachPart(ref state, static (ref (GpuCache Cache, List<(RlMesh, Matrix4x4)> List) s, Mesh mesh, in Matrix4x4 world) =>
                    s.List.Add((s.Cache.Get(mesh), Matrix4x4.Transpose(world))));
            }
        }

        parts = [.. list];
        var camera = level.Host.Engine.Rendering.MainCamera!;
        view = View(camera);
        bareMaterial = Raylib.LoadMaterialDefault();
        litShader = new LitShader();
        BareRaylibFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        litShader.Dispose();
        cache.Dispose();
        window.Dispose();
        level.Dispose();
        display?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareRaylibFrame() => DrawBare(bareMaterial);

    [Benchmark]
    public void BareRaylibFrameWithLitShader() => DrawBare(litShader.Material);

    [Benchmark]
    public void EngineFrame() => level.Frame();

    private static Camera3D View(Camera camera)
    {
        var t = camera.Transform;
        return new Camera3D(t.Position, t.Position + t.Forward, t.Up, camera.FieldOfView, CameraProjection.Perspective);
    }

    private void DrawBare(RlMaterial material)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.BeginMode3D(view);
        foreach (var (mesh, world) in parts)
        {
            Raylib.DrawMesh(mesh, material, world);
        }

        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }
}

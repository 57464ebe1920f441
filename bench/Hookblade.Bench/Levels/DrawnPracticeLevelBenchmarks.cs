using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hookblade.Bench.Rendering;
using Hookblade.Platform.Desktop;
using Hookblade.Platform.Rendering;
using Hookblade.TestSupport;
using Raylib_cs;
using Camera = Hookblade.Platform.Rendering.Camera;
using Material = Hookblade.Platform.Rendering.Material;
using Mesh = Hookblade.Platform.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Hookblade.Bench.Levels;

/// <summary>
/// A drawn frame of a level with five titans or more (level 1 with three added, level 10 with its own six; runner running,
/// rig following) against a bare Raylib loop that draws the same uploaded meshes at the same places from the same view,
/// in the same order (opaque, then see-through), in the same window, unpaced: with Raylib's default material, and with
/// the game's lit shader given the same light, fog and surfaces, so the same picture, which leaves the engine's own
/// cost (its frame's game work, the drawer's walk) as the difference.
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
    private (RlMesh Mesh, Matrix4x4 World, Material Material)[] parts = [];
    private Camera3D view;

    [Params(1, 10)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        display = BenchWindow.DisplayIfNone();

        level = new PracticeLevel(Level);
        level.AddTitans(5);
        window = BenchWindow.OpenUnpaced(level.Host.Loop);
        level.Frame();

        // A snapshot of everything the level draws this frame, uploaded once for the bare loop.
        cache = new GpuCache();
        var list = new List<(RlMesh, Matrix4x4, Material)>();
        foreach (var transparent in new[] { false, true })
        {
            foreach (var renderer in level.Host.Engine.Rendering.Renderers)
            {
                if (renderer.IsActiveAndEnabled && renderer.DrawnMaterial is { } material && SceneDrawer.IsTransparent(material) == transparent)
                {
                    var state = (Cache: cache, List: list, Material: material);
                    renderer.ForEachPart(ref state, static (ref (GpuCache Cache, List<(RlMesh, Matrix4x4, Material)> List, Material Material) s, Mesh mesh, in Matrix4x4 world) =>
                        s.List.Add((s.Cache.Get(mesh), Matrix4x4.Transpose(world), s.Material)));
                }
            }
        }

        parts = [.. list];
        var camera = level.Host.Engine.Rendering.MainCamera!;
        view = View(camera);
        bareMaterial = Raylib.LoadMaterialDefault();
        litShader = new LitShader();
        DrawBare(lit: false);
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
    public void BareRaylibFrame() => DrawBare(lit: false);

    [Benchmark]
    public void BareRaylibFrameWithLitShader() => DrawBare(lit: true);

    [Benchmark]
    public void EngineFrame() => level.Frame();

    private static Camera3D View(Camera camera)
    {
        var t = camera.Transform;
        return new Camera3D(t.Position, t.Position + t.Forward, t.Up, camera.FieldOfView, CameraProjection.Perspective);
    }

    private void DrawBare(bool lit)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.BeginMode3D(view);
        if (lit)
        {
            SceneDrawer.SetScene(litShader, level.Host.Engine.Rendering, view.Position);
        }

        foreach (var (mesh, world, material) in parts)
        {
            if (lit)
            {
                SceneDrawer.SetSurface(litShader, cache, material);
            }

            Raylib.DrawMesh(mesh, lit ? litShader.Material : bareMaterial, world);
        }

        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }
}

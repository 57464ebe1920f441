using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hookblade.Platform.Desktop;
using Hookblade.Platform.Hosting;
using Hookblade.TestSupport;
using Raylib_cs;

namespace Hookblade.Bench.Rendering;

/// <summary>
/// A whole engine frame drawn in the window (300 lit, fogged boxes and a HUD) against a bare Raylib loop that
/// draws the same 300 boxes with Raylib's own material, in the same window. Frames are not paced to the display.
/// </summary>
[MemoryDiagnoser]
public class DrawnFrameBenchmarks
{
    private VirtualDisplay? display;
    private HeadlessHost host = null!;
    private DesktopWindow window = null!;
    private Mesh bareBox;
    private Material bareMaterial;
    private LitShader litShader = null!;
    private Matrix4x4[] bareTransforms = [];

    [GlobalSetup]
    public void Setup()
    {
        display = BenchWindow.DisplayIfNone();

        host = new HeadlessHost();
        window = BenchWindow.OpenUnpaced(host.Loop);
        DrawnScene.Build(host.Engine);

        bareBox = Raylib.GenMeshCube(1f, 1f, 1f);
        bareMaterial = Raylib.LoadMaterialDefault();
        litShader = new LitShader();
        bareTransforms = new Matrix4x4[DrawnScene.Columns * DrawnScene.Rows];
        for (var i = 0; i < bareTransforms.Length; i++)
        {
            bareTransforms[i] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(DrawnScene.BoxPosition(i)));
        }

        // Uploads and first-use work happen before measuring.
        host.Step(3);
        BareRaylibFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Raylib.UnloadMesh(bareBox);
        litShader.Dispose();
        window.Dispose();
        host.Dispose();
        display?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareRaylibFrame() => DrawBare(bareMaterial);

    /// <summary>The bare loop again with the engine's lit, fogged shader: what the shading itself costs.</summary>
    [Benchmark]
    public void BareRaylibFrameWithLitShader() => DrawBare(litShader.Material);

    [Benchmark]
    public void EngineFrameWithHud()
    {
        host.Engine.MakeCurrent();
        host.Step();
    }

    private void DrawBare(Material material)
    {
        var camera = new Camera3D(DrawnScene.CameraPosition, new Vector3(0, 0, 15), new Vector3(0f, 1f, 0f), 60f, CameraProjection.Perspective);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.BeginMode3D(camera);
        for (var i = 0; i < bareTransforms.Length; i++)
        {
            Raylib.DrawMesh(bareBox, material, bareTransforms[i]);
        }

        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }
}

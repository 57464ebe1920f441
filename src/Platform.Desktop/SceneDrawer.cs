using System.Numerics;
using Hookblade.Platform.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Hookblade.Platform.Desktop;

/// <summary>Draws the main camera's view of the render world: meshes with the lit shader, then lines.</summary>
internal sealed class SceneDrawer
{
    private static readonly PartVisitor<DrawState> DrawPart = static (ref DrawState state, Rendering.Mesh mesh, in Matrix4x4 world) =>
        Raylib.DrawMesh(state.Cache.Get(mesh), state.Shader.Material, Matrix4x4.Transpose(world));

    private readonly GpuCache cache;
    private readonly LitShader shader;

    public SceneDrawer(GpuCache cache, LitShader shader)
    {
        this.cache = cache;
        this.shader = shader;
    }

    /// <summary>Clears to the camera's background and draws the world for a surface of the given size.</summary>
    public void Draw(RenderWorld world, Vector2 surface)
    {
        var camera = world.MainCamera;
        if (camera is null)
        {
            Raylib.ClearBackground(RlColor.Black);
            return;
        }

        Raylib.ClearBackground(ToRaylib(camera.BackgroundColor));
        var eye = camera.Transform.Position;

        // The camera set up here only opens the 3D pass; our own matrices replace its view and projection.
        Raylib.BeginMode3D(new Camera3D(eye, eye + Vector3.UnitZ, Rotations.WorldUp, camera.FieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix(surface.X / surface.Y)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));
        Rlgl.DisableBackfaceCulling();

        SetScene(shader, world, eye);

        // Opaque surfaces first, so that see-through ones blend over them.
        DrawRenderers(world, transparent: false);
        DrawRenderers(world, transparent: true);
        DrawLines(world, eye);

        Raylib.EndMode3D();
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>The world's light, ambient and fog, seen from <paramref name="eye"/>, into the shader.</summary>
    internal static void SetScene(LitShader shader, RenderWorld world, Vector3 eye)
    {
        var light = world.Light;
        var direction = light?.Direction ?? RenderWorld.DefaultLightDirection;
        var lightColor = light is null ? Vector3.One : Rgb(light.Color) * light.Intensity;
        var fog = world.Fog;
        shader.SetScene(Vector3.Normalize(direction), lightColor, Rgb(world.AmbientColor), eye, Rgb(fog.Color), new Vector3(fog.StartDistance, fog.EndDistance, fog.Enabled ? 1f : 0f));
    }

    /// <summary>A material's colour, texture, glow, offset and lighting into the shader, for the draws that follow.</summary>
    internal static void SetSurface(LitShader shader, GpuCache cache, Rendering.Material material) =>
        shader.SetSurface(ToRaylib(material.Color), cache.Get(material.MainTexture), Rgb(material.Emission), material.MainTextureOffset, material.Lit);

    /// <summary>Whether the drawer draws the material in its see-through pass, after every opaque one.</summary>
    internal static bool IsTransparent(Rendering.Material material) => material.Color.A < 0.999f;

    internal static RlColor ToRaylib(Platform.Color c) => new(GpuCache.ToByte(c.R), GpuCache.ToByte(c.G), GpuCache.ToByte(c.B), GpuCache.ToByte(c.A));

    private static Vector3 Rgb(Platform.Color c) => new(c.R, c.G, c.B);

    private static void DrawLines(RenderWorld world, Vector3 eye)
    {
        // Index loops: the lists are read through interfaces, whose enumerators would be allocated.
        var lines = world.Lines;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            if (!line.IsActiveAndEnabled || line.PositionCount < 2)
            {
                continue;
            }

            var color = ToRaylib(line.Color);
            var half = line.Width * 0.5f;
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            for (var i = 0; i + 1 < line.PositionCount; i++)
            {
                var a = line.GetWorldPosition(i);
                var b = line.GetWorldPosition(i + 1);

                // A band square to both the segment and the view, so it shows its full width.
                var side = Vector3.Cross(b - a, eye - ((a + b) * 0.5f));
                side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) * half : Vector3.Zero;
                Vertex(a - side);
                Vertex(a + side);
                Vertex(b + side);
                Vertex(b - side);
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    private void DrawRenderers(RenderWorld world, bool transparent)
    {
        var state = new DrawState(cache, shader);
        var renderers = world.Renderers;
        for (var r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            var material = renderer.DrawnMaterial;
            if (material is null || !renderer.IsActiveAndEnabled || IsTransparent(material) != transparent)
            {
                continue;
            }

            SetSurface(shader, cache, material);
            renderer.ForEachPart(ref state, DrawPart);
        }
    }

    private readonly record struct DrawState(GpuCache Cache, LitShader Shader);
}

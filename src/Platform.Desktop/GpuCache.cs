using System.Numerics;
using Hookblade.Platform.Rendering;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Hookblade.Platform.Desktop;

/// <summary>Meshes and textures on the GPU, uploaded on first use and again when their version changes.</summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private readonly Dictionary<Rendering.Mesh, (RlMesh Mesh, int Version)> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, (Texture2D Texture, int Version)> textures = new(ReferenceEqualityComparer.Instance);

    public GpuCache() => White = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>The white texture for untextured surfaces.</summary>
    public Texture2D White { get; }

    public RlMesh Get(Rendering.Mesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version)
        {
            return entry.Mesh;
        }

        if (entry.Mesh.VaoId != 0)
        {
            Raylib.UnloadMesh(entry.Mesh);
        }

        var uploaded = Upload(mesh);
        meshes[mesh] = (uploaded, mesh.Version);
        return uploaded;
    }

    public Texture2D Get(Texture? texture)
    {
        if (texture is null)
        {
            return White;
        }

        if (textures.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
        {
            return entry.Texture;
        }

        if (entry.Texture.Id != 0)
        {
            Raylib.UnloadTexture(entry.Texture);
        }

        var uploaded = Upload(texture);
        textures[texture] = (uploaded, texture.Version);
        return uploaded;
    }

    public void Dispose()
    {
        foreach (var (mesh, _) in meshes.Values)
        {
            Raylib.UnloadMesh(mesh);
        }

        foreach (var (texture, _) in textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }

        meshes.Clear();
        textures.Clear();
    }

    private static RlMesh Upload(Rendering.Mesh source)
    {
        var count = source.VertexCount;
        var mesh = new RlMesh
        {
            VertexCount = count,
            TriangleCount = source.TriangleCount,
            Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(Math.Max(1, source.Indices.Length) * sizeof(ushort))),
        };
        source.Positions.CopyTo(new Span<Vector3>(mesh.Vertices, count));
        source.Normals.CopyTo(new Span<Vector3>(mesh.Normals, count));
        source.Uvs.CopyTo(new Span<Vector2>(mesh.TexCoords, count));
        source.Indices.CopyTo(new Span<ushort>(mesh.Indices, source.Indices.Length));
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static Texture2D Upload(Texture source)
    {
        var w = source.Width;
        var h = source.Height;
        var data = (byte*)Raylib.MemAlloc((uint)(w * h * 4));
        var pixels = source.Pixels;
        for (var i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            data[(i * 4) + 0] = ToByte(c.R);
            data[(i * 4) + 1] = ToByte(c.G);
            data[(i * 4) + 2] = ToByte(c.B);
            data[(i * 4) + 3] = ToByte(c.A);
        }

        var image = new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureWrap(texture, source.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Hookblade.Platform.Rendering;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Hookblade.Platform.Desktop;

/// <summary>
/// Meshes and textures on the GPU, uploaded on first use and again when their version changes. Scene loads
/// build new meshes and drop the old ones, so an upload nothing has drawn for a while is released.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    /// <summary>Drawn frames an upload may go unused before it is released; one drawn again is simply uploaded again.</summary>
    public const int IdleFrames = 300;

    private readonly Uploads<Rendering.Mesh, RlMesh> meshes = new(static m => m.Version, Upload, Raylib.UnloadMesh);
    private readonly Uploads<Texture, Texture2D> textures = new(static t => t.Version, Upload, Raylib.UnloadTexture);
    private int frame;

    public GpuCache() => White = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>The white texture for untextured surfaces.</summary>
    public Texture2D White { get; }

    /// <summary>Meshes and textures held on the GPU.</summary>
    public int UploadCount => meshes.Count + textures.Count;

    public RlMesh Get(Rendering.Mesh mesh) => meshes.Get(mesh, frame);

    public Texture2D Get(Texture? texture) => texture is null ? White : textures.Get(texture, frame);

    /// <summary>Called once per drawn frame; now and then releases the uploads that have gone unused.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % IdleFrames != 0)
        {
            return;
        }

        meshes.ReleaseIdle(frame);
        textures.ReleaseIdle(frame);
    }

    public void Dispose()
    {
        meshes.Dispose();
        textures.Dispose();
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

    /// <summary>One kind of upload, keyed by the object it was made from, with the version it was made at.</summary>
    private sealed class Uploads<TSource, TGpu>(Func<TSource, int> version, Func<TSource, TGpu> upload, Action<TGpu> unload) : IDisposable
        where TSource : class
    {
        private readonly Dictionary<TSource, (TGpu Gpu, int Version, int LastUsed)> entries = new(ReferenceEqualityComparer.Instance);

        public int Count => entries.Count;

        public TGpu Get(TSource source, int frame)
        {
            ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(entries, source);
            if (!Unsafe.IsNullRef(ref entry))
            {
                if (entry.Version == version(source))
                {
                    entry.LastUsed = frame;
                    return entry.Gpu;
                }

                unload(entry.Gpu);
                entries.Remove(source);
            }

            var uploaded = upload(source);
            entries[source] = (uploaded, version(source), frame);
            return uploaded;
        }

        public void ReleaseIdle(int frame)
        {
            // Removing while enumerating is allowed for a dictionary, and allocates nothing.
            foreach (var (source, entry) in entries)
            {
                if (frame - entry.LastUsed > IdleFrames)
                {
                    unload(entry.Gpu);
                    entries.Remove(source);
                }
            }
        }

        public void Dispose()
        {
            foreach (var (gpu, _, _) in entries.Values)
            {
                unload(gpu);
            }

            entries.Clear();
        }
    }
}

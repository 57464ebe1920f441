using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Rendering;

/// <summary>An RGBA image made in code, shared by materials and UI images; the backend uploads it once per version.</summary>
[SharedAsset]
public sealed class Texture
{
    private readonly Color[] pixels;

    public Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}' of {width} x {height} pixels has no area.");
        }

        Name = name;
        Width = width;
        Height = height;
        pixels = new Color[width * height];
        Array.Fill(pixels, Color.White);
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Rows from the bottom up, as texture coordinates run.</summary>
    public ReadOnlySpan<Color> Pixels => pixels;

    public int Version { get; private set; }

    /// <summary>Wraps around the edges, as the texture does when drawn.</summary>
    public bool Repeat { get; set; } = true;

    public Color GetPixel(int x, int y) => pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color color)
    {
        pixels[Index(x, y)] = color;
        Version++;
    }

    /// <summary>Two colours in squares of <paramref name="cell"/> pixels.</summary>
    public static Texture Checker(string name, int size, int cell, Color a, Color b)
    {
        var texture = new Texture(name, size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                texture.pixels[(y * size) + x] = ((x / cell) + (y / cell)) % 2 == 0 ? a : b;
            }
        }

        texture.Version++;
        return texture;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside texture '{Name}' of {Width} x {Height}.");
        }

        return (y * Width) + x;
    }
}

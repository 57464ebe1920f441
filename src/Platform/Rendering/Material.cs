using System.Numerics;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Rendering;

/// <summary>
/// How a surface looks, as named properties: colours (<c>_Color</c> the surface colour, <c>_Emission</c> the light
/// it gives off) and textures with an offset (<c>_MainTex</c>). Materials are shared by every renderer that uses
/// them; a renderer's own instance is a copy that changes alone.
/// </summary>
[SharedAsset]
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string EmissionProperty = "_Emission";
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextureSlot> textures = new(StringComparer.Ordinal);

    public Material(string name, Color color)
    {
        Name = name;
        colors[ColorProperty] = color;
        colors[EmissionProperty] = Color.Black;
        textures[MainTextureProperty] = default;
    }

    public Material(string name)
        : this(name, Color.White)
    {
    }

    /// <summary>A copy with the same properties, named after the original.</summary>
    public Material(Material original)
    {
        ArgumentNullException.ThrowIfNull(original);
        Name = original.Name + " (Instance)";
        foreach (var (key, value) in original.colors)
        {
            colors[key] = value;
        }

        foreach (var (key, value) in original.textures)
        {
            textures[key] = value;
        }

        Lit = original.Lit;
    }

    public string Name { get; }

    /// <summary>Lit by the light and fogged; unlit surfaces show their colour and emission as they are.</summary>
    public bool Lit { get; set; } = true;

    public Color Color
    {
        get => colors[ColorProperty];
        set => colors[ColorProperty] = value;
    }

    public Color Emission
    {
        get => colors[EmissionProperty];
        set => colors[EmissionProperty] = value;
    }

    public Texture? MainTexture
    {
        get => textures[MainTextureProperty].Texture;
        set => SetTexture(MainTextureProperty, value);
    }

    public Vector2 MainTextureOffset
    {
        get => textures[MainTextureProperty].Offset;
        set => SetTextureOffset(MainTextureProperty, value);
    }

    public bool HasProperty(string name) => colors.ContainsKey(name) || textures.ContainsKey(name);

    /// <exception cref="KeyNotFoundException">The material has no colour of that name.</exception>
    public Color GetColor(string name) =>
        colors.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"Material '{Name}' has no colour property '{name}'.");

    public void SetColor(string name, Color color)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        colors[name] = color;
    }

    public Texture? GetTexture(string name) => Slot(name).Texture;

    public void SetTexture(string name, Texture? texture)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        textures[name] = textures.GetValueOrDefault(name) with { Texture = texture };
    }

    /// <exception cref="KeyNotFoundException">The material has no texture of that name.</exception>
    public Vector2 GetTextureOffset(string name) => Slot(name).Offset;

    public void SetTextureOffset(string name, Vector2 offset)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        textures[name] = textures.GetValueOrDefault(name) with { Offset = offset };
    }

    public override string ToString() => Name;

    private TextureSlot Slot(string name) =>
        textures.TryGetValue(name, out var slot) ? slot : throw new KeyNotFoundException($"Material '{Name}' has no texture property '{name}'.");

    private readonly record struct TextureSlot(Texture? Texture, Vector2 Offset);
}

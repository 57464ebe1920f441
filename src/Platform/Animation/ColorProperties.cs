using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;
using Hookblade.Platform.UI;

namespace Hookblade.Platform.Animation;

/// <summary>
/// One colour channel that clips may drive on the platform's own components: a UI graphic's "color.r",
/// "color.g", "color.b", "color.a" (also "alpha"), or a renderer's own material colour as
/// "material._Color.a" and the like. The name is parsed once, when a machine binds its clips.
/// </summary>
internal sealed class ColorProperties : IAnimatedProperties
{
    private const string MaterialPrefix = "material.";
    private readonly string name;
    private readonly char channel;
    private readonly Graphic? graphic;
    private readonly Renderer? renderer;
    private readonly string? property;

    private ColorProperties(string name, char channel, Graphic? graphic, Renderer? renderer, string? property)
    {
        this.name = name;
        this.channel = channel;
        this.graphic = graphic;
        this.renderer = renderer;
        this.property = property;
    }

    /// <summary>The channel on the first component of the object that has it, or none.</summary>
    public static ColorProperties? For(SceneObject obj, string name)
    {
        var channel = name == "alpha" ? 'a' : name.Length > 2 && name[^2] == '.' ? name[^1] : '\0';
        if (channel is not ('r' or 'g' or 'b' or 'a'))
        {
            return null;
        }

        var onGraphic = name == "alpha" || name.Length == 7 && name.StartsWith("color.", StringComparison.Ordinal);
        var onMaterial = !onGraphic && name.StartsWith(MaterialPrefix, StringComparison.Ordinal) && name.Length > MaterialPrefix.Length + 2;
        var property = onMaterial ? name[MaterialPrefix.Length..^2] : null;
        foreach (var c in obj.Components)
        {
            if (onGraphic && c is Graphic g)
            {
                return new ColorProperties(name, channel, g, null, null);
            }

            if (onMaterial && c is Renderer { SharedMaterial: { } shared } r && shared.HasProperty(property!))
            {
                return new ColorProperties(name, channel, null, r, property);
            }
        }

        return null;
    }

    public bool TryGetAnimatedProperty(string name, out float value)
    {
        var color = Current;
        value = channel switch
        {
            'r' => color.R,
            'g' => color.G,
            'b' => color.B,
            _ => color.A,
        };
        return name == this.name;
    }

    public bool TrySetAnimatedProperty(string name, float value)
    {
        if (name != this.name)
        {
            return false;
        }

        var color = Current;
        color = channel switch
        {
            'r' => color with { R = value },
            'g' => color with { G = value },
            'b' => color with { B = value },
            _ => color with { A = value },
        };
        if (graphic is not null)
        {
            graphic.Color = color;
        }
        else
        {
            renderer!.Material!.SetColor(property!, color);
        }

        return true;
    }

    private Color Current => graphic?.Color ?? renderer!.Material!.GetColor(property!);
}

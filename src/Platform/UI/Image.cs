using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.UI;

/// <summary>
/// A coloured rectangle, textured if it has a texture, showing the part its fill amount says; animation clips may
/// drive its "fillAmount" besides the colour.
/// </summary>
public sealed class Image : Graphic
{
    [Designer]
    private float fillAmount = 1f;

    [field: Designer]
    public Texture? Texture { get; set; }

    [field: Designer]
    public ImageFill Fill { get; set; }

    /// <summary>0 to 1; values outside are clamped, so a negative health shows an empty bar.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The share of the width drawn.</summary>
    public float VisibleWidth => Fill == ImageFill.Horizontal ? fillAmount : 1f;

    public override bool TryGetAnimatedProperty(string name, out float value)
    {
        if (name == "fillAmount")
        {
            value = fillAmount;
            return true;
        }

        return base.TryGetAnimatedProperty(name, out value);
    }

    public override bool TrySetAnimatedProperty(string name, float value)
    {
        if (name == "fillAmount")
        {
            FillAmount = value;
            return true;
        }

        return base.TrySetAnimatedProperty(name, value);
    }
}

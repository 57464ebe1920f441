namespace Hookblade.Platform.UI;

/// <summary>How an image shows its fill amount.</summary>
public enum ImageFill
{
    /// <summary>The whole image, whatever the fill amount.</summary>
    None,

    /// <summary>The left part of the image, as wide as the fill amount says.</summary>
    Horizontal,
}

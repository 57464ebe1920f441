namespace Hookblade.Platform.UI;

/// <summary>Where a label's text sits in its rectangle; the text is always centred vertically.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}

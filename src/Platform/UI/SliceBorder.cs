namespace Hookblade.Platform.UI;

/// <summary>
/// The edges of a texture, in texture pixels, that a sliced image keeps at their drawn size: its corners stay
/// as painted, its edges stretch one way and its middle both, so a rounded panel keeps round corners at any size.
/// </summary>
public readonly record struct SliceBorder(float Left, float Bottom, float Right, float Top)
{
    public SliceBorder(float all)
        : this(all, all, all, all)
    {
    }

    public bool IsEmpty => Left <= 0f && Bottom <= 0f && Right <= 0f && Top <= 0f;
}

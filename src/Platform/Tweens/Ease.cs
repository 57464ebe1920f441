namespace Hookblade.Platform.Tweens;

/// <summary>How a tween's progress maps onto its value.</summary>
public enum Ease
{
    Linear,

    /// <summary>Starts slow and speeds up: t squared.</summary>
    InQuad,

    /// <summary>Speeds up over the first half and slows down over the second.</summary>
    InOutQuad,
}

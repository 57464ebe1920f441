namespace Hookblade.Platform.Tweens;

public enum LoopMode
{
    /// <summary>Every loop runs from the start value to the end value.</summary>
    Restart,

    /// <summary>Loops alternate direction: there, back, there again.</summary>
    Yoyo,
}

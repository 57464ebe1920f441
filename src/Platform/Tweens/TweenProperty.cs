namespace Hookblade.Platform.Tweens;

/// <summary>What part of a transform a tween drives.</summary>
public enum TweenProperty
{
    Position,
    LocalPosition,
    Rotation,
    LocalRotation,
}

namespace Hookblade.Platform.Animation;

/// <summary>What a clip's curve drives on its target object.</summary>
public enum ClipChannel
{
    PositionX,
    PositionY,
    PositionZ,

    /// <summary>Local rotation as Euler angles in degrees (roll, then pitch, then yaw).</summary>
    RotationX,
    RotationY,
    RotationZ,
    ScaleX,
    ScaleY,
    ScaleZ,

    /// <summary>A named value of a component on the target (<see cref="IAnimatedProperties"/>): UI scale, colour, alpha.</summary>
    Property,
}

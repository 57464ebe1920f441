namespace Hookblade.Platform.Physics;

/// <summary>How a physics-engine body is moved.</summary>
internal enum BodyMode
{
    /// <summary>Static: level geometry; a move teleports it.</summary>
    Fixed,

    /// <summary>Kinematic: driven each step toward its transform (animated bones, hit boxes, the character).</summary>
    Follow,

    /// <summary>Dynamic: the simulation moves it and its transform follows.</summary>
    Simulated,
}

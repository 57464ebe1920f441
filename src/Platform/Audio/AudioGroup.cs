namespace Hookblade.Platform.Audio;

/// <summary>Which volume setting a source follows, and whether it pauses with the game clock.</summary>
public enum AudioGroup
{
    /// <summary>Sounds of the game's world: paused while the game clock is stopped.</summary>
    Effects,

    /// <summary>Music loops: keep playing, quieter, while the game clock is stopped.</summary>
    Music,
}

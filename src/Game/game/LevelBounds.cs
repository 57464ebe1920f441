using Hookblade.Platform.Scenes;

/// <summary>On a level's root: the lowest point of its walkable ground, below which nothing of the level lies.</summary>
public class LevelBounds : Component
{
    public float floor;
}

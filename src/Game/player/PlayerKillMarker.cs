using Hookblade.Platform.Scenes;

/// <summary>Marks a kill point and carries the designer's camera marker for it.</summary>
public class PlayerKillMarker : Component
{
    public Transform? CameraKillMarker;
}

using System.Numerics;
using Hookblade.Platform.Scenes;

/// <summary>A prompt placed in the level that goes for good the first time the player comes near it.</summary>
public class TapHereMessage : Component
{
    /// <summary>How near the player comes before the prompt goes.</summary>
    public float disappearDistance;

    protected override void OnFrame()
    {
        if (Vector3.Distance(Transform.Position, PlayerController.Instance.Transform.Position) < disappearDistance)
        {
            Object.SetActive(false);
        }
    }
}

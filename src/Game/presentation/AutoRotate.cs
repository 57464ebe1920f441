using Hookblade.Platform;
using Hookblade.Platform.Scenes;

/// <summary>Spins its object about the world axes at a steady rate on the scaled clock.</summary>
public class AutoRotate : Component
{
    public float Speed = 5f;
    public bool RotateOnX = true;
    public bool RotateOnY = true;
    public bool RotateOnZ = true;

    protected override void OnFrame()
    {
        var step = Speed * Engine.Clock.DeltaTime;
        var turn = Rotations.FromEuler(RotateOnX ? step : 0f, RotateOnY ? step : 0f, RotateOnZ ? step : 0f);
        Transform.Rotation = turn * Transform.Rotation;
    }
}

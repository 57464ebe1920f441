using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;

namespace Hookblade.Content.Rigs;

/// <summary>
/// Gives a camera that takes over mid-level (the end cameras, the tower's fall) the sky of the level's
/// palette, so the view does not jump to another sky when it cuts. Outside a dressed level the camera
/// keeps the colour it was built with.
/// </summary>
public sealed class LevelSky : Component
{
    protected override void OnCreated()
    {
        if (LevelSkin.instance?.palette is { } palette && Object.GetComponent<Camera>() is { } camera)
        {
            camera.BackgroundColor = palette.skyColor;
        }
    }
}

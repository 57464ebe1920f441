using System.Numerics;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.UI;

namespace Hookblade.Platform.Desktop;

/// <summary>
/// A fingerprint of what a frame would draw while the game clock stands (the pause screen, a hidden game): the
/// view, the main camera and every canvas graphic's place, colour, fill and text. The world holds still then, so
/// an unchanged fingerprint means the frame would draw what the window already shows.
/// </summary>
internal sealed class StillFrame
{
    private readonly DrawnGraphics drawn = new();

    public int Fingerprint(RenderWorld world, Vector2 surface)
    {
        var hash = default(HashCode);
        hash.Add(surface);
        if (world.MainCamera is { } camera)
        {
            hash.Add(camera);
            hash.Add(camera.ViewMatrix);
            hash.Add(camera.BackgroundColor);
            hash.Add(camera.FieldOfView);
        }

        drawn.Visit(world, surface, ref hash, AddGraphic);
        return hash.ToHashCode();
    }

    private static void AddGraphic(ref HashCode hash, Canvas canvas, Graphic graphic, Span<Vector2> corners)
    {
        hash.Add(graphic);
        hash.Add(corners[0]);
        hash.Add(corners[2]);
        hash.Add(graphic.DrawnColor);
        switch (graphic)
        {
            case Image image:
                hash.Add(image.Texture);
                hash.Add(image.Texture?.Version);
                hash.Add(image.FillAmount);
                break;
            case Label label:
                hash.Add(label.TextVersion);
                break;
        }
    }
}

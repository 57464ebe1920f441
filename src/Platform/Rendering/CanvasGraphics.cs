using Hookblade.Platform.UI;

namespace Hookblade.Platform.Rendering;

/// <summary>
/// The graphics the canvases draw, in drawing order: each active graphic of each active canvas, canvases by
/// sort order. The window's drawer and the drawn frame walk the same list, so what one draws the other reports.
/// </summary>
public sealed class CanvasGraphics
{
    private readonly List<Graphic> found = [];
    private readonly List<(Canvas Canvas, Graphic Graphic)> drawn = [];

    /// <summary>The graphics of the last <see cref="Collect"/>, with the canvas each is on.</summary>
    public IReadOnlyList<(Canvas Canvas, Graphic Graphic)> Drawn => drawn;

    public void Collect(RenderWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        drawn.Clear();
        var canvases = world.Canvases;
        for (var k = 0; k < canvases.Count; k++)
        {
            var canvas = canvases[k];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            found.Clear();
            canvas.CollectGraphics(found);
            foreach (var graphic in found)
            {
                if (graphic.IsActiveAndEnabled)
                {
                    drawn.Add((canvas, graphic));
                }
            }
        }

        found.Clear();
    }

    /// <summary>Lets go of the graphics of the last walk.</summary>
    public void Clear() => drawn.Clear();
}

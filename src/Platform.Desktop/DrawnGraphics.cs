using System.Numerics;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.UI;

namespace Hookblade.Platform.Desktop;

/// <summary>Called for each graphic a frame draws, with its corners in pixels from the bottom-left of the surface.</summary>
internal delegate void GraphicVisitor<TState>(ref TState state, Canvas canvas, Graphic graphic, Span<Vector2> corners);

/// <summary>Walks the graphics a frame draws, in drawing order: active canvases by sort order, then each one's active graphics.</summary>
internal sealed class DrawnGraphics
{
    private readonly List<Graphic> graphics = [];

    public void Visit<TState>(RenderWorld world, Vector2 surface, ref TState state, GraphicVisitor<TState> visit)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        var canvases = world.Canvases;
        for (var k = 0; k < canvases.Count; k++)
        {
            var canvas = canvases[k];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            graphics.Clear();
            canvas.CollectGraphics(graphics);
            foreach (var graphic in graphics)
            {
                if (graphic.IsActiveAndEnabled)
                {
                    graphic.GetPixelCorners(canvas, surface, corners);
                    visit(ref state, canvas, graphic, corners);
                }
            }
        }

        graphics.Clear();
    }
}

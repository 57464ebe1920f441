using System.Numerics;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.UI;

namespace Hookblade.Platform.Desktop;

/// <summary>Called for each graphic a frame draws, with its corners in pixels from the bottom-left of the surface.</summary>
internal delegate void GraphicVisitor<TState>(ref TState state, Canvas canvas, Graphic graphic, Span<Vector2> corners);

/// <summary>
/// Walks the graphics a frame draws, in drawing order (<see cref="CanvasGraphics"/>, the walk the drawn frame
/// reports from too), with each one's corners.
/// </summary>
internal sealed class DrawnGraphics
{
    private readonly CanvasGraphics graphics = new();

    public void Visit<TState>(RenderWorld world, Vector2 surface, ref TState state, GraphicVisitor<TState> visit)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        graphics.Collect(world);
        var drawn = graphics.Drawn;
        for (var k = 0; k < drawn.Count; k++)
        {
            var (canvas, graphic) = drawn[k];
            graphic.GetPixelCorners(canvas, surface, corners);
            visit(ref state, canvas, graphic, corners);
        }

        graphics.Clear();
    }
}

/*
 * Draws every canvas graphic the visitor hands over as rectangles or text in window pixels. Draw
 * passes itself and the surface size to DrawnGraphics.Visit, which calls DrawGraphic with each
 * graphic's four corners. That callback turns the corners from y-up to y-down, then sends images
 * to DrawImage and labels to DrawLabel. Labels also carry their cached text width between frames,
 * so a text is measured again only when its version changes.
 */
using System.Numerics;
using Hookblade.Platform.UI;
using Raylib_cs;
using Image = Hookblade.Platform.UI.Image;

namespace Hookblade.Platform.Desktop;

/// <summary>Draws the canvases over the scene in their order: images as quads, labels with the UI font.</summary>
internal sealed unsafe class UiDrawer
{
    /// <summary>
    /// Measuring and drawing must share this value. Raylib adds spacing in fixed pixels, so a
    /// nonzero one would break the scaling of the width cached in DrawLabel.
    /// </summary>
    private const float LetterSpacing = 0f;

    // Eight copies around the text make its rim; the diagonals sit on the circle so the rim is even.
    private static readonly Vector2[] OutlineDirections =
    [
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    private readonly DrawnGraphics drawn = new();
    private readonly GpuCache cache;
    private readonly Font font;

    /// <summary>
    /// The cache and the font are borrowed: nothing here frees them, so they must outlive the
    /// drawer.
    /// </summary>
    public UiDrawer(GpuCache cache, Font font)
    {
        this.cache = cache;
        this.font = font;
    }

    public void Draw(Rendering.RenderWorld world, Vector2 surface)
    {
        Rlgl.DisableBackfaceCulling();
        // The state travels by reference, so the callback can be static and capture nothing.
        var state = (Drawer: this, Surface: surface);
        drawn.Visit(world, surface, ref state, DrawGraphic);
    }

    private static void DrawGraphic(ref (UiDrawer Drawer, Vector2 Surface) state, Canvas canvas, Graphic graphic, Span<Vector2> corners)
    {
        var surface = state.Surface;
        // Flips in place: on a surface 800 high, y 100 becomes 700. The corner order stays, so
        // corner 0 is still the lower left, now with the larger y.
        for (var i = 0; i < 4; i++)
        {
            // Raylib counts rows from the top.
            corners[i].Y = surface.Y - corners[i].Y;
        }

        switch (graphic)
        {
            case Image image:
                state.Drawer.DrawImage(image, corners);
                break;
            case Label label:
                // A canvas's own scale sets what a world unit means on it, not how big it draws.
                state.Drawer.DrawLabel(label, corners, canvas.ScaleFor(surface) * graphic.Transform.WorldScale.Y / canvas.Transform.WorldScale.Y);
                break;
        }
    }

    private void DrawImage(Image image, ReadOnlySpan<Vector2> c)
    {
        var color = SceneDrawer.ToRaylib(image.DrawnColor);
        if (color.A == 0)
        {
            return;
        }

        Span<ImageQuad> quads = stackalloc ImageQuad[9];
        var count = image.GetQuads(quads);
        if (count == 0)
        {
            return;
        }

        // Corners run lower-left, lower-right, upper-right, upper-left; a piece's place in the rectangle is
        // mapped through them, so turned and scaled images draw right too.
        var origin = c[0];
        var across = c[1] - c[0];
        var up = c[3] - c[0];
        Rlgl.SetTexture(cache.Get(image.Texture).Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // Min and Max are fractions of the rectangle. A piece from (0,0) to (1,1) gives upper
        // left, lower left, lower right, upper right, the one winding all pieces share.
        foreach (var q in quads[..count])
        {
            Corner(origin + (across * q.Min.X) + (up * q.Max.Y), q.UvMin.X, q.UvMax.Y);
            Corner(origin + (across * q.Min.X) + (up * q.Min.Y), q.UvMin.X, q.UvMin.Y);
            Corner(origin + (across * q.Max.X) + (up * q.Min.Y), q.UvMax.X, q.UvMin.Y);
            Corner(origin + (across * q.Max.X) + (up * q.Max.Y), q.UvMax.X, q.UvMax.Y);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawLabel(Label label, ReadOnlySpan<Vector2> c, float pixelsPerUnit)
    {
        var text = label.Utf8Text;
        // Raylib reads up to a zero byte, so a single byte can only be that terminator.
        if (text.Length <= 1)
        {
            return;
        }

        var size = label.FontSize * pixelsPerUnit;
        if (size < 1f)
        {
            return;
        }

        fixed (byte* p = text)
        {
            // The stored width is per pixel of font size: 250 at size 100 is kept as 2.5, which
            // gives 100 at size 40.
            if (label.MeasuredVersion != label.TextVersion)
            {
                // Measured once per text at a reference size; text width grows linearly with size.
                label.MeasuredWidth = Raylib.MeasureTextEx(font, (sbyte*)p, 100f, LetterSpacing).X / 100f;
                label.MeasuredVersion = label.TextVersion;
            }

            var width = label.MeasuredWidth * size;
            // Text is drawn upright, so a turned label is placed by the box around its corners.
            var left = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            var right = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            var top = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            var bottom = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            // With left 100, right 300 and width 80, x is 100, 220 or, centred, 160.
            var x = label.Alignment switch
            {
                TextAlignment.Left => left,
                TextAlignment.Right => right - width,
                _ => ((left + right) * 0.5f) - (width * 0.5f),
            };
            var y = ((top + bottom) * 0.5f) - (size * 0.5f);
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            var color = label.DrawnColor;
            // Shadow, rim, then text: later draws cover earlier ones. Both alphas are multiplied
            // by the text's, so a fading label fades whole.
            if (label.ShadowColor.A > 0f)
            {
                // Screen rows run down, canvas units up.
                var offset = new Vector2(label.ShadowOffset.X, -label.ShadowOffset.Y) * pixelsPerUnit;
                DrawText(p, at + offset, size, label.ShadowColor with { A = label.ShadowColor.A * color.A });
            }

            var rim = label.OutlineWidth * pixelsPerUnit;
            if (rim > 0f)
            {
                var outline = label.OutlineColor with { A = label.OutlineColor.A * color.A };
                foreach (var direction in OutlineDirections)
                {
                    DrawText(p, at + (direction * rim), size, outline);
                }
            }

            DrawText(p, at, size, color);
        }
    }

    private void DrawText(byte* text, Vector2 at, float size, Hookblade.Platform.Color color) =>
        Raylib.DrawTextEx(font, (sbyte*)text, at, size, LetterSpacing, SceneDrawer.ToRaylib(color));

    private static void Corner(Vector2 p, float u, float v)
    {
        // The texture coordinate comes first, because rlgl attaches the current one to the vertex
        // that follows.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}

/*
 * Checks how an Image is cut into pieces for drawing when it has a slice border, a partial
 * horizontal fill, or both. MakeImage builds a panel on a canvas, Quads collects its pieces, and
 * Grid reduces them to their distinct column and row edges. Edges are fractions of the rectangle
 * and of the texture, so the expected numbers come from dividing border sizes by the panel size or
 * by the 64 x 32 texture.
 */
using System.Numerics;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;
using Hookblade.Platform.UI;

namespace Hookblade.Platform.Tests.UI;

public sealed class ImageSliceTests
{
    /// <summary>
    /// The fill mode is always horizontal; at the default amount of 1 it cuts nothing, so the same
    /// helper serves full and partial images.
    /// </summary>
    private static Image MakeImage(Vector2 size, SliceBorder border, float borderScale = 1f, float fill = 1f)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var rect = new SceneObject("Panel", canvas.Transform).AddComponent<RectTransform>();
        rect.SetAnchor(new Vector2(0.5f, 0.5f), size);
        var image = rect.Object.AddComponent<Image>();
        image.Texture = new Texture("Rounded", 64, 32);
        image.Border = border;
        image.BorderScale = borderScale;
        image.Fill = ImageFill.Horizontal;
        image.FillAmount = fill;
        return image;
    }

    private static ImageQuad[] Quads(Image image)
    {
        // Nine pieces, three columns by three rows, are the most these tests expect. GetQuads
        // fills the buffer and returns how many it wrote, and the range drops the unused rest.
        var quads = new ImageQuad[9];
        return quads[..image.GetQuads(quads)];
    }

    // The columns' and rows' edges in the rectangle (x, y) and in the texture (u, v), read off the pieces.
    private static (float[] X, float[] Y, float[] U, float[] V) Grid(ImageQuad[] quads) => (
        [.. quads.SelectMany(q => new[] { q.Min.X, q.Max.X }).Distinct().Order()],
        [.. quads.SelectMany(q => new[] { q.Min.Y, q.Max.Y }).Distinct().Order()],
        [.. quads.SelectMany(q => new[] { q.UvMin.X, q.UvMax.X }).Distinct().Order()],
        [.. quads.SelectMany(q => new[] { q.UvMin.Y, q.UvMax.Y }).Distinct().Order()]);

    [Fact]
    public void A_sliced_panel_keeps_its_corners_at_their_size_and_stretches_the_rest()
    {
        using var host = new HeadlessHost();
        var image = MakeImage(new Vector2(400, 200), new SliceBorder(16f, 8f, 16f, 8f), borderScale: 2.5f);

        var quads = Quads(image);

        // The border of 16 and 8 texels is drawn 2.5 times as large, as 40 and 20 units. On a 400
        // x 200 panel both come to 0.1, while in the texture 16 / 64 and 8 / 32 are both 0.25,
        // unaffected by the scale.
        Assert.Equal(9, quads.Length);
        var (x, y, u, v) = Grid(quads);
        Assert.Equal([0f, 0.1f, 0.9f, 1f], x);
        Assert.Equal([0f, 0.1f, 0.9f, 1f], y);
        Assert.Equal([0f, 0.25f, 0.75f, 1f], u);
        Assert.Equal([0f, 0.25f, 0.75f, 1f], v);
    }

    [Theory]
    [InlineData(0.5f, new[] { 0f, 0.1f, 0.4f, 0.5f })] // a half bar keeps both round ends
    [InlineData(0.1f, new[] { 0f, 0.05f, 0.1f })] // shorter than its ends: they shrink and meet
    public void A_filled_sliced_bar_shortens_whole(float fill, float[] columns)
    {
        using var host = new HeadlessHost();
        var image = MakeImage(new Vector2(400, 200), new SliceBorder(40f), fill: fill);

        // Ends of 40 units on a 400 wide panel take 0.1 each. At a fill of 0.1 only 40 units
        // remain for both, so each shrinks to 20, or 0.05, and the middle column disappears.
        var (x, _, u, _) = Grid(Quads(image));

        Assert.Equal(columns, x, new ToleranceComparer());
        // The last column still reaches the texture's right edge, so the bar keeps its round end
        // instead of being cut off.
        Assert.Equal(1f, u[^1]);
    }

    [Fact]
    public void Without_a_border_the_fill_cuts_the_texture_and_an_empty_fill_draws_nothing()
    {
        using var host = new HeadlessHost();
        var image = MakeImage(new Vector2(400, 200), default, fill: 0.3f);

        var quad = Assert.Single(Quads(image));
        // Without a border the rectangle and the texture are cut at the same 0.3, which shows part
        // of the picture unsqueezed.
        Assert.Equal(new ImageQuad(Vector2.Zero, new Vector2(0.3f, 1f), Vector2.Zero, new Vector2(0.3f, 1f)), quad);

        image.FillAmount = 0f;
        Assert.Empty(Quads(image));
    }

    private sealed class ToleranceComparer : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-5f;

        /// <summary>
        /// Values that count as equal must share a hash code, and with a tolerance no bucketing of
        /// floats can promise that. One constant for all of them keeps the contract.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}

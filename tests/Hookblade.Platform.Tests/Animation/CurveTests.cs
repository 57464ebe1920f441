/*
 * Checks the evaluation of animation curves: constant, linear and smooth segments, the values held
 * outside the keys, and the refusal of a key whose time is not a number.
 */
using Hookblade.Platform.Animation;

namespace Hookblade.Platform.Tests.Animation;

public sealed class CurveTests
{
    [Theory]
    [InlineData(-5f, 2f)]
    [InlineData(0f, 2f)]
    [InlineData(0.25f, 3f)]
    [InlineData(1f, 6f)]
    [InlineData(1.5f, 6f)]
    [InlineData(2f, 0f)]
    [InlineData(9f, 0f)]
    public void Linear_and_constant_segments_and_held_ends(float time, float expected)
    {
        // The keys are passed out of time order on purpose, as the curve has to sort them. A key's
        // segment kind governs the stretch up to the next key: 0.25 gives 2 + 4 * 0.25 = 3, and
        // 1.5 still gives 6 until the jump at 2.
        var curve = new Curve(
            new CurveKey(1f, 6f, Segment: CurveSegment.Constant),
            new CurveKey(0f, 2f, Segment: CurveSegment.Linear),
            new CurveKey(2f, 0f));

        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void A_smooth_segment_follows_its_tangents()
    {
        var flat = Curve.EaseInOut(0f, 0f, 2f, 10f);
        Assert.Equal(5f, flat.Evaluate(1f), 4);
        // Flat tangents start slowly: a tenth of the way in, the curve is at about 0.28, where a
        // straight line would already be at 1.
        Assert.True(flat.Evaluate(0.2f) < 1f);

        // Tangents of the straight line reproduce it.
        var line = new Curve(new CurveKey(0f, 0f, 0f, 3f), new CurveKey(2f, 6f, 3f, 0f));
        Assert.Equal(1.5f, line.Evaluate(0.5f), 4);
        Assert.Equal(4.5f, line.Evaluate(1.5f), 4);
        Assert.Equal(0.75f, Curve.Linear(0f, 0f, 1f, 1f).Evaluate(0.75f), 5);
    }

    [Fact]
    public void Empty_single_and_bad_curves()
    {
        // An empty curve evaluates to zero instead of throwing, and a single key holds its value
        // on both sides.
        Assert.Equal(0f, new Curve().Evaluate(3f));
        Assert.Equal(7f, Curve.Constant(7f).Evaluate(-1f));
        Assert.Equal(7f, Curve.Constant(7f).Evaluate(100f));
        var error = Assert.Throws<ArgumentException>(() => new Curve(new CurveKey(0f, 1f), new CurveKey(float.NaN, 2f)));
        Assert.Contains("key 1", error.Message, StringComparison.Ordinal);
    }
}

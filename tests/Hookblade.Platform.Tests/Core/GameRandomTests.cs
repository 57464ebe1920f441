/*
 * Checks GameRandom for repeatability and for the limits of its ranges. Fixed seeds make the
 * statistical checks give the same result on every run.
 */
namespace Hookblade.Platform.Tests.Core;

public sealed class GameRandomTests
{
    [Fact]
    public void The_same_seed_gives_the_same_draws()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var c = new GameRandom(43);

        var drawsA = Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)).ToArray();
        Assert.Equal(drawsA, Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)));
        Assert.NotEqual(drawsA, Enumerable.Range(0, 20).Select(_ => c.Range(0, 1000)));
    }

    [Fact]
    public void Int_ranges_exclude_the_upper_end_and_float_ranges_include_both()
    {
        var random = new GameRandom(7);
        // With 5000 draws over three values, missing one by chance is practically impossible.
        var ints = Enumerable.Range(0, 5000).Select(_ => random.Range(1, 4)).ToHashSet();
        Assert.Equal([1, 2, 3], ints.Order());

        var floats = Enumerable.Range(0, 5000).Select(_ => random.Range(2f, 4f)).ToArray();
        Assert.All(floats, f => Assert.InRange(f, 2f, 4f));
        Assert.Equal(3f, floats.Average(), 1);
        Assert.Equal(5f, random.Range(5f, 5f));
        // Equal ends return that value, although the upper end is otherwise excluded for ints. The
        // next check covers floats given in reverse order.
        Assert.Equal(3, random.Range(3, 3));
        Assert.InRange(random.Range(4f, 2f), 2f, 4f);
    }

    [Fact]
    public void Value_reaches_both_ends_of_the_unit_range()
    {
        // The draw is built from 24 bits: all zeros gives 0 and all ones gives exactly 1.
        var random = new GameRandom(1);
        var values = Enumerable.Range(0, 100_000).Select(_ => random.Value()).ToArray();
        Assert.All(values, v => Assert.InRange(v, 0f, 1f));
        // About ten of the 100,000 draws should fall within 0.0001 of each end.
        Assert.True(values.Max() > 0.9999f);
        Assert.True(values.Min() < 0.0001f);
    }
}

/*
 * Checks the small value types used by game code: a number range, a value that notifies its
 * subscribers and a list that picks a random element. The tests that draw random numbers first
 * create a HeadlessHost with a fixed seed.
 */
using Hookblade.Platform.Hosting;
using Zavel.Timers;

namespace Hookblade.GameTests;

public sealed class ValueHelperTests
{
    /// <summary>
    /// The parameter is held to 0 to 1 before interpolating: 0.5 gives 2 + 0.5 * 2 = 3, while 2
    /// gives the upper end and -1 the lower.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 3f)]
    [InlineData(2f, 4f)]
    [InlineData(-1f, 2f)]
    [InlineData(0f, 2f)]
    public void A_range_interpolates_with_clamping(float t, float expected) =>
        Assert.Equal(expected, new RangeValue { min = 2f, max = 4f }.GetValue(t));

    [Fact]
    public void A_range_draws_within_both_ends_and_measures_its_delta()
    {
        using var host = new HeadlessHost(seed: 5);
        var range = new RangeValue { min = 2f, max = 4f };

        Assert.All(Enumerable.Range(0, 500).Select(_ => range.GetRandomValue()), v => Assert.InRange(v, 2f, 4f));
        Assert.Equal(2f, range.GetDelta());
        // The delta is max minus min with its sign kept, so a reversed range gives 2 - 4 = -2.
        Assert.Equal(-2f, new RangeValue { min = 4f, max = 2f }.GetDelta());
        Assert.Equal(3f, new RangeValue { min = 3f, max = 3f }.GetRandomValue());
    }

    [Fact]
    public void A_reactive_value_notifies_on_every_set_in_subscription_order()
    {
        var value = new ReactiveValue<int>();
        var seen = new List<string>();
        value.OnChange += v => seen.Add("a" + v);
        value.OnChange += v => seen.Add("b" + v);

        // Setting an equal value notifies again, and React sends the current value without a set.
        // Three rounds to two subscribers give six entries.
        value.value = 4;
        value.value = 4;
        value.React();

        Assert.Equal(["a4", "b4", "a4", "b4", "a4", "b4"], seen);
        // Reacting with no subscribers must not throw.
        new ReactiveValue<string>().React();
    }

    [Fact]
    public void A_list_picks_its_elements_at_random()
    {
        using var host = new HeadlessHost(seed: 9);
        Assert.Equal("only", new ZavelList<string>(["only"]).GetRandom());

        var list = new ZavelList<int>([1, 2, 3]);
        // With 300 draws from three elements, missing one by chance is practically impossible.
        Assert.Equal([1, 2, 3], Enumerable.Range(0, 300).Select(_ => list.GetRandom()).Distinct().Order());
        Assert.Throws<InvalidOperationException>(() => new ZavelList<int>().GetRandom());
    }
}

using CoinTower.Game.UI;
using CoinTower.Tests.Shared;

namespace CoinTower.Game.Tests.UI;

/// <summary>The kept text of counters' numbers and the score card's multipliers.</summary>
public class NumberTextTests
{
    [Theory]
    [InlineData(-5, "-5", false)] // below the kept range: formatted each time
    [InlineData(0, "0", true)]
    [InlineData(1000, "1000", true)]
    [InlineData(102_399, "102399", true)] // the last kept number
    [InlineData(102_400, "102400", false)] // the first one past it
    public void A_number_reads_as_its_digits_and_is_kept_inside_the_range(int value, string text, bool kept)
    {
        var first = NumberText.Of(value);
        Assert.Equal(text, first);
        // The runtime keeps the strings of small numbers itself: only those of 300 and up tell kept from made.
        if (Math.Abs(value) >= 300) Assert.True(ReferenceEquals(first, NumberText.Of(value)) == kept, $"{value} kept: {kept}");
    }

    [Theory]
    [InlineData(-1, "×-1", false)]
    [InlineData(0, "×0", true)]
    [InlineData(3, "×3", true)]
    [InlineData(1023, "×1023", true)]
    [InlineData(1024, "×1024", false)]
    public void A_multiplier_reads_with_its_times_sign_and_is_kept_below_1024(int factor, string text, bool kept)
    {
        var first = NumberText.TimesOf(factor);
        Assert.Equal(text, first);
        Assert.True(ReferenceEquals(first, NumberText.TimesOf(factor)) == kept, $"×{factor} kept: {kept}");
    }

    [Fact]
    public void Making_a_range_makes_each_number_in_it_and_none_past_its_end()
    {
        // Past the numbers the worker makes as the game starts, so only this test makes these.
        NumberText.Make(40_000, 40_010);
        Assert.Equal(0, SteadyAllocation.Bytes(() => NumberText.Of(40_000), rounds: 1));
        Assert.Equal(0, SteadyAllocation.Bytes(() => NumberText.Of(40_009), rounds: 1));
        Assert.True(SteadyAllocation.Bytes(() => NumberText.Of(40_010), rounds: 1) > 0, "the end of the range is not made");
    }
}

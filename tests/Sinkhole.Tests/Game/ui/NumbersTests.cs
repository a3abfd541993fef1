using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>Amounts as the player reads them on counters, labels and prices.</summary>
[Collection(ProcessWide.Name)]
public class NumbersTests
{
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(999L, "999")]
    [InlineData(1000L, "1,000")]
    [InlineData(99_999L, "99,999")]
    [InlineData(100_000L, "100.0K")]
    [InlineData(123_456L, "123.4K")]
    [InlineData(999_999L, "999.9K")] // cut, never rounded up to a unit it has not reached
    [InlineData(1_000_000L, "1.0M")]
    [InlineData(12_345_678L, "12.3M")]
    [InlineData(99_999_999L, "99.9M")]
    [InlineData(2_100_000_000L, "2.1B")]
    [InlineData(2_147_483_647L, "2.1B")] // the largest balance
    [InlineData(1_500_000_000_000L, "1.5T")]
    [InlineData(-1_234L, "-1,234")]
    [InlineData(-250_000L, "-250.0K")]
    [InlineData(long.MinValue, "-9223372.0T")]
    public void Amounts_show_in_full_up_to_five_digits_and_abbreviated_above(long n, string shown) =>
        Assert.Equal(shown, Numbers.Short(n));

    [Fact]
    public void The_coin_counter_writes_its_balance_the_same_way()
    {
        using var h = TestHost.Game();
        h.PressTouchField(); // play starts: the counters show
        h.Release();
        GameData.Coins = 123_456;
        h.Advance(2f);
        var label = h.Named("CoinText").GetComponent<TextLabel>()!;
        Assert.Equal("123.4K", label.text);
    }
}

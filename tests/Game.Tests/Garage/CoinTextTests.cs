/*
 * Pins how CoinText.Of groups digits in threes with a space, with the minus sign kept in front.
 */
namespace Korvane.Game.Tests.Garage;

public class CoinTextTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1400, "1 400")]
    [InlineData(1234567, "1 234 567")]
    [InlineData(-2500, "-2 500")]
    public void Coins_are_written_with_thousands_set_apart(int coins, string text) => Assert.Equal(text, CoinText.Of(coins));
}

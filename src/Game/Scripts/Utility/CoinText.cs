using System.Globalization;

namespace Korvane;

/// <summary>How every coin figure in the game is written: thousands set apart by a space, "1 400".</summary>
public static class CoinText
{
    public static string Of(int coins) => coins.ToString("N0", CultureInfo.InvariantCulture).Replace(',', ' ');
}

using SixFields.Engine;

namespace SixFields.Game;

/// <summary>Payments into the coin balance.</summary>
internal static class Coins
{
    /// <summary>Adds to "TotalCoins"; a balance near the top of the range stops there instead of wrapping negative.</summary>
    public static void Pay(long amount)
    {
        long sum = Preferences.GetInt(Keys.TotalCoins) + amount;
        Preferences.SetInt(Keys.TotalCoins, (int)Math.Clamp(sum, int.MinValue, int.MaxValue));
    }
}

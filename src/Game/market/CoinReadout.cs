using SixFields.Engine;
using SixFields.Engine.UI;

namespace SixFields.Game;

/// <summary>Keeps a coin balance on screen in step with "TotalCoins" (store screens, where renting and buying change it).</summary>
public class CoinReadout : Behaviour
{
    public UIText? text;

    private int shown = int.MinValue;

    /// <summary>Frame: the balance is read each frame; the text changes only when it does.</summary>
    protected override void OnFrame()
    {
        int coins = Preferences.GetInt(Keys.TotalCoins);
        if (coins == shown) return;
        shown = coins;
        text?.SetNumber(coins);
    }
}

using SixFields.Engine;
using SixFields.Engine.Platform;
using SixFields.Engine.UI;

namespace SixFields.Game;

// The in-level harvester store panel: open, close, rent, buy.
public partial class buttons
{
    /// <summary>Shows the store panel.</summary>
    public void storeOpen() => StorePanel?.SetActive(true);

    /// <summary>Hides the store panel.</summary>
    public void storeClosed() => StorePanel?.SetActive(false);

    /// <summary>Rents the harvester for one cycle for 500 coins.</summary>
    public void rentHarvester() => Acquire(StoreScript.RentPrice, Keys.HarvesterRented, rentSuccessful);

    /// <summary>Buys the harvester for good for 5000 coins.</summary>
    public void purchaseHarvester() => Acquire(StoreScript.PurchasePrice, Keys.HarvesterBought, purchaseSuccessful);

    private void Acquire(int price, string state, SceneObject? success)
    {
        int coins = Preferences.GetInt(Keys.TotalCoins);
        Log.Line(coins.ToString());
        if (coins >= price && Preferences.GetString(Keys.Harvester) != state)
        {
            Preferences.SetString(Keys.Harvester, state);
            Preferences.SetInt(Keys.TotalCoins, coins - price);
            Say(success);
        }
        // A balance of exactly the price gets here only when this harvester is already held: nothing to say then.
        else if (coins != price) Say(PurchaseFailed);
    }

    // One message at a time: a new one replaces whatever the last press said.
    private void Say(SceneObject? message)
    {
        rentSuccessful?.SetActive(message == rentSuccessful);
        purchaseSuccessful?.SetActive(message == purchaseSuccessful);
        PurchaseFailed?.SetActive(message == PurchaseFailed);
        // The keys go on from a rent or a purchase to its way to the field.
        if (StorePanel?.Get<UIScreen>() is { } screen && message?.FindChild("toField")?.Get<UIButton>() is { } onward) screen.DefaultFocus = onward;
    }
}

using System.Collections;
using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Platform;
using SixFields.Engine.Rendering;

namespace SixFields.Game;

/// <summary>
/// The harvester store scene: the rent, purchase and back items are touched on the stall and told apart by tag.
/// A handled rent or purchase ignores further ones for half a second, so one tap never pays twice. The keys reach
/// the same items through buttons laid over them.
/// </summary>
public class StoreScript : Behaviour
{
    public const int RentPrice = 500, PurchasePrice = 5000;

    private bool once;
    public SceneObject? loading;
    public SceneObject? PurchaseFailed;

    /// <summary>Frame: picks the store item under the pointer on the frame it goes down.</summary>
    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (!input.PointerDown) return;
        var camera = Camera.Main;
        if (camera == null) return;
        var world = camera.ScreenToWorld(new Vector3(input.PointerPosition, 0f));
        var hit = Runtime.Layer2D.RaycastAt(new Vector2(world.X, world.Y));
        if (hit == null) return;
        // A press the UI took (the failure message over the stall) does not reach the items behind it.
        if (input.PressedObject != hit.SceneObject) return;
        Touch(hit.SceneObject.Tag);
    }

    // The keys' buttons over the stall items: Enter on one is a touch on it.
    public void backItem() => Touch(BackTag);
    public void rentItem() => Touch(RentTag);
    public void purchaseItem() => Touch(PurchaseTag);

    public const string BackTag = "backButton", RentTag = "Rent", PurchaseTag = "Purchase";

    /// <summary>A touch on the stall item with that tag, from the pointer or the keys.</summary>
    private void Touch(string tag)
    {
        if (tag == BackTag)
        {
            Log.Line("backButton");
            loading?.SetActive(true);
            Scenes.Load(GameScenes.MainMenu);
        }
        if (tag == RentTag && !once && Preferences.GetString(Keys.Harvester) != Keys.HarvesterRented)
        {
            Log.Line("RentClicked");
            once = true;
            Take(RentPrice, Keys.HarvesterRented);
            StartRoutine("onceFalse");
        }
        if (tag == PurchaseTag && !once && Preferences.GetString(Keys.Harvester) != Keys.HarvesterBought)
        {
            once = true;
            Log.Line("PurchaseClicked");
            Take(PurchasePrice, Keys.HarvesterBought);
            StartRoutine("onceFalse");
        }
    }

    private void Take(int price, string state)
    {
        int coins = Preferences.GetInt(Keys.TotalCoins);
        if (coins >= price)
        {
            Preferences.SetString(Keys.Harvester, state);
            Preferences.SetInt(Keys.TotalCoins, coins - price);
            PurchaseFailed?.SetActive(false);
        }
        else PurchaseFailed?.SetActive(true);
    }

    /// <summary>Debounce: rent and purchase touches count again half a second after one was handled.</summary>
    public IEnumerator onceFalse()
    {
        yield return new WaitSeconds(0.5f);
        once = false;
    }
}

using System.Collections;
using SixFields.Engine;
using SixFields.Engine.Platform;
using SixFields.Engine.Physics2D;
using SixFields.Engine.Rendering;
using SixFields.Engine.UI;

namespace SixFields.Game;

/// <summary>
/// The market: brings the selected field's produce icon forward, and on a sale ends the field's cycle, returns a
/// rented harvester, pays the four stage scores and counts the five price read-outs up.
/// </summary>
public class SellingScript : Behaviour
{
    public SceneObject? wheat;
    public SceneObject? corn;
    public SceneObject? rice;
    public SceneObject? pumpkin;
    public SceneObject? sunflower;
    public SceneObject? cabbage;
    public SceneObject? Particles;
    public SceneObject? misionComplete;
    public SceneObject? dropHere;
    public bool isMissionCompleted;
    public UIText? plowing;
    public UIText? seeding;
    public UIText? watering;
    public UIText? harvesting;
    public UIText? total;
    /// <summary>The keys' button over the harvest: Enter on it sells as a drop on the basket does.</summary>
    public UIButton? sellKey;

    private int temp;
    private int price1;
    private int price2;
    private int price3;
    private int price4;
    private int price5;
#pragma warning disable CS0169 // kept with the market's fields; nothing reads it
    private int totalScore;
#pragma warning restore CS0169

    /// <summary>Start-up: the balance on the stall sign, an interstitial requested, the selected produce made draggable.</summary>
    protected override void OnStartup()
    {
        var score = SceneObject.Find("Score")?.Get<TextMesh>();
        score?.SetNumber(Preferences.GetInt(Keys.TotalCoins));
        AdService.Named("Admobs")?.RequestInterstitial();

        var slot = FieldSlots.Selected;
        if (slot == null) return;
        _harvest = ProduceOf(slot);
        BringForward(_harvest, slot.ProduceSprite);
        if (sellKey == null || _harvest == null) return;
        sellKey.Get<UIRect>()!.Over = _harvest.Get<SpriteRenderer>();
        sellKey.SceneObject.SetActive(true);
    }

    private SceneObject? _harvest;

    /// <summary>Enter on the harvest: the drop's own sale, while the harvest is still there to sell.</summary>
    public void sellHarvest()
    {
        if (_harvest == null || !_harvest.ActiveInTree) return;
        _harvest.Get<Drag>()?.Sell();
    }

    // The icons are made by the market scene under the slot table's produce names.
    private SceneObject? ProduceOf(FieldSlot slot)
    {
        foreach (var icon in (ReadOnlySpan<SceneObject?>)[wheat, corn, rice, pumpkin, sunflower, cabbage])
            if (icon != null && icon.Name == slot.Produce) return icon;
        Log.Line($"market has no produce icon \"{slot.Produce}\" for {slot.Slot}");
        return null;
    }

    private static void BringForward(SceneObject? icon, int spriteId)
    {
        if (icon == null) return;
        var collider = icon.Get<Collider2D>();
        if (collider != null) collider.Enabled = true;
        var sprite = icon.Get<SpriteRenderer>();
        if (sprite == null) return;
        sprite.SpriteId = spriteId;
        sprite.SortingOrder = 4;
    }

    // The drag control calls WheatSold for every produce icon; which crop was sold does not matter.
    public void WheatSold() => StartRoutine("ParticlesPlay");
    public void CabbageSold() => StartRoutine("ParticlesPlay");
    public void CornSold() => StartRoutine("ParticlesPlay");
    public void RiceSold() => StartRoutine("ParticlesPlay");
    public void SunFlowerold() => StartRoutine("ParticlesPlay");
    public void PumpkinSold() => StartRoutine("ParticlesPlay");

    /// <summary>The sale: cycle ended, harvester returned and scores paid, then celebration, banner, count-up and an interstitial 20 s later.</summary>
    public IEnumerator ParticlesPlay()
    {
        var slot = FieldSlots.Selected;
        if (slot != null) FieldProgress.Sold(slot);
        // A rented harvester serves one cycle; a bought one stays.
        if (Preferences.GetString(Keys.Harvester) == Keys.HarvesterRented) Preferences.SetString(Keys.Harvester, Keys.HarvesterNone);
        // Paid in the same frame as the reset and the return, so all three are stored together: leaving during
        // the celebration must not keep the sale and lose the coins. The read-outs still count up 2.2 s later.
        Coins.Pay((long)Preferences.GetInt(Keys.SeedingScore) + Preferences.GetInt(Keys.PlowingScore) +
                  Preferences.GetInt(Keys.WateringScore) + Preferences.GetInt(Keys.HarvestingScore));
        dropHere?.SetActive(false);
        Particles?.SetActive(true);
        yield return new WaitSeconds(2f);
        Particles?.SetActive(false);
        misionComplete?.SetActive(true);
        yield return new WaitSeconds(0.2f);
        isMissionCompleted = true;
        yield return new WaitSeconds(20f);
        AdService.Named("Admobs")?.ShowInterstitial();
    }

    /// <summary>Frame: after the payment the read-outs climb one after the other, 2 a step, on one shared counter.</summary>
    protected override void OnFrame()
    {
        if (!isMissionCompleted) return;
        if (temp < Half(P)) Step(ref price1, plowing);
        if (Half(P) <= temp && temp < Half(P + S)) Step(ref price2, seeding);
        if (Half(P + S) <= temp && temp < Half(P + S + W)) Step(ref price3, watering);
        if (Half(P + S + W) <= temp && temp < Half(P + S + W + H)) Step(ref price4, harvesting);
        if (Half(P + S + W + H) <= temp && temp < P + S + W + H) Step(ref price5, total);
    }

    private void Step(ref int price, UIText? text)
    {
        temp++;
        price += 2;
        text?.SetNumber(price);
    }

    // The scores are read from the store at each test.
    private static int P => Preferences.GetInt(Keys.PlowingScore);
    private static int S => Preferences.GetInt(Keys.SeedingScore);
    private static int W => Preferences.GetInt(Keys.WateringScore);
    private static int H => Preferences.GetInt(Keys.HarvestingScore);

    private static int Half(int x) => unchecked(x / 2);
}

using SixFields.Engine;
using SixFields.Engine.Storage;
using SixFields.Engine.Physics2D;
using SixFields.Engine.Rendering;
using SixFields.Game.Art;

namespace SixFields.Game;

/// <summary>
/// The farm map's controller: at start-up it brings locks, crops, field buttons and hand hints into line with the
/// stored progress; every frame it picks the touched field button (or the back button) and loads its scene.
/// </summary>
public partial class selectionOfField : Behaviour
{
    public SceneObject? appliedField;
    public SceneObject field1Button = null!, field2Button = null!, field3Button = null!, field4Button = null!, field5Button = null!, field6Button = null!;
    public SceneObject cornLock = null!, sunflowerLock = null!, riceLock = null!, pumpkinLock = null!, cabbageLock = null!;
    public SceneObject cornFieldLock = null!, sunflowerFieldLock = null!, riceFieldLock = null!, pumpkinFieldLock = null!, cabbageFieldLock = null!;
    public SceneObject loadingPanel = null!;
    public SceneObject wheat = null!, corn = null!, rice = null!, sunflower = null!, cabbage = null!, pumpkin = null!;
    public SceneObject hand = null!;
    public SceneObject hand1 = null!;

    /// <summary>Map set-up, once when the scene starts; every step runs, none skips another.</summary>
    protected override void OnStartup()
    {
        MapAds.Request();
        Unlock(Keys.CornUnlocked, cornLock, cornFieldLock, corn);
        Unlock(Keys.RiceUnlocked, riceLock, riceFieldLock, rice);
        Unlock(Keys.PumpkinUnlocked, pumpkinLock, pumpkinFieldLock, pumpkin);
        Unlock(Keys.CabbageUnlocked, cabbageLock, cabbageFieldLock, cabbage);
        Unlock(Keys.SunflowerUnlocked, sunflowerLock, sunflowerFieldLock, sunflower);
        ShowProgress(Keys.Stage[0], field1Button, wheat, true);
        ShowProgress(Keys.Stage[1], field2Button, corn, false);
        ShowProgress(Keys.Stage[2], field3Button, rice, false);
        ShowProgress(Keys.Stage[3], field4Button, pumpkin, false);
        ShowProgress(Keys.Stage[4], field5Button, sunflower, false);
        ShowProgress(Keys.Stage[5], field6Button, cabbage, false);
        ShowFieldKeys();
    }

    private void Unlock(string key, SceneObject cropLock, SceneObject fieldLock, SceneObject crop)
    {
        if (Preferences.GetInt(key) != 1) return;
        cropLock.SetActive(false);
        fieldLock.SetActive(false);
        SetTouchable(crop, true);
        hand.SetActive(false);
    }

    // A field in progress shows its stage, can be touched, and its crop cannot be planted again. A harvest not yet
    // sold (stage 4) is in progress too: touching it opens its selling run, or a harvest left before the market
    // could never be reached again. Its button keeps the scene's look.
    private void ShowProgress(string stageKey, SceneObject button, SceneObject crop, bool firstField)
    {
        for (int code = Stage.Planted; code <= Stage.Harvested; code++)
        {
            if (Preferences.GetInt(stageKey) != code) continue;
            if (code != Stage.Harvested) SetLook(button, code == Stage.Planted ? FarmMapArt.PlantedLook : code == Stage.Seeded ? FarmMapArt.WateringLook : FarmMapArt.HarvestLook);
            SetTouchable(button, true);
            SetTouchable(crop, false);
            if (firstField)
            {
                hand.SetActive(false);
                hand1.SetActive(true);
            }
        }
    }

    /// <summary>Touch picking, every frame: a new touch on an enabled field button or the back button.</summary>
    protected override void OnFrame()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var input = Runtime.Input;
        var pointer = input.PointerPosition;
        var world = cam.ScreenToWorld(new System.Numerics.Vector3(pointer.X, pointer.Y, 0f));
        var hit = Runtime.Layer2D.RaycastAt(new System.Numerics.Vector2(world.X, world.Y));
        if (!input.PointerDown || hit == null) return;
        var tag = hit.SceneObject.Tag;
        var slots = FieldSlots.All;
        for (int i = 0; i < slots.Length; i++) Choose(tag, slots[i]);
        if (tag == "backButton") Scenes.Load(GameScenes.MainMenu);
    }

    private void Choose(string tag, FieldSlot slot)
    {
        if (tag != slot.Slot) return;
        field = tag;
        MapAds.Show();
        if (slot.Number >= 4) MapAds.HideNative();
        loadingPanel.SetActive(true);
        // Only a harvest without a harvester goes to the store first.
        bool needsHarvester = slot.StageCode == Stage.Watered && Preferences.GetString(Keys.Harvester) == Keys.HarvesterNone;
        Scenes.Load(needsHarvester ? GameScenes.HarvesterStore : GameScenes.FieldLevel);
    }

    private static void SetLook(SceneObject button, int spriteId) => button.Get<SpriteRenderer>()!.SpriteId = spriteId;

    private static void SetTouchable(SceneObject o, bool on) => o.Get<Collider2D>()!.Enabled = on;
}

using System.Collections;
using SixFields.Engine;
using SixFields.Engine.Rendering;
using SixFields.Engine.UI;

namespace SixFields.Game;

/// <summary>
/// The level-complete panel: on opening it books the finished stage (score, next-step picture, unlocks),
/// then counts the score up on screen and shows an interstitial a little later.
/// </summary>
public class levelCompleteScript : Behaviour
{
    public SceneObject? gamePlayPanel;
    public SceneObject? control1;
    public SceneObject? control2;
    public Texture? seeding;
    public Texture? watering;
    public Texture? harvesting;
    public Texture? completed;
    public SceneObject? buttonToChange;
    public UIText? scoreTxt;

    private int temp;

    /// <summary>Start-up: runs once, the first time the panel is shown.</summary>
    protected override void OnStartup()
    {
        Preferences.SetInt(Keys.Played, 1);
        StartRoutine(ShowAdLater());
        Hide(control1);
        Hide(control2);
        Hide(gamePlayPanel);
        BookStage();
    }

    /// <summary>Frame: the shown score climbs 2 a frame and stops at the last even value not above the level score.</summary>
    protected override void OnFrame()
    {
        // Past the level score the text never changes again; stop counting so the counter cannot wrap.
        if (temp > buttons.levelScore) return;
        temp += 2;
        if (buttons.levelScore >= temp && scoreTxt != null) scoreTxt.SetNumber(temp);
    }

    private void BookStage()
    {
        var slot = FieldSlots.Selected;
        if (slot == null) return;
        int stage = Preferences.GetInt(slot.StageKey);
        int score = (int)buttons.levelScore;
        if (stage == Stage.Planted)
        {
            ShowPicture(seeding);
            Preferences.SetInt(Keys.PlowingScore, score);
        }
        if (stage == Stage.Seeded)
        {
            Preferences.SetInt(Keys.SeedingScore, score);
            ShowPicture(watering);
        }
        if (stage == Stage.Watered)
        {
            Preferences.SetInt(Keys.WateringScore, score);
            ShowPicture(harvesting);
        }
        if (stage == Stage.Harvested)
        {
            if (slot.UnlockKey != null) Preferences.SetInt(slot.UnlockKey, 1);
            FieldProgress.HarvestBooked(slot);
            Preferences.SetInt(Keys.HarvestingScore, score);
            ShowPicture(completed);
        }
    }

    private void ShowPicture(Texture? picture)
    {
        var image = buttonToChange?.Get<UIImage>();
        if (image == null) return;
        image.Texture = picture;
        image.Source = default;
    }

    private IEnumerator ShowAdLater()
    {
        yield return new WaitSeconds(5f);
        AdService.Named("Admob")?.ShowInterstitial();
    }

    private static void Hide(SceneObject? o) => o?.SetActive(false);
}

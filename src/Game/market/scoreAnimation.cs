using SixFields.Engine;
using SixFields.Engine.UI;

namespace SixFields.Game;

/// <summary>The score tally: shows the three stage scores and their sum, and pays the sum into the balance each time it opens.</summary>
public class scoreAnimation : Behaviour
{
    public UIText? seedingtxt;
    public UIText? wateringtxt;
    public UIText? harvestingtxt;
    public UIText? totaltxt;

    /// <summary>Start-up: once, when the tally's scene starts.</summary>
    protected override void OnStartup()
    {
        AdService.Named("Admob")?.RequestInterstitial();
        AdService.Named("Admob")?.ShowInterstitial();
        AdService.Named("Admob")?.RequestInterstitial();

        int seed = Preferences.GetInt(Keys.SeedingScore);
        int water = Preferences.GetInt(Keys.WateringScore);
        int harvest = Preferences.GetInt(Keys.HarvestingScore);
        seedingtxt?.SetNumber(seed);
        wateringtxt?.SetNumber(water);
        harvestingtxt?.SetNumber(harvest);
        totaltxt?.SetNumber(unchecked(seed + water + harvest));

        // Nothing marks the scores as paid: every opening pays them again.
        Coins.Pay((long)Preferences.GetInt(Keys.SeedingScore) + Preferences.GetInt(Keys.WateringScore) + Preferences.GetInt(Keys.HarvestingScore));
    }

    /// <summary>Next button: finished trough levels go back to 1, then the farm map.</summary>
    public void nextButton()
    {
        foreach (var key in Keys.LowerStage)
            if (Preferences.GetInt(key) == 4) Preferences.SetInt(key, 1);
        Scenes.Load(GameScenes.FarmMap);
    }

    /// <summary>Menu button: back to the main menu.</summary>
    public void menuButton() => Scenes.Load(GameScenes.MainMenu);
}

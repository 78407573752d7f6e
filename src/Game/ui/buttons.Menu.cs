using SixFields.Engine;
using SixFields.Engine.Platform;
using SixFields.Engine.Physics;
using SixFields.Engine.Rendering;
using SixFields.Engine.Tweens;

namespace SixFields.Game;

// Start-up, the main menu's buttons and the vehicle carousel.
public partial class buttons
{
    /// <summary>Where the carousel's centre item stands, and where items leave to.</summary>
    public const float CarouselCentre = -350f, CarouselLeft = -650f, CarouselRight = -166f, CarouselSpeed = 40f;

    /// <summary>Start-up: an interstitial request in every scene; the main menu's own set-up in scene 0.</summary>
    protected override void OnStartup()
    {
        AdService.Named("Admob")?.RequestInterstitial();
        isAuto = false;
        if (Scenes.Current == GameScenes.MainMenu) MainMenuStartup();
        if (Scenes.Current == GameScenes.FarmMap) ShowChosenVehicle();
        tractorOn = false;
    }

    private void MainMenuStartup()
    {
        SecondAdNetwork.CacheInterstitial(SecondAdNetwork.DefaultLocation);
        CallLater(nameof(ShowNative), 0.5f);
        allCubes = SceneObject.FindAllTagged("seed").ToArray();
        allcubes2 = SceneObject.FindAllTagged("cuttingReady").ToArray();
        foreach (var piece in allCubes)
        {
            SetRenderer<MeshRenderer>(piece, false);
            SetBoxCollider(piece, false);
        }
        foreach (var piece in allcubes2)
        {
            SetRenderer<SpriteRenderer>(piece, true);
            SetBoxCollider(piece, false);
        }
        // A zero balance is topped up only until the first level-complete panel has opened.
        if (Preferences.GetInt(Keys.TotalCoins) == 0 && Preferences.GetInt(Keys.Played) == 0) Preferences.SetInt(Keys.TotalCoins, 500);
        if (Preferences.GetString(Keys.Control) == "") Preferences.SetString(Keys.Control, Keys.ControlArrow);
        wheatMenu = SceneObject.FindAllTagged("cuttingReady").ToArray();
        Clock.Scale = 1f;
        foreach (var piece in wheatMenu)
        {
            SetBoxCollider(piece, false);
            SetRenderer<SpriteRenderer>(piece, true);
        }
    }

    private static void SetRenderer<T>(SceneObject piece, bool on) where T : Renderer
    {
        var r = piece.Get<T>();
        if (r != null) r.Enabled = on;
    }

    private static void SetBoxCollider(SceneObject piece, bool on)
    {
        var c = piece.Get<BoxCollider>();
        if (c != null) c.Enabled = on;
    }

    /// <summary>Play: loads the next scene by build index, then request, show and request again at the old scene's ad service.</summary>
    public void playButton()
    {
        Scenes.Load(Scenes.Current + 1);
        AdService.Named("Admob")?.RequestInterstitial();
        AdService.Named("Admob")?.ShowInterstitial();
        AdService.Named("Admob")?.RequestInterstitial();
    }

    /// <summary>Next: the centre item leaves to the left and the next one comes to the centre.</summary>
    public void pressedNext()
    {
        if (next > 3) return;
        previousButton?.SetActive(true);
        Log.Line("allOnNextPressed");
        MoveCarouselItem(current, CarouselLeft);
        MoveCarouselItem(next, CarouselCentre);
        previous = current;
        current++;
        next++;
        ChooseCentreVehicle();
    }

    /// <summary>Previous: the centre item leaves to the right and the previous one comes back.</summary>
    public void pressedPrevious()
    {
        if (current <= 0) return;
        nextButton?.SetActive(true);
        Log.Line("allOnPreviousPressed");
        MoveCarouselItem(current, CarouselRight);
        MoveCarouselItem(previous, CarouselCentre);
        next = current;
        current--;
        previous--;
        ChooseCentreVehicle();
    }

    // The vehicle at the centre is the one the levels use.
    private void ChooseCentreVehicle()
    {
        VehicleChoice.Choose(current);
        if (vehicleLabel != null && (uint)current < (uint)VehicleChoice.Labels.Length) vehicleLabel.Text = VehicleChoice.Labels[current];
    }

    /// <summary>The farm map opens with the stored vehicle at the carousel's centre, those before it gone left, those after parked right.</summary>
    private void ShowChosenVehicle()
    {
        int chosen = Math.Min(VehicleChoice.Chosen, allTractors.Length - 1);
        if (vehicleLabel != null && chosen >= 0) vehicleLabel.Text = VehicleChoice.Labels[chosen];
        // The scene lays item 0 out at the centre already.
        if (chosen <= 0) return;
        current = chosen;
        next = chosen + 1;
        previous = chosen - 1;
        for (int i = 0; i < allTractors.Length; i++)
        {
            var item = allTractors[i];
            if (item == null) continue;
            var p = item.Transform.Position;
            item.Transform.Position = p with { X = i < chosen ? CarouselLeft : i == chosen ? CarouselCentre : CarouselRight };
        }
        previousButton?.SetActive(true);
    }

    private void MoveCarouselItem(int index, float x)
    {
        if ((uint)index >= (uint)allTractors.Length || allTractors[index] == null)
        {
            Log.Line($"vehicle carousel has no item {index}");
            return;
        }
        Tween.MoveTo(allTractors[index], "x", x, "speed", CarouselSpeed, "easetype", EaseType.linear);
    }

    /// <summary>Rewrites a stored 4 as 1 in each of the lower-case level keys; nothing calls it.</summary>
    internal void ResetLevels()
    {
        foreach (var key in Keys.LowerStage)
            if (Preferences.GetInt(key) == 4) Preferences.SetInt(key, 1);
    }

    /// <summary>More games: opens the address from the settings (http and https only).</summary>
    public void moreButton() => App.OpenAddress(GameSettings.Current.MoreGamesAddress);

    /// <summary>The same as <see cref="moreButton"/>, for the second more-games button.</summary>
    public void morePressed() => App.OpenAddress(GameSettings.Current.MoreGamesAddress);

    public void settingsPressed()
    {
        MainPanel?.SetActive(false);
        controlSelectionPanel?.SetActive(true);
    }

    public void airCraftControl() => ChooseControl(Keys.ControlAircraft);

    public void arrowControl() => ChooseControl(Keys.ControlArrow);

    // The panel stays open on a choice, so the player sees it marked (and can still change the volumes).
    private void ChooseControl(string scheme)
    {
        Preferences.SetString(Keys.Control, scheme);
        Log.Line(Preferences.GetString(Keys.Control));
    }

    public void pressExit() => App.Quit();

    public void backPressed() { }
}

using SixFields.Engine;
using SixFields.Engine.Platform;
using SixFields.Engine.Animation;
using SixFields.Engine.Physics;

namespace SixFields.Game;

// The in-level buttons: pause and resume, restart, menu, the next-level cycle, the plough and the routing after a stage.
public partial class buttons
{
    /// <summary>Frame: the level scenes keep the native ad hidden; the farm map keeps the carousel's end buttons in step.</summary>
    protected override void OnFrame()
    {
        int scene = Scenes.Current;
        if (scene is GameScenes.FieldLevel or GameScenes.HarvesterStore or GameScenes.Market) AdService.Named("Admob")?.HideNativeAd();
        if (scene == GameScenes.FarmMap)
        {
            if (current == 0) previousButton?.SetActive(false);
            if (current == 3) nextButton?.SetActive(false);
        }
    }

    // What the pause found shown: a watering level has neither the main panel nor steering to bring back.
    private bool _mainBeforePause = true, _steeringBeforePause = true;

    public void pausePressed()
    {
        if (pausePanel != null && !pausePanel.ActiveSelf)
        {
            _mainBeforePause = MainPanel == null || MainPanel.ActiveSelf;
            _steeringBeforePause = control1 == null || control2 == null || control1.ActiveSelf || control2.ActiveSelf;
        }
        pausePanel?.SetActive(true);
        Clock.Scale = 0f;
        MainPanel?.SetActive(false);
        control1?.SetActive(false);
        control2?.SetActive(false);
    }

    /// <summary>
    /// Resume: the HUD comes back with the steering controls of the stored scheme (none for any other value),
    /// as far as the pause found them shown.
    /// </summary>
    public void resumePressed()
    {
        pausePanel?.SetActive(false);
        Clock.Scale = 1f;
        if (_mainBeforePause) MainPanel?.SetActive(true);
        if (!_steeringBeforePause) return;
        if (Preferences.GetString(Keys.Control) == Keys.ControlAircraft)
        {
            control1?.SetActive(true);
            control2?.SetActive(false);
        }
        if (Preferences.GetString(Keys.Control) == Keys.ControlArrow)
        {
            control1?.SetActive(false);
            control2?.SetActive(true);
        }
    }

    /// <summary>Restart: reloads this scene; the time scale stays as it is until the level's start-up sets it.</summary>
    public void restartPressed()
    {
        if (leaveQuestion?.Ask(LeaveChoice.Restart) == true) return;
        LeaveForRestart();
    }

    public void menuPressed()
    {
        if (leaveQuestion?.Ask(LeaveChoice.Menu) == true) return;
        LeaveForMenu();
    }

    /// <summary>What Restart does once nothing stands in the way.</summary>
    public void LeaveForRestart() => Scenes.Load(Scenes.Current);

    /// <summary>What Menu does once nothing stands in the way.</summary>
    public void LeaveForMenu() => Scenes.Load(GameScenes.MainMenu);

    public void levelCompletePressed() => Scenes.Load(GameScenes.FarmMap);

    /// <summary>Next level: cycles 1, 2, 0 across presses for the whole run.</summary>
    public void pressNextLevel()
    {
        levelN++;
        if (levelN > 2) levelN = 0;
        Scenes.Load(levelN);
    }

    /// <summary>Lowers the plough: the button goes, the hint clears, the implement's collider and animator start.</summary>
    public void pressedPlough()
    {
        plowButton?.SetActive(false);
        if (instructonToTap != null) instructonToTap.Text = "";
        var box = SceneObject.Find("Plough")?.Get<BoxCollider>();
        if (box != null) box.Enabled = true;
        var animator = SceneObject.Find("Plough")?.Get<Animator>();
        if (animator != null) animator.Enabled = true;
        tractorOn = true;
        Log.Line("Plough In");
    }

    /// <summary>After a stage: reload for the next stage, unless the harvest needs a harvester first (the store panel opens).</summary>
    public void levelComplete()
    {
        int stage = FieldSlots.Selected?.StageCode ?? -1;
        if (stage == Stage.Harvested)
        {
            Scenes.Load(Scenes.Current);
            return;
        }
        if (stage == Stage.Watered)
        {
            string harvester = Preferences.GetString(Keys.Harvester);
            if (harvester == Keys.HarvesterBought || harvester == Keys.HarvesterRented) Scenes.Load(Scenes.Current);
            else StorePanel?.SetActive(true);
            return;
        }
        Scenes.Load(Scenes.Current);
    }

    /// <summary>Delayed call, 0.5 s after the main menu starts: the second network's interstitial.</summary>
    public void ShowNative() => SecondAdNetwork.ShowInterstitial(SecondAdNetwork.DefaultLocation);
}

using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Platform;
using SixFields.Engine.Rendering;
using SixFields.Engine.UI;
using SixFields.Game.Art;

namespace SixFields.Game;

/// <summary>Shows the coin balance; the text changes only when the balance does.</summary>
public sealed class CoinBalance : Behaviour
{
    public UIText? amount;

    private int _shown = int.MinValue;

    /// <summary>Frame: reads the balance and updates the badge when it changed.</summary>
    protected override void OnFrame()
    {
        int coins = Preferences.GetInt(Keys.TotalCoins);
        if (coins == _shown || amount == null) return;
        _shown = coins;
        amount.Text = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// The settings panel: steering scheme, music and effects volumes, fullscreen, tip cards, key hints, the UI
/// scale, reduced motion and the Controls page. Changes go to settings.json (the scheme to the preferences) at
/// once; the panel stays open until its close button or Esc, which show again what lay under it.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    public const float VolumeStep = 0.1f;

    public UIText? musicValue, effectsValue, fullscreenValue, tipCardsValue, keyHintsValue, replayBufferValue, uiScaleValue, reduceMotionValue, graphicsValue;
    public UIRect? musicBar, effectsBar;
    /// <summary>The marks under the steering buttons showing the stored scheme.</summary>
    public SceneObject? arrowMark, aircraftMark;
    /// <summary>The two steering buttons: the chosen one is green, the other plain.</summary>
    public ButtonFeel? arrowFeel, aircraftFeel;
    /// <summary>The full length of a volume bar.</summary>
    public const float BarWidth = 160f;
    /// <summary>Shown again when the panel closes (the main menu's buttons; nothing over the pause panel).</summary>
    public SceneObject? returnTo;
    /// <summary>The page listing every key and button, and its two columns.</summary>
    public SceneObject? controlsPage;
    public UIText[] controlsKeys = [], controlsDoes = [];
    /// <summary>The page where keys are bound.</summary>
    public SceneObject? keysPage;
    public UIText? wateringValue;
    /// <summary>The on/off buttons, green while on.</summary>
    public ButtonFeel? fullscreenFeel, tipCardsFeel, keyHintsFeel, replayBufferFeel, reduceMotionFeel;

    private string _shownControl = "";
    private bool _shownFullscreen;

    /// <summary>Shown again: the controls show the settings as they are now.</summary>
    protected override void OnEnabled()
    {
        controlsPage?.SetActive(false);
        keysPage?.SetActive(false);
        Refresh();
    }

    /// <summary>Frame: the steering marks follow the stored scheme, the fullscreen row the window (F11 too).</summary>
    protected override void OnFrame()
    {
        string control = Preferences.GetString(Keys.Control);
        if (!ReferenceEquals(control, _shownControl) || _shownFullscreen != GameSettings.Current.FullscreenNow) Refresh();
    }

    /// <summary>The pause panel's Settings button.</summary>
    public void open() => SceneObject.SetActive(true);

    /// <summary>The close button and Esc: back to what lay under the panel.</summary>
    public void back()
    {
        SceneObject.SetActive(false);
        returnTo?.SetActive(true);
    }

    /// <summary>The Controls page, listing the keys as they are bound now.</summary>
    public void showControls()
    {
        var s = GameSettings.Current;
        var list = SettingsScreen.ControlsList(s.Bindings, s.TapToWater);
        for (int i = 0; i < list.Length && i < controlsKeys.Length; i++)
        {
            controlsKeys[i].Text = list[i].Keys;
            controlsDoes[i].Text = list[i].Does;
        }
        controlsPage?.SetActive(true);
    }

    public void showKeys() => keysPage?.SetActive(true);

    /// <summary>Hold to water, or tap to start and again to stop (taken from the next press on).</summary>
    public void toggleWatering()
    {
        var s = GameSettings.Current;
        s.Watering = s.TapToWater ? GameSettings.WateringHold : GameSettings.WateringTap;
        s.Save();
        Log.Line("watering " + s.Watering);
        Refresh();
    }

    public void hideControls() => controlsPage?.SetActive(false);

    public void musicDown() => ChangeVolume(music: true, -VolumeStep);
    public void musicUp() => ChangeVolume(music: true, VolumeStep);
    public void effectsDown() => ChangeVolume(music: false, -VolumeStep);
    public void effectsUp() => ChangeVolume(music: false, VolumeStep);

    private void ChangeVolume(bool music, float step)
    {
        var s = GameSettings.Current;
        if (music) s.MusicVolume = Step(s.MusicVolume, step);
        else s.EffectsVolume = Step(s.EffectsVolume, step);
        s.ApplyVolumes();
        s.Save();
        Refresh();
    }

    private static float Step(float v, float step) => Math.Clamp(MathF.Round((v + step) * 10f) / 10f, 0f, 1f);

    public void toggleFullscreen()
    {
        GameSettings.Current.ToggleFullscreen();
        Refresh();
    }

    /// <summary>Switches between Fast and Nice (from the default too); the next frame draws with it.</summary>
    public void toggleGraphics()
    {
        var s = GameSettings.Current;
        s.Graphics = s.QualityFor(Runtime.Backend.Renderer) == GraphicsQuality.Fast ? GameSettings.GraphicsNice : GameSettings.GraphicsFast;
        s.ApplyGraphics();
        s.Save();
        Log.Line("graphics " + s.Graphics);
        Refresh();
    }

    public void toggleTipCards()
    {
        var s = GameSettings.Current;
        s.TipCards = !s.TipCards;
        s.Save();
        Log.Line(s.TipCards ? "tip cards on" : "tip cards off");
        Refresh();
    }

    public void uiScaleDown() => StepUiScale(-1);
    public void uiScaleUp() => StepUiScale(1);

    private void StepUiScale(int step)
    {
        var s = GameSettings.Current;
        int i = Math.Clamp(Array.IndexOf(GameSettings.UiScales, s.UiScale) + step, 0, GameSettings.UiScales.Length - 1);
        s.UiScale = GameSettings.UiScales[i];
        s.ApplyDisplay();
        s.Save();
        Refresh();
    }

    public void toggleReduceMotion()
    {
        var s = GameSettings.Current;
        s.ReduceMotion = !s.ReduceMotion;
        s.ApplyDisplay();
        s.Save();
        Refresh();
    }

    public void toggleKeyHints()
    {
        var s = GameSettings.Current;
        s.KeyHints = !s.KeyHints;
        s.Save();
        Refresh();
    }

    /// <summary>The replay buffer on or off, at once: off, what it kept is gone; on, it keeps from the next scene load.</summary>
    public void toggleReplayBuffer()
    {
        var s = GameSettings.Current;
        s.ReplayBuffer = !s.ReplayBuffer;
        s.Save();
        s.ApplyReplayBuffer();
        Log.Line(s.ReplayBuffer ? "replay buffer on" : "replay buffer off");
        Refresh();
    }

    private void Refresh()
    {
        var s = GameSettings.Current;
        _shownControl = Preferences.GetString(Keys.Control);
        _shownFullscreen = s.FullscreenNow;
        if (musicValue != null) musicValue.Text = Percent(s.MusicVolume);
        if (effectsValue != null) effectsValue.Text = Percent(s.EffectsVolume);
        if (musicBar != null) musicBar.Size = new Vector2(MathF.Max(BarWidth * s.MusicVolume, 0.01f), musicBar.Size.Y);
        if (effectsBar != null) effectsBar.Size = new Vector2(MathF.Max(BarWidth * s.EffectsVolume, 0.01f), effectsBar.Size.Y);
        ShowOnOff(fullscreenFeel, fullscreenValue, _shownFullscreen);
        if (graphicsValue != null) graphicsValue.Text = s.QualityFor(Runtime.Backend.Renderer) == GraphicsQuality.Fast ? "Fast" : "Nice";
        ShowOnOff(tipCardsFeel, tipCardsValue, s.TipCards);
        if (uiScaleValue != null) uiScaleValue.Text = s.UiScale.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        if (reduceMotionValue != null) reduceMotionValue.Text = s.ReduceMotion ? "On" : "Off";
        ShowOnOff(reduceMotionFeel, reduceMotionValue, s.ReduceMotion);
        ShowOnOff(keyHintsFeel, keyHintsValue, s.KeyHints);
        ShowOnOff(replayBufferFeel, replayBufferValue, s.ReplayBuffer);
        if (wateringValue != null) wateringValue.Text = s.TapToWater ? "Tap" : "Hold";
        bool arrow = _shownControl == Keys.ControlArrow, aircraft = _shownControl == Keys.ControlAircraft;
        arrowMark?.SetActive(arrow);
        aircraftMark?.SetActive(aircraft);
        ShowChosen(arrowFeel, arrow);
        ShowChosen(aircraftFeel, aircraft);
    }

    private static void ShowOnOff(ButtonFeel? feel, UIText? label, bool on)
    {
        if (label != null) label.Text = on ? "On" : "Off";
        ShowChosen(feel, on);
    }

    /// <summary>Chosen: a green face with white text; not chosen: a plain face with dark text.</summary>
    private static void ShowChosen(ButtonFeel? feel, bool on)
    {
        if (feel == null) return;
        feel.BaseColor = on ? Palette.Primary : Palette.Panel;
        var label = feel.SceneObject.FindChild("label")?.Get<UIText>();
        if (label != null) label.Color = on ? Color.White : Palette.Text;
    }

    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
}

/// <summary>The main menu's "Quit Six Fields?" question: Esc asks it, No (or Esc) goes back, Yes quits.</summary>
public sealed class QuitQuestion : Behaviour
{
    public const string Question = "Quit Six Fields?";

    public SceneObject? panel;

    public void ask() => panel?.SetActive(true);

    public void no() => panel?.SetActive(false);
}

/// <summary>The menu's farm drifts: the camera sways slowly and the clouds float by.</summary>
public sealed class MenuBackdrop : Behaviour
{
    public SceneObject? cameraRig;
    public SceneObject[] clouds = Array.Empty<SceneObject>();
    public Vector3 lookAt = new(0, 1, 6);
    public float swayWidth = 2.2f;
    public float cloudSpeed = 0.6f;
    public float cloudWrap = 40f;

    private Vector3 _rigStart;
    private float _t;

    /// <summary>Start-up: remembers where the camera stands.</summary>
    protected override void OnStartup()
    {
        if (cameraRig != null) _rigStart = cameraRig.Transform.Position;
    }

    /// <summary>Frame: real time, so the backdrop moves whatever the time scale.</summary>
    protected override void OnFrame()
    {
        float dt = Clock.UnscaledDelta;
        _t += dt;
        if (cameraRig != null)
        {
            var sway = Runtime.ReduceMotion ? Vector3.Zero : new Vector3(swayWidth * MathF.Sin(_t * 0.18f), 0.3f * MathF.Sin(_t * 0.27f), 0);
            cameraRig.Transform.Position = _rigStart + sway;
            cameraRig.Transform.LookAt(lookAt);
        }
        for (int i = 0; i < clouds.Length; i++)
        {
            var p = clouds[i].Transform.Position;
            p.X += cloudSpeed * dt * (1f + 0.15f * i % 3);
            if (p.X > cloudWrap) p.X = -cloudWrap;
            clouds[i].Transform.Position = p;
        }
    }
}

/// <summary>
/// Keeps the menu's Play button below the tagline and the row of three below Play when a large UI leaves the
/// canvas short: both move down only as far as that needs (at 100 % they stay where they were built).
/// </summary>
public sealed class MenuColumn : Behaviour
{
    /// <summary>Where the tagline ends, from the canvas's top, and the gaps kept under it and under Play.</summary>
    public const float TaglineBottom = 208f, Gap = 12f;

    public UIRect? play;
    public UIRect[] row = [];

    private float _height = -1f, _playY, _rowY;

    protected override void OnStartup()
    {
        if (play != null) _playY = play.Position.Y;
        if (row.Length > 0) _rowY = row[0].Position.Y;
    }

    protected override void OnFrame()
    {
        var canvas = Get<Canvas>();
        if (canvas == null || play == null) return;
        float height = Runtime.Input.ScreenHeight / canvas.Scale;
        if (height == _height) return;
        _height = height;
        float half = height / 2f, playHalf = play.Size.Y / 2f;
        // Centre-anchored, up positive: the highest Play may sit keeps its top under the tagline.
        float playY = MathF.Min(_playY, half - TaglineBottom - Gap - playHalf);
        play.Position = new Vector2(play.Position.X, playY);
        for (int i = 0; i < row.Length; i++)
        {
            float rowY = MathF.Min(_rowY, playY - playHalf - Gap - row[i].Size.Y / 2f);
            row[i].Position = new Vector2(row[i].Position.X, rowY);
        }
    }
}

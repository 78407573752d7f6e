using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Input;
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
/// The settings panel's own controls beside the two steering buttons: music and effects volumes, fullscreen,
/// tip cards and graphics. Changes go to settings.json at once.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    public const float VolumeStep = 0.1f;

    public UIText? musicValue, effectsValue, fullscreenValue, tipCardsValue, graphicsValue;
    public UIRect? musicBar, effectsBar;
    /// <summary>The marks beside the steering buttons showing the stored scheme.</summary>
    public SceneObject? arrowMark, aircraftMark;
    public float barWidth = 240f;
    /// <summary>The controller whose panels Esc switches back.</summary>
    public buttons? controller;
    /// <summary>The two on/off buttons, green while on.</summary>
    public ButtonFeel? fullscreenFeel, tipCardsFeel;

    /// <summary>Shown again: the controls show the settings as they are now.</summary>
    protected override void OnEnabled() => Refresh();

    /// <summary>Frame: the steering marks follow the stored scheme; Esc goes back to the menu.</summary>
    protected override void OnFrame()
    {
        if (controller != null && Runtime.Input.KeyDown(Key.Escape) && TipCard.Current == null && !TipCard.ClosedThisFrame)
            controller.settingsClosed();
        string control = Preferences.GetString(Keys.Control);
        arrowMark?.SetActive(control == Keys.ControlArrow);
        aircraftMark?.SetActive(control == Keys.ControlAircraft);
    }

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
        var s = GameSettings.Current;
        s.Fullscreen = !s.Fullscreen;
        var window = Runtime.Backend.Window;
        if (window != null && window.IsFullscreen != s.Fullscreen) window.ToggleFullscreen();
        s.Save();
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

    private void Refresh()
    {
        var s = GameSettings.Current;
        if (musicValue != null) musicValue.Text = Percent(s.MusicVolume);
        if (effectsValue != null) effectsValue.Text = Percent(s.EffectsVolume);
        if (musicBar != null) musicBar.Size = new Vector2(MathF.Max(barWidth * s.MusicVolume, 0.01f), musicBar.Size.Y);
        if (effectsBar != null) effectsBar.Size = new Vector2(MathF.Max(barWidth * s.EffectsVolume, 0.01f), effectsBar.Size.Y);
        if (fullscreenValue != null) fullscreenValue.Text = s.Fullscreen ? "On" : "Off";
        if (tipCardsValue != null) tipCardsValue.Text = s.TipCards ? "On" : "Off";
        if (graphicsValue != null) graphicsValue.Text = s.QualityFor(Runtime.Backend.Renderer) == GraphicsQuality.Fast ? "Fast" : "Nice";
        ShowOnOff(fullscreenFeel, fullscreenValue, s.Fullscreen);
        ShowOnOff(tipCardsFeel, tipCardsValue, s.TipCards);
    }

    private static void ShowOnOff(ButtonFeel? feel, UIText? label, bool on)
    {
        if (feel != null) feel.BaseColor = on ? Palette.Primary : Palette.Panel;
        if (label != null) label.Color = on ? Color.White : Palette.Text;
    }

    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
}

/// <summary>Esc pauses a level and, on the pause panel, resumes it; a tip card takes Esc first.</summary>
public sealed class EscapeToPause : Behaviour
{
    public buttons? controller;

    /// <summary>Frame: on the frame Esc goes down.</summary>
    protected override void OnFrame()
    {
        if (controller == null || !Runtime.Input.KeyDown(Key.Escape)) return;
        if (TipCard.Current != null || TipCard.ClosedThisFrame) return;
        if (controller.pausePanel != null && controller.pausePanel.ActiveSelf) controller.resumePressed();
        else controller.pausePressed();
    }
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
            cameraRig.Transform.Position = _rigStart + new Vector3(swayWidth * MathF.Sin(_t * 0.18f), 0.3f * MathF.Sin(_t * 0.27f), 0);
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

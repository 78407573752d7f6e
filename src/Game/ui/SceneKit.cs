using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Audio;
using SixFields.Engine.UI;
using SixFields.Game.Art;

namespace SixFields.Game;

/// <summary>What every scene carries, in one call from its builder.</summary>
public static class SceneKit
{
    public const string MusicObject = "BgMusic";
    public const string ScreenshotObject = "Screenshot";
    public const string UiSoundsObject = "UiSounds";
    public const string ScreenshotNoteName = "screenshotNote";

    /// <summary>
    /// Adds the F9 screenshot key, the music object (kept once across scenes), the button click sound and the
    /// ad service on an object of the given name ("Admob"; the market passes "Admobs"; null for none), and the
    /// run's tip-card pacing (made by the first scene, kept across loads).
    /// Applies the volume, UI scale, motion and graphics settings.
    /// </summary>
    public static void AddCommon(Runtime rt, string? adObjectName = "Admob")
    {
        var shot = SceneObject.Create(ScreenshotObject, null, rt).Add<TakeScreenshot>();
        // The note lies over the scene's own UI and under tip cards.
        var noteCanvas = UiArt.Canvas("ScreenshotNote", 900);
        shot.note = UiArt.OutlinedText(noteCanvas, ScreenshotNoteName, "", 26, UiArt.TopRight, new Vector2(-28, -104), new Vector2(520, 40),
            Engine.Rendering.Color.White, TextAlign.MiddleRight);
        shot.note.Wrap = false;
        shot.note.SceneObject.SetActive(false);

        var music = SceneObject.Create(MusicObject, null, rt);
        var tune = music.Add<AudioSource>();
        tune.Clip = Sounds.Music;
        tune.Loop = true;
        tune.Volume = 0.7f;
        tune.Channel = SoundChannel.Music;
        tune.PlayOnStartup = true;
        music.Add<BgSoundController>();

        var ui = SceneObject.Create(UiSoundsObject, null, rt);
        var click = ui.Add<AudioSource>();
        click.Clip = Sounds.Click;
        click.Volume = 0.6f;
        ui.Add<UiSound>();

        if (adObjectName != null) SceneObject.Create(adObjectName, null, rt).Add<AdService>();
        TipCardPacer.For(rt);

        GameSettings.Current.ApplyVolumes();
        GameSettings.Current.ApplyDisplay();
        GameSettings.Current.ApplyGraphics();
        ApplyFullscreenOnce(rt);
    }

    // The stored fullscreen choice applies at the first scene of a run; it only ever turns fullscreen on,
    // so a --fullscreen start is never undone by the file.
    private static void ApplyFullscreenOnce(Runtime rt)
    {
        var run = rt.RunState<RunState>();
        if (run.fullscreenChecked) return;
        run.fullscreenChecked = true;
        var window = rt.Backend.Window;
        if (window != null && GameSettings.Current.Fullscreen && !window.IsFullscreen) window.ToggleFullscreen();
    }
}

/// <summary>The click every button makes when pressed.</summary>
public sealed class UiSound : Behaviour
{
    private AudioSource? _source;

    /// <summary>Start-up: this scene's click source becomes the one buttons use.</summary>
    protected override void OnStartup()
    {
        _source = SceneObject.Get<AudioSource>();
        Runtime.RunState<RunState>().click = this;
    }

    /// <summary>Plays the click of the running scene, if it has one.</summary>
    public static void PlayClick()
    {
        if (!Runtime.HasCurrent) return;
        var s = RunState.Current.click;
        if (s == null || s.IsDestroyed) return;
        s._source?.Play();
    }
}

/*
 * Covers the music object that survives scene loads, the timed silencing of a sound source,
 * numbered screenshots and the defaults of GameManager. The music tests compare object identity
 * across loads, and the silence tests sample the source frame by frame against the scene clock.
 * The screenshot test uses a game with its own data folder, where files prepared in advance stand
 * for taken numbers.
 */
using SixFields.Engine;
using SixFields.Engine.Audio;
using SixFields.Engine.Input;

namespace SixFields.Game.Tests.Ui;

public class AudioAndShotTests
{
    [Fact]
    public void One_music_object_plays_on_across_loads_and_later_copies_go()
    {
        using var f = new GameFixture(GameScenes.MainMenu);
        f.Frames(2);
        var first = BgSoundController.Instance!;
        Assert.True(first.SceneObject.Get<AudioSource>()!.IsPlaying);

        // The menu is loaded twice in a row so that the music object is also tested against a
        // reload of the scene it came from.
        foreach (var scene in new[] { GameScenes.FieldLevel, GameScenes.MainMenu, GameScenes.MainMenu })
        {
            f.Runtime.LoadNow(scene);
            // The second frame gives a surplus copy time to go before the living ones are counted.
            f.Frames(2);
            var alive = SceneObject.FindAll<BgSoundController>();
            Assert.Single(alive);
            Assert.Same(first, alive[0]);
            Assert.Same(first, BgSoundController.Instance);
        }
        Assert.True(first.SceneObject.Get<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void A_destroyed_music_object_is_replaced_by_the_next_one()
    {
        using var f = new GameFixture(GameScenes.MainMenu);
        f.Frames(1);
        var first = BgSoundController.Instance!;
        // After this, Instance must not go on holding the dead object, or the copy in the next
        // menu would give way to it and no music would remain.
        first.SceneObject.Destroy();
        f.Runtime.LoadNow(GameScenes.MainMenu);
        f.Frames(1);
        Assert.NotSame(first, BgSoundController.Instance);
        Assert.False(BgSoundController.Instance!.IsDestroyed);
    }

    [Fact]
    public void The_silence_schedule_plays_5_s_then_keeps_the_sound_off_in_5_s_rounds()
    {
        using var f = new GameFixture(GameScenes.MainMenu);
        var source = f.Find("AudioHandling").Get<AudioSource>()!;
        var states = new List<(float t, bool on)>();
        // 1260 frames are 21 s at 60 frames a second, enough to pass the switching points at 5,
        // 10, 15 and 20 s.
        for (int i = 0; i < 60 * 21; i++)
        {
            f.Frames(1);
            states.Add((f.Runtime.Clock.SinceSceneLoad, source.Enabled));
        }
        // Returns the state in the first frame at or after the given time, since frame times need
        // not hit it exactly.
        bool At(float t) => states.First(s => s.t >= t).on;
        Assert.True(At(1f));
        Assert.True(At(4.9f));
        Assert.False(At(5.1f));
        Assert.False(At(9.9f));
        // At 10 s one routine turns it on and the next turns it off in the same frame.
        Assert.False(At(10.1f));
        Assert.False(At(15.1f));
        Assert.False(At(20.5f));
        // The samples above look at single moments; this one searches each recorded frame for a
        // short burst of sound. The 0.05 s margin allows about three frames for the switch at 5 s.
        Assert.DoesNotContain(states, s => s.t > 5.05f && s.on);
    }

    [Fact]
    public void The_silence_schedule_stands_still_while_paused_and_does_nothing_without_a_source()
    {
        using var f = new GameFixture(GameScenes.MainMenu);
        f.Frames(1);
        // With a scale of zero the scene's time stands still, so the 8 s run below would go past
        // the 5 s switch if the schedule counted real frames.
        f.Runtime.Clock.Scale = 0f;
        f.Seconds(8);
        Assert.True(f.Find("AudioHandling").Get<AudioSource>()!.Enabled);

        // The new object has no AudioSource. The warning must appear although time is still
        // stopped, so it cannot depend on the schedule's first wait.
        SceneObject.Create("mute").Add<AudioHandling>();
        f.Frames(1);
        Assert.True(f.Logged("AudioHandling on 'mute' has no sound source to silence"));
    }

    [Fact]
    public void F9_takes_the_next_free_screenshot_number_and_never_overwrites()
    {
        using var g = new DataDirGame();
        // The folder and the two files are made before the scene loads, so the numbers 1 and 2 are
        // taken from the start.
        Directory.CreateDirectory(g.Shots);
        File.WriteAllText(Path.Combine(g.Shots, "screenshot1.png"), "old one");
        File.WriteAllText(Path.Combine(g.Shots, "screenshot2.png"), "old two");
        g.Runtime.LoadNow(GameScenes.FieldLevel);
        g.Runtime.RunFrames(1);
        var shot = SceneObject.Find(SceneKit.ScreenshotObject)!.Get<TakeScreenshot>()!;

        // Runs one frame with the key down and one with it up, so that each call counts as a new
        // press rather than a key still held.
        void PressF9()
        {
            g.Device.SetKey(Key.F9, true);
            g.Runtime.RunFrames(1);
            g.Device.SetKey(Key.F9, false);
            g.Runtime.RunFrames(1);
        }

        PressF9();
        // The counter holds the number last used, not how many pictures were taken: after one
        // press it is 3, because 1 and 2 exist.
        Assert.Equal(3, shot.screenshotCount);
        Assert.True(File.Exists(Path.Combine(g.Shots, "screenshot3.png")));
        PressF9();
        Assert.Equal(4, shot.screenshotCount);
        Assert.True(File.Exists(Path.Combine(g.Shots, "screenshot4.png")));
        // Reading the old text back shows that the files were left alone, which their mere
        // existence would not.
        Assert.Equal("old one", File.ReadAllText(Path.Combine(g.Shots, "screenshot1.png")));
        Assert.Equal("old two", File.ReadAllText(Path.Combine(g.Shots, "screenshot2.png")));

        // A new scene starts counting again and skips the taken names.
        g.Runtime.LoadNow(GameScenes.MainMenu);
        g.Runtime.RunFrames(1);
        PressF9();
        Assert.Equal(5, SceneObject.Find(SceneKit.ScreenshotObject)!.Get<TakeScreenshot>()!.screenshotCount);
    }

    [Fact]
    public void GameManager_is_made_once_with_its_defaults()
    {
        using var game = new GameFixture();
        var gm = GameManager.Instance;
        Assert.Same(gm, GameManager.Instance);
        Assert.Equal((0, 1, 3, 1, 1, 1), (gm.selectedcharactor, gm.i_TruckNo, gm.i_TruckColorNo, gm.i_SelectedCar, gm.i_SelectedColor, gm.i_SelectedTyre));
        Assert.Equal((0, 0, 0, 0, 0), (gm.i_SelectedSticker, gm.i_SelectedAddon, gm.i_SelectedLight, gm.i_SelectedSmiley, gm.i_SelectedBg));
        Assert.Equal("", gm.s_DialogObjectName);
        // The values are joined by "or", so the check passes only if all four are false.
        Assert.False(gm.b_FirstTimeGame || gm.b_AllCrackDone || gm.b_BtnEnabled || gm.isCarrotEnabled);
        Assert.Equal(System.Numerics.Vector3.Zero, gm.v_LastPosition);
        Assert.Null(gm.HandObject);
    }
}

/*
 * Drives a field level in its watering stage: press the watering button, run frames, then read the
 * time, bar, planes and stored stage that result. A nested fixture loads the level as seeded, runs
 * one frame and hands out the button and the plants component of the chosen slot. Pressing runs no
 * frames itself, so progress shows only once frames have been run. The watered time, the pressed
 * flag and the completion flag are static and are reached through their types. A watered time set
 * by a test lasts only if it is written after the level's first frame, which starts the count
 * again from nothing.
 */
using SixFields.Engine;
using SixFields.Engine.UI;

namespace SixFields.Game.Tests.Fieldwork;

/// <summary>The watering level: holding the button, the watered look, completion.</summary>
public class WateringTests
{
    private sealed class Watering : IDisposable
    {
        /// <summary>
        /// The first frame resets the watered time, so running it here leaves a test free to set
        /// its own value afterwards. The plants component is found through the slot's own watering
        /// plane, so it belongs to the field under test.
        /// </summary>
        public Watering(string slot = "field1")
        {
            L = new FieldLevel(slot, Stage.Seeded);
            L.Frames(1);
            Button = L.C.wateringButton.Get<UIButton>()!;
            Plants = SceneObject.Find(FieldSlots.Find(slot)!.WateringPlane)!.Get<wateringPlants>()!;
        }

        public FieldLevel L { get; }
        public UIButton Button { get; }
        public wateringPlants Plants { get; }

        public void Press() => Button.Press(new UIPointer(default, true));
        public void Release() => Button.Release(new UIPointer(default, true));

        /// <summary>
        /// Releases only after the last frame has run, so the whole span counts as held.
        /// </summary>
        public void Hold(float seconds)
        {
            Press();
            L.Seconds(seconds);
            Release();
        }

        public void Dispose() => L.Dispose();
    }

    /// <summary>
    /// Releasing keeps the watered time: the 9 s stay put over 2 s without a press, so the second
    /// hold needs only about 6.5 s more to reach 15.5.
    /// </summary>
    [Fact]
    public void Two_holds_add_up_to_completion_which_stores_3_half_a_second_later()
    {
        using var w = new Watering("field5");
        w.Hold(9f);
        Assert.Equal(9f, wateringPlants.counter, 0.02f);
        w.L.Seconds(2f);
        Assert.Equal(9f, wateringPlants.counter, 0.02f);
        Assert.False(ColliderDetectionForMesh.isLevelCompleted);

        w.Press();
        // 15.5 s watered in all completes the stage; a frame short of it does not.
        for (int i = 0; i < 600 && wateringPlants.counter + Runtime.HeadlessFrame < 15.5f; i++) w.L.Frames(1);
        Assert.False(ColliderDetectionForMesh.isLevelCompleted);
        w.L.Frames(1);
        Assert.True(wateringPlants.counter >= 15.5f);
        w.Release();
        Assert.True(ColliderDetectionForMesh.isLevelCompleted);
        // The completion flag is already up, but the stored stage lags behind it. The checks at
        // 0.45 s and 0.55 s bracket the half-second delay.
        Assert.Equal(Stage.Seeded, w.L.Prefs.GetInt("levelNumber5"));
        Assert.True(w.Plants.water1.ActiveSelf);
        w.L.Seconds(0.45f);
        Assert.False(w.Plants.levelComplete.ActiveSelf);
        w.L.Seconds(0.1f);
        Assert.Equal(Stage.Watered, w.L.Prefs.GetInt("levelNumber5"));
        Assert.True(w.Plants.levelComplete.ActiveSelf);
        Assert.False(w.Plants.water1.ActiveSelf || w.Plants.water2.ActiveSelf || w.Plants.water3.ActiveSelf || w.Plants.water4.ActiveSelf);
    }

    /// <summary>
    /// Ten seconds itself does not count as watered. The stopped clock holds the counter at exactly
    /// 10 while frames run, and the first frame with time moving takes it past 10 and swaps the
    /// planes.
    /// </summary>
    [Fact]
    public void The_field_looks_watered_only_once_more_than_ten_seconds_are_watered()
    {
        using var w = new Watering();
        wateringPlants.counter = 10f;
        w.L.Fx.Runtime.Clock.Scale = 0f;
        w.Press();
        w.L.Frames(3);
        Assert.Equal(10f, wateringPlants.counter);
        Assert.True(w.Plants.defaultPlane.ActiveSelf);
        Assert.False(w.Plants.wateredPlane.ActiveSelf);

        w.L.Fx.Runtime.Clock.Scale = 1f;
        w.L.Frames(1);
        Assert.False(w.Plants.defaultPlane.ActiveSelf);
        Assert.True(w.Plants.wateredPlane.ActiveSelf);
    }

    /// <summary>
    /// Over three frames the watered time reads dt, 2dt and 3dt, and a twentieth of each is added,
    /// 6dt/20 in all. The frame-count step adds 1 + 2 + 3 = 6 on top.
    /// </summary>
    [Fact]
    public void Each_held_frame_grows_the_bar_by_a_twentieth_of_the_time_watered_on_top_of_the_frame_count_step()
    {
        using var w = new Watering();
        float start = w.L.Bar.Size.X;
        w.Press();
        w.L.Frames(3);
        w.Release();
        float dt = Runtime.HeadlessFrame;
        float plants = (dt + 2 * dt + 3 * dt) / 20f;
        Assert.Equal(start + plants + 1 + 2 + 3, w.L.Bar.Size.X, 0.001f);
    }

    /// <summary>
    /// Above the limit the press does not even raise the pressed flag, so the five frames add
    /// neither time nor bar length.
    /// </summary>
    [Theory]
    [InlineData(15.99f, true)]
    [InlineData(16f, true)]     // at most 16 s: exactly 16 still waters
    [InlineData(16.01f, false)]
    public void A_press_waters_only_while_at_most_sixteen_seconds_are_watered(float watered, bool waters)
    {
        using var w = new Watering();
        wateringPlants.counter = watered;
        float bar = w.L.Bar.Size.X;
        w.Press();
        Assert.Equal(waters, buttons.waterPressed);
        w.L.Frames(5);
        Assert.Equal(waters, wateringPlants.counter > watered);
        Assert.Equal(waters, w.L.Bar.Size.X > bar);
    }

    /// <summary>
    /// The spray's index is the slot number less one, and the final loop proves that no other
    /// slot's spray was turned on.
    /// </summary>
    [Theory]
    [InlineData("field1", 0)]
    [InlineData("field4", 3)]
    [InlineData("field6", 5)]
    public void Pressing_turns_on_the_selected_slots_spray_and_releasing_leaves_it_on(string slot, int index)
    {
        using var w = new Watering(slot);
        var b = SceneObject.FindFirst<buttons>()!;
        Assert.False(b.wateringObjects[index]!.ActiveSelf);
        w.Press();
        Assert.True(buttons.waterPressed);
        w.Release();
        Assert.False(buttons.waterPressed);
        for (int i = 0; i < 6; i++) Assert.Equal(i == index, b.wateringObjects[i]!.ActiveSelf);
    }

    /// <summary>
    /// The first hold proves that holding does water here, so the unchanged counter in the second
    /// is down to the stopped clock.
    /// </summary>
    [Fact]
    public void With_time_stopped_holding_makes_no_progress()
    {
        using var w = new Watering();
        w.Hold(1f);
        Assert.True(wateringPlants.counter > 0.9f);
        w.L.Fx.Runtime.Clock.Scale = 0f;
        float before = wateringPlants.counter;
        w.Hold(1f);
        Assert.Equal(before, wateringPlants.counter);
    }

    [Fact]
    public void Each_watering_level_starts_from_nothing_though_the_pressed_flag_carries_over()
    {
        // Builds the level directly, because the fixture would already have run the first frame,
        // and the leftovers must be in place before it.
        using var l = new FieldLevel("field2", Stage.Seeded);
        wateringPlants.counter = 12f;
        buttons.waterPressed = true;
        l.Frames(1);
        // The leftover 12 s are dropped first, then the flag still up waters within the same
        // frame, which leaves exactly one frame's time.
        Assert.Equal(Runtime.HeadlessFrame, wateringPlants.counter, 0.0001f);
        Assert.True(buttons.waterPressed);
    }

    [Fact]
    public void The_stage_completes_on_the_frame_that_brings_the_watering_to_15_5_seconds()
    {
        using var w = new Watering();
        var rt = w.L.Fx.Runtime;
        w.Press();
        // 1/64 s frames add up exactly: 991 frames are 15.484375 s, the 992nd makes 15.5.
        rt.RunFrames(991, 1f / 64);
        Assert.False(ColliderDetectionForMesh.isLevelCompleted);
        rt.RunFrames(1, 1f / 64);
        Assert.Equal(15.5f, wateringPlants.counter);
        Assert.True(ColliderDetectionForMesh.isLevelCompleted);
        w.Release();
    }

    // seconds held, frames a second → the fill shown (of a full 346) and whether the stage has completed
    [Theory]
    [InlineData(0f, 60, 0f, false)]
    [InlineData(7.75f, 60, 173f, false)]
    [InlineData(15.5f, 60, 346f, true)]
    [InlineData(0f, 20, 0f, false)]
    [InlineData(7.75f, 20, 173f, false)]
    [InlineData(15.5f, 20, 346f, true)]
    public void The_watering_fill_is_the_time_held_over_the_time_watering_needs_at_any_frame_rate(float held, int fps, float fill, bool done)
    {
        using var w = new Watering();
        var shown = w.L.Fx.Find("progressFill").Get<UIRect>()!;
        float storedBefore = w.L.Bar.Size.X;
        var rt = w.L.Fx.Runtime;
        if (held > 0) w.Press();
        // Zero seconds still runs one frame, without a press, so there is a frame to read the fill
        // from. At 20 frames a second 7.75 s is 155 frames, half of 15.5 s, so half of 346 shows:
        // 173.
        int frames = Math.Max(1, (int)MathF.Round(held * fps));
        rt.RunFrames(frames, 1f / fps);
        // Frame times summed in floats may fall a hair short of 15.5 s: completion then comes one frame later.
        if (done && !ColliderDetectionForMesh.isLevelCompleted) rt.RunFrames(1, 1f / fps);

        Assert.Equal(done, ColliderDetectionForMesh.isLevelCompleted);
        // A completed fill must be exactly full, even if completion took the extra frame. Half
        // way, 0.6 is tighter than one frame at 20 a second, which moves the fill by 0.05 / 15.5 *
        // 346, about 1.1.
        if (done) Assert.Equal(fill, shown.Size.X);
        else Assert.Equal(fill, shown.Size.X, 0.6f);
        // The stored bar still follows the level's own rules and runs far past the frame once held a while.
        if (held > 5f) Assert.True(w.L.Bar.Size.X > storedBefore + ColliderDetectionForMesh.FullBar);
        w.Release();
    }
}

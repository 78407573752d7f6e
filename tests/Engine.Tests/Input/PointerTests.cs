/*
 * Checks how pointer, touch and key state set on a scripted device turns into hooks and handlers.
 * Tests set the state, run a frame and read the result, as a press or release shows only in the
 * frame in which the state changes. A press picks its target once, UI before world and then by
 * sorting order, and the drags and the release stay with that target until the pointer goes up.
 * Positions are window pixels with y down, while UI rectangles are laid out with y up.
 */
using System.Numerics;
using SixFields.Engine.Input;
using SixFields.Engine.Rendering;
using SixFields.Engine.UI;

namespace SixFields.Engine.Tests.Input;

public class PointerTests
{
    // Screen layout: a 3D field across the middle, a 2D icon (order 5) over its left part,
    // a 2D hint (order 9) over part of the icon.
    private static (InputWorld w, PointerRecorder field, PointerRecorder icon, PointerRecorder hint) World()
    {
        // The caller owns the world and must dispose it; the tests do so with a using on the
        // returned value.
        var w = new InputWorld();
        var field = SceneObject.Create("field").Add<PointerRecorder>();
        var icon = SceneObject.Create("icon").Add<PointerRecorder>();
        var hint = SceneObject.Create("hint").Add<PointerRecorder>();
        var world3D = new RectPicker().Add(field.SceneObject, new RectF(0, 200, 1280, 300), InputSystem.WorldOrder);
        var layer2D = new RectPicker()
            .Add(icon.SceneObject, new RectF(100, 250, 200, 200), 5)
            .Add(hint.SceneObject, new RectF(250, 250, 100, 100), 9);
        w.Input.AddPicker(world3D); // registered first: order, not registration, must decide
        w.Input.AddPicker(layer2D);
        return (w, field, icon, hint);
    }

    /// <summary>
    /// The point (275, 275) lies in all three rectangles, so order 9 must beat both 5 and the world
    /// order. (800, 100) is above the field, which starts at y 200.
    /// </summary>
    [Theory]
    [InlineData(800, 300, "field")] // 3D only
    [InlineData(150, 400, "icon")]  // 2D above 3D
    [InlineData(275, 275, "hint")]  // the higher sorting order of two 2D colliders
    [InlineData(800, 100, "")]      // nothing there
    public void A_press_reaches_the_topmost_collider_under_the_pointer(float x, float y, string expected)
    {
        var (w, field, icon, hint) = World();
        using var _ = w;
        w.Frame();
        w.PointerAt(x, y, true);
        w.Frame();
        var all = new[] { field, icon, hint };
        foreach (var r in all)
            Assert.Equal(r.Name == expected ? 1 : 0, r.Presses);
        Assert.Equal(expected == "" ? null : expected, w.Input.PressedObject?.Name);
    }

    [Fact]
    public void Drag_runs_every_held_frame_and_release_goes_to_the_pressed_object_wherever_the_pointer_is()
    {
        var (w, field, icon, _) = World();
        using var __ = w;
        w.PointerAt(150, 400, true);
        w.Frame();
        // x runs 150, 250, 350, 450, 550, and the icon ends at 300. The first pass does not move
        // at all, yet five drags are expected: the hook runs because the pointer is held, not
        // because it moves.
        for (int i = 0; i < 5; i++)
        {
            w.PointerAt(150 + i * 100, 400, true); // moves off the icon onto the field
            w.Frame();
        }
        w.PointerAt(900, 400, false);
        w.Frame();
        Assert.Equal((1, 5, 1), (icon.Presses, icon.Drags, icon.Releases));
        Assert.Equal((0, 0, 0), (field.Presses, field.Drags, field.Releases));
        w.Frame(3);
        Assert.Equal(5, icon.Drags);
    }

    [Fact]
    public void A_press_on_a_UI_button_goes_to_the_button_and_not_to_the_world_behind_it()
    {
        var (w, field, icon, _) = World();
        using var __ = w;
        var canvas = w.MakeCanvas();
        // Reference pixels are window pixels at 1280 × 720; y up, so the window's y 400 is 320 from the bottom.
        var rect = InputWorld.Rect(canvas.SceneObject, "btn", 100, 270, 100, 100);
        // The rectangle covers window y 350 to 450, so the pointer at (150, 400) is over the
        // button, the icon and the field at once.
        var button = rect.SceneObject.Add<UIButton>();
        int clicks = 0;
        button.OnClick("play", () => clicks++);
        w.Frame();
        w.PointerAt(150, 400, true);
        w.Frame();
        w.PointerAt(150, 400, false);
        w.Frame();
        Assert.Equal(1, clicks);
        Assert.Equal((0, 0), (icon.Presses, field.Presses));

        // Hidden through its object's active flag, the button no longer shields the icon.
        rect.SceneObject.SetActive(false);
        // The pointer is up since the release above, so this counts as a new press and picks its
        // target afresh.
        w.PointerAt(150, 400, true);
        w.Frame();
        Assert.Equal(1, icon.Presses);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The button covers window x 0 to 200 and y 520 to 720, so (100, 620) is its centre and (600,
    /// 100) is well off it. The log also fixes the order on letting go: the release handler runs
    /// before the click.
    /// </summary>
    [Fact]
    public void Hold_to_act_button_runs_press_and_release_handlers_and_clicks_only_when_let_go_over_it()
    {
        using var w = new InputWorld();
        var canvas = w.MakeCanvas();
        var button = InputWorld.Rect(canvas.SceneObject, "water", 0, 0, 200, 200).SceneObject.Add<UIButton>();
        var log = new List<string>();
        button.OnPressed("wateringDown", () => log.Add("down"));
        button.OnReleased("wateringUp", () => log.Add("up"));
        button.OnClick("watering", () => log.Add("click"));
        w.PointerAt(100, 620, true);
        w.Frame();
        Assert.True(button.Pressed);
        w.Frame(10);
        w.PointerAt(100, 620, false);
        w.Frame();
        // Pressed, then slid off before letting go: released, no click.
        w.PointerAt(100, 620, true);
        w.Frame();
        w.PointerAt(600, 100, true);
        w.Frame();
        w.PointerAt(600, 100, false);
        w.Frame();
        Assert.Equal(new[] { "down", "up", "click", "down", "up" }, log);
        // Hidden while held: the release handler still runs, so holding stops.
        w.PointerAt(100, 620, true);
        w.Frame();
        // No frame runs between hiding and the check, so the release handler has to run inside
        // SetActive itself.
        button.SceneObject.SetActive(false);
        Assert.Equal("up", log[^1]);
        Assert.False(button.Pressed);
    }

    [Fact]
    public void Touches_report_the_mouse_as_touch_0_and_movement_since_the_last_frame_for_a_pinch()
    {
        using var w = new InputWorld();
        w.Frame();
        Assert.Equal(0, w.Input.TouchCount);
        w.PointerAt(400, 300, true);
        // The finger's own id is 7 but its index is 1, because the held mouse takes index 0.
        w.Device.Fingers.Add((7, new Vector2(600, 300)));
        w.Frame();
        Assert.Equal(2, w.Input.TouchCount);
        Assert.Equal(0, w.Input.Touch(0).Id);
        Assert.True(w.Input.Touch(1).Began);
        Assert.Equal(Vector2.Zero, w.Input.Touch(1).Delta);

        // Spread the fingers: each moves 50 px apart.
        w.PointerAt(350, 300, true);
        w.Device.Fingers[0] = (7, new Vector2(650, 300));
        w.Frame();
        var a = w.Input.Touch(0);
        var b = w.Input.Touch(1);
        Assert.Equal(new Vector2(-50, 0), a.Delta);
        Assert.Equal(new Vector2(50, 0), b.Delta);
        // Taking each delta off gives last frame's distance of 200; the fingers are now 300 apart,
        // so the pinch grew by 100.
        float before = Vector2.Distance(a.Position - a.Delta, b.Position - b.Delta);
        Assert.Equal(100f, Vector2.Distance(a.Position, b.Position) - before, 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Input.Touch(2));
    }

    /// <summary>
    /// Down and up each last for one frame while held runs from the press on, so the second frame
    /// must drop the one and keep the other.
    /// </summary>
    [Fact]
    public void Keys_and_the_pointer_go_down_for_one_frame_and_up_for_one_frame()
    {
        using var w = new InputWorld();
        w.Device.SetKey(Key.F9, true);
        w.PointerAt(10, 10, true);
        w.Frame();
        Assert.True(w.Input.KeyDown(Key.F9) && w.Input.KeyHeld(Key.F9) && w.Input.PointerDown);
        w.Frame();
        Assert.False(w.Input.KeyDown(Key.F9) || w.Input.PointerDown);
        Assert.True(w.Input.KeyHeld(Key.F9) && w.Input.PointerHeld);
        w.Device.SetKey(Key.F9, false);
        w.PointerAt(10, 10, false);
        w.Frame();
        Assert.True(w.Input.KeyUp(Key.F9) && w.Input.PointerUp);
        w.Frame();
        Assert.False(w.Input.KeyUp(Key.F9) || w.Input.PointerUp);
    }
}

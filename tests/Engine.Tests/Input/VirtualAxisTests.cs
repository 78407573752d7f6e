/*
 * Checks the horizontal and vertical axes against their sources: keys, gamepad, on-screen arrow
 * buttons and a drag pad. The tests set device state, run frames and read the axis values. Keys
 * move an axis by a fixed step per frame, while the gamepad and the on-screen controls set it in
 * full within one frame. The arrow buttons also keep their presses from the world behind them.
 */
using System.Numerics;
using SixFields.Engine.Input;
using SixFields.Engine.UI;

namespace SixFields.Engine.Tests.Input;

public class VirtualAxisTests
{
    [Fact]
    public void Keyboard_axes_ease_toward_the_pressed_direction_snap_to_zero_on_reversal_and_ease_back()
    {
        using var w = new InputWorld();
        w.Device.SetKey(Key.D, true);
        w.Frame(10); // 10/60 s at 3 a second
        // 10/60 × 3 is 0.5, so one frame moves the axis by 0.05. The next 30 frames would add 1.5,
        // and the value stops at 1.
        Assert.Equal(0.5f, w.Input.Horizontal.Value, 3);
        Assert.Equal(0.5f, w.Input.GetAxis("horizontal"), 3);
        w.Frame(30);
        Assert.Equal(1f, w.Input.Horizontal.Value);

        w.Device.SetKey(Key.D, false);
        w.Device.SetKey(Key.Left, true);
        // Without the snap, one step would leave the axis at 0.95.
        w.Frame();
        Assert.Equal(-0.05f, w.Input.Horizontal.Value, 3); // snapped to 0, then one step left

        w.Device.SetKey(Key.Left, false);
        w.Frame(); // back toward 0 at the same rate
        Assert.Equal(0f, w.Input.Horizontal.Value, 3);

        w.Device.SetKey(Key.W, true);
        w.Device.SetKey(Key.S, true); // both: no direction
        w.Frame(5);
        Assert.Equal(0f, w.Input.Vertical.Value);
        w.Device.SetKey(Key.S, false);
        w.Frame(20);
        Assert.Equal(1f, w.Input.GetAxis("Vertical"));
    }

    /// <summary>
    /// The rows give stick x, stick y, right trigger, left trigger and then the two expected axes.
    /// The vertical axis is the stick's y with its sign turned, or the right trigger less the left:
    /// 0.25 - 1 = -0.75.
    /// </summary>
    [Theory]
    [InlineData(0.6f, -0.8f, 0f, 0f, 0.6f, 0.8f)]     // stick up is negative on the device
    [InlineData(0.1f, 0.1f, 0f, 0f, 0f, 0f)]          // inside the dead zone
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f)]              // right trigger: throttle
    [InlineData(0f, 0f, 0.25f, 1f, 0f, -0.75f)]       // left trigger brakes
    public void The_gamepad_feeds_the_axes_at_once(float lx, float ly, float rt, float lt, float h, float v)
    {
        using var w = new InputWorld();
        w.Device.PadConnected = true;
        w.Device.PadAxes[(int)PadAxis.LeftX] = lx;
        w.Device.PadAxes[(int)PadAxis.LeftY] = ly;
        w.Device.PadAxes[(int)PadAxis.RightTrigger] = rt;
        w.Device.PadAxes[(int)PadAxis.LeftTrigger] = lt;
        w.Frame();
        Assert.Equal(h, w.Input.Horizontal.Value, 3);
        Assert.Equal(v, w.Input.Vertical.Value, 3);

        // The stick and trigger values stay set on the device, so only the connected flag can make
        // the axes read 0.
        w.Device.PadConnected = false; // unplugged: stale values read nothing
        w.Frame();
        Assert.Equal((0f, 0f), (w.Input.Horizontal.Value, w.Input.Vertical.Value));
        Assert.Equal(0f, w.Input.PadValue(PadAxis.LeftX));
    }

    [Fact]
    public void The_arrow_set_feeds_the_axes_in_the_frame_its_buttons_are_held_and_takes_the_press()
    {
        using var w = new InputWorld();
        var world = SceneObject.Create("ground").Add<PointerRecorder>();
        w.Input.AddPicker(new RectPicker().Add(world.SceneObject, new(0, 0, 1280, 720), InputSystem.WorldOrder));
        var canvas = w.MakeCanvas();
        var set = SceneObject.Create("arrow", canvas.SceneObject);
        // Buttons are 100 pixels square along the bottom edge, so the window's y 670 is the middle
        // of the row. Value is what a button gives its axis while held.
        AxisButton Button(string name, float x, AxisId axis, float value)
        {
            var b = InputWorld.Rect(set, name, x, 0, 100, 100).SceneObject.Add<AxisButton>();
            b.Axis = axis;
            b.Value = value;
            return b;
        }
        Button("left", 0, AxisId.Horizontal, -1);
        Button("right", 100, AxisId.Horizontal, 1);
        Button("accelerate", 1180, AxisId.Vertical, 1);
        Button("brake", 1080, AxisId.Vertical, -1);

        // Two fingers: steer left with the mouse, accelerate with a second finger.
        w.PointerAt(50, 670, true);
        w.Device.Fingers.Add((3, new Vector2(1230, 670)));
        w.Frame();
        // One frame gives the full values, where a key would have reached only 0.05. The ground
        // covers the whole window, so its count of 0 shows that the buttons took the press.
        Assert.Equal((-1f, 1f), (w.Input.Horizontal.Value, w.Input.Vertical.Value));
        Assert.Equal(0, world.Presses);

        w.PointerAt(50, 670, false);
        w.Device.Fingers.Clear();
        w.Frame();
        Assert.Equal((0f, 0f), (w.Input.Horizontal.Value, w.Input.Vertical.Value));

        // The level hides the set: nothing feeds the axes, presses reach the world.
        set.SetActive(false);
        w.PointerAt(50, 670, true);
        w.Frame();
        Assert.Equal(0f, w.Input.Horizontal.Value);
        Assert.Equal(1, world.Presses);
    }

    [Fact]
    public void The_aircraft_drag_pad_gives_both_axes_from_the_knob_offset_and_recentres_on_release()
    {
        using var w = new InputWorld();
        var canvas = w.MakeCanvas();
        var padRect = InputWorld.Rect(canvas.SceneObject, "pad", 100, 100, 200, 200); // centre at window (200, 520)
        var knob = SceneObject.Create("knob", padRect.SceneObject).Add<UIRect>();
        var pad = padRect.SceneObject.Add<AxisDragPad>();
        pad.Radius = 80;
        pad.Knob = knob;

        // The press is off centre by 10 pixels each way. The offset is still measured from the
        // pad's centre, so x gives 40/80 = 0.5 and y 30/80 = 0.375; measured from the press point,
        // x would be 30/80.
        w.PointerAt(210, 530, true); // comes down inside the pad
        w.Frame();
        w.PointerAt(240, 490, true); // 40 right, 30 up
        w.Frame();
        Assert.Equal(0.5f, w.Input.Horizontal.Value, 3);
        Assert.Equal(0.375f, w.Input.Vertical.Value, 3);
        Assert.Equal(new Vector2(40, 30), knob.Position);

        w.PointerAt(900, 520, true); // far outside: held at full deflection
        w.Frame();
        Assert.Equal(1f, w.Input.Horizontal.Value, 3);
        Assert.Equal(0f, w.Input.Vertical.Value, 3);

        w.PointerAt(900, 520, false);
        w.Frame();
        Assert.Equal((0f, 0f), (w.Input.Horizontal.Value, w.Input.Vertical.Value));
        Assert.Equal(Vector2.Zero, knob.Position);

        // A finger that comes down outside the pad and slides in does not take the knob.
        w.PointerAt(600, 300, true);
        // The pad decides on its knob when the pointer comes down, so this press outside it counts
        // for the whole hold.
        w.Frame();
        w.PointerAt(240, 490, true);
        w.Frame();
        Assert.Equal(0f, w.Input.Horizontal.Value);
    }
}

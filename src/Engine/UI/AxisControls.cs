using System.Numerics;
using SixFields.Engine.Input;
using SixFields.Engine.Rendering;

namespace SixFields.Engine.UI;

/// <summary>Which virtual axis an on-screen control feeds.</summary>
public enum AxisId { Horizontal, Vertical }

/// <summary>
/// An on-screen steering button (left, right, accelerate, brake): while any finger is on it, it adds its value
/// to its axis. Presses on it go to the UI, not the world.
/// </summary>
public sealed class AxisButton : Component, IPressable
{
    public AxisId Axis;
    public float Value = 1f;

    public bool Held { get; internal set; }
    public bool TakesPress => true;
    public void Press(UIPointer pointer) { }
    public void Drag(UIPointer pointer) { }
    public void Release(UIPointer pointer) { }

    internal void Feed(InputSystem input, bool held)
    {
        Held = held;
        if (held) (Axis == AxisId.Horizontal ? input.Horizontal : input.Vertical).AddScreen(Value);
    }
}

/// <summary>
/// A drag pad: the finger that came down on it drags the knob; the knob's offset from the centre, over the
/// radius, gives both axes (x to "Horizontal", y up to "Vertical"). Letting go re-centres it.
/// </summary>
public sealed class AxisDragPad : Component, IPressable
{
    /// <summary>How far the knob travels from the centre, in reference pixels.</summary>
    public float Radius = 80f;
    /// <summary>The knob's rectangle (a child of the pad), moved to show the offset; may be null.</summary>
    public UIRect? Knob;

    private int _touchId = -1;

    /// <summary>The knob offset over the radius, each in −1 … 1 (y up).</summary>
    public Vector2 Offset { get; private set; }
    public bool Held => _touchId >= 0;

    public bool TakesPress => true;
    public void Press(UIPointer pointer) { }
    public void Drag(UIPointer pointer) { }
    public void Release(UIPointer pointer) { }

    internal void Feed(InputSystem input, RectF screenRect, float scale)
    {
        var state = input.State;
        int found = -1;
        for (int i = 0; i < state.TouchCount; i++)
        {
            ref var t = ref state.Touches[i];
            if (_touchId >= 0 ? t.Id == _touchId : t.Began && screenRect.Contains(t.Position)) { found = i; break; }
        }
        if (found < 0)
        {
            _touchId = -1;
            Offset = Vector2.Zero;
        }
        else
        {
            _touchId = state.Touches[found].Id;
            var d = state.Touches[found].Position - screenRect.Center;
            d = new Vector2(d.X, -d.Y) / MathF.Max(Radius * scale, 1e-3f);
            if (d.LengthSquared() > 1f) d = Vector2.Normalize(d);
            Offset = d;
            input.Horizontal.AddScreen(d.X);
            input.Vertical.AddScreen(d.Y);
        }
        if (Knob != null) Knob.Position = Offset * Radius;
    }
}

using System.Numerics;
using SixFields.Engine.Input;
using SixFields.Engine.Rendering;

namespace SixFields.Engine.UI;

/// <summary>
/// Keyboard and gamepad on the UI, for every scene alike: the topmost shown <see cref="UIScreen"/> owns the
/// keys. Tab and Shift+Tab (and the arrows or the d-pad where they do not drive) move a focus ring among its buttons; Enter,
/// the action key (Space unless rebound) and the gamepad's A press the focused button while held, as a finger
/// would (the action key and A hold the screen's action button first, when it has one shown); Esc and the
/// gamepad's B run its back action, and Start and the pause key do too where the screen says so. The ring shows from the first key until the pointer is pressed.
/// </summary>
public sealed class UINavigation
{
    private readonly Runtime _rt;
    private readonly List<UIScreen> _screens = new();
    private UIButton? _focus;
    private UIScreen? _focusScreen;
    private UIButton? _held;
    private Key _heldKey;
    private PadButton _heldPad;
    private bool _ringShown;

    /// <summary>The ring: a dark rim outside a bright one, so it reads on light panels and on bright buttons.</summary>
    public Color RingColor = new(1f, 0.84f, 0.29f);
    public Color RingRimColor = new(0.23f, 0.16f, 0.1f);

    internal UINavigation(Runtime rt) { _rt = rt; }

    /// <summary>The screen the keys work on this frame (the topmost shown), or null.</summary>
    public UIScreen? Top { get; private set; }

    /// <summary>The focused button, also while the ring is hidden.</summary>
    public UIButton? Focused => _focus;

    /// <summary>The button the ring is drawn around, or null while it is hidden.</summary>
    public UIButton? Ring => _ringShown ? _focus : null;

    internal void Add(UIScreen s) { if (!_screens.Contains(s)) _screens.Add(s); }

    internal void Remove(UIScreen s)
    {
        _screens.Remove(s);
        if (_focusScreen == s) { _focus = null; _focusScreen = null; }
        if (Top == s) Top = null;
    }

    /// <summary>Frame stage after the pointer events: screens covered or not, then the keys.</summary>
    internal void Update()
    {
        var input = _rt.Input;
        Top = FindTop(input.ScreenWidth, input.ScreenHeight, coveringOnly: false);
        ApplyCovers(Top == null || Top.Covers ? Top : FindTop(input.ScreenWidth, input.ScreenHeight, coveringOnly: true));
        ReleaseHeldOnKeyUp(input);
        if (input.PointerDown) _ringShown = false;
        var top = Top;
        if (top == null) return;
        if (_focusScreen != top) { _focus = null; _focusScreen = top; }
        // A ringed button that goes (pressed into "Rented", hidden) hands the ring to the screen's starting button.
        else if (_focus != null && !Focusable(_focus, top)) _focus = _ringShown ? DefaultOf(top) : null;

        var keys = input.Bindings;
        if (input.KeyDown(Key.Escape) || input.PadDown(PadButton.East) ||
            (top.StartIsBack && (input.PadDown(PadButton.Start) || input.KeyDown(keys[KeySlot.Pause]))))
        {
            top.RunBack();
            return;
        }
        if (top.TakesEveryKey) return;
        if (input.KeyDown(Key.Tab)) { Step(top, back: input.KeyHeld(Key.Shift)); return; }
        if (top.ArrowsMoveFocus)
        {
            if (input.KeyDown(Key.Left) || input.PadDown(PadButton.DpadLeft)) { Move(top, new Vector2(-1, 0)); return; }
            if (input.KeyDown(Key.Right) || input.PadDown(PadButton.DpadRight)) { Move(top, new Vector2(1, 0)); return; }
            if (input.KeyDown(Key.Up) || input.PadDown(PadButton.DpadUp)) { Move(top, new Vector2(0, -1)); return; }
            if (input.KeyDown(Key.Down) || input.PadDown(PadButton.DpadDown)) { Move(top, new Vector2(0, 1)); return; }
        }
        if (_held != null) return;
        var action = keys[KeySlot.Action];
        if (input.KeyDown(action)) PressAction(top, action, PadButton.Count);
        else if (input.PadDown(PadButton.South)) PressAction(top, Key.None, PadButton.South);
        else if (input.KeyDown(Key.Enter)) PressFocused(top, Key.Enter, PadButton.Count);
    }

    private UIScreen? FindTop(int width, int height, bool coveringOnly)
    {
        UIScreen? best = null;
        int bestOverlay = -1, bestIndex = -1;
        long frame = _rt.Clock.FrameCount;
        for (int i = 0; i < _screens.Count; i++)
        {
            var s = _screens[i];
            if (!s.IsActiveAndEnabled || (coveringOnly && !s.Covers)) continue;
            var canvas = CanvasOf(s.SceneObject);
            if (canvas == null || !canvas.IsActiveAndEnabled) continue;
            int overlay = _rt.Overlays.IndexOf(canvas);
            if (overlay < bestOverlay) continue;
            var rect = s.Get<UIRect>();
            int index = -1;
            if (rect != null)
            {
                if (rect.LaidOutFrame != frame || rect.Canvas != canvas) canvas.Layout(Math.Max(width, 1), Math.Max(height, 1));
                index = IndexIn(canvas, rect);
            }
            if (overlay == bestOverlay && index <= bestIndex) continue;
            best = s;
            bestOverlay = overlay;
            bestIndex = index;
        }
        return best;
    }

    private static int IndexIn(Canvas canvas, UIRect rect)
    {
        var drawn = canvas.Drawn;
        for (int i = 0; i < drawn.Count; i++)
            if (drawn[i] == rect) return i;
        return -1;
    }

    private void ApplyCovers(UIScreen? covering)
    {
        for (int i = 0; i < _screens.Count; i++)
        {
            var s = _screens[i];
            var group = s.HideWhenCovered;
            if (group == null) continue;
            bool show = s == covering;
            if (group.ActiveSelf != show) group.SetActive(show);
        }
    }

    internal static Canvas? CanvasOf(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            var c = p.Get<Canvas>();
            if (c != null) return c;
        }
        return null;
    }

    private static UIScreen? ScreenOf(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            var s = p.Get<UIScreen>();
            if (s != null && s.IsActiveAndEnabled) return s;
        }
        return null;
    }

    private bool Focusable(UIButton b, UIScreen screen)
    {
        if (!b.Focusable || !b.TakesPress || !b.SceneObject.ActiveInTree) return false;
        var rect = b.Get<UIRect>();
        return rect != null && rect.LaidOutFrame == _rt.Clock.FrameCount && ScreenOf(b.SceneObject) == screen;
    }

    /// <summary>The screen's buttons in draw order: the one after <paramref name="after"/> (wrapping), or the first.</summary>
    private UIButton? NextButton(UIScreen screen, UIButton? after)
    {
        var canvas = CanvasOf(screen.SceneObject);
        if (canvas == null) return null;
        var drawn = canvas.Drawn;
        UIButton? first = null;
        bool passed = after == null;
        for (int i = 0; i < drawn.Count; i++)
        {
            var b = drawn[i].Get<UIButton>();
            if (b == null || !Focusable(b, screen)) continue;
            if (passed) return b;
            first ??= b;
            if (b == after) passed = true;
        }
        return first;
    }

    private UIButton? DefaultOf(UIScreen screen) =>
        screen.DefaultFocus != null && Focusable(screen.DefaultFocus, screen) ? screen.DefaultFocus : NextButton(screen, null);

    /// <summary>The screen's buttons in draw order: the one before <paramref name="before"/> (wrapping).</summary>
    private UIButton? PreviousButton(UIScreen screen, UIButton before)
    {
        var canvas = CanvasOf(screen.SceneObject);
        if (canvas == null) return null;
        var drawn = canvas.Drawn;
        UIButton? last = null;
        for (int i = 0; i < drawn.Count; i++)
        {
            var b = drawn[i].Get<UIButton>();
            if (b == null || !Focusable(b, screen)) continue;
            if (b == before && last != null) return last;
            last = b;
        }
        return last;
    }

    // Tab goes on through the screen's buttons, Shift+Tab back; the first press only shows the ring where it starts.
    private void Step(UIScreen screen, bool back)
    {
        _focus = _focus == null || !_ringShown ? DefaultOf(screen) : back ? PreviousButton(screen, _focus) : NextButton(screen, _focus);
        _ringShown = true;
    }

    /// <summary>Arrows: the nearest button in that direction, a sideways offset counting double; none there keeps the focus.</summary>
    private void Move(UIScreen screen, Vector2 dir)
    {
        if (_focus == null || !_ringShown)
        {
            _focus ??= DefaultOf(screen);
            _ringShown = true;
            return;
        }
        var canvas = CanvasOf(screen.SceneObject)!;
        var from = _focus.Get<UIRect>()!.ScreenRect.Center;
        UIButton? best = null;
        float bestCost = float.MaxValue;
        var drawn = canvas.Drawn;
        for (int i = 0; i < drawn.Count; i++)
        {
            var b = drawn[i].Get<UIButton>();
            if (b == null || b == _focus || !Focusable(b, screen)) continue;
            var d = drawn[i].ScreenRect.Center - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float aside = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float cost = along + 2f * aside;
            if (cost < bestCost) { bestCost = cost; best = b; }
        }
        if (best != null) _focus = best;
    }

    private void PressAction(UIScreen screen, Key key, PadButton pad)
    {
        var actions = screen.ActionButtons;
        for (int i = 0; i < actions.Count; i++)
        {
            var b = actions[i];
            if (b == null || !b.TakesPress || !b.SceneObject.ActiveInTree) continue;
            Hold(b, key, pad);
            return;
        }
        PressFocused(screen, key, pad);
    }

    private void PressFocused(UIScreen screen, Key key, PadButton pad)
    {
        _focus ??= DefaultOf(screen);
        if (_focus == null) return;
        _ringShown = true;
        Hold(_focus, key, pad);
    }

    private void Hold(UIButton b, Key key, PadButton pad)
    {
        _held = b;
        _heldKey = key;
        _heldPad = pad;
        b.Press(new UIPointer(b.Get<UIRect>()?.ScreenRect.Center ?? default, true));
    }

    // The key that pressed a button lets it go as a finger lifted over it would: a click.
    private void ReleaseHeldOnKeyUp(InputSystem input)
    {
        var b = _held;
        if (b == null) return;
        bool still = _heldKey != Key.None ? input.KeyHeld(_heldKey) : input.PadHeld(_heldPad);
        if (still && !b.IsDestroyed) return;
        _held = null;
        if (!b.IsDestroyed) b.Release(new UIPointer(b.Get<UIRect>()?.ScreenRect.Center ?? default, b.SceneObject.ActiveInTree));
    }

    /// <summary>Draws the ring when its button lies on this canvas (called at the end of the canvas's painting).</summary>
    internal void PaintRing(Canvas canvas, IDraw2D draw)
    {
        var b = Ring;
        if (b == null || b.IsDestroyed || !b.SceneObject.ActiveInTree) return;
        var rect = b.Get<UIRect>();
        if (rect == null || rect.Canvas != canvas) return;
        float s = canvas.Scale;
        var r = rect.ScreenRect;
        float grow = 7f * s;
        // Kept inside the window: a world object at the screen's edge (the map's barn) still shows its whole ring.
        float edge = 4f * s;
        float x0 = MathF.Max(r.X - grow, edge), y0 = MathF.Max(r.Y - grow, edge);
        float x1 = MathF.Min(r.Right + grow, draw.Width - edge), y1 = MathF.Min(r.Bottom + grow, draw.Height - edge);
        if (x1 <= x0 || y1 <= y0) return;
        var outer = new RectF(x0, y0, x1 - x0, y1 - y0);
        float radius = MathF.Min(18f * s, MathF.Min(outer.Width, outer.Height) / 2f);
        draw.StrokeRoundedRect(outer, radius, 7f * s, RingRimColor);
        draw.StrokeRoundedRect(outer, radius, 4f * s, RingColor);
    }
}

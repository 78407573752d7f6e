using System.Numerics;
using SixFields.Engine.Input;
using SixFields.Engine.Rendering;

namespace SixFields.Engine.UI;

/// <summary>
/// The root of a UI: scales its children from a reference resolution to the window, paints them over the world
/// in child order (later children on top), and takes presses that land on an element that takes them,
/// hit-testing from the top down. Panels show and hide through their objects' active flags.
/// </summary>
public sealed class Canvas : Behaviour, IOverlay, IPointerLayer
{
    public Vector2 ReferenceSize = new(1280, 720);
    /// <summary>0 follows the width, 1 the height, between them a blend (0.5: even between the two).</summary>
    public float MatchHeight = 0.5f;
    /// <summary>
    /// False for a canvas whose elements label a picture fitted to the window (the farm map's plots): they keep
    /// their designed size, since growing them from the centre would move them off what they label.
    /// </summary>
    public bool FollowsUiScale = true;
    private int _sortOrder;

    /// <summary>Higher orders draw on top and take presses first; changing it re-files a running canvas at once.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            if (!IsActiveAndEnabled) return;
            OnDisabledKeepPress();
            OnEnabled();
        }
    }

    public int Order => _sortOrder;

    private void OnDisabledKeepPress()
    {
        Runtime.Overlays.Remove(this);
        Runtime.Input.RemoveLayer(this);
    }

    /// <summary>Window pixels per reference pixel at the last layout.</summary>
    public float Scale { get; private set; } = 1f;

    // Elements in draw order, from the last layout.
    private List<UIRect> _drawn = new();
    private IPressable? _pressed;
    private UIRect? _pressedRect;
    private UIButton? _hovered;

    public IReadOnlyList<UIRect> Drawn => _drawn;

    public static float ScaleFor(Vector2 reference, float match, int width, int height)
    {
        if (!(reference.X > 0f && reference.Y > 0f) || width <= 0 || height <= 0) return 1f; // no sensible reference: unscaled
        float lw = MathF.Log2(width / reference.X), lh = MathF.Log2(height / reference.Y);
        return MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(match, 0f, 1f));
    }

    protected internal override void OnEnabled()
    {
        var overlays = Runtime.Overlays;
        if (!overlays.Contains(this))
        {
            int i = 0;
            while (i < overlays.Count && overlays[i].Order <= SortOrder) i++;
            overlays.Insert(i, this);
        }
        Runtime.Input.AddLayer(this);
    }

    protected internal override void OnDisabled()
    {
        Runtime.Overlays.Remove(this);
        Runtime.Input.RemoveLayer(this);
        if (_pressed != null) ReleasePressed(new UIPointer(default, false));
        if (_hovered != null) { _hovered.Hovered = false; _hovered = null; }
    }

    protected internal override void OnCopied(Component original)
    {
        _drawn = new List<UIRect>();
        _pressed = null;
        _pressedRect = null;
        _hovered = null;
    }

    /// <summary>
    /// Lays every active element out for a window size; rectangles land in <see cref="UIRect.ScreenRect"/>.
    /// The runtime's UI scale enlarges the layout as far as every button that is on screen at the designed size
    /// stays on screen: a larger UI on a small window grows until its buttons meet the window's edges.
    /// </summary>
    public void Layout(int width, int height)
    {
        width = Math.Max(width, 1);
        height = Math.Max(height, 1);
        float fit = ScaleFor(ReferenceSize, MatchHeight, width, height);
        float wanted = FollowsUiScale ? fit * Runtime.UiScale : fit;
        if (wanted > fit)
        {
            LayoutAt(fit, width, height);
            MarkButtonsOnScreen(width, height);
        }
        LayoutAt(wanted, width, height);
        if (wanted <= fit || Overhang(width, height) <= 0.5f) return;
        // The largest scale between the designed one and the wanted one that keeps those buttons on screen.
        float lo = fit, hi = wanted;
        for (int i = 0; i < 7; i++)
        {
            float mid = (lo + hi) * 0.5f;
            LayoutAt(mid, width, height);
            if (Overhang(width, height) <= 0.5f) lo = mid;
            else hi = mid;
        }
        LayoutAt(lo, width, height);
    }

    private void MarkButtonsOnScreen(int width, int height)
    {
        for (int i = 0; i < _drawn.Count; i++) _drawn[i].OnScreenAtDesign = OverhangOf(_drawn[i].ScreenRect, width, height) <= 0.5f;
    }

    private void LayoutAt(float scale, int width, int height)
    {
        Scale = scale;
        var root = new RectF(0, 0, width / Scale, height / Scale);
        _drawn.Clear();
        long frame = Runtime.Clock.FrameCount;
        var children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++) LayoutTree(children[i], root, 0f, height, frame);
    }

    // How far, in window pixels, the furthest button that fits at the designed size now reaches past the window's
    // edges (a button the design puts off screen, one sliding in, has no say).
    private float Overhang(int width, int height)
    {
        float over = 0f;
        for (int i = 0; i < _drawn.Count; i++)
        {
            var ui = _drawn[i];
            if (ui.OnScreenAtDesign && ui.Over == null && ui.Get<UIButton>() != null) over = MathF.Max(over, OverhangOf(ui.ScreenRect, width, height));
        }
        return over;
    }

    private static float OverhangOf(RectF r, int width, int height) =>
        MathF.Max(MathF.Max(-r.X, r.Right - width), MathF.Max(-r.Y, r.Bottom - height));

    private void LayoutTree(SceneObject o, RectF parent, float rotation, int height, long frame)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var rect = parent;
        var ui = o.Get<UIRect>();
        if (ui != null)
        {
            if (ui.Over != null)
            {
                if (!WhereShown(ui.Over, height, out var shown)) return;
                ui.ScreenRect = shown;
                rect = new RectF(shown.X / Scale, (height - shown.Bottom) / Scale, shown.Width / Scale, shown.Height / Scale);
            }
            else
            {
                rect = ui.Place(parent);
                ui.ScreenRect = new RectF(rect.X * Scale, height - (rect.Y + rect.Height) * Scale, rect.Width * Scale, rect.Height * Scale);
            }
            rotation -= o.Transform.LocalEulerAngles.Z; // y-up angles turn the other way on screen
            ui.ScreenRotation = rotation;
            ui.Canvas = this;
            ui.LaidOutFrame = frame;
            _drawn.Add(ui);
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) LayoutTree(children[i], rect, rotation, height, frame);
    }

    // Where a world renderer shows in this layout's window pixels (the camera maps to the window the UI is laid out for).
    private static bool WhereShown(Renderer r, int height, out RectF shown)
    {
        shown = default;
        var cam = Camera.Main;
        if (!r.IsActiveAndEnabled || cam == null || !r.TryGetWorldBounds(out var bounds) || !cam.TryGetScreenRect(bounds, out var s)) return false;
        float k = cam.PixelHeight > 0 ? height / cam.PixelHeight : 1f;
        shown = new RectF(s.X * k, s.Y * k, s.Width * k, s.Height * k);
        return true;
    }

    public void Paint(IDraw2D draw)
    {
        if (!IsActiveAndEnabled) return;
        Layout(draw.Width, draw.Height);
        for (int i = 0; i < _drawn.Count; i++)
        {
            var ui = _drawn[i];
            var tint = Color.White;
            var button = ui.Get<UIButton>();
            if (button != null) tint = button.CurrentTint;
            ui.Get<UIImage>()?.Paint(draw, ui.ScreenRect, ui.ScreenRotation, Scale, tint);
            ui.Get<UIText>()?.Paint(draw, ui.ScreenRect, Scale, Color.White);
        }
        Runtime.Navigation.PaintRing(this, draw);
    }

    /// <summary>The topmost element at the point that takes presses, with its rectangle.</summary>
    public IPressable? HitTest(Vector2 point, out UIRect? rect)
    {
        for (int i = _drawn.Count - 1; i >= 0; i--)
        {
            var ui = _drawn[i];
            if (!ui.ScreenRect.Contains(point)) continue;
            var p = PressableOn(ui);
            if (p != null) { rect = ui; return p; }
            var image = ui.Get<UIImage>();
            if (image != null && image.BlocksPointer) { rect = ui; return Blocker.Instance; }
        }
        rect = null;
        return null;
    }

    private static IPressable? PressableOn(UIRect ui)
    {
        var comps = ui.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IPressable p && p.TakesPress && p is not UIButton { TakesPointer: false }) return p;
        return null;
    }

    /// <summary>The first active button with a handler of that name (input scripts aim at it).</summary>
    public UIButton? FindButton(string handler)
    {
        for (int i = 0; i < _drawn.Count; i++)
        {
            var b = _drawn[i].Get<UIButton>();
            if (b != null && b.IsActiveAndEnabled && b.HasHandler(handler)) return b;
        }
        return null;
    }

    // ---- pointer layer (called by the input system) ----

    void IPointerLayer.Hover(Vector2 point, bool held)
    {
        var input = Runtime.Input;
        Layout(input.ScreenWidth, input.ScreenHeight);
        var hit = HitTest(point, out _) as UIButton;
        if (hit != _hovered)
        {
            if (_hovered != null) _hovered.Hovered = false;
            _hovered = hit;
        }
        if (_hovered != null) _hovered.Hovered = true;
        FeedAxisControls(input);
    }

    private void FeedAxisControls(InputSystem input)
    {
        var state = input.State;
        for (int i = 0; i < _drawn.Count; i++)
        {
            var ui = _drawn[i];
            var pad = ui.Get<AxisDragPad>();
            if (pad != null) pad.Feed(input, ui.ScreenRect, Scale);
            var button = ui.Get<AxisButton>();
            if (button == null) continue;
            bool held = false;
            for (int t = 0; t < state.TouchCount && !held; t++) held = ui.ScreenRect.Contains(state.Touches[t].Position);
            button.Feed(input, held);
        }
    }

    bool IPointerLayer.TryPress(Vector2 point)
    {
        if (!IsActiveAndEnabled) return false;
        var input = Runtime.Input;
        Layout(input.ScreenWidth, input.ScreenHeight);
        var hit = HitTest(point, out var rect);
        if (hit == null) return false;
        _pressed = hit;
        _pressedRect = rect;
        hit.Press(new UIPointer(point, true));
        return true;
    }

    void IPointerLayer.Drag(Vector2 point) => _pressed?.Drag(new UIPointer(point, IsOver(point)));

    void IPointerLayer.Release(Vector2 point)
    {
        Layout(Runtime.Input.ScreenWidth, Runtime.Input.ScreenHeight);
        ReleasePressed(new UIPointer(point, IsOver(point)));
    }

    private bool IsOver(Vector2 point) =>
        _pressedRect != null && _pressedRect.LaidOutFrame == Runtime.Clock.FrameCount && _pressedRect.SceneObject.ActiveInTree &&
        _pressedRect.ScreenRect.Contains(point);

    private void ReleasePressed(UIPointer pointer)
    {
        var p = _pressed;
        _pressed = null;
        _pressedRect = null;
        p?.Release(pointer);
    }

    /// <summary>Stands for an image that only stops presses from reaching the world.</summary>
    private sealed class Blocker : IPressable
    {
        public static readonly Blocker Instance = new();
        public bool TakesPress => true;
        public void Press(UIPointer pointer) { }
        public void Drag(UIPointer pointer) { }
        public void Release(UIPointer pointer) { }
    }
}

/*
 * Gives input and UI tests a headless runtime driven by a scripted device. A test sets the pointer
 * or keys on the device, runs one or more frames, and then looks at what came of it. The rectangle
 * picker serves as both hit test and screen-point lookup, and the recorder behaviour counts the
 * hooks that come back from the input system. The drawing recorder needs no runtime: it keeps in
 * lists what it is asked to draw.
 */
using System.Numerics;
using SixFields.Engine.Input;
using SixFields.Engine.Rendering;
using SixFields.Engine.UI;

namespace SixFields.Engine.Tests.Input;

/// <summary>Counts the pointer hooks it gets.</summary>
public sealed class PointerRecorder : Behaviour
{
    public int Presses, Drags, Releases;
    protected internal override void OnPress() => Presses++;
    protected internal override void OnDrag() => Drags++;
    protected internal override void OnRelease() => Releases++;
}

/// <summary>Stands in for a collision layer: objects with screen rectangles and a sorting order.</summary>
public sealed class RectPicker : IPointerPicker, IScreenLocator
{
    private readonly List<(SceneObject Obj, RectF Rect, int Order)> _items = new();

    /// <summary>
    /// Returns itself so that several rectangles can be chained onto one picker.
    /// </summary>
    public RectPicker Add(SceneObject o, RectF r, int order) { _items.Add((o, r, order)); return this; }

    public bool TryPick(Vector2 p, out SceneObject hit, out int sortingOrder)
    {
        hit = null!;
        sortingOrder = 0;
        bool found = false;
        foreach (var (obj, rect, order) in _items)
        {
            if (!obj.ActiveInTree || !rect.Contains(p)) continue;
            // The found flag lets the first hit in whatever its order, even one below the starting
            // 0. The comparison is strict, so of two hits with the same order the one added first
            // stays.
            if (!found || order > sortingOrder) { hit = obj; sortingOrder = order; found = true; }
        }
        return found;
    }

    public bool TryGetScreenPoint(SceneObject target, out Vector2 point)
    {
        // Unlike picking, this lookup pays no heed to the active flag, and an object added twice
        // answers with its first rectangle. A 100 × 100 rectangle at (100, 300) gives (150, 350).
        foreach (var (obj, rect, _) in _items)
            if (obj == target) { point = rect.Center; return true; }
        point = default;
        return false;
    }
}

/// <summary>A runtime with a scripted device, for input and UI tests.</summary>
public sealed class InputWorld : IDisposable
{
    public readonly Runtime Rt;
    public readonly ScriptedInputDevice Device = new();

    public InputWorld()
    {
        // Device already exists here because field initializers run before the constructor body.
        Rt = new Runtime(new RuntimeOptions { Backend = new HeadlessBackend(Device), RethrowErrors = true });
    }

    public InputSystem Input => Rt.Input;

    public void Frame(int n = 1) => Rt.RunFrames(n);

    public void PointerAt(float x, float y, bool held)
    {
        Device.Pointer = new Vector2(x, y);
        Device.PointerHeld = held;
    }

    public Canvas MakeCanvas(string name = "Canvas")
    {
        var o = SceneObject.Create(name);
        return o.Add<Canvas>();
    }

    /// <summary>A rectangle anchored at the canvas's bottom-left corner, in reference pixels (y up).</summary>
    public static UIRect Rect(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var o = SceneObject.Create(name, parent);
        var r = o.Add<UIRect>();
        // With anchor and pivot both at zero, Position is the offset between the two bottom-left
        // corners.
        r.Anchor = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.Position = new Vector2(x, y);
        r.Size = new Vector2(w, h);
        return r;
    }

    public void Dispose() => Rt.Dispose();
}

/// <summary>Drawing that records texts and rectangles; text is 0.5 × size wide per byte.</summary>
public sealed class RecordingDraw(int width, int height) : IDraw2D
{
    public readonly List<(string Text, Vector2 At, float Size)> Texts = new();
    public readonly List<(RectF Rect, Color Color)> Fills = new();
    public int Width { get; } = width;
    public int Height { get; } = height;
    public void FillRect(RectF r, Color c) => Fills.Add((r, c));
    public void FillRoundedRect(RectF r, float radius, Color c) => Fills.Add((r, c));
    public readonly List<RectF> Strokes = new();
    public void StrokeRoundedRect(RectF r, float radius, float thickness, Color c) => Strokes.Add(r);
    public void FillCircle(Vector2 center, float radius, Color c) { }
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color c) { }
    public void Line(Vector2 a, Vector2 b, float thickness, Color c) { }
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
    /// <summary>
    /// Textures go into the same list as the fills, with the tint as the colour, so one list keeps
    /// the order of both.
    /// </summary>
    public void DrawTexture(Texture texture, RectF source, RectF destination, float rotationDegrees, Color tint) => Fills.Add((destination, tint));
    /// <summary>
    /// A span cannot be kept in a list, so the text is decoded to a string at once.
    /// </summary>
    public void DrawText(ReadOnlySpan<byte> utf8, Vector2 topLeft, float size, Color c) =>
        Texts.Add((System.Text.Encoding.UTF8.GetString(utf8), topLeft, size));
    public readonly List<(string Text, Color Outline, float Width)> Outlined = new();
    public void DrawTextOutlined(ReadOnlySpan<byte> utf8, Vector2 topLeft, float size, Color c, Color outline, float width)
    {
        // Outlined text is entered in Texts too, so a test that looks only for words finds it
        // there.
        DrawText(utf8, topLeft, size, c);
        Outlined.Add((System.Text.Encoding.UTF8.GetString(utf8), outline, width));
    }
    /// <summary>
    /// Counts bytes and not characters: "wait" at size 20 measures 40 × 20, while a letter of two
    /// UTF-8 bytes counts double.
    /// </summary>
    public Vector2 MeasureText(ReadOnlySpan<byte> utf8, float size) => new(utf8.Length * size * 0.5f, size);
    public void PushClip(RectF r) { }
    public void PopClip() { }
}

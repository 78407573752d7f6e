using System.Numerics;
using SixFields.Engine.Rendering;

namespace SixFields.Engine.UI;

/// <summary>
/// A rectangle of the UI, laid out in the canvas's reference pixels with y up: anchors are fractions of the
/// parent rectangle ((0,0) bottom left), the pivot a fraction of this one, the position the pivot's offset
/// from its anchor point (the object's local position x and y, so tweens move it), the size in reference
/// pixels (added to the anchor span when the anchors are apart). The object's local scale scales it about
/// the pivot; its local z angle turns its pictures.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 Size = new(100, 100);

    /// <summary>
    /// A world object this rectangle lies over (a stall card, a field, a trough): each layout puts it where the
    /// renderer shows through the main camera, whatever the anchors say. While the renderer is hidden, or there is
    /// no camera, the rectangle is not laid out: it draws nothing and the focus ring passes it by.
    /// </summary>
    public Renderer? Over;

    public Vector2 Position
    {
        get { var p = Transform.LocalPosition; return new Vector2(p.X, p.Y); }
        set { var p = Transform.LocalPosition; Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>A new object under a parent holding a rectangle anchored at one point (pivot there too unless given).</summary>
    public static SceneObject Create(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = SceneObject.Create(name, parent);
        var r = o.Add<UIRect>();
        r.Anchor = anchor;
        r.Pivot = pivot ?? anchor;
        r.Size = size;
        r.Position = position;
        return o;
    }

    /// <summary>Both anchors at one point.</summary>
    public Vector2 Anchor { set { AnchorMin = value; AnchorMax = value; } }

    /// <summary>Anchors to the parent's edges: the rectangle fills its parent, grown by Size.</summary>
    public void Stretch() { AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Size = Vector2.Zero; }

    /// <summary>Where it was last laid out, in window pixels (origin top left).</summary>
    public RectF ScreenRect { get; internal set; }
    /// <summary>Whether the rectangle was inside the window at the designed size, in the last layout that grew the UI.</summary>
    internal bool OnScreenAtDesign { get; set; }

    /// <summary>Degrees it turns on screen (clockwise positive), summed over its UI parents.</summary>
    public float ScreenRotation { get; internal set; }

    /// <summary>The canvas that laid it out last, in the frame <see cref="LaidOutFrame"/>.</summary>
    public Canvas? Canvas { get; internal set; }
    public long LaidOutFrame { get; internal set; } = -1;

    /// <summary>Lays this rectangle out inside its parent's (reference pixels, y up, x/y the bottom left).</summary>
    internal RectF Place(RectF parent)
    {
        var pMin = new Vector2(parent.X, parent.Y);
        var pSize = new Vector2(parent.Width, parent.Height);
        var aMin = pMin + AnchorMin * pSize;
        var aMax = pMin + AnchorMax * pSize;
        var size = aMax - aMin + Size;
        var scale = Transform.LocalScale;
        size *= new Vector2(scale.X, scale.Y);
        var pivotPoint = aMin + (aMax - aMin) * Pivot + Position;
        var min = pivotPoint - Pivot * size;
        // A negative scale mirrors; keep the rectangle's width positive.
        if (size.X < 0) { min.X += size.X; size.X = -size.X; }
        if (size.Y < 0) { min.Y += size.Y; size.Y = -size.Y; }
        return new RectF(min.X, min.Y, size.X, size.Y);
    }
}

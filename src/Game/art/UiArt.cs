using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Rendering;
using SixFields.Engine.Rendering.Art;
using SixFields.Engine.UI;

namespace SixFields.Game.Art;

/// <summary>The three button looks of the game, plus a quiet one for small round controls.</summary>
public enum ButtonKind { Primary, Secondary, Danger, Plain }

/// <summary>
/// The game's shared UI looks, so every scene's panels and buttons match: rounded cream panels with a brown
/// outline and a soft shadow, green / orange / red buttons with a darker lip, texts in the game's brown,
/// the coin badge, and the small drawn icons. Positions and sizes are reference pixels (1280 × 720, y up).
/// </summary>
public static class UiArt
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), TopCenter = new(0.5f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f), BottomCenter = new(0.5f, 0f);

    /// <summary>A canvas root at the reference size; higher orders draw on top and take presses first.</summary>
    public static SceneObject Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var o = SceneObject.Create(name);
        o.Add<Canvas>().SortOrder = sortOrder;
        return o;
    }

    /// <summary>A plain rectangle under a parent, anchored at one point.</summary>
    public static SceneObject Rect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        UIRect.Create(parent, name, anchor, position, size);

    /// <summary>A rectangle that fills its parent.</summary>
    public static SceneObject Stretched(SceneObject parent, string name)
    {
        var o = SceneObject.Create(name, parent);
        o.Add<UIRect>().Stretch();
        return o;
    }

    /// <summary>A picture (or a flat colour) on an object that has its rectangle already.</summary>
    public static UIImage Image(SceneObject o, Color color, float radius = 0f, Texture? texture = null)
    {
        var image = o.Add<UIImage>();
        image.Color = color;
        image.CornerRadius = radius;
        image.Texture = texture;
        return image;
    }

    /// <summary>A flat picture filling its parent, grown by a margin and moved by an offset.</summary>
    public static UIImage Fill(SceneObject parent, string name, Color color, float radius = 0f, float grow = 0f, Vector2 offset = default)
    {
        var o = Stretched(parent, name);
        var r = o.Get<UIRect>()!;
        r.Size = new Vector2(grow * 2, grow * 2);
        r.Position = offset;
        var img = o.Add<UIImage>();
        img.Color = color;
        img.CornerRadius = radius;
        return img;
    }

    /// <summary>A cream panel with outline and shadow; add its content as children (they draw on top).</summary>
    public static SceneObject Panel(SceneObject parent, string name, Vector2 size, Vector2 anchor, Vector2 position, Color? fill = null)
    {
        var o = Rect(parent, name, anchor, position, size);
        float r = Palette.PanelRadius, w = Palette.PanelOutlineWidth;
        Fill(o, "shadow", Palette.Shadow, r + w, w, new Vector2(0, -8));
        Fill(o, "outline", Palette.PanelOutline, r + w, w);
        Fill(o, "fill", fill ?? Palette.Panel, r);
        // A lighter band along the top edge gives the card a little depth.
        var band = Rect(o, "shine", TopCenter, new Vector2(0, -6), new Vector2(size.X - 24, 10));
        var bandImg = band.Add<UIImage>();
        bandImg.Color = Color.White.WithAlpha(0.45f);
        bandImg.CornerRadius = 5;
        return o;
    }

    /// <summary>A whole-screen shade behind a modal panel; it stops presses from reaching what is behind.</summary>
    public static UIImage Dim(SceneObject parent, string name = "dim", float alpha = 0.45f)
    {
        var img = Fill(parent, name, new Color(0.1f, 0.07f, 0.04f, alpha));
        img.BlocksPointer = true;
        return img;
    }

    public static Color ColorOf(ButtonKind kind) => kind switch
    {
        ButtonKind.Primary => Palette.Primary,
        ButtonKind.Secondary => Palette.Secondary,
        ButtonKind.Danger => Palette.Danger,
        _ => Palette.Panel,
    };

    private static Color Darker(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    /// <summary>
    /// A button with a label: lip, face, gloss and text as children of the object that takes the press.
    /// The handler is bound when a target is given (the scene builders' way).
    /// </summary>
    public static SceneObject Button(SceneObject parent, string name, string label, ButtonKind kind, Vector2 size, Vector2 anchor,
        Vector2 position, Behaviour? target = null, string? handler = null, float fontSize = 30f)
    {
        var o = ButtonBase(parent, name, kind, size, anchor, position, out _);
        var textColor = kind == ButtonKind.Plain ? Palette.Text : Color.White;
        var shade = Text(o, "label shadow", label, fontSize, Center, new Vector2(0, -2), size, new Color(0, 0, 0, kind == ButtonKind.Plain ? 0f : 0.22f));
        shade.Wrap = false;
        var t = Text(o, "label", label, fontSize, Center, Vector2.Zero, size, textColor);
        t.Wrap = false;
        if (target != null && handler != null) o.Get<UIButton>()!.OnClick(target, handler);
        return o;
    }

    /// <summary>The close button of any panel: the one close glyph on a red button.</summary>
    public static SceneObject CloseButton(SceneObject parent, string name, Vector2 size, Vector2 anchor, Vector2 position,
        Behaviour? target = null, string? handler = null) =>
        IconButton(parent, name, Icons.Close, ButtonKind.Danger, size, anchor, position, target, handler, 0.5f);

    /// <summary>A button showing a drawn icon instead of a label.</summary>
    public static SceneObject IconButton(SceneObject parent, string name, Texture icon, ButtonKind kind, Vector2 size, Vector2 anchor,
        Vector2 position, Behaviour? target = null, string? handler = null, float iconScale = 0.6f)
    {
        var o = ButtonBase(parent, name, kind, size, anchor, position, out _);
        var pic = Rect(o, "icon", Center, Vector2.Zero, size * iconScale);
        pic.Add<UIImage>().Texture = icon;
        if (target != null && handler != null) o.Get<UIButton>()!.OnClick(target, handler);
        return o;
    }

    private static SceneObject ButtonBase(SceneObject parent, string name, ButtonKind kind, Vector2 size, Vector2 anchor, Vector2 position,
        out UIImage face)
    {
        var o = Rect(parent, name, anchor, position, size);
        var color = ColorOf(kind);
        float radius = MathF.Min(16f, MathF.Min(size.X, size.Y) / 2);
        UnderFace(o, "shadow", Palette.Shadow, radius, ShadowDrop);
        if (kind == ButtonKind.Plain) Fill(o, "lip", Palette.PanelOutline, radius + 3, 3, new Vector2(0, -2));
        else UnderFace(o, "lip", Darker(color, 0.72f), radius, 4);
        face = Fill(o, "face", color, radius);
        var gloss = Rect(o, "gloss", TopCenter, new Vector2(0, -4), new Vector2(size.X - radius * 1.2f, size.Y * 0.34f));
        var g = gloss.Add<UIImage>();
        g.Color = Color.White.WithAlpha(0.2f);
        g.CornerRadius = MathF.Min(radius, size.Y * 0.17f);
        var button = o.Add<UIButton>();
        // The face shows hover and press; the button's own tint has no picture to act on.
        var feel = o.Add<ButtonFeel>();
        feel.Button = button;
        feel.Face = face;
        feel.BaseColor = color;
        return o;
    }

    private const float ShadowDrop = 7f;

    /// <summary>
    /// A button's shadow or lip: the button's width, its bottom <paramref name="drop"/> below the face's, and tall
    /// enough that its upper corners lie behind the face's straight sides. Only the part below the face shows;
    /// the rest, hidden behind the face, is left out, which spares a software renderer most of the layer.
    /// </summary>
    private static UIImage UnderFace(SceneObject parent, string name, Color color, float radius, float drop)
    {
        var o = SceneObject.Create(name, parent);
        var r = o.Add<UIRect>();
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = new Vector2(1f, 0f);
        r.Pivot = new Vector2(0.5f, 0f);
        r.Size = new Vector2(0f, 2 * radius + drop);
        r.Position = new Vector2(0f, -drop);
        return Image(o, color, radius);
    }

    /// <summary>Makes a button's face see-through: its shadow then shows through it too, so it is drawn whole.</summary>
    public static void SeeThroughFace(SceneObject button, Color face)
    {
        button.Get<ButtonFeel>()!.BaseColor = face;
        var shadow = button.FindChild("shadow")!.Get<UIRect>()!;
        shadow.Stretch();
        shadow.Position = new Vector2(0f, -ShadowDrop);
    }

    /// <summary>A text on its own rectangle.</summary>
    public static UIText Text(SceneObject parent, string name, string text, float fontSize, Vector2 anchor, Vector2 position, Vector2 size,
        Color? color = null, TextAlign align = TextAlign.MiddleCenter)
    {
        var o = Rect(parent, name, anchor, position, size);
        var t = o.Add<UIText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color ?? Palette.Text;
        t.Align = align;
        return t;
    }

    /// <summary>A big title with a soft drop shadow and a brown rim that keeps it readable over sky and field alike.</summary>
    public static UIText Title(SceneObject parent, string name, string text, float fontSize, Vector2 anchor, Vector2 position, Vector2 size,
        Color color)
    {
        var o = Rect(parent, name, anchor, position, size);
        Text(o, "shadow", text, fontSize, Center, new Vector2(4, -9), size, new Color(0.25f, 0.15f, 0.05f, 0.45f)).Wrap = false;
        var t = Text(o, "text", text, fontSize, Center, Vector2.Zero, size, color);
        t.OutlineWidth = 3.5f;
        t.OutlineColor = Palette.PanelOutline;
        t.Wrap = false;
        return t;
    }

    /// <summary>Rim width of light texts over bright ground, in reference pixels.</summary>
    public const float TextRim = 2.5f;

    /// <summary>A light text over the scene itself (sky, spray, field): a dark rim round its letters keeps it readable.</summary>
    public static UIText OutlinedText(SceneObject parent, string name, string text, float fontSize, Vector2 anchor, Vector2 position,
        Vector2 size, Color color, TextAlign align = TextAlign.MiddleCenter)
    {
        var t = Text(parent, name, text, fontSize, anchor, position, size, color, align);
        t.OutlineWidth = TextRim;
        return t;
    }

    /// <summary>The coin badge: a cream pill with a coin and the balance. Returns the balance text.</summary>
    public static UIText CoinBadge(SceneObject parent, string name, Vector2 anchor, Vector2 position)
    {
        var size = new Vector2(200, 60);
        var o = Rect(parent, name, anchor, position, size);
        Fill(o, "shadow", Palette.Shadow, 30, 2, new Vector2(0, -5));
        Fill(o, "outline", Palette.CoinRim, 30, 3);
        Fill(o, "fill", Palette.Panel, 28);
        var coin = Rect(o, "coin", new Vector2(0f, 0.5f), new Vector2(-8, 0), new Vector2(70, 70));
        coin.Get<UIRect>()!.Pivot = new Vector2(0f, 0.5f);
        coin.Add<UIImage>().Texture = Icons.Coin;
        return Text(o, "amount", "0", 30, new Vector2(1f, 0.5f), new Vector2(-18, 0), new Vector2(120, 50), Palette.Text, TextAlign.MiddleRight);
    }

    /// <summary>Drawn icons, made once per runtime and never changed.</summary>
    public static class Icons
    {
        private static readonly ArtSlot<Texture> _close = new(DrawClose);
        private static readonly ArtSlot<Texture> _coin = new(DrawCoin);
        private static readonly ArtSlot<Texture> _pause = new(DrawPause);
        private static readonly ArtSlot<Texture> _left = new(() => DrawArrow(-1, 0));
        private static readonly ArtSlot<Texture> _right = new(() => DrawArrow(1, 0));
        private static readonly ArtSlot<Texture> _up = new(() => DrawArrow(0, -1));
        private static readonly ArtSlot<Texture> _down = new(() => DrawArrow(0, 1));
        private static readonly ArtSlot<Texture> _drop = new(DrawDrop);
        private static readonly ArtSlot<Texture> _plough = new(DrawPlough);
        private static readonly ArtSlot<Texture> _padRing = new(DrawPadRing);
        private static readonly ArtSlot<Texture> _padKnob = new(DrawPadKnob);
        private static readonly ArtSlot<Texture> _sprout = new(DrawSprout);

        /// <summary>The close glyph: every close button shows this one.</summary>
        public static Texture Close => _close.Value;
        public static Texture Coin => _coin.Value;
        public static Texture Pause => _pause.Value;
        public static Texture Left => _left.Value;
        public static Texture Right => _right.Value;
        public static Texture Up => _up.Value;
        public static Texture Down => _down.Value;
        public static Texture Drop => _drop.Value;
        public static Texture Plough => _plough.Value;
        public static Texture PadRing => _padRing.Value;
        public static Texture PadKnob => _padKnob.Value;
        public static Texture Sprout => _sprout.Value;

        private static Texture Blank(string name, int size = 128) => Painter.Filled(size, size, Color.Clear, name);

        private static Texture DrawClose()
        {
            var t = Blank("close icon", 64);
            Painter.Line(t, new Vector2(16, 16), new Vector2(48, 48), 8, Color.White);
            Painter.Line(t, new Vector2(48, 16), new Vector2(16, 48), 8, Color.White);
            return t;
        }

        private static Texture DrawCoin()
        {
            var t = Blank("coin icon");
            Painter.FillCircle(t, new Vector2(64, 68), 54, new Color(0, 0, 0, 0.18f));
            Painter.FillCircle(t, new Vector2(64, 64), 54, Palette.CoinRim);
            Painter.FillCircle(t, new Vector2(64, 64), 46, Palette.Coin);
            Painter.FillCircle(t, new Vector2(64, 64), 34, Color.Hex("#F4B52E"));
            Painter.FillCircle(t, new Vector2(64, 64), 30, Palette.Coin);
            Painter.FillEllipse(t, new Vector2(50, 44), new Vector2(14, 8), Color.White.WithAlpha(0.55f));
            // A wheat ear stamped on the coin.
            Painter.Line(t, new Vector2(64, 86), new Vector2(64, 46), 5, Palette.CoinRim);
            for (int i = 0; i < 3; i++)
            {
                float y = 52 + i * 11;
                Painter.FillEllipse(t, new Vector2(56, y), new Vector2(7, 4), Palette.CoinRim);
                Painter.FillEllipse(t, new Vector2(72, y), new Vector2(7, 4), Palette.CoinRim);
            }
            return t;
        }

        private static Texture DrawPause()
        {
            var t = Blank("pause icon");
            Painter.FillRoundedRect(t, new RectF(34, 26, 22, 76), 8, Color.White);
            Painter.FillRoundedRect(t, new RectF(72, 26, 22, 76), 8, Color.White);
            return t;
        }

        private static Texture DrawArrow(int dx, int dy)
        {
            var t = Blank("arrow icon");
            var c = new Vector2(64, 64);
            var dir = new Vector2(dx, dy);
            var side = new Vector2(-dir.Y, dir.X);
            var tip = c + dir * 44;
            var back = c - dir * 30;
            Painter.FillTriangle(t, tip, back + side * 42, back - side * 42, Color.White);
            Painter.FillTriangle(t, c - dir * 10, back + side * 42, back - side * 42, Color.Clear);
            return t;
        }

        private static Texture DrawDrop()
        {
            var t = Blank("water drop icon");
            Painter.FillTriangle(t, new Vector2(64, 12), new Vector2(30, 72), new Vector2(98, 72), Color.White);
            Painter.FillCircle(t, new Vector2(64, 80), 36, Color.White);
            Painter.FillTriangle(t, new Vector2(64, 22), new Vector2(37, 72), new Vector2(91, 72), Palette.Water);
            Painter.FillCircle(t, new Vector2(64, 80), 29, Palette.Water);
            Painter.FillEllipse(t, new Vector2(52, 78), new Vector2(7, 12), Color.White.WithAlpha(0.6f));
            return t;
        }

        private static Texture DrawPlough()
        {
            var t = Blank("plough icon");
            Painter.FillRoundedRect(t, new RectF(18, 30, 92, 18), 6, Color.White);
            for (int i = 0; i < 4; i++)
            {
                float x = 26 + i * 25;
                Painter.FillTriangle(t, new Vector2(x - 8, 46), new Vector2(x + 8, 46), new Vector2(x + 2, 100), Color.White);
            }
            return t;
        }

        private static Texture DrawPadRing()
        {
            var t = Blank("drag pad", 256);
            Painter.FillCircle(t, new Vector2(128, 128), 124, Color.White.WithAlpha(0.35f));
            Painter.FillCircle(t, new Vector2(128, 128), 114, new Color(0.16f, 0.12f, 0.08f, 0.3f));
            Painter.FillCircle(t, new Vector2(128, 128), 40, Color.White.WithAlpha(0.12f));
            // Four small chevrons show which way the pad steers.
            for (int i = 0; i < 4; i++)
            {
                var d = i switch { 0 => new Vector2(0, -1), 1 => new Vector2(1, 0), 2 => new Vector2(0, 1), _ => new Vector2(-1, 0) };
                var s = new Vector2(-d.Y, d.X);
                var tip = new Vector2(128, 128) + d * 104;
                Painter.FillTriangle(t, tip, tip - d * 16 + s * 14, tip - d * 16 - s * 14, Color.White.WithAlpha(0.7f));
            }
            return t;
        }

        private static Texture DrawPadKnob()
        {
            var t = Blank("drag pad knob");
            Painter.FillCircle(t, new Vector2(64, 70), 56, new Color(0, 0, 0, 0.25f));
            Painter.FillCircle(t, new Vector2(64, 64), 56, Palette.PanelOutline);
            Painter.FillCircle(t, new Vector2(64, 64), 50, Palette.Panel);
            Painter.FillEllipse(t, new Vector2(52, 46), new Vector2(18, 10), Color.White.WithAlpha(0.8f));
            return t;
        }

        private static Texture DrawSprout()
        {
            var t = Blank("sprout picture", 192);
            Painter.FillCircle(t, new Vector2(150, 42), 26, Color.Hex("#FFD54A"));
            Painter.FillEllipse(t, new Vector2(96, 168), new Vector2(84, 22), Palette.Soil);
            Painter.FillEllipse(t, new Vector2(96, 162), new Vector2(70, 12), Palette.Furrow);
            Painter.Line(t, new Vector2(96, 160), new Vector2(96, 82), 8, Palette.Stalk);
            Painter.FillEllipse(t, new Vector2(70, 92), new Vector2(28, 13), Palette.Grass);
            Painter.FillEllipse(t, new Vector2(122, 76), new Vector2(30, 14), Palette.Grass);
            Painter.FillEllipse(t, new Vector2(120, 72), new Vector2(18, 6), Color.White.WithAlpha(0.3f));
            return t;
        }
    }
}

/// <summary>Gives a button its feel: it grows a little under the pointer, dips when pressed, greys when off.</summary>
public sealed class ButtonFeel : Behaviour
{
    public UIButton? Button;
    public UIImage? Face;
    public Color BaseColor = Color.White;
    /// <summary>An extra factor a pulse multiplies in.</summary>
    public float Extra = 1f;
    /// <summary>Steering keys stay quiet; every other button clicks when pressed.</summary>
    public bool Clicks = true;

    private float _scale = 1f;
    private bool _wasPressed;

    /// <summary>Late frame: eases the scale toward the button's state, in real time (works while paused).</summary>
    protected override void OnLateFrame()
    {
        if (Button == null) return;
        if (Clicks && Button.Pressed && !_wasPressed) UiSound.PlayClick();
        _wasPressed = Button.Pressed;
        float target = !Button.Interactable ? 1f : Button.Pressed ? 0.94f : Button.Hovered ? 1.05f : 1f;
        float k = MathF.Min(1f, Runtime.Clock.UnscaledDelta * 18f);
        _scale += (target - _scale) * k;
        if (MathF.Abs(_scale - target) < 0.001f) _scale = target;
        Transform.LocalScale = new Vector3(_scale * Extra, _scale * Extra, 1f);
        if (Face == null) return;
        var c = BaseColor;
        if (!Button.Interactable) c = Color.Lerp(c, new Color(0.6f, 0.6f, 0.6f), 0.7f);
        else if (Button.Pressed) c = new Color(c.R * 0.85f, c.G * 0.85f, c.B * 0.85f, c.A);
        else if (Button.Hovered) c = Color.Lerp(c, Color.White, 0.12f);
        Face.Color = c;
    }
}

/// <summary>A panel that eases in each time it is shown: a quick grow from a little smaller, in real time.</summary>
public sealed class PopIn : Behaviour
{
    public float Seconds = 0.18f;
    public float From = 0.9f;

    private float _t;

    protected override void OnEnabled()
    {
        // With less motion asked for, the panel is simply there.
        _t = Runtime.ReduceMotion ? Seconds : 0f;
        float s = Runtime.ReduceMotion ? 1f : From;
        Transform.LocalScale = new Vector3(s, s, 1f);
    }

    /// <summary>Frame: an ease-out from the start scale to full size.</summary>
    protected override void OnFrame()
    {
        if (_t >= Seconds) return;
        Advance(Runtime.Clock.UnscaledDelta);
    }

    /// <summary>Moves the ease on by that many real seconds (a panel put back as it was part way through).</summary>
    public void Advance(float seconds)
    {
        _t = MathF.Min(Seconds, _t + seconds);
        float k = 1f - MathF.Pow(1f - _t / Seconds, 3f);
        float s = From + (1f - From) * k;
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}

/// <summary>A slow, steady pulse of the object's scale (the Play button's invitation), in real time.</summary>
public sealed class Pulse : Behaviour
{
    public float Amount = 0.06f;
    public float Period = 1.2f;

    private float _t;
    private ButtonFeel? _feel;

    /// <summary>Start-up: a button's feel takes the pulse as its extra factor.</summary>
    protected override void OnStartup() => _feel = SceneObject.Get<ButtonFeel>();

    /// <summary>Frame: scales about 1 by a sine.</summary>
    protected override void OnFrame()
    {
        _t += Runtime.Clock.UnscaledDelta;
        float s = Runtime.ReduceMotion ? 1f : 1f + Amount * MathF.Sin(_t * MathF.Tau / MathF.Max(Period, 0.01f));
        if (_feel != null) _feel.Extra = s;
        else Transform.LocalScale = new Vector3(s, s, 1f);
    }
}

using SixFields.Engine.Rendering;

namespace SixFields.Engine.UI;

/// <summary>Where a text sits in its rectangle.</summary>
public enum TextAlign
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A text on its object's rectangle: '\n' breaks lines; wrapping breaks at spaces to fit the width.</summary>
public sealed class UIText : Component
{
    private TextBytes _bytes;
    private int _version;

    public float FontSize = 24f;
    public Color Color = Color.Black;
    public TextAlign Align = TextAlign.MiddleCenter;
    public bool Wrap = true;
    /// <summary>Distance between lines as a multiple of the font size.</summary>
    public float LineSpacing = 1.15f;
    /// <summary>A rim round every letter, in reference pixels; 0 draws none.</summary>
    public float OutlineWidth;
    /// <summary>The rim's colour; it fades with the text.</summary>
    public Color OutlineColor = new(0.15f, 0.09f, 0.03f, 0.85f);

    /// <summary>The text; setting the same text again costs nothing (HUD read-outs set it every frame).</summary>
    public string Text
    {
        get => _bytes.Text;
        set { if (_bytes.Set(value ?? "")) _version++; }
    }

    /// <summary>Shows a whole number; a read-out that changes often (a score counting up) makes no string for it.</summary>
    public void SetNumber(long value)
    {
        if (_bytes.SetNumber(value)) _version++;
    }

    public ReadOnlySpan<byte> Utf8 => _bytes.Utf8;

    // Laid-out lines, kept until the text, the size or the width changes.
    private List<TextLine> _lines = new();
    private int _linesVersion = -1;
    private float _linesSize, _linesWidth;
    private bool _linesWrap;

    protected internal override void OnCopied(Component original)
    {
        // A copy writes its own text bytes and lines, never the template's.
        _bytes.Unshare();
        _lines = new List<TextLine>();
        _linesVersion = -1;
    }

    /// <summary>The lines as last laid out (for tests and measuring).</summary>
    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>Lays the text out for a width in window pixels at a pixel size.</summary>
    public void Layout(IDraw2D measure, float pixelSize, float width)
    {
        if (_linesVersion == _version && _linesSize == pixelSize && _linesWidth == width && _linesWrap == Wrap) return;
        TextLayout.Break(Utf8, pixelSize, width, Wrap, measure, _lines);
        _linesVersion = _version;
        _linesSize = pixelSize;
        _linesWidth = width;
        _linesWrap = Wrap;
    }

    internal void Paint(IDraw2D draw, RectF r, float scale, Color tint)
    {
        var c = Color * tint;
        if (c.A <= 0f || _bytes.Length == 0) return;
        float size = FontSize * scale;
        Layout(draw, size, r.Width);
        float step = size * LineSpacing;
        float total = size + step * (_lines.Count - 1);
        int col = (int)Align % 3, row = (int)Align / 3;
        float y = row switch
        {
            0 => r.Y,
            1 => r.Y + (r.Height - total) / 2,
            _ => r.Bottom - total,
        };
        var bytes = Utf8;
        float rim = OutlineWidth * scale;
        var rimColor = OutlineColor * tint;
        rimColor = rimColor with { A = rimColor.A * Color.A };
        for (int i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            float x = col switch
            {
                0 => r.X,
                1 => r.X + (r.Width - line.Width) / 2,
                _ => r.Right - line.Width,
            };
            var at = new System.Numerics.Vector2(x, y);
            if (line.Length > 0 && rim > 0f && rimColor.A > 0f) draw.DrawTextOutlined(bytes.Slice(line.Start, line.Length), at, size, c, rimColor, rim);
            else if (line.Length > 0) draw.DrawText(bytes.Slice(line.Start, line.Length), at, size, c);
            y += step;
        }
    }
}

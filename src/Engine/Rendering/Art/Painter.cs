/*
 * Paints pictures on the CPU by writing a texture's pixel array, then packs such pictures into one
 * atlas of sprites. Shapes, stripes, noise and Blit go through Blend, which clips to the texture
 * and composites by alpha; Fill, Checker and the two gradients overwrite pixels instead, alpha
 * included. Blend does not report the edit, so the drawing methods call Changed after their loops,
 * and code that calls Blend directly has to do the same. SpriteSheetBuilder gathers pictures
 * through Add but reads their sizes and pixels only in Build, so a picture may still be painted
 * between the two.
 */
using System.Numerics;

namespace SixFields.Engine.Rendering.Art;

/// <summary>Puts text into a picture; the window backend provides one with the game's font.</summary>
public interface ITextPainter
{
    /// <summary>Draws text with its top-left corner at a pixel; size is the line height in pixels.</summary>
    void DrawText(Texture target, string text, Vector2 topLeft, float size, Color color);
}

/// <summary>
/// Drawing into a texture's pixels at start-up: fills, noise, stripes, checkers, gradients, shapes and text.
/// Shapes blend by alpha over what is there, so pictures build up in layers.
/// </summary>
public static class Painter
{
    /// <summary>Set by the window backend; without one (headless) text is left out of pictures.</summary>
    public static ITextPainter? Text { get; set; }

    public static Texture Filled(int width, int height, Color c, string name = "")
    {
        var t = new Texture(width, height, name);
        Fill(t, c);
        return t;
    }

    public static void Fill(Texture t, Color c)
    {
        Color32 p = c;
        Array.Fill(t.Pixels, p);
        t.Changed();
    }

    /// <summary>Blends a colour over one pixel; pixels outside are ignored.</summary>
    public static void Blend(Texture t, int x, int y, Color c)
    {
        // The casts turn a negative coordinate into a huge unsigned number, so one comparison per
        // axis rejects both sides. Callers such as Blit rely on this and do no clipping of their
        // own.
        if ((uint)x >= (uint)t.Width || (uint)y >= (uint)t.Height || c.A <= 0) return;
        ref var d = ref t.Pixels[y * t.Width + x];
        if (c.A >= 1f) { d = c; return; }
        float a = c.A, da = d.A / 255f;
        // Source-over with straight (not premultiplied) alpha: colours are weighted by alpha, then
        // divided by the resulting alpha. Half-opaque red over opaque blue gives oa = 0.5 + 1 *
        // 0.5 = 1 and an even mix; over a fully transparent pixel oa is 0.5 and the colour stays
        // pure red, with no tint from the hidden pixel.
        float oa = a + da * (1 - a);
        if (oa <= 0) { d = default; return; }
        d = new Color((c.R * a + d.R / 255f * da * (1 - a)) / oa, (c.G * a + d.G / 255f * da * (1 - a)) / oa,
            (c.B * a + d.B / 255f * da * (1 - a)) / oa, oa);
    }

    /// <summary>Value noise between two colours; scale is the feature size in pixels.</summary>
    public static void Noise(Texture t, Color a, Color b, float scale = 8f, int seed = 1, float amount = 1f)
    {
        scale = MathF.Max(scale, 1f);
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                // Two layers, the second 2.3 times finer and with another seed so its lattice
                // values differ. The weights add up to 1, which keeps n inside the 0 to 1 range
                // that the colour mix expects.
                float n = 0.65f * ValueNoise(x / scale, y / scale, seed) + 0.35f * ValueNoise(x / scale * 2.3f, y / scale * 2.3f, seed + 7);
                Blend(t, x, y, Color.Lerp(a, b, n).WithAlpha(amount));
            }
        t.Changed();
    }

    /// <summary>Stripes of a width (pixels) every period, horizontal or vertical.</summary>
    public static void Stripes(Texture t, Color c, int period, int width, bool horizontal = true, int phase = 0)
    {
        period = Math.Max(1, period);
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                // Phase moves the stripes toward the origin. With period 8 and width 3, phase 0
                // paints rows 0 to 2 and 8 to 10; phase 2 paints row 0, then 6 to 8.
                int k = ((horizontal ? y : x) + phase) % period;
                if (k < width) Blend(t, x, y, c);
            }
        t.Changed();
    }

    public static void Checker(Texture t, Color a, Color b, int cell)
    {
        cell = Math.Max(1, cell);
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                t[x, y] = ((x / cell + y / cell) & 1) == 0 ? a : b;
        t.Changed();
    }

    /// <summary>Top-to-bottom (vertical) or left-to-right gradient.</summary>
    public static void Gradient(Texture t, Color from, Color to, bool vertical = true)
    {
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                // Dividing by size - 1 makes the last row or column exactly the end colour: five
                // rows give 0, 0.25, 0.5, 0.75 and 1. A single row or column would divide by zero,
                // so it takes the start colour.
                float f = vertical ? (t.Height == 1 ? 0 : y / (float)(t.Height - 1)) : (t.Width == 1 ? 0 : x / (float)(t.Width - 1));
                t[x, y] = Color.Lerp(from, to, f);
            }
        t.Changed();
    }

    /// <summary>From the centre (inner) to the edge (outer): soft discs for particles and blob shadows.</summary>
    public static void RadialGradient(Texture t, Color inner, Color outer)
    {
        // The radius reaches the nearer pair of sides, so everything past it, corners included, is
        // clamped to the outer colour. The lower limit avoids dividing by zero in a picture one
        // pixel wide or high.
        float cx = (t.Width - 1) / 2f, cy = (t.Height - 1) / 2f, r = MathF.Max(MathF.Min(cx, cy), 1e-3f);
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                float d = MathF.Min(1f, MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r);
                t[x, y] = Color.Lerp(inner, outer, d);
            }
        t.Changed();
    }

    public static void FillRect(Texture t, RectF r, Color c)
    {
        // Rounds outward, with no soft edge: a pixel the rectangle only partly touches gets the
        // full colour. From X 1.5 to Right 3.5, columns 1, 2 and 3 are painted.
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y), x1 = (int)MathF.Ceiling(r.Right), y1 = (int)MathF.Ceiling(r.Bottom);
        for (int y = Math.Max(0, y0); y < Math.Min(t.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(t.Width, x1); x++) Blend(t, x, y, c);
        t.Changed();
    }

    /// <summary>A rectangle with rounded corners and a soft one-pixel edge.</summary>
    public static void FillRoundedRect(Texture t, RectF r, float radius, Color c)
    {
        radius = Math.Clamp(radius, 0, MathF.Min(r.Width, r.Height) / 2);
        for (int y = Math.Max(0, (int)r.Y); y < Math.Min(t.Height, (int)MathF.Ceiling(r.Bottom)); y++)
            for (int x = Math.Max(0, (int)r.X); x < Math.Min(t.Width, (int)MathF.Ceiling(r.Right)); x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // Measures how far the pixel centre lies beyond an inner rectangle, shrunk by the
                // radius on each side. Subtracting the radius gives a distance that is negative
                // inside the outline and positive outside, and cover falls from 1 to 0 as it goes
                // from -0.5 to 0.5.
                float qx = MathF.Max(MathF.Abs(px - r.Center.X) - (r.Width / 2 - radius), 0);
                float qy = MathF.Max(MathF.Abs(py - r.Center.Y) - (r.Height / 2 - radius), 0);
                float d = MathF.Sqrt(qx * qx + qy * qy) - radius;
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover > 0) Blend(t, x, y, c.WithAlpha(c.A * cover));
            }
        t.Changed();
    }

    /// <summary>A disc with a soft one-pixel edge.</summary>
    public static void FillCircle(Texture t, Vector2 center, float radius, Color c) =>
        FillEllipse(t, center, new Vector2(radius, radius), c);

    public static void FillEllipse(Texture t, Vector2 center, Vector2 radii, Color c)
    {
        float rx = MathF.Max(radii.X, 1e-3f), ry = MathF.Max(radii.Y, 1e-3f);
        for (int y = Math.Max(0, (int)(center.Y - ry - 1)); y < Math.Min(t.Height, (int)(center.Y + ry + 2)); y++)
            for (int x = Math.Max(0, (int)(center.X - rx - 1)); x < Math.Min(t.Width, (int)(center.X + rx + 2)); x++)
            {
                float dx = (x + 0.5f - center.X) / rx, dy = (y + 0.5f - center.Y) / ry;
                // The distance in units of the radii, scaled back to pixels by the smaller one.
                // This is exact for a circle and an approximation for an ellipse: with radii 10
                // and 5 the soft edge is one pixel wide at the ends of the short axis and two at
                // the ends of the long one.
                float d = (MathF.Sqrt(dx * dx + dy * dy) - 1f) * MathF.Min(rx, ry);
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover > 0) Blend(t, x, y, c.WithAlpha(c.A * cover));
            }
        t.Changed();
    }

    /// <summary>A filled triangle (any winding).</summary>
    public static void FillTriangle(Texture t, Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(t.Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(t.Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float area = Edge(a, b, c);
        if (MathF.Abs(area) < 1e-6f) return;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Each weight is the share of the area opposite one corner. Dividing by the signed
                // total cancels the winding, so inside means three non-negative weights either way
                // round. For corners (0,0), (4,0), (0,4) the area value is 16, and the pixel
                // centre (0.5, 0.5) gets 0.75, 0.125 and 0.125.
                float w0 = Edge(b, c, p) / area, w1 = Edge(c, a, p) / area, w2 = Edge(a, b, p) / area;
                if (w0 >= 0 && w1 >= 0 && w2 >= 0) Blend(t, x, y, color);
            }
        t.Changed();
    }

    public static void Line(Texture t, Vector2 a, Vector2 b, float thickness, Color c)
    {
        var d = b - a;
        float len = d.Length();
        // Stamps discs at most one pixel apart, both ends included, so the line has round caps
        // reaching half the thickness past its end points. At least one step keeps the division
        // below valid when both points coincide.
        int steps = Math.Max(1, (int)MathF.Ceiling(len));
        for (int i = 0; i <= steps; i++) FillCircle(t, a + d * (i / (float)steps), thickness / 2, c);
    }

    /// <summary>Text through the backend's font; nothing when there is none.</summary>
    public static void DrawText(Texture t, string text, Vector2 topLeft, float size, Color c)
    {
        if (Text == null) return;
        Text.DrawText(t, text, topLeft, size, c);
        t.Changed();
    }

    /// <summary>Copies a picture into another at a pixel (blending by alpha).</summary>
    public static void Blit(Texture target, Texture source, int atX, int atY)
    {
        for (int y = 0; y < source.Height; y++)
            for (int x = 0; x < source.Width; x++)
            {
                var p = source[x, y];
                Blend(target, atX + x, atY + y, new Color(p.R / 255f, p.G / 255f, p.B / 255f, p.A / 255f));
            }
        target.Changed();
    }

    /// <summary>
    /// Twice the signed area of the triangle a, b, p: zero when p is on the line through a and b,
    /// with opposite signs on its two sides.
    /// </summary>
    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static float ValueNoise(float x, float y, int seed)
    {
        // Floor, not a plain cast, so that negative coordinates also leave a fraction from 0 up to
        // 1.
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        // Smoothstep flattens the slope at lattice points, which hides creases between cells. The
        // return line is then bilinear: at fx = fy = 1 it reduces to d.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(xi, yi, seed), b = Hash(xi + 1, yi, seed), c = Hash(xi, yi + 1, seed), d = Hash(xi + 1, yi + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        // Keeps 24 bits, which a float holds exactly, so the result is at least 0 and stays below
        // 1.
        return ((h ^ (h >> 16)) & 0xFFFFFF) / 16777216f;
    }
}

/// <summary>Builds a sprite collection by packing drawn pictures into one texture.</summary>
public sealed class SpriteSheetBuilder
{
    private readonly List<(int id, string name, Texture image, Vector2 pivot)> _items = new();

    public SpriteSheetBuilder(string name, float pixelsPerUnit = 100f)
    {
        Name = name;
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }
    public float PixelsPerUnit { get; }
    public int Padding { get; set; } = 2;

    public SpriteSheetBuilder Add(int id, string name, Texture image, Vector2? pivot = null)
    {
        // Ids must be unique within a sheet; names are not checked.
        foreach (var it in _items)
            if (it.id == id) throw new ArgumentException($"sprite sheet '{Name}' already has sprite id {id}");
        _items.Add((id, name, image, pivot ?? new Vector2(0.5f, 0.5f)));
        return this;
    }

    /// <summary>Shelf packing, tallest first, into a power-of-two wide texture.</summary>
    public SpriteCollection Build()
    {
        var order = new List<int>();
        for (int i = 0; i < _items.Count; i++) order.Add(i);
        // Sorts indices, not the items, so the sprites are still added to the sheet in the order
        // of the Add calls.
        order.Sort((a, b) => _items[b].image.Height.CompareTo(_items[a].image.Height));
        int total = 0, widest = 1;
        foreach (var it in _items)
        {
            total += (it.image.Width + Padding) * (it.image.Height + Padding);
            widest = Math.Max(widest, it.image.Width + Padding * 2);
        }
        // Doubles until the widest picture fits with padding on both sides and a square of this
        // width would hold the padded area. Three 30 by 30 pictures with padding 2 need 3 * 32 *
        // 32 = 3072, so 64 is enough.
        int width = 64;
        while (width < widest || width * width < total) width *= 2;
        var places = new (int x, int y)[_items.Count];
        int x = Padding, y = Padding, shelf = 0;
        foreach (int i in order)
        {
            var img = _items[i].image;
            // Opens a new shelf below the tallest picture of the current one. In the 30 by 30
            // example the second picture would end at 34 + 30 + 2 = 66, past 64, so each gets its
            // own shelf, at y 2, 34 and 66; the height needed is 98, rounded up to 128.
            if (x + img.Width + Padding > width) { x = Padding; y += shelf + Padding; shelf = 0; }
            places[i] = (x, y);
            x += img.Width + Padding;
            shelf = Math.Max(shelf, img.Height);
        }
        int height = 1;
        while (height < y + shelf + Padding) height *= 2;
        var atlas = new Texture(width, height, Name) { Repeat = false };
        var sheet = new SpriteCollection(Name, atlas);
        for (int i = 0; i < _items.Count; i++)
        {
            var (id, name, img, pivot) = _items[i];
            var (px, py) = places[i];
            // Copies whole rows as they are, without blending, so the sprites keep their own
            // alpha.
            for (int yy = 0; yy < img.Height; yy++)
                Array.Copy(img.Pixels, yy * img.Width, atlas.Pixels, (py + yy) * width + px, img.Width);
            sheet.Add(id, name, new RectF(px, py, img.Width, img.Height), pivot, PixelsPerUnit);
        }
        atlas.Changed();
        return sheet;
    }
}

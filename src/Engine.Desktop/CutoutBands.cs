using SixFields.Engine.Rendering;

namespace SixFields.Engine.Desktop;

/// <summary>
/// The parts of a cut-out sprite worth drawing: a few horizontal bands, each trimmed to the pixels that pass the
/// cut (alpha at least one half) with a pixel to spare for filtering. A crop's picture is mostly air around its
/// stalks; drawing only the bands saves the software renderer shading pixels it would throw away.
/// </summary>
internal static class CutoutBands
{
    public const int Bands = 4;

    /// <summary>One band as fractions of the sprite: x from the left, y from the bottom.</summary>
    public readonly record struct Band(float X0, float Y0, float X1, float Y1);

    public static Band[] Of(Sprite sprite, Texture texture)
    {
        var r = sprite.Rect;
        int x0 = Math.Clamp((int)MathF.Floor(r.X), 0, texture.Width), x1 = Math.Clamp((int)MathF.Ceiling(r.Right), 0, texture.Width);
        int y0 = Math.Clamp((int)MathF.Floor(r.Y), 0, texture.Height), y1 = Math.Clamp((int)MathF.Ceiling(r.Bottom), 0, texture.Height);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0) return [];
        var bands = new List<Band>(Bands);
        for (int k = 0; k < Bands; k++)
        {
            int top = y0 + h * k / Bands, bottom = y0 + h * (k + 1) / Bands;
            int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
            for (int y = top; y < bottom; y++)
                for (int x = x0; x < x1; x++)
                {
                    if (texture.Pixels[y * texture.Width + x].A < 128) continue;
                    if (x < minX) minX = x;
                    if (x > maxX) maxX = x;
                    if (y < minY) minY = y;
                    if (y > maxY) maxY = y;
                }
            if (maxX < 0) continue;
            // One pixel more on every side: a filtered sample beside a solid pixel can still pass the cut.
            float fx0 = Math.Max(minX - 1 - x0, 0) / (float)w, fx1 = Math.Min(maxX + 2 - x0, w) / (float)w;
            float fyTop = Math.Max(minY - 1 - y0, 0) / (float)h, fyBottom = Math.Min(maxY + 2 - y0, h) / (float)h;
            bands.Add(new Band(fx0, 1f - fyBottom, fx1, 1f - fyTop));
        }
        return bands.ToArray();
    }
}

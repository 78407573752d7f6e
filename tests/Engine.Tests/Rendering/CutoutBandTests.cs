using System.Numerics;
using SixFields.Engine.Desktop;
using SixFields.Engine.Rendering;
using SixFields.Engine.Rendering.Art;

namespace SixFields.Engine.Tests.Rendering;

public class CutoutBandTests
{
    /// <summary>A sheet of two pictures: a narrow stalk under a wide head, and one that is all air.</summary>
    private static (SpriteCollection Sheet, Texture Picture) Sheet()
    {
        var plant = new Texture(40, 60, "plant");
        Painter.FillRect(plant, new RectF(18, 20, 4, 40), Color.White);
        Painter.FillRect(plant, new RectF(4, 4, 32, 12), Color.White);
        // Faint pixels the cut throws away: no band may be widened for them.
        Painter.FillRect(plant, new RectF(0, 50, 10, 10), Color.White.WithAlpha(0.3f));
        var sheet = new SpriteSheetBuilder("test", 100f).Add(1, "plant", plant, new Vector2(0.5f, 0f)).Add(2, "air", new Texture(8, 8, "air")).Build();
        return (sheet, plant);
    }

    [Fact]
    public void Bands_cover_every_pixel_that_passes_the_cut_and_little_else()
    {
        var (sheet, picture) = Sheet();
        var sprite = sheet.Get(1)!;
        var bands = CutoutBands.Of(sprite, sheet.Texture);
        Assert.InRange(bands.Length, 1, CutoutBands.Bands);
        float covered = 0;
        foreach (var b in bands) covered += (b.X1 - b.X0) * (b.Y1 - b.Y0);
        Assert.True(covered < 0.6f, $"bands cover {covered:P0} of the sprite");
        for (int y = 0; y < picture.Height; y++)
            for (int x = 0; x < picture.Width; x++)
            {
                if (picture[x, y].A < 128) continue;
                float fx = (x + 0.5f) / picture.Width, fy = 1f - (y + 0.5f) / picture.Height;
                Assert.Contains(bands, b => fx >= b.X0 && fx <= b.X1 && fy >= b.Y0 && fy <= b.Y1);
            }
        // The stalk's band stays narrow: the faint corner does not count.
        var bottom = bands.MinBy(b => b.Y0);
        Assert.True(bottom.X1 - bottom.X0 < 0.3f, $"the bottom band spans {bottom.X0:F2} to {bottom.X1:F2}");
        Assert.Empty(CutoutBands.Of(sheet.Get(2)!, sheet.Texture));
    }
}

public class MipChainTests
{
    [Theory]
    [InlineData(4, 2, 3, 8 + 2 + 1)]
    [InlineData(5, 3, 3, 15 + 2 + 1)]
    [InlineData(1, 1, 1, 1)]
    [InlineData(256, 256, 9, 87381)]
    public void Each_level_halves_the_last_down_to_one_pixel_and_averages_it(int w, int h, int levels, int pixels)
    {
        var t = new Texture(w, h, "tiles");
        // Black and white columns: every level below the first is the grey between them.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t[x, y] = x % 2 == 0 ? new Color32(0, 0, 0) : new Color32(255, 255, 255);
        var chain = Desktop.GpuCache.MipChain(t, out int n);
        Assert.Equal(levels, n);
        Assert.Equal(pixels, chain.Length);
        Assert.Equal(t.Pixels, chain[..(w * h)]);
        if (w % 2 == 0 && n > 1) Assert.InRange(chain[^1].R, 126, 129);
        Assert.Equal(255, chain[^1].A);
    }
}

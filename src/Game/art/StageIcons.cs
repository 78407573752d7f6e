using System.Numerics;
using SixFields.Engine.Rendering;
using SixFields.Engine.Rendering.Art;

namespace SixFields.Game.Art;

/// <summary>
/// The small pictures beside each field's stage word on the farm map. Each stage has its own outline (ring, sprout,
/// seed row, drop, sheaf, padlock) as well as its own colour, so the stages tell apart without colour too.
/// </summary>
public static class StageIcons
{
    public const int Size = 48;

    /// <summary>The code of a locked field; 0 … 4 are the stage codes.</summary>
    public const int Locked = -1;

    // All six at once, the first time the farm map of a runtime asks: each is a few thousand pixels.
    private static readonly ArtSlot<Texture[]> _icons = new(static () =>
    {
        var all = new Texture[Stage.Harvested - Locked + 1];
        for (int i = 0; i < all.Length; i++) all[i] = Draw(i + Locked);
        return all;
    });

    /// <summary>The picture of a stage code (or <see cref="Locked"/>); an unknown code shows the empty field's ring.</summary>
    public static Texture Of(int code)
    {
        int i = code is >= Locked and <= Stage.Harvested ? code + 1 : Stage.Empty + 1;
        return _icons.Value[i];
    }

    private static Texture Draw(int code)
    {
        var t = new Texture(Size, Size, $"stage icon {code}");
        var c = new Vector2(Size / 2f, Size / 2f);
        switch (code)
        {
            case Locked:
                // Padlock: a shackle over a square body.
                Painter.FillRoundedRect(t, new RectF(13, 4, 22, 26), 11, Color.Hex("#C9CED4"));
                ClearInside(t, new RectF(18, 9, 12, 14));
                Painter.FillRoundedRect(t, new RectF(8, 20, 32, 24), 5, Color.Hex("#E3B341"));
                Painter.FillCircle(t, new Vector2(24, 31), 3.5f, Color.Hex("#5A3A22"));
                break;
            case Stage.Empty:
                // An empty plot: a hollow ring.
                Painter.FillCircle(t, c, 18, Color.Hex("#D9B48C"));
                ClearDisc(t, c, 11);
                break;
            case Stage.Planted:
                // A sprout: stem and two leaves.
                Painter.Line(t, new Vector2(24, 44), new Vector2(24, 18), 5, Color.Hex("#7FD05A"));
                Painter.FillEllipse(t, new Vector2(14, 20), new Vector2(11, 6), Color.Hex("#7FD05A"));
                Painter.FillEllipse(t, new Vector2(34, 13), new Vector2(11, 6), Color.Hex("#7FD05A"));
                break;
            case Stage.Seeded:
                // A furrow with three seeds along it.
                Painter.FillRoundedRect(t, new RectF(2, 32, 44, 6), 3, Color.Hex("#C98A5E"));
                for (int k = 0; k < 3; k++) Painter.FillEllipse(t, new Vector2(10 + k * 14, 24), new Vector2(5, 7), Color.Hex("#E8C9A0"));
                break;
            case Stage.Watered:
                // A water drop.
                Painter.FillTriangle(t, new Vector2(24, 3), new Vector2(11, 28), new Vector2(37, 28), Color.Hex("#5CC0F2"));
                Painter.FillCircle(t, new Vector2(24, 31), 14, Color.Hex("#5CC0F2"));
                Painter.FillEllipse(t, new Vector2(19, 31), new Vector2(3, 6), Color.White.WithAlpha(0.7f));
                break;
            default:
                // Harvested: a sheaf of three stalks tied in the middle, ears at the top.
                var gold = Color.Hex("#F2CF4A");
                Painter.Line(t, new Vector2(24, 45), new Vector2(24, 14), 4, gold);
                Painter.Line(t, new Vector2(20, 45), new Vector2(12, 14), 4, gold);
                Painter.Line(t, new Vector2(28, 45), new Vector2(36, 14), 4, gold);
                foreach (var ear in new[] { new Vector2(24, 9), new Vector2(11, 10), new Vector2(37, 10) })
                    Painter.FillEllipse(t, ear, new Vector2(5, 8), gold);
                Painter.FillRect(t, new RectF(14, 30, 20, 5), Color.Hex("#A0522D"));
                break;
        }
        return t;
    }

    // Painting clear over a picture blends to nothing; these cut holes instead.
    private static void ClearDisc(Texture t, Vector2 c, float r)
    {
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                if (Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c) < r) t[x, y] = default;
        t.Changed();
    }

    private static void ClearInside(Texture t, RectF r)
    {
        for (int y = (int)r.Y; y < (int)r.Bottom; y++)
            for (int x = (int)r.X; x < (int)r.Right; x++) t[x, y] = default;
        t.Changed();
    }
}

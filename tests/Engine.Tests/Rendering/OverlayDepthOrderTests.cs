using SixFields.Engine.Desktop;

namespace SixFields.Engine.Tests.Rendering;

/// <summary>
/// Overlays drawn solid shapes first with depth must give the picture of drawing every call in order. Checked on a
/// small grid: each call fills a rectangle with a colour, solid or half see-through, under the depth rule the window
/// uses (the view runs from 0 to Far, nearer or equal passes, solid calls write their depth).
/// </summary>
public class OverlayDepthOrderTests
{
    public readonly record struct Fill(int X0, int Y0, int X1, int Y1, float Value, bool Solid);

    private const int Size = 12;

    /// <summary>Every call in order over the world (the smoothed world is there before any call).</summary>
    private static float[] Painted(IReadOnlyList<Fill> calls, float world = 0f)
    {
        var px = new float[Size * Size];
        Array.Fill(px, world);
        foreach (var c in calls) Cover(c, (i, _) => px[i] = c.Solid ? c.Value : (px[i] + c.Value) / 2);
        return px;
    }

    /// <summary>
    /// Solid calls first with depth, then (when given) the world over the whole grid at the layer behind every
    /// call, tested and not writing, then the others: the window's order when the world goes in after the solids.
    /// </summary>
    private static float[] WithDepth(IReadOnlyList<Fill> calls, float? world = null)
    {
        var px = new float[Size * Size];
        var depth = new float[Size * Size];
        Array.Fill(depth, 1f);
        var solid = calls.Select(c => c.Solid).ToArray();
        var order = new int[calls.Count];
        int others = RaylibDraw2D.PlayOrder(solid, order);
        Assert.All(order.Take(others), i => Assert.True(solid[i]));
        for (int k = 0; k < order.Length; k++)
        {
            if (k == others && world is float w) Underlay(px, depth, w);
            var c = calls[order[k]];
            // Raylib's flat shapes sit at -1; the call's layer moves them; the view maps -z from 0..Far to 0..1.
            float d = -(-1f + RaylibDraw2D.LayerZ(order[k])) / RaylibDraw2D.Far;
            Cover(c, (i, _) =>
            {
                if (d > depth[i]) return;
                px[i] = c.Solid ? c.Value : (px[i] + c.Value) / 2;
                if (c.Solid) depth[i] = d;
            });
        }
        if (others == order.Length && world is float last) Underlay(px, depth, last);
        return px;
    }

    private static void Underlay(float[] px, float[] depth, float value)
    {
        float d = -(-1f + RaylibDraw2D.LayerZ(-1)) / RaylibDraw2D.Far;
        Assert.InRange(d, 0f, 1f - 1e-6f);
        for (int i = 0; i < px.Length; i++)
            if (d <= depth[i]) px[i] = value;
    }

    private static void Cover(Fill c, Action<int, int> at)
    {
        for (int y = c.Y0; y < c.Y1; y++)
            for (int x = c.X0; x < c.X1; x++) at(y * Size + x, 0);
    }

    public static TheoryData<string, Fill[]> Layouts => new()
    {
        // A dimmed screen under a card with a button, a label on the button and a ring over it all.
        { "dim, card, button, label, ring", [new(0, 0, 12, 12, 0.2f, true), new(0, 0, 12, 12, 0.9f, false), new(2, 2, 10, 10, 0.5f, true),
            new(4, 6, 8, 9, 0.7f, true), new(5, 7, 7, 8, 1f, false), new(3, 5, 9, 10, 0.4f, false)] },
        // See-through first, then a solid shape over half of it, then see-through again across both.
        { "see-through between solids", [new(0, 0, 8, 8, 0.6f, false), new(4, 0, 12, 12, 0.3f, true), new(0, 4, 12, 8, 0.8f, false), new(6, 2, 9, 11, 0.1f, true)] },
        { "only solid", [new(0, 0, 12, 12, 0.1f, true), new(1, 1, 5, 5, 0.2f, true), new(3, 3, 9, 9, 0.3f, true)] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Solid_first_gives_the_picture_of_drawing_in_order(string layout, Fill[] calls)
    {
        Assert.True(Painted(calls).SequenceEqual(WithDepth(calls)), layout);
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_world_laid_in_after_the_solid_shapes_is_seen_only_where_they_leave_it(string layout, Fill[] calls)
    {
        Assert.True(Painted(calls, world: 0.35f).SequenceEqual(WithDepth(calls, world: 0.35f)), layout);
    }

    [Fact]
    public void Random_piles_of_shapes_come_out_as_drawn_in_order()
    {
        var rng = new Random(7);
        for (int n = 0; n < 200; n++)
        {
            var calls = new Fill[rng.Next(1, 12)];
            for (int i = 0; i < calls.Length; i++)
            {
                int x0 = rng.Next(Size), y0 = rng.Next(Size);
                calls[i] = new Fill(x0, y0, rng.Next(x0, Size + 1), rng.Next(y0, Size + 1), rng.Next(1, 9) / 8f, rng.Next(2) == 0);
            }
            Assert.True(Painted(calls).SequenceEqual(WithDepth(calls)), $"pile {n}");
            Assert.True(Painted(calls, world: 0.35f).SequenceEqual(WithDepth(calls, world: 0.35f)), $"pile {n} over the world");
        }
    }
}

/// <summary>Which overlay shapes keep the world from being shaded under them, and how far inside their edges.</summary>
public class OverlayHidingTests
{
    public static TheoryData<string, string, float, float, bool, bool, bool> Cases => new()
    {
        // what, shape, width, height, solid, clipped, hides
        { "a solid panel", "rect", 300, 200, true, false, true },
        { "a solid rounded button face", "rounded", 140, 140, true, false, true },
        { "a see-through key", "rounded", 140, 140, false, false, false },
        { "a clipped fill", "rect", 300, 200, true, true, false },
        { "a small badge", "rect", 50, 50, true, false, false },
        { "a thin bar", "rect", 600, 12, true, false, false },
        { "a solid circle", "circle", 140, 140, true, false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_big_unclipped_solid_fills_hide_the_world_and_only_inside_their_edges(string what, string shape, float w, float h,
        bool solid, bool clipped, bool hides)
    {
        var op = shape switch { "rect" => RaylibDraw2D.Op.Rect, "rounded" => RaylibDraw2D.Op.RoundedRect, _ => RaylibDraw2D.Op.Circle };
        var call = new RaylibDraw2D.Call { Op = op, Solid = solid, Clip = clipped ? 0 : -1, R = new SixFields.Engine.Rendering.RectF(100, 50, w, h), F0 = 16f };
        Assert.True(RaylibDraw2D.Hides(in call, out var inner) == hides, what);
        if (!hides) return;
        float inset = RaylibDraw2D.HidingInset;
        Assert.Equal(new SixFields.Engine.Rendering.RectF(100 + inset, 50 + inset, w - 2 * inset, h - 2 * inset), inner);
    }
}

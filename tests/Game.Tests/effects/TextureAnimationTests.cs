/*
 * Checks the components that animate a material's texture offset: a sprite sheet that steps
 * through its cells, and two scrollers. Each test builds its own GameFixture, puts a component on
 * a cube made by the EffectKit helpers, runs frames, then reads scale and offset back from the
 * material. The scene objects are created after the fixture, and the component's settings are
 * written before the first frame runs. Expected values follow from counted frames or elapsed time,
 * so a change in frame length or start-up order shows up here.
 */
using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Rendering;
using static SixFields.Game.Tests.Effects.EffectKit;

namespace SixFields.Game.Tests.Effects;

public class TextureAnimationTests
{
    /// <summary>
    /// The cube, and so the renderer, exists before the sheet component is added; a sheet that
    /// finds no renderer disables itself. The tile counts are written before any frame runs, so
    /// callers must not step the fixture earlier.
    /// </summary>
    private static (SpriteSheetNG sheet, MeshRenderer look) Sheet(int columns, int rows)
    {
        var look = Cube(SceneObject.Create("splash"), "card", Vector3.Zero);
        var sheet = look.SceneObject.Add<SpriteSheetNG>();
        sheet._uvTieX = columns;
        sheet._uvTieY = rows;
        return (sheet, look);
    }

    private static Vector2 Offset(MeshRenderer r) => r.Material.GetTextureOffset(Material.MainTextureName);

    /// <summary>
    /// Offsets run left to right, then from the top row down, while y counts from the bottom. With
    /// 3 rows the first cell therefore sits at y = 1 - 1/3 = 2/3, and the next row at 1/3. The last
    /// pair repeats the first to prove the wrap.
    /// </summary>
    public static TheoryData<int, int, float[]> Sheets => new()
    {
        // columns, rows, the offsets shown one after another (x, y pairs), then it starts again
        { 4, 1, new[] { 0f, 0f, 0.25f, 0f, 0.5f, 0f, 0.75f, 0f, 0f, 0f } },
        { 2, 3, new[] { 0f, 2 / 3f, 0.5f, 2 / 3f, 0f, 1 / 3f, 0.5f, 1 / 3f, 0f, 2 / 3f } },
    };

    [Theory]
    [MemberData(nameof(Sheets))]
    public void A_sheet_shows_its_cells_in_turn_one_every_tenth_of_a_second(int columns, int rows, float[] offsets)
    {
        using var f = new GameFixture();
        var (_, look) = Sheet(columns, rows);
        f.Frames(1);
        Assert.Equal(new Vector2(1f / columns, 1f / rows), look.Material.GetTextureScale(Material.MainTextureName));
        // Two floats make one cell, so 10 numbers give 5 checks. Each check comes before the time
        // step, so pair 0 is what the first frame shows.
        for (int i = 0; i < offsets.Length / 2; i++)
        {
            var want = new Vector2(offsets[2 * i], offsets[2 * i + 1]);
            Assert.True(Vector2.Distance(want, Offset(look)) < 1e-4f, $"cell {i}: {Offset(look)}, not {want}");
            f.Seconds(0.1f);
        }
        Assert.True(look.OwnsMaterial(0)); // the renderer's own copy, not the shared material
    }

    [Fact]
    public void A_slow_frame_rate_slows_the_sheet_instead_of_skipping_cells()
    {
        using var f = new GameFixture();
        var (_, look) = Sheet(4, 1);
        var seen = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            // One call is one frame. At a tenth of a second a cell, 0.25 s would cover 2.5 cells,
            // yet the offset may move on by just one, 0.25 of the width.
            f.Runtime.RunFrame(0.25f); // two and a half cells' worth of time a frame
            seen.Add(Offset(look).X);
        }
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f }, seen);
    }

    [Fact]
    public void A_sheet_without_a_renderer_switches_itself_off()
    {
        using var f = new GameFixture();
        var sheet = SceneObject.Create("bare").Add<SpriteSheetNG>();
        f.Frames(2);
        Assert.False(sheet.Enabled);
    }

    [Fact]
    public void Both_scrollers_move_the_texture_one_width_a_second_by_default()
    {
        using var f = new GameFixture();
        var a = Cube(SceneObject.Create("water"), "surface", Vector3.Zero);
        var scrolling = a.SceneObject.Add<ScrollingUVs>();
        var shared = new Material("clouds");
        var b = Cube(SceneObject.Create("sky"), "layer", Vector3.Zero);
        var c = Cube(SceneObject.Create("sky 2"), "layer", Vector3.Zero);
        b.SharedMaterial = shared;
        c.SharedMaterial = shared;
        b.SceneObject.Add<scrollUv>().mat = shared;
        f.Frames(1);
        // Baselines are read after the first frame, which already scrolls, so the later checks
        // compare distances travelled and not absolute offsets.
        float t0 = a.Material.GetTextureOffset(Material.MainTextureName).X, s0 = shared.MainTextureOffset.X;
        f.Seconds(2f);
        Assert.Equal(2f, a.Material.GetTextureOffset(Material.MainTextureName).X - t0, 3);
        Assert.Equal(0f, a.Material.GetTextureOffset(Material.MainTextureName).Y);
        // The scene's material itself moves, for every renderer that uses it.
        Assert.Equal(2f, shared.MainTextureOffset.X - s0, 3);
        Assert.Same(shared, c.SharedMaterial);

        // A hidden renderer keeps the count going and shows the whole of it when it comes back.
        a.Enabled = false;
        float hiddenAt = a.Material.GetTextureOffset(Material.MainTextureName).X;
        f.Seconds(1f);
        Assert.Equal(hiddenAt, a.Material.GetTextureOffset(Material.MainTextureName).X);
        a.Enabled = true;
        f.Frames(1);
        Assert.Equal(scrolling.uvOffset.X, a.Material.GetTextureOffset(Material.MainTextureName).X);
        // The frames add up as 1 + 120 + 60 + 1 = 182, at 60 a second and one width a second:
        // about 3.033. Losing the 60 hidden frames would give about 2.033.
        Assert.Equal(182f / 60f, scrolling.uvOffset.X, 3); // every frame counted, hidden ones included
    }

    [Fact]
    public void A_material_slot_the_renderer_lacks_is_logged_once_and_nothing_breaks()
    {
        using var f = new GameFixture();
        var a = Cube(SceneObject.Create("water"), "surface", Vector3.Zero);
        // Index 3 asks for a fourth material, which the cube does not have. Five frames run, so a
        // message written per frame would be counted five times.
        a.SceneObject.Add<ScrollingUVs>().materialIndex = 3;
        f.Frames(5);
        Assert.Equal(1, f.Runtime.Log.CountOf("ScrollingUVs on 'surface': the renderer has no material 3; nothing scrolls"));
    }
}

/*
 * Builds the textures, materials, meshes and sprites of the menu's farm scene through static
 * factory methods; placing the pieces is left to the caller. Sky and Soil pass a drawing callback
 * to one private texture helper, and SoilBed puts the soil texture on a material. The meshes are
 * single MeshShapes primitives of fixed size, apart from the barn roof, which is a hand-built
 * prism. Wheat paints two tufts and packs them under the two sprite ids. No result is kept here,
 * so a caller that needs a piece twice should hold on to it instead of calling again.
 */
using System.Numerics;
using SixFields.Engine.Rendering;
using SixFields.Engine.Rendering.Art;

namespace SixFields.Game.Art;

/// <summary>
/// The little farm behind the main menu: sky and soil textures, the barn with its gable roof, fence, trees,
/// bushes, flowers, pumpkins, clouds, and the seed mounds and wheat tufts the menu's start-up shows and hides.
/// Made afresh for each menu build, so nothing of it outlives a run.
/// </summary>
public static class MenuArt
{
    // Sprite ids of the wheat tufts.
    public const int WheatTuft = 0, WheatTuftBent = 1;

    // ---- textures ----

    public static Texture Sky() => Texture(4, 64, "menu sky", t => Painter.Gradient(t, Palette.SkyTop, Palette.SkyHorizon));

    public static Texture Soil() => Texture(128, 128, "menu soil", t =>
    {
        // Each step paints over the one before: flat soil, then noise between the soil and furrow
        // colours, then the furrow stripes. Filling any later would wipe out what was drawn.
        Painter.Fill(t, Palette.Soil);
        Painter.Noise(t, Palette.Soil, Palette.Furrow, 10, 3, 0.5f);
        Painter.Stripes(t, Palette.Furrow, 16, 5, horizontal: false);
    });

    private static Texture Texture(int w, int h, string name, Action<Texture> draw)
    {
        var t = new Texture(w, h, name);
        draw(t);
        return t;
    }

    // ---- materials ----

    public static Material Lit(string name, Color c)
    {
        var m = new Material(name);
        m.SetColor(c);
        return m;
    }

    public static Material Unlit(string name, Color c)
    {
        // Takes the name and colour from the lit version and only switches lighting off, so a
        // change to Lit reaches both.
        var m = Lit(name, c);
        m.Lit = false;
        return m;
    }

    public static Material Unlit(string name, Texture t)
    {
        var m = Unlit(name, Color.White);
        m.MainTexture = t;
        return m;
    }

    /// <summary>The soil texture over the field bed, three furrow tiles across and two deep.</summary>
    public static Material SoilBed()
    {
        var m = Lit("soil", Palette.Soil);
        m.MainTexture = Soil();
        // White replaces the soil colour given to Lit, because the texture already carries the
        // browns and would otherwise be tinted a second time.
        m.SetColor(Color.White);
        m.MainTextureScale = new Vector2(3, 2);
        return m;
    }

    // ---- the ground ----

    public static Mesh SkyCard() => MeshShapes.Quad(360, 120);
    public static Mesh Ground() => MeshShapes.Plane(260, 260, 4, 4);
    public static Mesh FieldBed() => MeshShapes.Box(new Vector3(18, 0.12f, 11));
    public static Mesh Road() => MeshShapes.Box(new Vector3(60, 0.05f, 2.2f));
    public static Mesh HayBale() => MeshShapes.Cylinder(0.7f, 0.7f, 1.3f, 14);
    public static Mesh CloudPuff() => MeshShapes.Sphere(1f, 10, 6);

    // ---- the foreground ----

    public static Mesh Bush() => MeshShapes.Sphere(1f, 10, 7);
    public static Mesh Flower() => MeshShapes.Sphere(0.09f, 6, 4);
    public static Mesh FlowerStem() => MeshShapes.Cylinder(0.02f, 0.02f, 0.3f, 5);
    public static Mesh Pumpkin() => MeshShapes.Sphere(0.45f, 12, 8);
    public static Mesh PumpkinStalk() => MeshShapes.Cylinder(0.05f, 0.04f, 0.25f, 5);

    // ---- fence, barn, trees ----

    public static Mesh FencePost() => MeshShapes.Box(new Vector3(0.18f, 1.1f, 0.18f));
    public static Mesh FenceRail() => MeshShapes.Box(new Vector3(3f, 0.12f, 0.08f));

    public static Mesh BarnWalls() => MeshShapes.Box(new Vector3(6, 3.6f, 5));
    public static Mesh BarnRoof() => Prism(6.6f, 2.2f, 5.6f);
    public static Mesh BarnDoor() => MeshShapes.Box(new Vector3(2.4f, 2.6f, 0.1f));
    public static Mesh BarnDoorTrim() => MeshShapes.Box(new Vector3(2.7f, 0.18f, 0.12f));
    public static Mesh BarnDoorCross() => MeshShapes.Box(new Vector3(3.2f, 0.16f, 0.12f));
    public static Mesh BarnLoftWindow() => MeshShapes.Box(new Vector3(1f, 0.8f, 0.1f));

    /// <summary>A gable roof: a triangle swept along z.</summary>
    private static Mesh Prism(float width, float height, float depth)
    {
        // Half sizes centre the prism on x and z, while its base stays at y = 0. BarnRoof's 6.6 by
        // 5.6 over walls of 6 by 5 therefore overhangs them by 0.3 on each side.
        float w = width / 2, d = depth / 2;
        var v = new[]
        {
            new Vector3(-w, 0, -d), new Vector3(w, 0, -d), new Vector3(0, height, -d),
            new Vector3(-w, 0, d), new Vector3(w, 0, d), new Vector3(0, height, d),
        };
        // Two gable triangles, then two triangles for each slope; the underside is left open. The
        // corners are ordered so that the right-hand rule points every face outward, and a new
        // triangle must keep that order.
        var tris = new[] { 0, 2, 1, 3, 4, 5, 0, 3, 5, 0, 5, 2, 1, 2, 5, 1, 5, 4 };
        return Mesh.Custom(v, tris, name: "roof").Faceted();
    }

    public static Mesh TreeTrunk(float size) => MeshShapes.Cylinder(0.25f * size, 0.2f * size, 1.6f * size, 8);
    public static Mesh TreeCrown(float radius, float height) => MeshShapes.Cone(radius, height, 9);

    // ---- the pieces ----

    public static Mesh SeedMound() => MeshShapes.Sphere(0.2f, 8, 5);

    /// <summary>Two wheat tufts (<see cref="WheatTuft"/>, <see cref="WheatTuftBent"/>) standing on their foot.</summary>
    public static SpriteCollection Wheat() => new SpriteSheetBuilder("menu wheat", 100f)
        .Add(WheatTuft, "wheat tuft", DrawWheat(1), new Vector2(0.5f, 0f))
        .Add(WheatTuftBent, "wheat tuft bent", DrawWheat(2), new Vector2(0.5f, 0f))
        .Build();

    private static Texture DrawWheat(int variant)
    {
        var t = Painter.Filled(64, 128, Color.Clear, "wheat");
        var stalk = Color.Hex("#C9A83A");
        var ear = Palette.Wheat;
        var shade = Color.Hex("#C99F2E");
        // Variant 1 gives the upright tuft; any other value gives the bent one, with its stalks
        // further right and a wider lean.
        float[] xs = variant == 1 ? new[] { 18f, 32f, 46f } : new[] { 22f, 36f, 48f };
        for (int k = 0; k < xs.Length; k++)
        {
            float lean = (k - 1) * (variant == 1 ? 5f : 8f);
            // Feet are drawn in to 30% of their distance from the middle, so stalks fan out from
            // one clump: x = 18 starts at 32 - 14 * 0.3 = 27.8. Image y runs downward, so 127 is
            // the foot, matching the sprite pivot at the bottom edge.
            var bottom = new Vector2(32 + (xs[k] - 32) * 0.3f, 127);
            var top = new Vector2(xs[k] + lean, 30 + k % 2 * 10);
            Painter.Line(t, bottom, top, 3, stalk);
            for (int g = 0; g < 5; g++)
            {
                // Grain pairs step down the stalk from its tip, covering the top 28% (4 * 0.07),
                // and are painted after the stalk so that they cover it.
                var p = Vector2.Lerp(top, bottom, g * 0.07f);
                Painter.FillEllipse(t, p + new Vector2(-4, 0), new Vector2(4, 6), shade);
                Painter.FillEllipse(t, p + new Vector2(4, 2), new Vector2(4, 6), ear);
            }
            Painter.Line(t, top, top + new Vector2(lean * 0.4f, -18), 1.5f, ear);
        }
        return t;
    }
}

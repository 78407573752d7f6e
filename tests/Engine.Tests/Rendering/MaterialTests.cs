/*
 * Checks which material a mesh renderer hands out: the one shared with other renderers or a copy
 * made for it alone. Reading Material or GetMaterial makes the copy and puts it in the slot, while
 * the Shared members return what the slot holds without copying. The last test needs no renderer
 * and covers texture offsets and scales stored by property name.
 */
using System.Numerics;
using SixFields.Engine.Rendering;

namespace SixFields.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void A_shared_material_changes_every_renderer_until_one_asks_for_its_own()
    {
        using var f = new RenderFixture();
        var lit = new Material("houseLightON");
        var a = f.MakePiece(Vector3.Zero, lit);
        var b = f.MakePiece(Vector3.One, lit);
        lit.SetColor(Material.EmissionName, new Color(1, 1, 1, 0.5f));
        Assert.Equal(0.5f, b.SharedMaterial!.GetColor(Material.EmissionName).A);

        // This read has a side effect: it copies lit with its present values, so the 0.5 alpha
        // comes along, and the copy replaces lit in slot 0. That is why SharedMaterial then
        // returns the copy too.
        var own = a.Material;
        Assert.NotSame(lit, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.True(a.OwnsMaterial(0));
        Assert.Equal(0.5f, own.GetColor(Material.EmissionName).A);

        own.SetColor(Color.Black);
        lit.SetColor(Material.EmissionName, Color.White);
        Assert.Equal(Color.White, lit.Color);
        Assert.Equal(Color.Black, a.Material.Color);
        Assert.Equal(0.5f, a.Material.GetColor(Material.EmissionName).A);
        Assert.Equal(Color.White, b.SharedMaterial!.GetColor(Material.EmissionName));

        // Setting a shared material again hands the slot back to the scene's material.
        a.SharedMaterial = lit;
        Assert.False(a.OwnsMaterial(0));
        Assert.NotSame(own, a.Material);
    }

    [Fact]
    public void Several_slots_each_get_their_own_copy_and_copies_of_objects_share_until_asked()
    {
        using var f = new RenderFixture();
        var m0 = new Material("body");
        var m1 = new Material("glass");
        var r = f.MakePiece(Vector3.Zero);
        r.SharedMaterials = [m0, m1];
        Assert.Equal(2, r.MaterialCount);
        // Asking for slot 1 copies that slot alone; slot 0 still holds m0 itself.
        var own1 = r.GetMaterial(1);
        Assert.NotSame(m1, own1);
        Assert.Same(m0, r.GetSharedMaterial(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => r.GetMaterial(2));

        // Copied after the original got its own slot 1, so this shows ownership is not carried
        // over: the copied renderer makes another material when asked.
        var copy = SceneObject.CopyOf(r.SceneObject).Get<MeshRenderer>()!;
        Assert.Same(m0, copy.GetSharedMaterial(0));
        Assert.False(copy.OwnsMaterial(1));
        Assert.NotSame(own1, copy.GetMaterial(1));
        Assert.Same(own1, r.GetMaterial(1));
    }

    [Fact]
    public void Texture_offset_and_scale_are_kept_per_property_name()
    {
        var m = new Material("scroll");
        m.SetTextureOffset("_MainTex", new Vector2(0.25f, 0.5f));
        m.SetTextureScale("_DetailTex", new Vector2(2, 3));
        Assert.Equal(new Vector2(0.25f, 0.5f), m.MainTextureOffset);
        // A property given only an offset still reports scale one, and one given only a scale
        // reports offset zero.
        Assert.Equal(Vector2.One, m.GetTextureScale("_MainTex"));
        Assert.Equal(Vector2.Zero, m.GetTextureOffset("_DetailTex"));
        Assert.Equal(new Vector2(2, 3), m.GetTextureScale("_DetailTex"));
        Assert.Equal(Vector2.Zero, m.GetTextureOffset("_Never"));
        Assert.Equal(Vector2.One, m.GetTextureScale("_Never"));

        // The copy must hold its own offset and scale entries, or these writes would show up in m.
        var copy = new Material(m);
        copy.SetTextureOffset("_MainTex", new Vector2(9, 9));
        copy.SetTextureScale("_DetailTex", Vector2.One);
        Assert.Equal(new Vector2(0.25f, 0.5f), m.MainTextureOffset);
        Assert.Equal(new Vector2(2, 3), m.GetTextureScale("_DetailTex"));
        Assert.Throws<ArgumentException>(() => m.SetTextureOffset("", Vector2.One));
    }
}

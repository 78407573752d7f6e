/*
 * Checks the geometry and pictures that renderers draw: generated shapes, custom and merged
 * meshes, sprite sheets, and texts with their UTF-8 bytes. Shape tests walk the triangle list
 * three indices at a time and derive normals, areas and centres from the vertices, so they hold
 * for any segment count. Sprite and text tests build scene objects inside a RenderFixture, which
 * has to exist first.
 */
using System.Numerics;
using SixFields.Engine.Rendering;
using SixFields.Engine.Rendering.Art;

namespace SixFields.Engine.Tests.Rendering;

public class MeshAndSpriteTests
{
    public static TheoryData<string> Shapes => new() { "box", "plane", "sphere", "dome", "capsule", "cylinder", "cone", "quad", "plane around" };

    /// <summary>
    /// A new shape needs its own arm here, because a name without one gets the quad. If it is flat
    /// it also needs an outward hint in the test below.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "box" => MeshShapes.Box(new Vector3(2, 1, 3)),
        "plane" => MeshShapes.Plane(4, 2, 3, 2),
        "sphere" => MeshShapes.Sphere(1f),
        "dome" => MeshShapes.Dome(1f, 7, 2),
        "capsule" => MeshShapes.Capsule(0.5f, 3f),
        "cylinder" => MeshShapes.Cylinder(1f, 0.5f, 2f),
        "cone" => MeshShapes.Cone(1f, 2f),
        "plane around" => MeshShapes.PlaneAround(10, 8, 4, 3, 5, 4),
        _ => MeshShapes.Quad(2, 1),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Generated_shapes_face_outward_and_have_matching_arrays(string shape)
    {
        var m = Make(shape);
        Assert.True(m.TriangleCount > 0);
        Assert.Equal(m.VertexCount, m.Normals.Length);
        Assert.Equal(m.VertexCount, m.Uvs.Length);
        // Flat shapes have no inside, so their facing is fixed: planes look up and the quad looks
        // towards -Z. Zero means the direction is worked out per triangle.
        var outwardHint = shape switch { "plane" or "plane around" => Vector3.UnitY, "quad" => -Vector3.UnitZ, _ => Vector3.Zero };
        var t = m.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = m.Vertices[t[i]], b = m.Vertices[t[i + 1]], c = m.Vertices[t[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            var centroid = (a + b + c) / 3;
            // On capsules, cylinders and cones a nearly level face, such as a cap, must point away
            // from the origin in height, and a side face away from the Y axis. Boxes, spheres and
            // domes use the direction from the origin to the triangle's centre.
            var outward = outwardHint != Vector3.Zero ? outwardHint : shape is "capsule" or "cylinder" or "cone"
                ? (MathF.Abs(face.Y) > 0.99f * face.Length() ? new Vector3(0, centroid.Y, 0) : new Vector3(centroid.X, 0, centroid.Z))
                : centroid;
            // Strictly greater than zero, so a triangle with no area fails as well as one wound
            // the wrong way.
            Assert.True(Vector3.Dot(face, outward) > 0, $"{shape} triangle {i / 3} faces inward");
        }
        Assert.Equal(shape == "box" ? new Vector3(2, 1, 3) : m.Bounds.Size, m.Bounds.Size);
    }

    [Theory]
    [InlineData(7, 2)]
    [InlineData(12, 3)]
    public void A_dome_is_the_upper_half_of_the_sphere_with_twice_its_rings(int segments, int rings)
    {
        var dome = MeshShapes.Dome(1f, segments, rings);
        var sphere = MeshShapes.Sphere(1f, segments, 2 * rings);
        // Positions are compared as text rounded to four places. Adding 0.0 turns a negative zero
        // into plain zero; otherwise -0.00001 would give "-0" and not match "0".
        static string Key(Vector3 p) => FormattableString.Invariant($"{Math.Round(p.X, 4) + 0.0} {Math.Round(p.Y, 4) + 0.0} {Math.Round(p.Z, 4) + 0.0}");
        var upper = new HashSet<string>();
        // The small margin keeps equator vertices that rounding has put just below zero. Sets also
        // merge vertices that share a position, so only the places count, not how often each
        // occurs.
        foreach (var p in sphere.Vertices) if (p.Y > -1e-4f) upper.Add(Key(p));
        var domeKeys = new HashSet<string>();
        foreach (var p in dome.Vertices) domeKeys.Add(Key(p));
        Assert.Equal(upper, domeKeys);
        // With an even number of rings the sphere has a ring on the equator, so no triangle
        // straddles it and the sign of the summed heights tells the half. A floor added to the
        // dome would break the equal counts.
        int above = 0;
        var t = sphere.Triangles;
        for (int i = 0; i < t.Length; i += 3)
            if (sphere.Vertices[t[i]].Y + sphere.Vertices[t[i + 1]].Y + sphere.Vertices[t[i + 2]].Y > 0) above++;
        Assert.Equal(above, dome.TriangleCount);
    }

    [Theory]
    [InlineData(10f, 8f, 4f, 3f, 5, 4)]
    [InlineData(1100f, 1100f, 39f, 45f, 10, 10)]
    [InlineData(6f, 6f, 2f, 2f, 3, 3)]
    public void A_plane_around_a_hole_covers_the_rest_and_keeps_the_whole_planes_tiling(float w, float d, float hw, float hd, int cx, int cz)
    {
        var m = MeshShapes.PlaneAround(w, d, hw, hd, cx, cz);
        float area = 0;
        var t = m.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = m.Vertices[t[i]], b = m.Vertices[t[i + 1]], c = m.Vertices[t[i + 2]];
            // Half the cross product's length is the triangle's area. Together with the check that
            // no centre lies in the hole, the total shows the ring is covered without gaps or
            // overlaps: for 10 by 8 around 4 by 3 it must be 80 - 12 = 68.
            area += Vector3.Cross(b - a, c - a).Length() / 2;
            var centre = (a + b + c) / 3;
            Assert.False(MathF.Abs(centre.X) < hw / 2 && MathF.Abs(centre.Z) < hd / 2, $"triangle {i / 3} lies in the hole");
        }
        // The tolerance grows with the plane, since float error in the sum does too: 0.0008 for
        // the 80 unit plane, about 12 for the 1100 by 1100 one.
        Assert.Equal(w * d - hw * hd, area, w * d * 1e-5f);
        for (int i = 0; i < m.VertexCount; i++)
        {
            var v = m.Vertices[i];
            // Texture coordinates come from the position in the whole plane, hole included. With w
            // = 10, x = -5 gives 0 and the hole's edge at x = 2 gives 0.7.
            Assert.Equal(v.X / w + 0.5f, m.Uvs[i].X, 1e-4f);
            Assert.Equal(v.Z / d + 0.5f, m.Uvs[i].Y, 1e-4f);
        }
        Assert.Equal(new Vector3(w, 0, d), m.Bounds.Size);
    }

    [Fact]
    public void Custom_meshes_refuse_bad_arrays_with_a_clear_message()
    {
        var v = new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX };
        var m = Mesh.Custom(v, [0, 1, 2]);
        // No normals were passed, so this one is derived from the winding: UnitY cross UnitX is
        // -UnitZ.
        Assert.Equal(-Vector3.UnitZ, m.Normals[0]);
        Assert.Contains("outside the 3 vertices", Assert.Throws<ArgumentException>(() => Mesh.Custom(v, [0, 1, 3])).Message);
        Assert.Contains("not a multiple of 3", Assert.Throws<ArgumentException>(() => Mesh.Custom(v, [0, 1])).Message);
        Assert.Contains("2 texture coordinates", Assert.Throws<ArgumentException>(() => Mesh.Custom(v, [0, 1, 2], uvs: new Vector2[2])).Message);

        // Combining places each part by its matrix and shifts its indices by the vertices before
        // it, so the second triangle's 0, 1, 2 become 3, 4, 5.
        var merged = Mesh.Combine([(m, Matrix4x4.Identity), (m, Matrix4x4.CreateTranslation(0, 0, 5))]);
        Assert.Equal(6, merged.VertexCount);
        Assert.Equal([0, 1, 2, 3, 4, 5], merged.Triangles);
        Assert.Equal(new Vector3(0, 0, 5), merged.Vertices[3]);
        Assert.Equal(5f, merged.Bounds.Size.Z);
    }

    [Fact]
    public void Sprite_sheets_pack_pictures_apart_and_renderers_place_them_by_pivot()
    {
        var red = Painter.Filled(20, 30, new Color(1, 0, 0));
        var blue = Painter.Filled(50, 10, new Color(0, 0, 1));
        var sheet = new SpriteSheetBuilder("field buttons", 10f).Add(5, "ready", red, new Vector2(0.5f, 0)).Add(14, "planted", blue).Build();
        var r5 = sheet.Get(5)!.Rect;
        var r14 = sheet.Get(14)!.Rect;
        // Rectangles overlap only if they do so on both axes. The comparisons are strict, so
        // touching edges are allowed.
        Assert.False(r5.X < r14.Right && r14.X < r5.Right && r5.Y < r14.Bottom && r14.Y < r5.Bottom, "sprites overlap");
        // Samples the last row of the red picture and, below, the last column of the blue one, to
        // show that each rectangle covers its picture right to the edge.
        Assert.Equal(255, sheet.Texture[(int)r5.X + 3, (int)r5.Y + 29].R);
        Assert.Equal(255, sheet.Texture[(int)r14.Right - 1, (int)r14.Y].B);
        Assert.Throws<ArgumentException>(() => new SpriteSheetBuilder("x").Add(1, "a", red).Add(1, "b", blue));

        using var f = new RenderFixture();
        var o = SceneObject.Create("field1Button");
        o.Transform.Position = new Vector3(10, 0, 0);
        var sr = o.Add<SpriteRenderer>();
        sr.Collection = sheet;
        sr.SpriteId = 5;
        var b = sr.WorldBounds;
        // At 10 pixels per unit the 20 by 30 picture measures 2 by 3 units. Its pivot (0.5, 0) is
        // the middle of the bottom edge, so around x = 10 it spans 9 to 11 and rises from 0 to 3.
        Assert.Equal(new Vector3(9, 0, 0), b.Min);
        Assert.Equal(new Vector3(11, 3, 0), b.Max);

        // An unknown id is kept as set, but gives no sprite and no bounds, and is reported in the
        // log.
        sr.SpriteId = 24;
        Assert.Null(sr.Sprite);
        Assert.Equal(24, sr.SpriteId);
        Assert.False(sr.TryGetWorldBounds(out _));
        Assert.True(f.Rt.Log.Contains("sprite id 24 is not in sprite collection 'field buttons'; nothing is drawn"));
    }

    [Fact]
    public void Text_meshes_keep_their_bytes_for_drawing()
    {
        using var f = new RenderFixture();
        var t = SceneObject.Create("price").Add<TextMesh>();
        // The ü takes two bytes, so these 9 characters make 10 bytes; lengths in characters and
        // bytes must not be mixed up.
        t.Text = "Münze 500";
        Assert.Equal("Münze 500"u8.ToArray(), t.Utf8.ToArray());
        Assert.Equal(0, t.Utf8WithZero[t.Utf8.Length]);
        // Null counts as empty text: no bytes and no bounds.
        t.Text = null!;
        Assert.Equal(0, t.Utf8.Length);
        Assert.False(t.TryGetWorldBounds(out _));
    }

    /// <summary>
    /// long.MinValue is here because it has no positive counterpart in a long, so negating it
    /// before taking digits would overflow. It is also the longest result, with 20 characters.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-450)]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    public void Numbers_shown_as_digits_read_back_as_their_text(long value)
    {
        using var f = new RenderFixture();
        var o = SceneObject.Create("readout");
        var mesh = o.Add<TextMesh>();
        var ui = o.Add<SixFields.Engine.UI.UIText>();
        string expected = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        mesh.Text = "Münze 123456789012345678901234"; // a longer text before: its bytes must not show through
        ui.Text = "Münze";
        mesh.SetNumber(value);
        ui.SetNumber(value);
        Assert.Equal(expected, mesh.Text);
        Assert.Equal(expected, ui.Text);
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(expected), mesh.Utf8.ToArray());
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(expected), ui.Utf8.ToArray());
        Assert.Equal(0, mesh.Utf8WithZero[mesh.Utf8.Length]);
        // A mesh given the same characters through Text serves as the measure, so SetNumber must
        // refresh the size as well as the bytes.
        var sized = SceneObject.Create("same").Add<TextMesh>();
        sized.Text = expected;
        Assert.Equal(sized.EstimatedSize, mesh.EstimatedSize);
        // Going back from a number to text must replace both the string and the bytes.
        mesh.Text = "ü";
        ui.Text = "ü";
        Assert.Equal("ü", mesh.Text);
        Assert.Equal("ü"u8.ToArray(), ui.Utf8.ToArray());
    }

    [Fact]
    public void A_read_out_counting_up_allocates_nothing()
    {
        using var f = new RenderFixture();
        var o = SceneObject.Create("score");
        var mesh = o.Add<TextMesh>();
        var ui = o.Add<SixFields.Engine.UI.UIText>();
        // A first number is set before measuring, so one-time set-up is not counted. The loop then
        // grows from one digit to four.
        ui.SetNumber(0);
        mesh.SetNumber(0);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5000; i += 2)
        {
            ui.SetNumber(i);
            mesh.SetNumber(i);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        // Text is read only after the count is taken, so a string made for it stays out of the
        // measurement.
        Assert.Equal("4998", ui.Text);
        Assert.Equal("4998", mesh.Text);
    }
}

/*
 * Checks when a renderer counts as visible: its bounds must lie at least partly in the view of a
 * running camera. IsVisible reports the result of the last frame, so the tests change something,
 * run a frame and only then expect a new answer. The final test makes sure that bounds remembered
 * between frames are renewed when a transform or mesh changes.
 */
using System.Numerics;
using SixFields.Engine.Rendering;

namespace SixFields.Engine.Tests.Rendering;

public class VisibilityTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_renderer_is_visible_only_inside_a_running_cameras_view(bool ortho)
    {
        using var f = new RenderFixture();
        var cam = f.MakeCamera(Vector3.Zero, Vector3.UnitZ, ortho);
        var front = f.MakePiece(new Vector3(0, 0, 10));
        var behind = f.MakePiece(new Vector3(0, 0, -10));
        var beside = f.MakePiece(new Vector3(60, 0, 10));
        var beyondFar = f.MakePiece(new Vector3(0, 0, 2000));
        // The centre lies 0.4 outside the side of a 16:9 view, but the unit box reaches 0.5, so a
        // sliver is inside. Half the view's width at distance 10 is 8.89 when orthographic and
        // 10.26 in perspective. Testing centres alone would fail here.
        var edge = f.MakePiece(new Vector3(ortho ? 5 * 16f / 9f + 0.4f : 10 * 16f / 9f * MathF.Tan(MathF.PI / 6) + 0.4f, 0, 10));
        // Before any frame has run, nothing counts as visible.
        Assert.False(front.IsVisible);
        f.Rt.RunFrame(1 / 60f);
        Assert.Equal([true, false, false, false, true], new[] { front.IsVisible, behind.IsVisible, beside.IsVisible, beyondFar.IsVisible, edge.IsVisible });

        // Any camera will do: one looking back sees the piece behind.
        var back = f.MakeCamera(Vector3.Zero, -Vector3.UnitZ, ortho);
        f.Rt.RunFrame(1 / 60f);
        Assert.True(behind.IsVisible);

        // Disabled renderers and stopped cameras see nothing.
        front.Enabled = false;
        // The two cameras are stopped in different ways, one by its component and the other by its
        // object; both must end their view.
        back.Enabled = false;
        cam.SceneObject.SetActive(false);
        f.Rt.RunFrame(1 / 60f);
        Assert.False(front.IsVisible);
        Assert.False(behind.IsVisible);
        Assert.False(edge.IsVisible);
    }

    [Fact]
    public void Visibility_follows_the_frame_just_drawn()
    {
        using var f = new RenderFixture();
        f.MakeCamera(Vector3.Zero, Vector3.UnitZ);
        var piece = f.MakePiece(new Vector3(0, 0, 10));
        f.Rt.RunFrame(1 / 60f);
        Assert.True(piece.IsVisible);
        piece.Transform.Position = new Vector3(0, 0, -10);
        // Moving the piece does not change the answer until the next frame is run.
        Assert.True(piece.IsVisible);
        f.Rt.RunFrame(1 / 60f);
        Assert.False(piece.IsVisible);
        var destroyed = f.MakePiece(new Vector3(0, 0, 5));
        f.Rt.RunFrame(1 / 60f);
        destroyed.SceneObject.Destroy();
        f.Rt.RunFrame(1 / 60f);
        // After a frame the destroyed renderer must have left the list and must not keep its last
        // visible state.
        Assert.DoesNotContain(destroyed, f.Rt.Rendering.Renderers);
        Assert.False(destroyed.IsVisible);
    }

    // Each change puts what the piece draws behind the camera; the next frame must see it go.
    public static TheoryData<string> Changes => new() { "parent moves", "mesh edited", "mesh swapped", "copy placed behind" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Bounds_kept_from_an_earlier_frame_follow_every_change_of_what_is_drawn(string change)
    {
        using var f = new RenderFixture();
        f.MakeCamera(Vector3.Zero, Vector3.UnitZ);
        var parent = SceneObject.Create("parent");
        var piece = f.MakePiece(new Vector3(0, 0, 10));
        piece.SceneObject.SetParent(parent);
        // This frame must come before the change, so that there are earlier bounds that could
        // wrongly be reused.
        f.Rt.RunFrame(1 / 60f);
        Assert.True(piece.IsVisible);
        var watched = piece;
        switch (change)
        {
            // The piece's own local position stays the same; only its parent puts it at z = 10 -
            // 30 = -20.
            case "parent moves": parent.Transform.Position = new Vector3(0, 0, -30); break;
            // Here no transform changes: the vertices themselves move back by 30, so the mesh edit
            // alone must renew the bounds.
            case "mesh edited": piece.Mesh!.Vertices = piece.Mesh.Vertices.Select(v => v - new Vector3(0, 0, 30)).ToArray(); break;
            case "mesh swapped":
                var behind = MeshShapes.Box(1f);
                behind.Vertices = behind.Vertices.Select(v => v - new Vector3(0, 0, 30)).ToArray();
                piece.Mesh = behind;
                break;
            case "copy placed behind":
                // The copy is made from a piece already seen, so it must not go on using the
                // original's bounds once it is moved. From here the copy is the one checked.
                watched = SceneObject.CopyOf(piece.SceneObject).Get<MeshRenderer>()!;
                watched.Transform.Position = new Vector3(0, 0, -10);
                break;
        }
        f.Rt.RunFrame(1 / 60f);
        Assert.False(watched.IsVisible, $"after '{change}' the piece still counts as seen");
    }
}

/*
 * Checks how cameras turn points into pixels and back, which cameras the desktop renderer draws,
 * and which one counts as the main camera. The expected pixels are for a view of 1280 by 720 with
 * its centre at (640, 360); the third part of a screen point is the depth along the view, in world
 * units. Cameras come from a RenderFixture made anew for each test, so those of one test do not
 * affect another's choice of main camera.
 */
using System.Numerics;
using SixFields.Engine.Desktop;
using SixFields.Engine.Rendering;

namespace SixFields.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Compares by the length of the difference, so an error in depth counts as much as one in x or
    /// y.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    // C clears the colour, D only the depth, N nothing; in draw order. The window's drawing starts at the last C.
    [InlineData("C", 0)]
    [InlineData("CC", 1)]
    [InlineData("CD", 0)]
    [InlineData("DC", 1)]
    [InlineData("CNCD", 2)]
    [InlineData("NDN", 0)]
    public void Cameras_drawn_before_the_last_one_clearing_the_colour_are_left_out(string clears, int first)
    {
        using var f = new RenderFixture();
        var cameras = new List<Camera>();
        foreach (char c in clears)
        {
            var cam = f.MakeCamera(Vector3.Zero, Vector3.UnitZ);
            cam.Clear = c == 'C' ? CameraClear.Color : c == 'D' ? CameraClear.DepthOnly : CameraClear.Nothing;
            cameras.Add(cam);
        }
        // The index of the last C: "CNCD" has one at 0 and one at 2 and gives 2. With no C at all,
        // as in "NDN", drawing starts with the first camera.
        Assert.Equal(first, DesktopRenderer.FirstSeenCamera(cameras));
    }

    public static TheoryData<bool, float, float, float> Poses => new()
    {
        { false, 0, 0, 0 }, { false, 25, -40, 10 }, { true, 0, 0, 0 }, { true, 90, 0, 0 }, { true, 30, 120, -5 },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Screen_and_world_points_convert_back_and_forth(bool ortho, float pitch, float yaw, float roll)
    {
        using var f = new RenderFixture();
        var cam = f.MakeCamera(new Vector3(3, 4, -7), Vector3.Zero, ortho);
        // Replaces the direction the camera was made with; only its position is kept.
        cam.Transform.EulerAngles = new Vector3(pitch, yaw, roll);
        foreach (var screen in new[] { new Vector3(640, 360, 10), new Vector3(0, 0, 2), new Vector3(1280, 720, 50), new Vector3(100, 600, 0.5f) })
        {
            var world = cam.ScreenToWorld(screen);
            // A wider tolerance than for world points, as the error here is mostly in pixels.
            Near(screen, cam.WorldToScreen(world), 1e-2f);
        }
        foreach (var world in new[] { new Vector3(1, 2, 3), new Vector3(-4, 0, 8) })
        {
            var s = cam.WorldToScreen(world);
            // A point behind a perspective camera has no usable pixel, and some poses turn the
            // camera away from these points. An orthographic view does not divide by depth, so it
            // is checked regardless.
            if (!ortho && s.Z <= 0) continue;
            Near(world, cam.ScreenToWorld(s));
        }
    }

    [Fact]
    public void Screen_axes_run_right_and_down_from_the_top_left()
    {
        using var f = new RenderFixture();
        var cam = f.MakeCamera(Vector3.Zero, Vector3.UnitZ);
        // With 90 degrees from top to bottom, half the height at depth 1 is tan 45° = 1, so the
        // point at y = 1 below lands on the top edge, at pixel row 0.
        cam.FieldOfView = 90;
        // 1280 × 720: half width at depth 1 is the aspect ratio, so x = 1 lands at 640 + 640 / 1.777… = 1000.
        Near(new Vector3(1000, 360, 1), cam.WorldToScreen(new Vector3(1, 0, 1)));
        Near(new Vector3(640, 0, 1), cam.WorldToScreen(new Vector3(0, 1, 1)));
        var ortho = f.MakeCamera(new Vector3(0, 0, -10), Vector3.Zero, orthographic: true);
        Near(new Vector3(0, 0, 0), ortho.ScreenToWorld(new Vector3(640, 360, 10)));
        // The top left corner of a view whose half height is 5: the half width is 5 × 1280 / 720,
        // about 8.89, and depth 10 from z = -10 ends on the plane z = 0.
        Near(new Vector3(-5 * 1280f / 720f, 5, 0), ortho.ScreenToWorld(new Vector3(0, 0, 10)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_ray_through_the_centre_runs_along_the_view(bool ortho)
    {
        using var f = new RenderFixture();
        var cam = f.MakeCamera(new Vector3(2, 10, -5), new Vector3(0, 0, 3), ortho);
        var ray = cam.ScreenPointToRay(new Vector2(640, 360));
        Near(cam.Transform.Forward, ray.Direction);
        // The ray starts on the near plane, not at the camera itself.
        Near(cam.Transform.Position + cam.Transform.Forward * cam.Near, ray.Origin);
        var corner = cam.ScreenPointToRay(new Vector2(0, 0));
        Assert.Equal(1f, corner.Direction.Length(), 3);
        // Orthographic rays run parallel. In perspective the corner ray must lean away from the
        // view by more than about 2.6 degrees, the angle whose cosine is 0.999.
        if (ortho) Near(cam.Transform.Forward, corner.Direction);
        else Assert.True(Vector3.Dot(corner.Direction, cam.Transform.Forward) < 0.999f);
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_with_the_lowest_depth()
    {
        using var f = new RenderFixture();
        Assert.Null(Camera.Main);
        var plain = f.MakeCamera(Vector3.Zero, Vector3.UnitZ);
        // The lowest depth of the three, yet it must lose to a tagged camera: an untagged one is
        // chosen only when no tagged one is on.
        plain.Depth = -5;
        Assert.Same(plain, Camera.Main);
        var high = f.MakeCamera(Vector3.Zero, Vector3.UnitZ, tag: Camera.MainTag);
        high.Depth = 3;
        var low = f.MakeCamera(Vector3.Zero, Vector3.UnitZ, tag: Camera.MainTag);
        low.Depth = 1;
        Assert.Same(low, Camera.Main);
        // A disabled camera drops out of the choice, and so does one whose object is inactive, as
        // tried next; both show at the next read of Main.
        low.Enabled = false;
        Assert.Same(high, Camera.Main);
        high.SceneObject.SetActive(false);
        Assert.Same(plain, Camera.Main);
    }
}

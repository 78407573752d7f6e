/*
 * Drives presses through a scripted pointer and checks which object receives them, then checks
 * that canvases are kept in sort order. The picking tests set the pointer state on the device, run
 * a frame so the runtime notices the change, and read the counters on Pressable. The expected hits
 * rest on a view whose centre is pixel (640, 360).
 */
using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Input;
using SixFields.Engine.Physics;
using SixFields.Engine.Physics2D;
using SixFields.Engine.Rendering;

namespace SixFields.Engine.Tests.Core;

public class PickingTests
{
    public sealed class Pressable : Behaviour
    {
        public int Presses, Drags, Releases;
        protected internal override void OnPress() => Presses++;
        protected internal override void OnDrag() => Drags++;
        protected internal override void OnRelease() => Releases++;
    }

    /// <summary>
    /// Builds its own runtime because the scripted device has to go in through the backend. The
    /// caller owns the runtime and must dispose it, which the tests do with a using block.
    /// </summary>
    private static (Runtime rt, ScriptedInputDevice dev) Make(Action<Runtime> build)
    {
        var dev = new ScriptedInputDevice();
        var rt = new Runtime(new RuntimeOptions
        {
            Catalogue = new SceneCatalogue().Add(0, "t", build),
            Backend = new HeadlessBackend(dev),
            RethrowErrors = true,
        });
        rt.LoadNow(0);
        return (rt, dev);
    }

    /// <summary>
    /// Places the main camera on the z axis at -10, facing the origin. With an orthographic size of
    /// 360, one pixel is one world unit in these tests.
    /// </summary>
    private static void Camera3D(bool ortho)
    {
        var cam = SceneObject.Create("camera");
        cam.Tag = Camera.MainTag;
        var c = cam.Add<Camera>();
        c.Orthographic = ortho;
        c.OrthographicSize = 360;
        cam.Transform.Position = new Vector3(0, 0, -10);
    }

    [Fact]
    public void A_press_at_the_centre_reaches_the_box_on_the_camera_axis_and_a_2d_collider_above_it_wins()
    {
        Pressable? box = null, flat = null;
        var (rt, dev) = Make(_ =>
        {
            Camera3D(false);
            var b = SceneObject.Create("box");
            b.Add<BoxCollider>().Size = new Vector3(2, 2, 2);
            box = b.Add<Pressable>();
        });
        using (rt)
        {
            dev.Pointer = new Vector2(640, 360);
            dev.PointerHeld = true;
            // The first held frame gives the press and the other two give drags, hence (1, 2, 1)
            // once the release frame has run.
            rt.RunFrames(3); // press, then a drag in each later held frame
            dev.PointerHeld = false;
            rt.RunFrame(Runtime.HeadlessFrame);
            Assert.Equal((1, 2, 1), (box!.Presses, box.Drags, box.Releases));

            // The icon sits at the origin like the box, so it wins as a 2D collider and not by
            // being placed nearer to the camera.
            var f = SceneObject.Create("icon");
            f.Add<BoxCollider2D>().Size = new Vector2(100, 100);
            flat = f.Add<Pressable>();
            // A frame with the pointer up, so the next held frame counts as a new press and not as
            // a drag.
            rt.RunFrame(Runtime.HeadlessFrame);
            dev.PointerHeld = true;
            rt.RunFrame(Runtime.HeadlessFrame);
            Assert.Equal(1, flat.Presses);
            Assert.Equal(1, box.Presses);
        }
    }

    [Fact]
    public void Under_an_orthographic_camera_a_press_finds_the_2d_collider_at_that_world_point()
    {
        Pressable? left = null, right = null;
        var (rt, dev) = Make(_ =>
        {
            Camera3D(true);
            var l = SceneObject.Create("left");
            l.Transform.Position = new Vector3(-300, 0, 0);
            l.Add<CircleCollider2D>().Radius = 50;
            left = l.Add<Pressable>();
            var r = SceneObject.Create("right");
            r.Transform.Position = new Vector3(300, 100, 0);
            r.Add<BoxCollider2D>().Size = new Vector2(80, 80);
            right = r.Add<Pressable>();
        });
        using (rt)
        {
            rt.RunFrame(Runtime.HeadlessFrame);
            // Screen y grows downwards, so 100 pixels less is 100 units up. The point is the
            // centre of the right square and far outside the left circle.
            dev.Pointer = new Vector2(640 + 300, 360 - 100); // world (300, 100)
            dev.PointerHeld = true;
            rt.RunFrame(Runtime.HeadlessFrame);
            Assert.Equal((0, 1), (left!.Presses, right!.Presses));
        }
    }
}

public class CanvasOrderTests
{
    [Fact]
    public void Changing_a_running_canvas_order_refiles_it_for_drawing_and_presses()
    {
        SixFields.Engine.UI.Canvas? a = null, b = null;
        using var rt = TestRuntime.With(_ =>
        {
            a = SceneObject.Create("a").Add<SixFields.Engine.UI.Canvas>();
            b = SceneObject.Create("b").Add<SixFields.Engine.UI.Canvas>();
            // Puts b after a, which keeps its default order.
            b.SortOrder = 5;
        });
        rt.RunFrame(Runtime.HeadlessFrame);
        Assert.Equal(new SixFields.Engine.Rendering.IOverlay[] { a!, b! }, rt.Overlays.Where(o => o is SixFields.Engine.UI.Canvas).ToArray());
        // 10 now exceeds b's 5. The lists are read without another frame, so the setter itself
        // must move the canvas.
        a!.SortOrder = 10;
        Assert.Equal(new SixFields.Engine.Rendering.IOverlay[] { b!, a }, rt.Overlays.Where(o => o is SixFields.Engine.UI.Canvas).ToArray());
        // Input keeps its own layer list, which has to follow the change as well.
        Assert.Same(a, rt.Input.Layers.Last());
    }
}

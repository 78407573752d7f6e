/*
 * Checks buttons that are laid over world objects by UIButton.Over and so take their rectangle
 * from what the camera shows of the object. Each test sets up a camera and a card at a known
 * place, lays the canvas out, and compares rectangles, strokes or clicks with numbers worked out
 * by hand. The flat camera makes those numbers simple, and the perspective test changes that same
 * camera. The main camera and the card are made before the first frame, so that the button has
 * something to follow when it is laid out.
 */
using System.Numerics;
using SixFields.Engine.Input;
using SixFields.Engine.Rendering;
using SixFields.Engine.Tests.Input;
using SixFields.Engine.UI;

namespace SixFields.Engine.Tests.UI;

/// <summary>Buttons for the keys laid over world objects: placed where the object shows, passed over by the pointer.</summary>
public class WorldButtonTests
{
    /// <summary>An orthographic camera where one world unit is one pixel of a 1280 × 720 window, centred on the origin.</summary>
    private static Camera FlatCamera()
    {
        var o = SceneObject.Create("camera");
        o.Tag = Camera.MainTag;
        o.Transform.Position = new Vector3(0, 0, -100);
        var cam = o.Add<Camera>();
        cam.Orthographic = true;
        // The size is half the height of the view: 360 units up and 360 down fill the 720 pixels,
        // which gives one unit to a pixel.
        cam.OrthographicSize = 360;
        cam.Near = 1;
        cam.Far = 400;
        return cam;
    }

    /// <summary>A 200 × 100 box whose centre is at (300, 50) in the world: on screen (840, 260) to (1040, 360).</summary>
    private static MeshRenderer Card(string name = "card")
    {
        // World y goes up and screen y goes down, so the centre lands at (640 + 300, 360 - 50) =
        // (940, 310), and half of 200 × 100 is taken off for the corner.
        var o = SceneObject.Create(name);
        o.Transform.Position = new Vector3(300, 50, 0);
        var r = o.Add<MeshRenderer>();
        r.Mesh = MeshShapes.Box(new Vector3(200, 100, 10));
        return r;
    }

    private static readonly RectF CardOnScreen = new(840, 260, 200, 100);

    /// <summary>
    /// The last argument is a tolerance of one pixel, not a number of decimals, so rounding in the
    /// projection does not fail a test.
    /// </summary>
    private static void AssertNear(RectF expected, RectF actual)
    {
        Assert.Equal(expected.X, actual.X, 1f);
        Assert.Equal(expected.Y, actual.Y, 1f);
        Assert.Equal(expected.Width, actual.Width, 1f);
        Assert.Equal(expected.Height, actual.Height, 1f);
    }

    [Fact]
    public void It_lies_where_the_object_shows_follows_it_and_is_not_laid_out_while_the_object_is_hidden()
    {
        using var w = new InputWorld();
        FlatCamera();
        var card = Card();
        var canvas = w.MakeCanvas();
        var key = UIButton.Over(canvas.SceneObject, "card key", card);
        w.Frame();
        var rect = key.Get<UIRect>()!;
        canvas.Layout(1280, 720);
        AssertNear(CardOnScreen, rect.ScreenRect);

        // The UI scale grows the canvas, not the world: the rectangle stays on the card.
        w.Rt.UiScale = 1.5f;
        canvas.Layout(1280, 720);
        AssertNear(CardOnScreen, rect.ScreenRect);

        // The centre moves to (640 - 300, 360 + 50) = (340, 410), so the corner is expected at
        // (240, 360). Only a new layout is run here, with no frame between.
        card.Transform.Position = new Vector3(-300, -50, 0);
        canvas.Layout(1280, 720);
        AssertNear(new RectF(240, 360, 200, 100), rect.ScreenRect);

        card.SceneObject.SetActive(false);
        // The stamp is read before another frame runs. Were the hidden card's button laid out
        // again, the stamp would move on, so an equal value shows that layout passed it over.
        long before = rect.LaidOutFrame;
        w.Frame();
        canvas.Layout(1280, 720);
        Assert.Equal(before, rect.LaidOutFrame);
        Assert.DoesNotContain(rect, canvas.Drawn);
    }

    [Fact]
    public void A_perspective_camera_puts_it_round_the_whole_box_and_a_box_behind_the_camera_lays_nothing_out()
    {
        using var w = new InputWorld();
        var cam = FlatCamera();
        // In perspective the card's near face shows larger than its far face, so the rectangle has
        // to come from all eight corners and not from the centre and size alone.
        cam.Orthographic = false;
        cam.FieldOfView = 60;
        var card = Card();
        var canvas = w.MakeCanvas();
        var rect = UIButton.Over(canvas.SceneObject, "card key", card).Get<UIRect>()!;
        w.Frame();
        canvas.Layout(1280, 720);
        // Every corner of the box inside the rectangle, and the rectangle no larger than the corners make it.
        var b = card.WorldBounds;
        float x0 = float.MaxValue, x1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i choose between minimum and maximum on x, y and z. For
            // example, i = 5 is binary 101 and gives Max.X, Min.Y, Max.Z, so 0 to 7 visits each
            // corner once.
            var c = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var p = cam.WorldToScreen(c);
            Assert.True(rect.ScreenRect.Contains(new Vector2(p.X, p.Y)), $"corner {c} at {p} outside {rect.ScreenRect}");
            x0 = MathF.Min(x0, p.X);
            x1 = MathF.Max(x1, p.X);
        }
        // The corners being inside would also hold for a rectangle that is far too big. Comparing
        // the width with the spread of the corners rules that out.
        Assert.Equal(x1 - x0, rect.ScreenRect.Width, 1f);

        // The camera is at z = -100 and looks towards the card's old place at z = 0, so a box
        // centred on z = -150 is wholly behind it.
        card.Transform.Position = new Vector3(0, 0, -150);
        w.Frame();
        canvas.Layout(1280, 720);
        Assert.DoesNotContain(rect, canvas.Drawn);
    }

    [Fact]
    public void The_pointer_passes_through_it_to_the_object_while_the_keys_ring_and_press_it()
    {
        using var w = new InputWorld();
        FlatCamera();
        var card = Card();
        var recorder = card.SceneObject.Add<PointerRecorder>();
        // The picker reports the card at the rectangle where the flat camera shows it, so a
        // pointer that passes through the canvas can reach the recorder.
        w.Input.AddPicker(new RectPicker().Add(card.SceneObject, CardOnScreen, 0));
        var canvas = w.MakeCanvas();
        var screen = canvas.SceneObject.Add<UIScreen>();
        var plain = InputWorld.Rect(canvas.SceneObject, "plain", 20, 20, 100, 60).SceneObject.Add<UIButton>();
        var key = UIButton.Over(canvas.SceneObject, "card key", card);
        int keyClicks = 0, plainClicks = 0;
        key.OnClick("card", () => keyClicks++);
        plain.OnClick("plain", () => plainClicks++);
        screen.DefaultFocus = key;
        w.Frame();

        // The point is the middle of both the card and its button. The press and the release get a
        // frame each, so that the input sees both changes.
        w.PointerAt(940, 310, held: true);
        w.Frame();
        w.PointerAt(940, 310, held: false);
        w.Frame();
        Assert.Equal((1, 1), (recorder.Presses, recorder.Releases));
        Assert.Equal(0, keyClicks);
        Assert.Null(canvas.HitTest(new Vector2(940, 310), out _));
        Assert.False(key.Hovered);

        // A press needs one frame with the key down and one with it up. The function hides the Key
        // type's short name inside this test, which is why the calls spell out Engine.Input.Key.
        void Key(Key k)
        {
            w.Device.SetKey(k, true);
            w.Frame();
            w.Device.SetKey(k, false);
            w.Frame();
        }
        Key(Engine.Input.Key.Tab);
        Assert.Same(key, w.Rt.Navigation.Ring);
        var draw = new RecordingDraw(1280, 720);
        canvas.Paint(draw);
        Assert.Equal(2, draw.Strokes.Count); // rim and ring, round the card
        // Both strokes lie 7 pixels outside the card: 840 - 7 = 833 and 260 - 7 = 253, with 14
        // added to the width and the height.
        Assert.All(draw.Strokes, r => AssertNear(new RectF(833, 253, 214, 114), r));
        Key(Engine.Input.Key.Enter);
        Assert.Equal((1, 0), (keyClicks, plainClicks));
        Assert.Equal(1, recorder.Presses); // the keys do not touch the object: the button's handler does the work

        // Hidden, the object takes its button out of the ring.
        card.SceneObject.SetActive(false);
        // The frame lets the hiding take effect before Tab is pressed. DefaultFocus still names
        // the card's button, so the ring has to pass over it to reach the plain one.
        w.Frame();
        Key(Engine.Input.Key.Tab);
        Assert.Same(plain, w.Rt.Navigation.Ring);
    }

    [Fact]
    public void The_ring_round_an_object_at_the_window_edge_stays_inside_the_window()
    {
        using var w = new InputWorld();
        FlatCamera();
        var card = Card();
        // The centre goes to x = 640 + 560 = 1200, so the card covers 1100 to 1300 and a ring
        // drawn 7 pixels out would pass 1280 unless it is held in.
        card.Transform.Position = new Vector3(560, 50, 0); // its right edge at the window's
        var canvas = w.MakeCanvas();
        canvas.SceneObject.Add<UIScreen>().DefaultFocus = UIButton.Over(canvas.SceneObject, "card key", card);
        w.Frame();
        w.Device.SetKey(Engine.Input.Key.Tab, true);
        w.Frame();
        var draw = new RecordingDraw(1280, 720);
        canvas.Paint(draw);
        Assert.NotEmpty(draw.Strokes);
        Assert.All(draw.Strokes, r => Assert.True(r.X >= 0 && r.Right <= 1280 && r.Y >= 0 && r.Bottom <= 720, $"{r} leaves the window"));
        // Holding the right side in must not shift the whole ring: the left side stays at 1100 - 7
        // = 1093.
        Assert.All(draw.Strokes, r => Assert.Equal(1093f, r.X, 1f)); // the left side still 7 px out from the card
    }
}

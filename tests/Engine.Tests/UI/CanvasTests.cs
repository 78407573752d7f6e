/*
 * Lays out and paints canvases at chosen window sizes and checks the resulting rectangles, hit
 * tests, draw calls and text lines. InputWorld supplies the world and a canvas designed for 1280 x
 * 720, and RecordingDraw keeps what was painted so it can be compared. Rectangles are placed with
 * Y going up from the bottom, while ScreenRect and hit points are in window pixels with Y going
 * down, so expected values are flipped. Layout or Paint has to run after a change before positions
 * are read. The two smaller classes cover copied panels and text outlines.
 */
using System.Numerics;
using SixFields.Engine.Rendering;
using SixFields.Engine.Tests.Input;
using SixFields.Engine.UI;

namespace SixFields.Engine.Tests.UI;

public class CanvasTests
{
    /// <summary>
    /// With a weight of 0.5 the result is the geometric mean of the two ratios: for 1920 x 720 that
    /// is the square root of 1.5 × 1, about 1.2247, not the plain average of 1.25.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(640, 360, 0.5f)]
    [InlineData(1920, 720, 1.224745f)] // wider: between the width's 1.5 and the height's 1
    public void The_canvas_scales_from_the_reference_resolution(int w, int h, float scale) =>
        Assert.Equal(scale, Canvas.ScaleFor(new Vector2(1280, 720), 0.5f, w, h), 4);

    // A top-right button, a centred panel with a stretched child, at two window sizes.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void Rectangles_follow_anchors_pivot_and_position_at_any_window_size(int width, int height)
    {
        using var w = new InputWorld();
        var canvas = w.MakeCanvas();
        var corner = SceneObject.Create("pause", canvas.SceneObject).Add<UIRect>();
        corner.Anchor = Vector2.One;
        corner.Pivot = Vector2.One;
        // An offset from the top-right anchor to the top-right pivot, with Y up, so -10 moves it
        // down. The right edge lands at 1270, the left at 1190 and the top at 10.
        corner.Position = new Vector2(-10, -10);
        corner.Size = new Vector2(80, 60);
        var panel = SceneObject.Create("panel", canvas.SceneObject).Add<UIRect>();
        // Anchor and pivot are left as they are, which centres the panel: (1280 - 400) / 2 = 440
        // and (720 - 300) / 2 = 210.
        panel.Size = new Vector2(400, 300);
        var fill = SceneObject.Create("fill", panel.SceneObject).Add<UIRect>();
        fill.Stretch();
        // On a stretched rectangle Size is added to the parent's size: 400 - 20 gives 380 wide,
        // starting at 440 + 10.
        fill.Size = new Vector2(-20, -20); // 10 px margin each side

        canvas.Layout(width, height);
        // Both windows have the shape of the design, so the width alone gives the scale.
        float s = width / 1280f;
        Assert.Equal(new RectF(1190 * s, 10 * s, 80 * s, 60 * s), corner.ScreenRect);
        Assert.Equal(new RectF(440 * s, 210 * s, 400 * s, 300 * s), panel.ScreenRect);
        Assert.Equal(new RectF(450 * s, 220 * s, 380 * s, 280 * s), fill.ScreenRect);
    }

    // A centred 600-wide button and a top-right corner button: how large the UI may grow at 1280 x 720.
    [Theory]
    [InlineData(0.75f, 0.75f)]  // smaller: always as asked
    [InlineData(1.5f, 1.5f)]    // fits as asked
    [InlineData(2f, 2f)]        // the centred button spans 1200 of 1280: still fits
    [InlineData(4f, 1280f / 600f)] // grows only until the centred button's edges meet the window's
    public void The_ui_scale_grows_every_canvas_as_far_as_its_buttons_stay_on_screen(float uiScale, float expected)
    {
        using var w = new InputWorld();
        var canvas = w.MakeCanvas();
        var middle = SceneObject.Create("middle", canvas.SceneObject).Add<UIRect>();
        middle.Size = new Vector2(600, 80);
        // The limit on growth comes from buttons, so both rectangles need one to take part.
        middle.SceneObject.Add<UIButton>();
        var corner = SceneObject.Create("corner", canvas.SceneObject).Add<UIRect>();
        // Anchored and pivoted at the corner, this button grows inwards and sets no limit; the
        // centred one does, at 1280 / 600, about 2.13.
        corner.Anchor = corner.Pivot = Vector2.One;
        corner.Size = new Vector2(60, 60);
        corner.SceneObject.Add<UIButton>();
        // The wish is set on the runtime and takes effect in the canvas at the next Layout.
        w.Rt.UiScale = uiScale;
        canvas.Layout(1280, 720);
        Assert.Equal(expected, canvas.Scale, 1e-2f);
        // Half a pixel is allowed at each edge, because the capped scale puts the wide button
        // right against the window's sides.
        foreach (var r in new[] { middle.ScreenRect, corner.ScreenRect })
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.Right <= 1280.5f && r.Bottom <= 720.5f, $"{r} off screen");
        Assert.Equal(new Vector2(640, 360), middle.ScreenRect.Center);
    }

    [Fact]
    public void A_button_the_design_puts_off_screen_does_not_stop_the_ui_growing()
    {
        using var w = new InputWorld();
        var canvas = w.MakeCanvas();
        // Its left edge at 1400 is beyond the 1280 width before any growth. If it counted, no
        // scale of 1 or more could keep it on screen.
        var away = InputWorld.Rect(canvas.SceneObject, "sliding in", 1400, 100, 100, 50);
        away.SceneObject.Add<UIButton>();
        w.Rt.UiScale = 1.25f;
        canvas.Layout(1280, 720);
        Assert.Equal(1.25f, canvas.Scale, 3);
    }

    [Fact]
    public void A_progress_bar_grows_by_its_size_and_scales_about_its_pivot()
    {
        using var w = new InputWorld();
        var canvas = w.MakeCanvas();
        // Starts with no width, as an empty bar would, and must lay out as exactly 0.
        var bar = InputWorld.Rect(canvas.SceneObject, "bar", 100, 600, 0, 20);
        canvas.Layout(1280, 720);
        Assert.Equal(0f, bar.ScreenRect.Width);
        bar.Size = new Vector2(250, 20);
        canvas.Layout(1280, 720);
        // The bottom edge is 600 up from the window's bottom, so the top is 720 - 600 - 20 = 100.
        // The left edge stays at 100 while the width grows.
        Assert.Equal(new RectF(100, 100, 250, 20), bar.ScreenRect);

        var pulse = SceneObject.Create("pulse", canvas.SceneObject).Add<UIRect>();
        pulse.Size = new Vector2(100, 100);
        // A scale of 1.1 makes 100 into 110, and with the pivot in the middle the centre must not
        // move.
        pulse.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1);
        canvas.Layout(1280, 720);
        Assert.Equal(110f, pulse.ScreenRect.Width, 3);
        Assert.Equal(new Vector2(640, 360), pulse.ScreenRect.Center);
    }

    [Fact]
    public void Hit_testing_takes_the_element_drawn_last_and_skips_hidden_panels_and_plain_texts()
    {
        using var w = new InputWorld();
        var canvas = w.MakeCanvas();
        // Creation order is drawing order: back first, then the panel with front and label inside
        // it. The label therefore lies over everything.
        var back = InputWorld.Rect(canvas.SceneObject, "back", 0, 0, 400, 400);
        back.SceneObject.Add<UIButton>();
        var panel = InputWorld.Rect(canvas.SceneObject, "panel", 0, 0, 1280, 720);
        var front = InputWorld.Rect(panel.SceneObject, "front", 100, 100, 100, 100);
        front.SceneObject.Add<UIButton>();
        var label = InputWorld.Rect(panel.SceneObject, "label", 0, 0, 1280, 720); // on top, but takes no clicks
        label.SceneObject.Add<UIText>().Text = "hello";

        // Hit points are window pixels, so the same design points are scaled by s and must find
        // the same elements in the smaller window.
        foreach (var (width, height) in new[] { (1280, 720), (640, 360) })
        {
            canvas.Layout(width, height);
            float s = width / 1280f;
            // Front spans 520 to 620 from the top of the window, so this point is inside front,
            // back and label. The label is passed over as plain text, and front wins over back
            // because it is drawn later.
            Assert.Same(front.Get<UIButton>(), canvas.HitTest(new Vector2(150, 570) * s, out _));
            Assert.Same(back.Get<UIButton>(), canvas.HitTest(new Vector2(50, 700) * s, out _));
            // Only the panel and its text cover this point, and neither takes presses.
            Assert.Null(canvas.HitTest(new Vector2(1000, 100) * s, out _));
        }

        // Hiding the panel takes its children out of hit testing, so the press that found front
        // now finds back.
        panel.SceneObject.SetActive(false);
        canvas.Layout(1280, 720);
        Assert.Same(back.Get<UIButton>(), canvas.HitTest(new Vector2(150, 570), out _));

        // An image that blocks the pointer stops presses without being a button.
        panel.SceneObject.SetActive(true);
        label.SceneObject.Add<UIImage>().BlocksPointer = true;
        canvas.Layout(1280, 720);
        Assert.NotNull(canvas.HitTest(new Vector2(1000, 100), out var r));
        // The out value names the rectangle that was hit, here the blocking one and not the panel
        // around it.
        Assert.Same(label, r);
    }

    [Fact]
    public void Painting_draws_in_child_order_with_tints_and_skips_what_has_faded_out()
    {
        using var w = new InputWorld();
        var canvas = w.MakeCanvas();
        var bg = InputWorld.Rect(canvas.SceneObject, "bg", 0, 0, 1280, 720).SceneObject.Add<UIImage>();
        bg.Color = new Color(0, 0, 1);
        var btnRect = InputWorld.Rect(canvas.SceneObject, "btn", 0, 0, 100, 100);
        var img = btnRect.SceneObject.Add<UIImage>();
        var button = btnRect.SceneObject.Add<UIButton>();
        var fade = InputWorld.Rect(canvas.SceneObject, "fade", 0, 0, 1280, 720).SceneObject.Add<UIImage>();
        // Fully transparent, so it must cost no draw call: two fills are expected from three
        // images.
        fade.Color = Color.Black.WithAlpha(0);

        var draw = new RecordingDraw(1280, 720);
        canvas.Paint(draw);
        Assert.Equal(2, draw.Fills.Count);
        Assert.Equal(new Color(0, 0, 1), draw.Fills[0].Color);
        // The image's own colour was not set, so the fill shows the tint that the button on the
        // same object gives it.
        Assert.Equal(button.NormalTint, draw.Fills[1].Color);

        button.Interactable = false;
        fade.Color = Color.Black.WithAlpha(0.5f);
        // The recorder adds up fills over paints, so it is emptied to make the indexes below refer
        // to the second paint only.
        draw.Fills.Clear();
        canvas.Paint(draw);
        Assert.Equal(3, draw.Fills.Count);
        Assert.Equal(button.DisabledTint, draw.Fills[1].Color);
        Assert.Equal(0.5f, draw.Fills[2].Color.A);
        // An enabled canvas is listed among the runtime's overlays, and disabling it takes it off
        // at once, with no frame run in between.
        Assert.Contains(canvas, w.Rt.Overlays);
        canvas.Enabled = false;
        Assert.DoesNotContain(canvas, w.Rt.Overlays);
    }

    /// <summary>
    /// "one two" is 7 bytes or 70 px and fits a width of exactly 70, so the limit is inclusive. The
    /// space or newline at a break belongs to neither line, two newlines leave an empty line
    /// between them, and an empty text still gives one line.
    /// </summary>
    [Theory]
    [InlineData("Level\nComplete", false, 1000f, new[] { "Level", "Complete" })]
    [InlineData("one two three", true, 70f, new[] { "one two", "three" })]   // 10 px a byte at size 20
    [InlineData("one two three", false, 70f, new[] { "one two three" })]
    [InlineData("tremendously big", true, 50f, new[] { "tremendously", "big" })] // a long word stays whole
    [InlineData("a\n\nb", true, 100f, new[] { "a", "", "b" })]
    [InlineData("", true, 100f, new[] { "" })]
    public void Text_breaks_at_newlines_and_wraps_at_spaces(string text, bool wrap, float width, string[] lines)
    {
        var draw = new RecordingDraw(1280, 720);
        var got = new List<TextLine>();
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        TextLayout.Break(bytes, 20, width, wrap, draw, got);
        // A line is a start and a length in UTF-8 bytes, not characters, so it is cut from the
        // byte array before decoding.
        Assert.Equal(lines, got.Select(l => System.Text.Encoding.UTF8.GetString(bytes, l.Start, l.Length)).ToArray());
    }

    [Fact]
    public void Texts_are_placed_by_alignment_and_scaled_with_the_canvas()
    {
        using var w = new InputWorld();
        var canvas = w.MakeCanvas();
        // Touches the window's top: 620 + 100 = 720. At scale 2 it covers 400 x 200 pixels from
        // the top-left corner.
        var rect = InputWorld.Rect(canvas.SceneObject, "coins", 0, 620, 200, 100);
        var text = rect.SceneObject.Add<UIText>();
        text.FontSize = 20;
        text.LineSpacing = 1f;
        text.Text = "500\ncoins";
        text.Align = TextAlign.MiddleRight;

        var draw = new RecordingDraw(2560, 1440);
        canvas.Paint(draw);
        // Size 40 at scale 2, 20 px a byte; two lines of 40 centred in a 200 px tall rectangle.
        Assert.Equal(new[] { ("500", new Vector2(340, 60), 40f), ("coins", new Vector2(300, 100), 40f) }, draw.Texts);

        text.Text = "500\ncoins"; // the same text again: nothing to lay out anew
        text.Text = "1000";
        draw.Texts.Clear();
        canvas.Paint(draw);
        // One draw with the new text shows that the old two lines were dropped.
        Assert.Equal("1000", Assert.Single(draw.Texts).Text);
    }
}

public class UICopyTests
{
    [Fact]
    public void A_copied_panel_has_its_own_texts_and_handlers()
    {
        using var w = new InputWorld();
        var canvas = w.MakeCanvas();
        var template = InputWorld.Rect(canvas.SceneObject, "card", 0, 0, 300, 100);
        var text = template.SceneObject.Add<UIText>();
        text.Text = "wheat field";
        var button = template.SceneObject.Add<UIButton>();
        int clicks = 0;
        button.OnClick("open", () => clicks++);

        // The copy is made after the handler was added, so it starts with "open" in its own list.
        var copy = SceneObject.CopyOf(template.SceneObject, canvas.SceneObject);
        copy.Get<UIText>()!.Text = "corn"; // shorter: fits the same byte buffer
        // Added to the copy only: the template must still have a single handler, which a shared
        // list would break.
        copy.Get<UIButton>()!.OnClick("close", () => { });
        copy.Get<UIButton>()!.Click();

        // The template's bytes are checked after the copy's text changed. A shared buffer would
        // have "corn" written over its first four bytes.
        Assert.Equal("wheat field", System.Text.Encoding.UTF8.GetString(text.Utf8));
        Assert.Equal("corn", System.Text.Encoding.UTF8.GetString(copy.Get<UIText>()!.Utf8));
        Assert.Single(button.Clicks);
        Assert.Equal(1, clicks); // the copy calls the same handler
    }
}

public class TextRimTests
{
    // outline width, text alpha → drawn with a rim of (width × canvas scale), rim alpha
    [Theory]
    [InlineData(0f, 1f, false, 0f, 0f)]
    [InlineData(2.5f, 1f, true, 5f, 0.8f)]
    [InlineData(2.5f, 0.5f, true, 5f, 0.4f)]   // a fading text fades its rim with it
    [InlineData(2.5f, 0f, false, 0f, 0f)]      // an invisible text draws nothing
    public void A_text_with_an_outline_is_drawn_once_with_its_rim_scaled_with_the_canvas(float width, float alpha, bool rimmed, float rimPixels, float rimAlpha)
    {
        using var w = new InputWorld();
        var canvas = w.MakeCanvas();
        var rect = InputWorld.Rect(canvas.SceneObject, "line", 0, 600, 600, 100);
        var text = rect.SceneObject.Add<UIText>();
        text.Text = "Tap and hold";
        // The alpha goes on the text only; the outline colour below keeps 0.8, and the rim drawn
        // is the product, such as 0.8 × 0.5 = 0.4.
        text.Color = Color.White.WithAlpha(alpha);
        text.OutlineWidth = width;
        text.OutlineColor = Color.Black.WithAlpha(0.8f);

        // This window is twice the design size, so an outline of 2.5 must come out as 5 pixels.
        var draw = new RecordingDraw(2560, 1440);
        canvas.Paint(draw);
        // A rim must not add text draws: a visible text is drawn once with or without one, and an
        // invisible one not at all.
        Assert.Equal(alpha > 0 ? 1 : 0, draw.Texts.Count);
        if (!rimmed) { Assert.Empty(draw.Outlined); return; }
        var (said, outline, px) = Assert.Single(draw.Outlined);
        Assert.Equal("Tap and hold", said);
        Assert.Equal(rimPixels, px, 3);
        Assert.Equal(rimAlpha, outline.A, 3);
    }
}

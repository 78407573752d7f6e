/*
 * Lays out two panels at 1280 by 720 and checks that the screen rectangles of their parts do not
 * overlap. At fetches a part's rectangle by its path and Overlap compares two of them, so a canvas
 * has to be laid out before At is called. The feeding panel is checked once, at rest, and the tip
 * card on successive frames of its opening animation.
 */
using SixFields.Engine;
using SixFields.Engine.Rendering;
using SixFields.Engine.UI;

namespace SixFields.Game.Tests.Ui;

/// <summary>Panels whose parts must not cover each other: laid out at the reference size and compared as rectangles.</summary>
public class LegibilityTests
{
    /// <summary>
    /// A missing part throws with its path and root, so a renamed child is reported by name.
    /// </summary>
    private static RectF At(SceneObject root, string path) =>
        (root.FindChild(path) ?? throw new Xunit.Sdk.XunitException($"no {path} under {root.Name}")).Get<UIRect>()!.ScreenRect;

    /// <summary>
    /// The comparisons are strict, so parts that merely touch are accepted: one ending at x = 10
    /// does not overlap one starting at x = 10.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    [Fact]
    public void The_stars_of_the_feeding_panel_cover_neither_Well_fed_nor_the_message()
    {
        using var f = new GameFixture(GameScenes.FeedingLevel);
        f.Frames(1);
        var complete = SceneObject.FindFirst<Drag3d>()!.levelComplete!;
        // The panel is switched on by hand, without feeding the animals, and must be active before
        // its parent canvas is laid out.
        complete.SetActive(true);
        complete.Parent!.Get<Canvas>()!.Layout(1280, 720);
        var card = complete.FindChild("card")!;
        var title = At(card, "title/text");
        var message = At(card, "message");
        var next = At(card, "next");
        for (int i = 1; i <= 3; i++)
        {
            var star = At(card, "star" + i);
            Assert.False(Overlap(star, title), $"star {i} covers the title");
            Assert.False(Overlap(star, message), $"star {i} covers the message");
        }
        Assert.False(Overlap(message, next));
    }

    [Fact]
    public void A_tip_cards_text_keeps_clear_of_its_picture_from_the_first_frame_of_its_pop_in()
    {
        using var f = new GameFixture(GameScenes.FarmMap);
        f.Frames(1);
        var card = TipCard.Open("test")!;
        var canvas = card.SceneObject.Get<Canvas>()!;
        var panel = card.SceneObject.FindChild("card")!;
        f.Frames(1);
        // Proves the animation is under way; otherwise the loop would only examine a card already
        // at rest.
        Assert.True(panel.Transform.LocalScale.X < 0.97f, "the card is not popping in");
        for (int frame = 0; frame < 20; frame++)
        {
            // The scale changes from frame to frame, so the rectangles are computed anew before
            // each comparison.
            canvas.Layout(1280, 720);
            Assert.False(Overlap(At(panel, "picture"), At(panel, "tip")), $"frame {frame} of the pop-in: the tip covers the picture");
            f.Frames(1);
        }
        // Full scale here shows that the 20 frames covered the pop-in to its end.
        Assert.Equal(1f, panel.Transform.LocalScale.X, 3);
    }
}

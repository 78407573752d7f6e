/*
 * Checks the vehicle carousel of the buttons component: its current, next and previous indices,
 * the tweens that slide the items, and the hiding of its end buttons. A helper builds five items
 * in the farm map, and tests call pressedNext and pressedPrevious directly. Indices and new tweens
 * are read right after a press, while final positions and hidden buttons need frames to run.
 */
using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Tweens;

namespace SixFields.Game.Tests.Ui;

public class CarouselTests
{
    /// <summary>
    /// The items stand 300 apart, and the first one's x of -350 is the centre position. One step
    /// left therefore takes the centre item to -650 and brings its neighbour from -50 to -350.
    /// </summary>
    private static readonly float[] Start = { -350, -50, 250, 550, 850 };

    /// <summary>The farm map with a controller whose carousel holds five items along x, item 0 at the centre.</summary>
    private static (GameFixture f, buttons b) Carousel()
    {
        var f = new GameFixture(GameScenes.FarmMap);
        var b = SceneObject.Create("carousel buttons").Add<buttons>();
        // The items and both end buttons are assigned before the first frame, so the controller
        // finds them when it first updates. The caller must dispose the returned fixture.
        b.allTractors = new SceneObject[Start.Length];
        for (int i = 0; i < Start.Length; i++)
        {
            b.allTractors[i] = SceneObject.Create("vehicle " + i);
            b.allTractors[i].Transform.Position = new Vector3(Start[i], 10, 0);
        }
        b.previousButton = SceneObject.Create("previous");
        b.nextButton = SceneObject.Create("next");
        f.Frames(1);
        return (f, b);
    }

    /// <summary>
    /// Gives null both for an object without a tween and for one whose tween has ended, so null
    /// means that nothing is moving it.
    /// </summary>
    private static ObjectTween? TweenOn(SceneObject o) => o.Get<ObjectTween>() is { Running: true } t ? t : null;

    /// <summary>
    /// Any character other than 'n' counts as previous.
    /// </summary>
    private static void Press(buttons b, char move)
    {
        if (move == 'n') b.pressedNext();
        else b.pressedPrevious();
    }

    // moves ('n' next, 'p' previous) → current, next, previous
    [Theory]
    [InlineData("", 0, 1, 3)]
    [InlineData("n", 1, 2, 0)]
    [InlineData("nn", 2, 3, 1)]
    [InlineData("nnp", 1, 2, 0)]
    [InlineData("nnnn", 3, 4, 2)]
    [InlineData("nnnnn", 3, 4, 2)]   // next at the last item changes nothing
    [InlineData("p", 0, 1, 3)]       // previous at the first item changes nothing
    [InlineData("npp", 0, 1, -1)]
    public void The_carousel_state_follows_the_moves(string moves, int current, int next, int previous)
    {
        var (f, b) = Carousel();
        using (f)
        {
            // The neighbours follow the current index only once a move is made. At the start
            // previous is 3, and a refused 'p' leaves it so; "npp" goes to (1, 2, 0), then (0, 1,
            // -1), and the last 'p' is refused.
            foreach (char m in moves) Press(b, m);
            Assert.Equal((current, next, previous), (b.current, b.next, b.previous));
        }
    }

    [Fact]
    public void Next_next_previous_leaves_items_left_centre_and_parked_right()
    {
        var (f, b) = Carousel();
        using (f)
        {
            b.pressedNext();
            var leaving = TweenOn(b.allTractors[0])!;
            var arriving = TweenOn(b.allTractors[1])!;
            Assert.Equal(-650f, leaving.To.X);
            Assert.Equal(-350f, arriving.To.X);
            Assert.Equal(EaseType.linear, arriving.EaseType);
            Assert.Equal(300f / 40f, arriving.Duration, 3); // 40 units a second
            Assert.True(f.Logged("allOnNextPressed"));

            // No frame runs between these presses, so each one has to take over from tweens that
            // have barely begun.
            b.pressedNext();
            b.pressedPrevious();
            Assert.True(f.Logged("allOnPreviousPressed"));
            // A step lasts 300 / 40 = 7.5 s, so 20 s lets the slides finish before positions are
            // read.
            f.Seconds(20);

            Assert.Equal(-650f, b.allTractors[0].Transform.Position.X, 2);
            Assert.Equal(-350f, b.allTractors[1].Transform.Position.X, 2);
            Assert.Equal(-166f, b.allTractors[2].Transform.Position.X, 2);
            // Only x moves.
            Assert.Equal(10f, b.allTractors[2].Transform.Position.Y, 3);
        }
    }

    [Fact]
    public void Moves_at_the_ends_start_no_tween_and_log_nothing()
    {
        var (f, b) = Carousel();
        using (f)
        {
            b.pressedPrevious();
            Assert.False(f.Logged("allOnPreviousPressed"));
            foreach (var item in b.allTractors) Assert.Null(TweenOn(item));

            // The third press already reaches index 3, where the carousel stops, so the fourth
            // changes nothing. The 30 s let the tweens end; one still running later could only
            // come from the extra press.
            for (int i = 0; i < 4; i++) b.pressedNext();
            f.Seconds(30);
            // The earlier moves have logged this line too, so the count is compared instead of
            // expecting none.
            int logged = f.LogCount("allOnNextPressed");
            b.pressedNext();
            Assert.Equal(logged, f.LogCount("allOnNextPressed"));
            foreach (var item in b.allTractors) Assert.Null(TweenOn(item));
        }
    }

    [Fact]
    public void The_end_buttons_hide_at_the_ends_in_the_farm_map_and_come_back_with_a_move()
    {
        var (f, b) = Carousel();
        using (f)
        {
            Assert.False(b.previousButton!.ActiveSelf);
            Assert.True(b.nextButton!.ActiveSelf);
            b.pressedNext();
            // A button comes back within the press itself, without a frame. Hiding is done in the
            // frame update, which is why a frame is run before the next button is checked.
            Assert.True(b.previousButton.ActiveSelf);
            b.pressedNext();
            b.pressedNext();
            f.Frames(1);
            Assert.False(b.nextButton.ActiveSelf);
            b.pressedPrevious();
            Assert.True(b.nextButton.ActiveSelf);
        }
    }

    [Fact]
    public void Outside_the_farm_map_the_end_buttons_are_left_alone()
    {
        // The controller starts at the first item here as well, where the farm map would hide the
        // previous button within one frame. Three frames pass and it must still be active.
        using var f = new GameFixture(GameScenes.FieldLevel);
        var b = SceneObject.Create("carousel buttons").Add<buttons>();
        b.previousButton = SceneObject.Create("previous");
        f.Frames(3);
        Assert.True(b.previousButton.ActiveSelf);
    }
}

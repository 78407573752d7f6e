using SixFields.Engine.Desktop;

namespace SixFields.Engine.Tests.Rendering;

public class FramePresenterTests
{
    private sealed class FakeWindow : IFrameOutput
    {
        public readonly List<string> Events = new();
        public readonly List<double> Waits = new();
        public double Clock;
        public void Flush() => Events.Add("flush");
        public void Swap() => Events.Add("swap");
        public void PollInput() => Events.Add("poll");
        public double Now => Clock;
        public void Wait(double seconds)
        {
            Waits.Add(seconds);
            Clock += seconds;
        }
    }

    /// <summary>
    /// Frames as the renderer makes them: each letter a frame, "d" drawing into the window once, "D" twice (the
    /// smoothed world, then the resolve), "n" not at all; "!" after it: a scene load follows. Each frame's events
    /// end with "|".
    /// </summary>
    private static string Run(bool late, string frames)
    {
        var window = new FakeWindow();
        var presenter = new FramePresenter(window, late);
        int n = 0;
        for (int i = 0; i < frames.Length; i++)
        {
            char c = frames[i];
            if (c == ' ' || c == '!') continue;
            n++;
            for (int k = 0; k < (c == 'D' ? 2 : c == 'd' ? 1 : 0); k++)
            {
                presenter.BeforeWindowDraw();
                window.Events.Add("draw" + n);
            }
            bool showNow = i + 1 < frames.Length && frames[i + 1] == '!';
            presenter.EndFrame(0, showNow);
            window.Events.Add("|");
        }
        return string.Join(" ", window.Events).Replace(" |", "|").TrimEnd('|');
    }

    [Theory]
    // A card shows each frame at its end.
    [InlineData(false, "d d D", "draw1 swap poll| draw2 swap poll| draw3 draw3 swap poll")]
    // Late: each frame is handed over at its end and shown just before the next one draws into the window.
    [InlineData(true, "d d d", "draw1 flush poll| swap draw2 flush poll| swap draw3 flush poll")]
    // A second drawing into the window in the same frame shows nothing again.
    [InlineData(true, "D D", "draw1 draw1 flush poll| swap draw2 draw2 flush poll")]
    // A scene load follows: the frame is shown at once, and the next frame has nothing left to show.
    [InlineData(true, "d! d d", "draw1 swap poll| draw2 flush poll| swap draw3 flush poll")]
    // A frame that never draws into the window still shows the one before it.
    [InlineData(true, "d n d", "draw1 flush poll| swap flush poll| swap draw3 flush poll")]
    public void Every_frame_is_shown_once_in_order_and_before_the_next_draws_into_the_window(bool late, string frames, string expected)
    {
        Assert.Equal(expected, Run(late, frames));
    }

    [Theory]
    // 60 a second: a 5 or 10 ms frame waits out the rest of its 16.7 ms; a 20 ms frame does not wait, nor does it
    // shorten the next one's share; no cap, no waiting.
    [InlineData(60, new[] { 0.005, 0.010 }, new[] { 1 / 60.0 - 0.005, 1 / 60.0 - 0.010 })]
    [InlineData(60, new[] { 0.005, 0.020, 0.005 }, new[] { 1 / 60.0 - 0.005, 1 / 60.0 - 0.005 })]
    [InlineData(0, new[] { 0.005, 0.005 }, new double[0])]
    public void The_frame_cap_waits_out_what_is_left_of_each_frame(int fps, double[] work, double[] waits)
    {
        var window = new FakeWindow();
        var presenter = new FramePresenter(window, late: true);
        presenter.EndFrame(fps, false);
        foreach (double w in work)
        {
            window.Clock += w;
            presenter.BeforeWindowDraw();
            presenter.EndFrame(fps, false);
        }
        Assert.Equal(waits.Length, window.Waits.Count);
        for (int i = 0; i < waits.Length; i++) Assert.Equal(waits[i], window.Waits[i], 9);
    }
}

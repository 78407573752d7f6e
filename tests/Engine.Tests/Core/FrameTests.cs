/*
 * Pins down the order of work inside a frame and how game time drives physics steps, routines and
 * delayed or repeating calls. Most tests build a one-object scene, run frames of a chosen length,
 * then read a journal or a counter to see which hooks and calls ran. Frame lengths and delays are
 * picked together, so changing one usually means working out the expected count again.
 */
using System.Collections;
using SixFields.Engine;

namespace SixFields.Engine.Tests.Core;

public class FrameTests
{
    /// <summary>
    /// Adds a "routine" entry to the journal for each time its endless routine is resumed.
    /// </summary>
    private sealed class RoutineRecorder : Recorder
    {
        protected internal override void OnStartup()
        {
            // The base call writes the "startup" entry; without it the journals expected below
            // would lack it.
            base.OnStartup();
            StartRoutine(Ticks());
        }

        private IEnumerator Ticks()
        {
            while (true)
            {
                // Yields before noting anything, so the start itself leaves no entry. That is why
                // "r:routine" is missing from the first frame's journal and appears in the second.
                yield return null;
                Journal.Add(Label + ":routine");
            }
        }
    }

    [Fact]
    public void Start_up_comes_before_the_first_step_and_frame_and_routines_run_between_frame_and_late_frame()
    {
        var journal = new List<string>();
        using var rt = TestRuntime.With(_ => SceneObject.Create("a").Add<RoutineRecorder>().Journal = journal);
        // Creation hooks have run once the load is over, before any frame; the journal was set
        // while the scene was being built, so it catches them.
        Assert.Equal(new[] { "r:created" }, journal);
        rt.RunFrame(0.02f);
        Assert.Equal(new[] { "r:created", "r:startup", "r:step", "r:frame", "r:late" }, journal);
        journal.Clear();
        rt.RunFrame(0.02f);
        Assert.Equal(new[] { "r:step", "r:frame", "r:routine", "r:late" }, journal);
    }

    /// <summary>
    /// The rows fit a step of 0.02 s: three frames of 1/60 s make 0.05 s, two steps with 0.01 s
    /// left over, while 0.5 s would owe 25 without the cap.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1, 1)]
    [InlineData(1f / 60f, 3, 2)] // 50 ms of game time owes two whole steps
    [InlineData(0.5f, 1, 5)] // a long frame is capped at five steps
    public void Physics_steps_follow_game_time_in_whole_steps(float frame, int frames, int expectedSteps)
    {
        var journal = new List<string>();
        using var rt = TestRuntime.With(_ => SceneObject.Create("a").Add<Recorder>().Journal = journal);
        rt.RunFrames(frames, frame);
        Assert.Equal(expectedSteps, journal.Count(j => j == "r:step"));
    }

    [Fact]
    public void Time_scale_zero_stops_steps_routines_and_delayed_calls_but_not_frames()
    {
        var journal = new List<string>();
        Caller? caller = null;
        using var rt = TestRuntime.With(_ =>
        {
            var o = SceneObject.Create("a");
            o.Add<RoutineRecorder>().Journal = journal;
            caller = o.Add<Caller>();
        });
        // Runs start-up, so the routine is already waiting when time stops.
        rt.RunFrame(0.02f);
        caller!.CallLater(nameof(Caller.Ping), 0.05f);
        rt.Clock.Scale = 0f;
        journal.Clear();
        // 0.6 s of unscaled time, far beyond the 0.05 s delay, so a timer that ignored the scale
        // would have fired.
        rt.RunFrames(30, 0.02f);
        Assert.Equal(30, journal.Count(j => j == "r:frame"));
        Assert.DoesNotContain("r:step", journal);
        Assert.DoesNotContain("r:routine", journal);
        Assert.Equal(0, caller.Pings);
        Assert.Equal(0f, Clock.Delta);
        rt.Clock.Scale = 1f;
        // 0.06 s of game time passes the 0.05 s delay, so the call falls due exactly once.
        rt.RunFrames(3, 0.02f);
        Assert.Equal(1, caller.Pings);
        Assert.Contains("r:routine", journal);
    }

    public sealed class Caller : Behaviour
    {
        public int Pings;
        public void Ping() => Pings++;

        public IEnumerator Waits()
        {
            yield return new WaitSeconds(0.1f);
            // Adds 100 where Ping adds 1, so the total tells which of them ran: 1 means the call
            // alone, 101 would mean both.
            Pings += 100;
        }
    }

    [Fact]
    public void Deactivating_stops_routines_while_delayed_calls_still_fall_due()
    {
        Caller? c = null;
        using var rt = TestRuntime.With(_ => c = SceneObject.Create("a").Add<Caller>());
        rt.RunFrame(0.02f);
        c!.StartRoutine(nameof(Caller.Waits));
        c.CallLater(nameof(Caller.Ping), 0.1f);
        c.SceneObject.SetActive(false);
        rt.RunFrames(20, 0.02f);
        Assert.Equal(1, c.Pings); // the call ran, the routine did not
        c.SceneObject.SetActive(true);
        // Switching the object back on does not revive the routine. Had it merely been paused,
        // these 0.4 s would finish its wait and bring the total to 101.
        rt.RunFrames(20, 0.02f);
        Assert.Equal(1, c.Pings);
    }

    [Fact]
    public void Delayed_calls_reach_their_own_behaviour_and_once_made_again_allocate_nothing()
    {
        Caller? a = null, b = null;
        using var rt = TestRuntime.With(_ =>
        {
            a = SceneObject.Create("a").Add<Caller>();
            b = SceneObject.Create("b").Add<Caller>();
        });
        // One call for a and two for b, all due within the 0.1 s that the five frames cover, so no
        // call is left over for the next round.
        void Round()
        {
            a!.CallLater(nameof(Caller.Ping), 0.05f);
            b!.CallLater(nameof(Caller.Ping), 0.05f);
            b.CallLater(nameof(Caller.Ping), 0.05f);
            rt.RunFrames(5, 0.02f);
        }
        Round();
        Assert.Equal((1, 2), (a!.Pings, b!.Pings));
        // A second unmeasured round, so that one-time allocations are done before the third is
        // measured.
        Round();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        Assert.Equal((3, 6), (a.Pings, b.Pings));
    }

    [Fact]
    public void Repeating_calls_keep_their_period_and_end_with_their_object()
    {
        Caller? c = null;
        using var rt = TestRuntime.With(_ => c = SceneObject.Create("a").Add<Caller>());
        c!.CallRepeating(nameof(Caller.Ping), 0.1f, 0.2f);
        rt.RunFrames(36, 1f / 60f); // 0.6 s: due at 0.1, 0.3, 0.5
        Assert.Equal(3, c.Pings);
        c.SceneObject.Destroy();
        // One more second would have brought five further calls, at 0.7, 0.9, 1.1, 1.3 and 1.5 s,
        // had the object lived.
        rt.RunFrames(60, 1f / 60f);
        Assert.Equal(3, c.Pings);
        Assert.Equal(0, rt.Timers.CallCount);
    }

    [Fact]
    public void A_wait_of_zero_resumes_next_frame_and_several_copies_run_at_once()
    {
        Counter? c = null;
        using var rt = TestRuntime.With(_ => c = SceneObject.Create("a").Add<Counter>());
        c!.StartRoutine(nameof(Counter.Twice));
        c.StartRoutine(nameof(Counter.Twice));
        // StartRoutine runs up to the first yield at once, so both copies have counted before any
        // frame.
        Assert.Equal(2, c.N);
        rt.RunFrame(0.02f);
        Assert.Equal(4, c.N);
    }

    public sealed class Counter : Behaviour
    {
        public int N;

        public IEnumerator Twice()
        {
            N++;
            yield return new WaitSeconds(0);
            N++;
        }
    }

    [Fact]
    public void A_name_that_names_no_operation_is_an_error_at_the_call()
    {
        Caller? c = null;
        using var rt = TestRuntime.With(_ => c = SceneObject.Create("a").Add<Caller>());
        // The bad name is reported here and not a second later when the call would fall due, and
        // the message carries the name.
        var e = Assert.Throws<ArgumentException>(() => c!.CallLater("Pong", 1f));
        Assert.Contains("Pong", e.Message);
        Assert.Throws<ArgumentException>(() => c!.StartRoutine("Ping")); // not a routine
    }

    [Fact]
    public void Destroyed_objects_get_no_more_calls_and_leave_at_the_end_of_the_frame()
    {
        var journal = new List<string>();
        using var rt = TestRuntime.With(_ =>
        {
            SceneObject.Create("killer").Add<Killer>();
            var v = SceneObject.Create("victim");
            v.Add<Recorder>().Journal = journal;
        });
        rt.RunFrame(0.02f);
        Assert.DoesNotContain("r:frame", journal); // destroyed earlier in the same frame
        Assert.Null(SceneObject.Find("victim"));
        Assert.DoesNotContain(rt.Objects.All, o => o.Name == "victim");
    }

    private sealed class Killer : Behaviour
    {
        /// <summary>
        /// Steps run before frame hooks, so a victim destroyed here must miss OnFrame in the same
        /// frame.
        /// </summary>
        protected internal override void OnPhysicsStep()
        {
            var v = SceneObject.Find("victim");
            v?.Destroy();
            // Destroy marks the object at once, though it leaves the scene at the frame's end.
            // After that Find gives null, hence the first half of the condition.
            Assert.True(v == null || v.IsDestroyed);
        }
    }
}

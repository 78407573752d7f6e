/*
 * Tests the input script language at three levels: parsing text into commands, running commands
 * against a live runtime, and loading a script from a file. The run tests share a small farm scene
 * that attaches a runner, runs the frame loop until the script quits or fails, and hands back the
 * exit code. Meanwhile a watcher behaviour notes the pointer in each frame and recorders count the
 * hooks, so timing can be checked in frames as well as the outcome. At 60 frames a second, script
 * seconds turn into exact frame counts.
 */
using System.Numerics;
using SixFields.Engine.Input;
using SixFields.Engine.UI;

namespace SixFields.Engine.Tests.Input;

public class InputScriptParseTests
{
    [Fact]
    public void Every_command_parses_with_its_line_and_comments_and_blank_lines_are_skipped()
    {
        var s = InputScript.Parse("""
            # a comment line
            wait 1.5
            frames 3   # trailing comment
            tap PlayButton

            press tag:seed
            release
            drag "wheat icon" TO field1 2
            drag handler:wheatPlacing to tag:field
            key right 0.25
            keydown F9
            keyup escape
            quit
            """, "cycle.txt");
        var c = s.Commands;
        Assert.Equal("cycle.txt", s.FileName);
        Assert.Equal(new[] { 2, 3, 4, 6, 7, 8, 9, 10, 11, 12, 13 }, c.Select(x => x.Line).ToArray());
        Assert.Equal((ScriptOp.Wait, 1.5f), (c[0].Op, c[0].Seconds));
        Assert.Equal((ScriptOp.Frames, 3), (c[1].Op, c[1].Frames));
        Assert.Equal(new ScriptTarget(TargetKind.Object, "PlayButton"), c[2].Target);
        Assert.Equal(new ScriptTarget(TargetKind.Tag, "seed"), c[3].Target);
        Assert.Equal(ScriptOp.Release, c[4].Op);
        // Quotes keep the space inside one name, the word between the targets is accepted in
        // capitals too, and the trailing 2 is the drag time. The next drag gives no time and gets
        // the default.
        Assert.Equal((new ScriptTarget(TargetKind.Object, "wheat icon"), new ScriptTarget(TargetKind.Object, "field1"), 2f),
            (c[5].Target, c[5].Target2, c[5].Seconds));
        Assert.Equal((TargetKind.Handler, TargetKind.Tag, InputScript.DefaultDrag), (c[6].Target.Kind, c[6].Target2.Kind, c[6].Seconds));
        Assert.Equal((ScriptOp.Key, Key.Right, 0.25f), (c[7].Op, c[7].Key, c[7].Seconds));
        Assert.Equal((ScriptOp.KeyDown, Key.F9), (c[8].Op, c[8].Key));
        Assert.Equal((ScriptOp.KeyUp, Key.Escape), (c[9].Op, c[9].Key));
        Assert.Equal(ScriptOp.Quit, c[10].Op);
    }

    [Theory]
    [InlineData("a", Key.A)]
    [InlineData("Z", Key.Z)]
    [InlineData("7", Key.Digit7)]
    [InlineData("f12", Key.F12)]
    [InlineData("DOWN", Key.Down)]
    [InlineData("Escape", Key.Escape)]
    [InlineData("backspace", Key.Backspace)]
    public void Key_names_match_in_any_letter_case(string name, Key key)
    {
        Assert.True(KeyNames.TryParse(name, out var k));
        Assert.Equal(key, k);
    }

    [Theory]
    [InlineData("jump 3", 1, "unknown command 'jump'")]
    [InlineData("wait\n", 1, "'wait' expects: wait SECONDS")]
    [InlineData("# fine\nwait soon", 2, "'soon' is not a number of seconds")]
    [InlineData("wait -1", 1, "'-1' is not a number of seconds")]
    [InlineData("wait NaN", 1, "'NaN' is not a number of seconds")]
    [InlineData("frames 2.5", 1, "'2.5' is not a whole number of frames")]
    [InlineData("\n\nkey F13 1", 3, "unknown key 'F13'")]
    [InlineData("drag a b c", 1, "'drag' expects 'to' between its targets, not 'b'")]
    [InlineData("tap", 1, "'tap' expects: tap TARGET")]
    [InlineData("tap a b", 1, "'tap' expects: tap TARGET")]
    [InlineData("tap tag:", 1, "'tag:' names no tag")]
    [InlineData("tap \"open", 1, "a quoted name has no closing quote")]
    [InlineData("release now", 1, "'release' expects: release")]
    public void A_bad_line_is_reported_with_the_file_and_its_line_number(string text, int line, string problem)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "bad.txt"));
        Assert.Equal(line, e.Line);
        Assert.StartsWith(problem, e.Problem);
        Assert.StartsWith($"bad.txt line {line}: ", e.Message);
    }
}

public class InputScriptRunTests
{
    // A farm: a 3D field, a 2D icon tagged "wheat", a canvas with a play button bound to "play".
    private sealed class Farm : IDisposable
    {
        public readonly InputWorld W = new();
        public readonly PointerRecorder Field, Icon;
        public readonly List<string> Clicks = new();
        public readonly List<(int Frame, Vector2 At, bool Held)> Seen = new();
        public InputScriptRunner? Runner;

        /// <summary>
        /// The field's centre is at (700, 400) and the icon's at (150, 350) in window pixels, and
        /// tests expect these exact points. The watcher object gets no locator; one test relies on
        /// that to have an object without a screen point.
        /// </summary>
        public Farm()
        {
            Field = SceneObject.Create("field1").Add<PointerRecorder>();
            Icon = SceneObject.Create("wheatIcon").Add<PointerRecorder>();
            Icon.Tag = "wheat";
            W.Input.AddPicker(new RectPicker().Add(Field.SceneObject, new(600, 300, 200, 200), InputSystem.WorldOrder));
            var layer = new RectPicker().Add(Icon.SceneObject, new(100, 300, 100, 100), 3);
            W.Input.AddPicker(layer);
            W.Input.AddLocator(layer);
            // This second rectangle serves only to find the field's screen point; its order of 0
            // takes no part in picking.
            W.Input.AddLocator(new RectPicker().Add(Field.SceneObject, new(600, 300, 200, 200), 0));
            var canvas = W.MakeCanvas();
            var play = InputWorld.Rect(canvas.SceneObject, "PlayButton", 1000, 0, 200, 100).SceneObject.Add<UIButton>();
            play.OnClick("play", () => Clicks.Add("play"));
            // The farm must be set before the first frame, because the watcher uses it without a
            // null check.
            SceneObject.Create("watcher").Add<Watcher>().Farm = this;
        }

        /// <summary>
        /// maxFrames bounds a script that neither quits nor fails: 600 frames are ten seconds at 60
        /// a second.
        /// </summary>
        public int Run(string script, int maxFrames = 600)
        {
            Runner = InputScriptRunner.Attach(W.Rt, InputScript.Parse(script, "t.txt"));
            W.Rt.Run(maxFrames);
            return W.Rt.ExitCode;
        }

        public void Dispose() => W.Dispose();
    }

    private sealed class Watcher : Behaviour
    {
        public Farm? Farm;
        protected internal override void OnFrame() =>
            Farm!.Seen.Add(((int)Runtime.Clock.FrameCount, Runtime.Input.PointerPosition, Runtime.Input.PointerHeld));
    }

    /// <summary>
    /// The last two taps reach the same button, once by its handler and once by its object name,
    /// hence two clicks.
    /// </summary>
    [Fact]
    public void Tap_presses_for_a_tenth_of_a_second_and_each_target_kind_resolves_to_its_screen_point()
    {
        using var f = new Farm();
        int code = f.Run("tap field1\ntap tag:wheat\ntap handler:play\ntap PlayButton\nquit");
        Assert.Equal(0, code);
        Assert.True(f.W.Rt.QuitRequested);
        Assert.Equal((1, 1), (f.Field.Presses, f.Field.Releases));
        Assert.Equal((1, 1), (f.Icon.Presses, f.Icon.Releases));
        Assert.Equal(new[] { "play", "play" }, f.Clicks);
        // Counts the frames before the first press, which is also the index of the first held
        // frame in Seen.
        int held = f.Seen.TakeWhile(s => !s.Held).Count();
        Assert.Equal(6, f.Seen.Skip(held).TakeWhile(s => s.Held).Count()); // 0.1 s at 60 frames a second
        Assert.Equal(new Vector2(700, 400), f.Seen[held].At);
        Assert.True(f.Runner!.Finished);
        Assert.Null(f.Runner.Failure);
    }

    /// <summary>
    /// Half a second is 30 frames of movement, and the press frame comes on top. That first frame
    /// sends a press and no drag, so 31 held frames give 30 drags.
    /// </summary>
    [Fact]
    public void Drag_presses_on_the_first_target_moves_to_the_second_over_its_time_and_releases_there()
    {
        using var f = new Farm();
        f.Run("drag tag:wheat to field1 0.5\nframes 2\nquit");
        var held = f.Seen.Where(s => s.Held).ToList();
        Assert.Equal(new Vector2(150, 350), held[0].At);
        Assert.Equal(new Vector2(700, 400), held[^1].At);
        Assert.Equal(31, held.Count); // the press frame and 30 frames of movement
        Assert.Equal((1, 30, 1), (f.Icon.Presses, f.Icon.Drags, f.Icon.Releases));
        Assert.Equal(0, f.Field.Presses); // a drag belongs to what it pressed
        // The icon ends at x 200 and the field starts at 600, so a held frame in between shows
        // that the pointer travelled and did not jump.
        Assert.Contains(held, s => s.At.X is > 300 and < 600);
    }

    /// <summary>
    /// Traced in frames: 1 to 3 are waited, Right is held from 4 to 33 and goes up in 34, the
    /// one-second wait takes 35 to 94, and Space goes down in 95.
    /// </summary>
    [Fact]
    public void Keys_wait_and_frames_take_the_time_they_say()
    {
        using var f = new Farm();
        var frames = new List<(long Frame, bool Held, bool Down)>();
        f.W.Rt.Input.AddFeeder(new KeyWatch(f.W.Rt, frames));
        f.Run("frames 3\nkey Right 0.5\nwait 1\nkeydown space\nkeyup SPACE\nquit");
        long F(Func<(long Frame, bool Held, bool Down), bool> p) => frames.First(p).Frame;
        Assert.Equal(4, F(x => x.Held)); // after frames 1 … 3
        Assert.Equal(30, frames.Count(x => x.Held));
        // The axis needs 20 frames to fall from 1 to 0 at 3 a second, well within the 60 waited.
        Assert.InRange(f.W.Input.Horizontal.Value, -0.01f, 0.01f); // eased back to rest during the wait
        Assert.Equal(1, frames.Count(x => x.Down));
        Assert.Equal(4 + 30 + 1 + 60, F(x => x.Down)); // after the key-up frame and one second
    }

    // Reads the key state of the previous frame's poll at the start of each frame.
    private sealed class KeyWatch(Runtime rt, List<(long, bool, bool)> into) : IInputFeeder
    {
        public void Feed(Runtime runtime)
        {
            // In the first frame there is no earlier poll to read. From then on the state belongs
            // to the frame before, hence the count less one.
            if (rt.Clock.FrameCount > 1)
                into.Add((rt.Clock.FrameCount - 1, rt.Input.KeyHeld(Key.Right), rt.Input.KeyDown(Key.Space)));
        }
    }

    [Fact]
    public void Press_and_release_hold_the_pointer_between_them()
    {
        using var f = new Farm();
        f.Run("press field1\nwait 0.5\nrelease\nquit");
        Assert.Equal((1, 1), (f.Field.Presses, f.Field.Releases));
        Assert.Equal(30, f.Field.Drags);
    }

    /// <summary>
    /// The tap after quit has no target and would end the run with code 2, so code 0 in frame 1
    /// shows that nothing after quit ran.
    /// </summary>
    [Fact]
    public void Quit_writes_the_preferences_and_ends_the_run_with_exit_code_0()
    {
        using var f = new Farm();
        f.W.Rt.Preferences.SetInt("TotalCoins", 500);
        Assert.Equal(0, f.Run("quit\ntap nowhere"));
        Assert.False(f.W.Rt.Preferences.HasUnsavedChanges);
        Assert.Equal(1, f.W.Rt.Clock.FrameCount);
    }

    /// <summary>
    /// The last number is how often the field is pressed before the failure. A drag looks for its
    /// second target only after pressing the first, so that row expects one press and one release.
    /// No row may leave the pointer held.
    /// </summary>
    [Theory]
    [InlineData("wait 0.1\ntap barn", 2, "no active object is named 'barn'", 0)]
    [InlineData("tap tag:cow", 1, "no active object has the tag 'cow'", 0)]
    [InlineData("frames 1\n\ntap handler:sell", 3, "no active button has the handler 'sell'", 0)]
    [InlineData("drag field1 to barn", 1, "no active object is named 'barn'", 1)] // pressed, then let go
    [InlineData("tap watcher", 1, "'watcher' has no point on the screen", 0)]
    public void A_missing_target_stops_the_run_with_exit_code_2_and_the_line_in_the_log(string script, int line, string problem, int pressed)
    {
        using var f = new Farm();
        int code = f.Run(script + "\ntap field1");
        Assert.Equal(2, code);
        Assert.Equal(line, f.Runner!.Failure!.Line);
        Assert.Contains(f.W.Rt.Log.Recent, l => l.StartsWith($"input script t.txt line {line}: {problem}"));
        Assert.Equal(pressed, f.Field.Presses); // the rest of the script did not run
        Assert.Equal(pressed, f.Field.Releases);
        Assert.False(f.W.Rt.Input.PointerHeld);
    }

    /// <summary>
    /// A lookup by handler passes over a button whose object is inactive. The second farm leaves
    /// its button active and serves as the contrast.
    /// </summary>
    [Fact]
    public void A_hidden_button_is_no_target_but_shows_again_with_its_panel()
    {
        using var f = new Farm();
        var play = SceneObject.Find("PlayButton")!;
        play.SetActive(false);
        Assert.Equal(2, f.Run("tap handler:play"));
        using var g = new Farm();
        Assert.Equal(0, g.Run("tap handler:play\nquit"));
        Assert.Single(g.Clicks);
    }
}

public class InputScriptFileTests
{
    [Fact]
    public void A_script_file_loads_by_its_name_and_a_missing_one_is_a_clear_error()
    {
        var dir = Directory.CreateTempSubdirectory("six-fields-script-");
        try
        {
            var path = Path.Combine(dir.FullName, "menu.txt");
            // With Windows line endings, a carriage return left on the last word would keep quit
            // from being recognised.
            File.WriteAllText(path, "tap handler:play\r\nquit\r\n");
            var s = InputScript.Load(path);
            Assert.Equal("menu.txt", s.FileName);
            Assert.Equal(new[] { ScriptOp.Tap, ScriptOp.Quit }, s.Commands.Select(c => c.Op));
            var e = Assert.Throws<InputScriptException>(() => InputScript.Load(Path.Combine(dir.FullName, "none.txt")));
            Assert.Equal(0, e.Line);
            Assert.Contains("none.txt: cannot be read", e.Message);
        }
        finally { dir.Delete(true); }
    }
}

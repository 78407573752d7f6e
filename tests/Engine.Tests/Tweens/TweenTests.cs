/*
 * Runs tweens frame by frame in a Runtime and compares where objects end up with values worked out
 * by hand. Rows describes a set of effects by their arguments, start, end and pass length, and two
 * theories play each one, with and without reduced motion. Start builds the object and its tween,
 * and ReadOf turns the property under test into a vector. The remaining tests set up their own
 * tweens to cover rates, replacement, time scale, local space, bad arguments and the ease curves.
 * Tests that move objects create the runtime before the objects and advance it themselves.
 */
using System.Numerics;
using SixFields.Engine.Tweens;

namespace SixFields.Engine.Tests.Tweens;

public class TweenTests
{
    private static Runtime NewRuntime() => new(new RuntimeOptions { RethrowErrors = true });

    /// <summary>
    /// Compares by distance, so the tolerance bounds the whole vector and not each component.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    public enum Read { Position, Scale, AngleZ }

    /// <summary>
    /// TurnFirst is in degrees about Z and is applied before the tween starts. Pass is the expected
    /// length of one pass in seconds; where a row gives a speed it is distance over speed, such as
    /// 0.02 / 0.1 = 0.2 for ArrowEffect and 300 / 40 = 7.5 for the carousel. An axis that the
    /// arguments leave out keeps its starting value in End.
    /// </summary>
    public sealed record Row(string Name, Vector3 Place, float TurnFirst, TweenKind Kind, object[] Args, Read Read,
        Vector3 Start, Vector3 End, float Pass, bool Loops);

    // The effects' tables as the game passes them (names in the letter case each one uses).
    public static TheoryData<Row> Rows() => new()
    {
        new("ArrowEffect", Vector3.Zero, 0, TweenKind.Scale,
            ["x", 0.98, "loopType", LoopType.pingPong, "speed", 0.1f, "easeType", EaseType.linear],
            Read.Scale, Vector3.One, new(0.98f, 1, 1), 0.2f, true),
        new("DownArrowEffect", new(3, 4, 2), 0, TweenKind.Move,
            ["position", new Vector3(3, 3.8f, 0), "easeType", EaseType.easeOutSine, "time", 1f, "loopType", LoopType.pingPong],
            Read.Position, new(3, 4, 2), new(3, 3.8f, 0), 1f, true),
        new("LeftArrowEffect", new(3, 4, 0), 0, TweenKind.Move,
            ["position", new Vector3(3.2f, 4, 0), "easeType", EaseType.easeOutSine, "time", 1f, "loopType", LoopType.pingPong],
            Read.Position, new(3, 4, 0), new(3.2f, 4, 0), 1f, true),
        new("ButtonEffect", Vector3.Zero, 5, TweenKind.Rotate,
            ["z", -5f, "loopType", LoopType.pingPong, "speed", 45f, "easeType", EaseType.linear],
            Read.AngleZ, new(0, 0, 5), new(0, 0, -5), 10f / 45f, true),
        new("PlayButtonTween", Vector3.Zero, 0, TweenKind.Scale,
            ["scale", new Vector3(1.06f, 1.06f, 0), "time", 1f, "easetype", EaseType.linear, "looptype", LoopType.pingPong],
            Read.Scale, Vector3.One, new(1.06f, 1.06f, 0), 1f, true),
        new("ScaleBtnEffect", Vector3.Zero, 0, TweenKind.Scale,
            ["x", 1.1f, "y", 1.1f, "time", 1f, "easetype", EaseType.easeOutElastic, "loopType", LoopType.pingPong],
            Read.Scale, Vector3.One, new(1.1f, 1.1f, 1), 1f, true),
        new("carousel", new(-350, 0, 0), 0, TweenKind.Move,
            ["x", -650f, "speed", 40f, "easetype", EaseType.linear],
            Read.Position, new(-350, 0, 0), new(-650, 0, 0), 7.5f, false),
    };

    /// <summary>
    /// An angle goes into the Z component with zeros beside it, so rotation rows can be compared
    /// like the others, for example (0, 0, 5).
    /// </summary>
    private static Vector3 ReadOf(SceneObject o, Read r) => r switch
    {
        Read.Position => o.Transform.Position,
        Read.Scale => o.Transform.LocalScale,
        _ => new Vector3(0, 0, Signed(o.Transform.EulerAngles.Z)),
    };

    /// <summary>
    /// Maps an angle to the range above -180 up to 180, so that -5 does not read as 355. 180 itself
    /// stays 180.
    /// </summary>
    private static float Signed(float a) { a = MathX.Wrap360(a); return a > 180 ? a - 360 : a; }

    /// <summary>The row's object, placed and turned as the row says, with its effect started.</summary>
    private static (SceneObject o, ObjectTween tween) Start(Row row)
    {
        var o = SceneObject.Create(row.Name);
        o.Transform.Position = row.Place;
        // The turn has to come before the tween is made, because the tween takes its start from
        // the object: ButtonEffect must run from 5 to -5.
        if (row.TurnFirst != 0) o.Transform.Rotate(new Vector3(0, 0, row.TurnFirst));
        var tween = row.Kind switch
        {
            TweenKind.Move => Tween.MoveTo(o, row.Args),
            TweenKind.Scale => Tween.ScaleTo(o, row.Args),
            _ => Tween.RotateTo(o, row.Args),
        };
        return (o, tween);
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_effect_reaches_its_target_after_one_pass_and_ping_pong_comes_back(Row row)
    {
        using var rt = NewRuntime();
        var (o, tween) = Start(row);
        Assert.Equal(row.Pass, tween.Duration, 3);
        AssertNear(row.Start, ReadOf(o, row.Read));

        // Twenty equal frames end exactly on a pass end, where the value is known; a frame
        // reaching across the turn would read a point part way back.
        float frame = row.Pass / 20f; // whole frames to each pass end
        rt.RunFrames(20, frame);
        AssertNear(row.End, ReadOf(o, row.Read), 2e-3f);
        // After the second pass a ping-pong is back at its start, while a single move must still
        // be at its end.
        rt.RunFrames(20, frame);
        if (row.Loops)
        {
            AssertNear(row.Start, ReadOf(o, row.Read), 2e-3f);
            rt.RunFrames(20, frame); // and out again, forever
            AssertNear(row.End, ReadOf(o, row.Read), 2e-3f);
            Assert.False(tween.IsDestroyed);
        }
        else
        {
            AssertNear(row.End, ReadOf(o, row.Read), 2e-3f);
            // A finished single move removes its tween; a looping one keeps it.
            Assert.True(tween.IsDestroyed);
        }
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void With_reduced_motion_a_looping_effect_holds_at_its_start_and_a_single_move_still_runs(Row row)
    {
        using var rt = NewRuntime();
        var (o, tween) = Start(row);
        float frame = row.Pass / 20f;
        // Seven of twenty frames leave the object away from its start.
        rt.RunFrames(7, frame); // part way out
        rt.ReduceMotion = true;
        // With the seven before, this makes 40 frames, two passes, so a single move has more than
        // the 20 it needs to finish.
        rt.RunFrames(33, frame);
        AssertNear(row.Loops ? row.Start : row.End, ReadOf(o, row.Read), 2e-3f);
        if (!row.Loops) return;
        rt.ReduceMotion = false; // and it moves again at once
        // One pass length reaches the end, so the effect sets out from its start again and not
        // from the point where it was interrupted.
        rt.RunFrames(20, frame);
        AssertNear(row.End, ReadOf(o, row.Read), 2e-3f);
        Assert.False(tween.IsDestroyed);
    }

    [Fact]
    public void A_speed_is_a_rate_over_the_distance_while_a_time_is_the_pass_length()
    {
        using var rt = NewRuntime();
        var a = SceneObject.Create("a");
        var b = SceneObject.Create("b");
        a.Transform.Position = new Vector3(-350, 0, 0);
        b.Transform.Position = new Vector3(-350, 0, 0);
        // The distance is 300. At 40 a second, one second covers 40, giving -390; the other tween
        // covers the 300 in 2 seconds, so it is halfway, at -500. The int 2 is accepted as a time.
        Tween.MoveTo(a, "x", -650f, "speed", 40f, "easetype", "linear");
        Tween.MoveTo(b, "x", -650f, "TIME", 2, "EaseType", "LINEAR"); // names and named values in any case
        rt.RunSeconds(1f);
        Assert.Equal(-390f, a.Transform.Position.X, 1);
        Assert.Equal(-500f, b.Transform.Position.X, 1);
        // Both given: the rate is used instead of the time.
        var c = SceneObject.Create("c");
        // 100 units at 10 a second take 10 seconds; the given time of 1 would have shown in
        // Duration.
        Assert.Equal(10f, Tween.MoveTo(c, "x", 100, "time", 1f, "speed", 10f).Duration, 3);
    }

    [Fact]
    public void Rotation_spins_to_its_far_target_at_its_rate_once_and_then_stays_still()
    {
        using var rt = NewRuntime();
        var o = SceneObject.Create("Rotation");
        o.Transform.Rotate(new Vector3(0, 0, 5));
        // The target is not reduced to the nearest turn: from 5 to -15000 is 15005 degrees, which
        // at 20 a second takes 750.25 seconds.
        var t = Tween.RotateTo(o, "z", -15000f, "speed", 20f, "easeType", EaseType.linear);
        Assert.Equal(750.25f, t.Duration, 2);
        rt.RunSeconds(1f);
        Assert.Equal(-15f, Signed(o.Transform.EulerAngles.Z), 1); // 5 − 20
        // 761 seconds in all, past the 750.25 needed, so the rotation captured next is the final
        // one.
        rt.RunSeconds(760f);
        var end = o.Transform.LocalRotation;
        Assert.True(t.IsDestroyed);
        rt.RunSeconds(5f);
        Assert.Equal(end, o.Transform.LocalRotation);
        // -15000 is 42 full turns back plus 120, so both sides come to about 120 degrees.
        Assert.Equal(Signed(-15000f), Signed(o.Transform.EulerAngles.Z), 1);
    }

    [Fact]
    public void A_new_tween_of_the_same_kind_replaces_the_running_one_and_other_kinds_run_beside_it()
    {
        using var rt = NewRuntime();
        var o = SceneObject.Create("o");
        Tween.MoveTo(o, "x", 10f, "time", 1f, "easeType", EaseType.linear);
        Tween.ScaleTo(o, "x", 2f, "time", 1f, "easeType", EaseType.linear);
        rt.RunSeconds(0.5f);
        var move = o.GetAll<ObjectTween>().Single(t => t.Kind == TweenKind.Move);
        var again = Tween.MoveTo(o, "y", 4f, "time", 1f, "easeType", EaseType.linear); // from where it is: x 5
        // The running component is reused with the new target, so a reference to it stays good
        // after the replacement.
        Assert.Same(move, again);
        Assert.Equal(2, o.GetAll<ObjectTween>().Count);
        rt.RunSeconds(1f);
        // The first move's target of x 10 is dropped: x stays at the 5 reached halfway and only y
        // goes on, to 4.
        AssertNear(new Vector3(5, 4, 0), o.Transform.Position, 0.01f);
        // The scale tween had half a second left and finishes untouched by the new move.
        Assert.Equal(2f, o.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Tweens_run_in_scaled_time_and_end_with_their_object()
    {
        using var rt = NewRuntime();
        var o = SceneObject.Create("o");
        // A loop does not end by itself, so its removal below can only come from the object's
        // destruction.
        var t = Tween.MoveTo(o, "x", 10f, "time", 1f, "looptype", LoopType.loop);
        rt.Clock.Scale = 0f;
        // With the clock's scale at 0 a full second of running moves nothing.
        rt.RunSeconds(1f);
        Assert.Equal(0f, o.Transform.Position.X);
        rt.Clock.Scale = 1f;
        // No ease is named here, so only a range strictly between the ends is checked.
        rt.RunSeconds(0.5f);
        Assert.InRange(o.Transform.Position.X, 0.1f, 9.9f);
        o.Destroy();
        // The tween is checked after one more frame, not straight after Destroy.
        rt.RunFrames(1);
        Assert.True(t.IsDestroyed);
    }

    [Fact]
    public void In_local_space_the_target_is_relative_to_the_parent()
    {
        using var rt = NewRuntime();
        var parent = SceneObject.Create("parent");
        parent.Transform.Position = new Vector3(100, 0, 0);
        var child = SceneObject.Create("child", parent);
        // The local target adds to the parent's 100 and ends at world x 100. Its sibling leaves
        // out "islocal", so the same vector is a world position and it ends at x 0.
        Tween.MoveTo(child, "position", new Vector3(0, 5, 0), "time", 0.5f, "islocal", true);
        var world = SceneObject.Create("world", parent);
        Tween.MoveTo(world, "position", new Vector3(0, 5, 0), "time", 0.5f);
        rt.RunSeconds(0.6f);
        AssertNear(new Vector3(100, 5, 0), child.Transform.Position);
        AssertNear(new Vector3(0, 5, 0), world.Transform.Position);
    }

    [Fact]
    public void Bad_or_unknown_values_are_logged_and_ignored()
    {
        using var rt = NewRuntime();
        var o = SceneObject.Create("arrow");
        // Three of the four pairs are bad, each in its own way: a text for a number, an unknown
        // name and an unknown ease. The good time must still apply, and the ease reads as linear.
        var t = Tween.MoveTo(o, "x", "far", "wobble", 3, "easeType", "easeSideways", "time", 0.5f);
        Assert.Equal(0.5f, t.Duration);
        Assert.Equal(EaseType.linear, t.EaseType);
        Assert.True(rt.Log.Contains("tween on 'arrow': unknown value 'wobble' ignored"));
        Assert.Contains(rt.Log.Recent, l => l.StartsWith("tween on 'arrow': 'x' should be a number"));
        Assert.Contains(rt.Log.Recent, l => l.StartsWith("tween on 'arrow': 'easeType' should be one of the EaseType names"));
        // A name without a value throws instead of being logged: arguments must come in pairs.
        Assert.Throws<ArgumentException>(() => Tween.MoveTo(o, "x"));
    }

    [Fact]
    public void Every_ease_starts_at_0_and_ends_at_1()
    {
        // Going through the enum brings a newly added ease under this check without a change here.
        foreach (var e in Enum.GetValues<EaseType>())
        {
            Assert.Equal(0f, Ease.Apply(e, 0f), 4);
            Assert.Equal(1f, Ease.Apply(e, 1f), 4);
        }
        // Fixed points tell the curves apart, since they all share the same ends: a sine ease-out
        // at half time gives sin(45°), about 0.707.
        Assert.Equal(MathF.Sin(MathF.PI / 4), Ease.Apply(EaseType.easeOutSine, 0.5f), 5);
        Assert.Equal(0.5f, Ease.Apply(EaseType.easeInOutCubic, 0.5f), 5);
        Assert.True(Ease.Apply(EaseType.easeOutBack, 0.7f) > 1f);   // overshoots
        Assert.True(Ease.Apply(EaseType.easeInBack, 0.2f) < 0f);    // pulls back first
    }
}

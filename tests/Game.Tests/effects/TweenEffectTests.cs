/*
 * Checks small visual effects that animate an object through an ObjectTween, plus a blink that
 * works by random waits. Started adds an effect to a fresh object, runs the one frame in which the
 * effect creates its tween, and hands that tween back for inspection. The tests then compare end
 * points, loop, ease and duration, or run time on and look at the object itself. The blink test
 * predicts its waits with a second random generator on the same seed.
 */
using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Platform;
using SixFields.Engine.Rendering;
using SixFields.Engine.Tweens;
using static SixFields.Game.Tests.Effects.EffectKit;

namespace SixFields.Game.Tests.Effects;

public class TweenEffectTests
{
    /// <summary>
    /// The frame has to run between adding the effect and asking for the tween, because the effect
    /// makes the tween during that frame. A missing tween throws with the component's name, so the
    /// tests never go on with null.
    /// </summary>
    private static ObjectTween Started<T>(GameFixture f, Vector3 at, out SceneObject o) where T : Behaviour, new()
    {
        o = Thing(typeof(T).Name, at);
        o.Add<T>();
        f.Frames(1);
        return o.Get<ObjectTween>() ?? throw new Xunit.Sdk.XunitException($"{typeof(T).Name} started no tween");
    }

    /// <summary>
    /// End points are absolute, not distances. The down arrow placed at (3, 4, 2) drops 0.2 in y
    /// and also runs to z = 0, so its start depth matters; the rotation rows hold Euler degrees.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, LoopType, EaseType> Ends => new()
    {
        // component, placed at, tween from, tween to, loop, ease
        { nameof(DownArrowEffect), new(3, 4, 2), new(3, 4, 2), new(3, 3.8f, 0), LoopType.pingPong, EaseType.easeOutSine },
        { nameof(LeftArrowEffect), new(3, 4, 0), new(3, 4, 0), new(3.2f, 4, 0), LoopType.pingPong, EaseType.easeOutSine },
        { nameof(ArrowEffect), Vector3.Zero, Vector3.One, new(0.98f, 1, 1), LoopType.pingPong, EaseType.linear },
        { nameof(PlayButtonTween), Vector3.Zero, Vector3.One, new(1.06f, 1.06f, 0), LoopType.pingPong, EaseType.linear },
        { nameof(ScaleBtnEffect), Vector3.Zero, Vector3.One, new(1.1f, 1.1f, 1), LoopType.pingPong, EaseType.easeOutElastic },
        { nameof(ButtonEffect), Vector3.Zero, new(0, 0, 5), new(0, 0, -5), LoopType.pingPong, EaseType.linear },
        { nameof(Rotation), Vector3.Zero, new(0, 0, 5), new(0, 0, -15000), LoopType.none, EaseType.linear },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void Each_effect_starts_one_tween_between_its_end_points(string component, Vector3 at, Vector3 from, Vector3 to, LoopType loop, EaseType ease)
    {
        using var f = new GameFixture();
        // A type argument cannot be taken from a string, so each name is mapped by hand. The last
        // arm catches every other name: a new row without its own arm would be tested as Rotation.
        var t = component switch
        {
            nameof(DownArrowEffect) => Started<DownArrowEffect>(f, at, out _),
            nameof(LeftArrowEffect) => Started<LeftArrowEffect>(f, at, out _),
            nameof(ArrowEffect) => Started<ArrowEffect>(f, at, out _),
            nameof(PlayButtonTween) => Started<PlayButtonTween>(f, at, out _),
            nameof(ScaleBtnEffect) => Started<ScaleBtnEffect>(f, at, out _),
            nameof(ButtonEffect) => Started<ButtonEffect>(f, at, out _),
            _ => Started<Rotation>(f, at, out _),
        };
        Assert.True(Vector3.Distance(from, t.From) < 1e-3f, $"from {t.From}");
        Assert.True(Vector3.Distance(to, t.To) < 1e-3f, $"to {t.To}");
        Assert.Equal((loop, ease), (t.LoopType, t.EaseType));
    }

    [Fact]
    public void Pulses_take_their_pass_length_from_time_or_from_speed()
    {
        using var f = new GameFixture();
        Assert.Equal(1f, Started<PlayButtonTween>(f, Vector3.Zero, out _).Duration, 3);
        Assert.Equal(0.2f, Started<ArrowEffect>(f, Vector3.Zero, out _).Duration, 3);          // 0.02 at 0.1 a second
        Assert.Equal(10f / 45f, Started<ButtonEffect>(f, Vector3.Zero, out _).Duration, 3);     // 10 degrees at 45
        // From 5 to -15000 is 15005 degrees, and at 20 a second that takes 750.25 s. One decimal
        // is compared, as a float this large carries less precision.
        Assert.Equal(15005f / 20f, Started<Rotation>(f, Vector3.Zero, out _).Duration, 1);
    }

    [Fact]
    public void A_down_arrow_keeps_bobbing_between_its_ends()
    {
        using var f = new GameFixture();
        Started<DownArrowEffect>(f, new Vector3(3, 4, 2), out var o);
        f.Seconds(1.5f); // half-way back on the second pass
        var p = o.Transform.Position;
        Assert.InRange(p.Y, 3.8f, 4f);
        Assert.InRange(p.Z, 0f, 2f);
        // A hundred more seconds cover many passes. A ping-pong tween has no last pass, so its
        // component must still be on the object.
        f.Seconds(100f);
        Assert.NotNull(o.Get<ObjectTween>());
    }

    [Fact]
    public void Rotation_turns_once_and_then_stands_still()
    {
        using var f = new GameFixture();
        Started<Rotation>(f, Vector3.Zero, out var o);
        // 760 s outlasts the 750.25 s pass, so the tween has ended and removed itself from the
        // object.
        f.Runtime.RunSeconds(760f, 0.5f);
        Assert.Null(o.Get<ObjectTween>());
        var after = o.Transform.Rotation;
        f.Seconds(2f);
        Assert.Equal(after, o.Transform.Rotation);
        // -15000 degrees is 41 full turns and 240 degrees more, the same pose as +120. The angle
        // between the two rotations is compared because the whole turns cannot be seen in the
        // result.
        Assert.True(MathX.Angle(after, MathX.FromEuler(0, 0, -15000)) < 0.5f);
    }

    [Fact]
    public void The_blink_hides_and_shows_the_sprite_for_its_random_waits()
    {
        using var f = new GameFixture(seed: 7);
        // The same seed gives the same sequence, so these two draws equal the effect's own as long
        // as it draws the hidden wait first, then the shown one, and nothing else draws before it.
        var draws = new GameRandom(7);
        float hidden = draws.Value, shown = draws.Value;
        var o = Thing("star", Vector3.Zero);
        var sprite = o.Add<SpriteRenderer>();
        o.Add<BlinkEffect>();
        f.Frames(1);
        Assert.Equal(0f, sprite.Color.A);
        // The checks straddle each switch: 0.05 s before the hidden wait ends, then 0.05 s after
        // it. The next two fall 0.05 s before the shown wait ends and 0.1 s after, which leaves
        // room for whole frames.
        f.Seconds(hidden - 0.05f);
        Assert.Equal(0f, sprite.Color.A);
        f.Seconds(0.1f);
        Assert.Equal(1f, sprite.Color.A);
        f.Seconds(shown - 0.1f);
        Assert.Equal(1f, sprite.Color.A);
        f.Seconds(0.15f);
        Assert.Equal(0f, sprite.Color.A); // the next cycle began with the sprite hidden
        // Switched off, the chain ends and is not taken up again when the object comes back.
        o.SetActive(false);
        f.Frames(1);
        o.SetActive(true);
        f.Seconds(3f);
        Assert.Equal(0f, sprite.Color.A);
    }
}

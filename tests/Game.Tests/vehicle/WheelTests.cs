/*
 * Tests one wheel in isolation: ground contact, the drop of its visual, steering and spin, and the
 * puddle trail. OneTyre builds a small scene in code, loads it into a headless Runtime and exposes
 * the controller, wheel and visual; the tests set inputs on these, step frames and read the
 * results back. Each OneTyre owns a runtime and must be disposed. A test that holds two of them
 * calls MakeCurrent before working with either.
 */
using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Physics;
using SixFields.Engine.Rendering;

namespace SixFields.Game.Tests.Vehicle;

/// <summary>
/// One tyre held still over a ground box: a radius 0.5 sphere at height 1 whose visual wheel hangs in a holder,
/// with a vehicle whose rig is not built (only its fields are read and written).
/// </summary>
public sealed class OneTyre : IDisposable
{
    /// <summary>
    /// A null groundTop builds no ground at all. The front flag picks the left front tyre, whose
    /// visual hangs under the turning pivot; otherwise it is the left back one, hanging straight in
    /// the holder.
    /// </summary>
    public OneTyre(float? groundTop, bool front = false)
    {
        var catalogue = new SceneCatalogue().Add(0, "one tyre", _ =>
        {
            if (groundTop is float top)
            {
                var g = SceneObject.Create("ground");
                // The box is 1 high and centred on its object, so the centre lies half a unit
                // under the wanted top: a top of 0.25 puts it at -0.25.
                g.Transform.Position = new Vector3(0, top - 0.5f, 0);
                g.Add<BoxCollider>().Size = new Vector3(20, 1, 20);
            }
            var vehicle = SceneObject.Create("vehicle");
            Controller = vehicle.Add<vehicleController>();
            var holder = SceneObject.Create("holder");
            var pivot = SceneObject.Create("turn", holder);
            Visual = SceneObject.Create("visual", front ? pivot : holder);
            Visual.Transform.LocalPosition = new Vector3(0, 1, 0);
            var tyre = SceneObject.Create(front ? "colLF" : "colLB");
            tyre.Transform.Position = new Vector3(0, 1, 0);
            tyre.Add<SphereCollider>().Radius = 0.5f;
            Wheel = tyre.Add<wheel>();
            // The links are set by hand before the first frame runs, since the wheel works through
            // them to its vehicle, visual and pivot.
            Wheel.vehicleObj = vehicle;
            Wheel.wheelObj = Visual;
            Wheel.wheelLB = !front;
            Wheel.wheelLF = front;
            Wheel.frontTire = front;
            Wheel.turnObj = pivot;
            Wheel.tireTrailWidth = 0.4f;
        });
        Runtime = new Runtime(new RuntimeOptions { Catalogue = catalogue, RethrowErrors = true, NoSound = true });
        // Loading runs the scene callback above, which fills Controller, Wheel and Visual; until
        // then they are null despite their types.
        Runtime.LoadNow(0);
    }

    public Runtime Runtime { get; }
    public vehicleController Controller { get; private set; } = null!;
    public wheel Wheel { get; private set; } = null!;
    public SceneObject Visual { get; private set; } = null!;

    public void Frames(int n) => Runtime.RunFrames(n);
    public void Dispose() => Runtime.Dispose();
}

public class WheelTests
{
    [Theory]
    // ground top → on the ground (the sphere's bottom is at 0.5, the range is 0.25)
    [InlineData(0.25f, true)]      // exactly the range below the tyre
    [InlineData(0.249f, false)]    // a little more
    [InlineData(0.4f, true)]
    [InlineData(0.7f, true)]       // pressed into the ground
    public void Tyre_is_on_the_ground_up_to_exactly_its_range(float groundTop, bool onGround)
    {
        using var t = new OneTyre(groundTop);
        t.Frames(1);
        // The rows are worked out for this range, so it is pinned first: 0.5 - 0.25 just reaches
        // it, while 0.5 - 0.249 = 0.251 does not.
        Assert.Equal(0.25f, t.Wheel.suspensionRange);
        Assert.Equal(onGround, t.Wheel.touchGround);
        Assert.Equal(onGround, t.Controller.touchLB);
    }

    /// <summary>
    /// The hand-written true is the probe: a wheel that reported its state on every frame would
    /// overwrite it with false.
    /// </summary>
    [Fact]
    public void Nothing_below_counts_as_off_the_ground_and_is_reported_once_contact_was_lost()
    {
        using var t = new OneTyre(null);
        t.Frames(2);
        Assert.False(t.Wheel.touchGround);
        t.Controller.touchLB = true;   // an old report stays until contact changes
        t.Frames(1);
        Assert.True(t.Controller.touchLB);
    }

    /// <summary>
    /// The drop is the gap from the tyre's bottom at 0.5 to the ground, held between 0 and 0.25. A
    /// top of 0.4 gives 1 - 0.1 = 0.9, and -5 gives a gap of 5.5, cut to 0.25, so 0.75.
    /// </summary>
    [Theory]
    // ground top → where the visual wheel settles below its rest height of 1
    [InlineData(0.7f, 1f)]       // penetrating: never above rest
    [InlineData(0.5f, 1f)]       // touching
    [InlineData(0.4f, 0.9f)]
    [InlineData(-5f, 0.75f)]     // far below: hangs at most the range
    public void Visual_wheel_drops_with_the_ground_but_only_within_its_range(float groundTop, float settledY)
    {
        using var t = new OneTyre(groundTop);
        // The visual moves towards its place over several frames, so it gets plenty of them before
        // a comparison to three decimals.
        t.Frames(240);
        Assert.Equal(settledY, t.Visual.Transform.LocalPosition.Y, 3);
        Assert.Equal(new Vector3(0, 1, 0), t.Wheel.WheelstartPos);
    }

    [Fact]
    public void Front_wheels_steer_up_to_33_degrees_and_spin_ten_times_faster_and_opposite()
    {
        using var front = new OneTyre(0.5f, front: true);
        using var back = new OneTyre(0.5f, front: false);
        foreach (var t in new[] { front, back })
        {
            t.Runtime.MakeCurrent();
            t.Frames(1);   // start-up puts the controller's inputs at rest
            // Starting from no rotation makes the pitch read later the spin of exactly one frame.
            t.Visual.Transform.LocalRotation = Quaternion.Identity;
            t.Controller.zVel = 3f;
            t.Controller.inputX = 1f;
            t.Frames(1);
        }
        front.Runtime.MakeCurrent();
        Assert.Equal(33f, MathX.ToEuler(front.Wheel.turnObj!.Transform.LocalRotation).Y, 2);
        float frontSpin = Pitch(front.Visual);
        back.Runtime.MakeCurrent();
        float backSpin = Pitch(back.Visual);
        Assert.Equal(3f * Runtime.HeadlessFrame * 100f, frontSpin, 3);
        // With the same speed the back wheel turns a tenth as far and the other way, so
        // multiplying it by -10 must give the front's angle.
        Assert.Equal(-10f * backSpin, frontSpin, 3);
    }

    // Signed turn about the wheel's own x axis, in degrees.
    private static float Pitch(SceneObject o)
    {
        // Angles above 180 are folded to negative ones, so 359.5 becomes -0.5; without this the
        // opposite directions could not be compared by sign.
        var e = MathX.ToEuler(o.Transform.LocalRotation).X;
        return e > 180f ? e - 360f : e;
    }

    [Fact]
    public void A_second_puddle_only_extends_the_trail_and_leaving_the_ground_lets_it_go()
    {
        using var t = new OneTyre(0.5f);
        t.Frames(1);
        var mud = new Material("mud");
        t.Wheel.hitPuddle(mud);
        var trail = t.Wheel.trailObj!;
        Assert.Equal("colLB trail", trail.Name);
        Assert.Equal(t.Visual.Parent, trail.Parent);
        Assert.Equal(1f, t.Wheel.trailLife);
        var ribbon = trail.Get<TrailRibbon>()!;
        Assert.Same(mud, ribbon.SharedMaterial);
        Assert.Equal((5f, 0.4f, 0f, false), (ribbon.Lifetime, ribbon.StartWidth, ribbon.EndWidth, ribbon.CastShadows));

        t.Frames(30);
        t.Wheel.hitPuddle(mud);
        // The value is exactly 2 although 30 frames have passed, so this field holds the total
        // life granted and is not counted down.
        Assert.Equal(2f, t.Wheel.trailLife);
        Assert.Same(trail, t.Wheel.trailObj);
        Assert.Single(SceneObject.FindAll<TrailRibbon>());

        t.Wheel.setTouchGround(false);
        Assert.False(t.Wheel.hasTrail);
        // The trail object is unparented, not destroyed at once, so the ribbon no longer follows
        // the wheel and is left to remove itself.
        Assert.Null(trail.Parent);
        Assert.True(ribbon.AutoDestruct);
    }

    [Fact]
    public void A_puddle_trail_is_let_go_when_its_life_runs_out()
    {
        using var t = new OneTyre(0.5f);
        t.Frames(1);
        t.Wheel.hitPuddle(null);
        // A life of 1 must outlast 55 frames and be over by 65; the margin keeps the test off the
        // exact frame.
        t.Frames(55);
        Assert.True(t.Wheel.hasTrail);
        t.Frames(10);
        Assert.False(t.Wheel.hasTrail);
        // The reference to the released trail remains, so hasTrail, not a null check on trailObj,
        // tells whether one is attached.
        Assert.Null(t.Wheel.trailObj!.Parent);
    }

    [Fact]
    public void A_vehicle_without_its_visuals_says_so_and_stays_still()
    {
        using var t = new OneTyre(0.5f);   // its controller has no body and no wheels
        t.Frames(10);
        Assert.False(t.Controller.RigBuilt);
        Assert.True(t.Runtime.Log.Contains("vehicle 'vehicle': vehicleBody is not set; the physics rig is not built"));
        Assert.Null(t.Controller.rbody);
        // The missing body is written to the log but does not count as an error.
        Assert.Equal(0, t.Runtime.ErrorCount);
    }
}

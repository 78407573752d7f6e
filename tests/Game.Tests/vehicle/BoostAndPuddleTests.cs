/*
 * Runs the car on flat ground against boost pads and puddles, and follows the trails these leave
 * on its wheels. Pads and puddles are built in the callback given to FlatGround, so they belong to
 * the scene the car starts in. Two of the boost tests call hitSpeedBoost directly instead of
 * driving, which lets them time a second hit exactly. The checks read state from the car, from the
 * wheel components on its colliders and from the trail objects.
 */
using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Physics;
using SixFields.Engine.Rendering;

namespace SixFields.Game.Tests.Vehicle;

/// <summary>Puddles and boost pads met by the real vehicle through their triggers.</summary>
public class BoostAndPuddleTests
{
    private static SceneObject Pad(Vector3 at, out speedboost boost)
    {
        var pad = SceneObject.Create("speedboost");
        pad.Transform.Position = at;
        var box = pad.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4f, 0.6f, 2f);
        boost = pad.Add<speedboost>();
        boost.fireTrailL = Trail("fire L", pad);
        boost.fireTrailR = Trail("fire R", pad);
        return pad;
    }

    /// <summary>
    /// The trail starts inactive, so a later ActiveSelf of true shows that the boost switched it
    /// on.
    /// </summary>
    private static SceneObject Trail(string name, SceneObject pad)
    {
        var o = SceneObject.Create(name, pad);
        o.Add<TrailRibbon>().StartWidth = 1f;
        o.SetActive(false);
        return o;
    }

    [Fact]
    public void Driving_over_a_pad_boosts_and_lends_its_fire_trails_to_the_back_wheels()
    {
        speedboost boost = null!;
        using var g = new FlatGround(() => Pad(new Vector3(0, 0, 8f), out boost));
        var c = g.Car;
        g.Seconds(0.5f);
        g.Drive(0f, 1f);
        // Stops on the very frame the boost comes on, because its strength falls later; 600 frames
        // is only a limit for a car that never reaches the pad.
        for (int i = 0; i < 600 && !c.speedboostON; i++) g.Frames(1);
        Assert.True(c.speedboostON);
        Assert.Equal(1000f / c.horsepower, c.speedboostStrength, 3);
        var lb = c.colLB!.Get<wheel>()!;
        var rb = c.colRB!.Get<wheel>()!;
        Assert.Same(boost.fireTrailL, lb.fireTrailObj);
        Assert.Same(boost.fireTrailR, rb.fireTrailObj);
        // The trail has moved from the pad to the car's wheels object, so it travels with the car.
        Assert.Equal(c.wheels, boost.fireTrailL!.Parent);
        Assert.True(boost.fireTrailL.ActiveSelf);
        Assert.Equal(c.tireTrailWidth, boost.fireTrailL.Get<TrailRibbon>()!.StartWidth);
        Assert.False(c.colLF!.Get<wheel>()!.hasFireTrail);
        g.Frames(1);
        Assert.Equal(c.speedboostStrength + 1f, c.inputY);
    }

    [Fact]
    public void A_boost_restarts_keeps_its_trails_then_decays_and_the_trails_shrink_and_are_left_behind()
    {
        using var g = new FlatGround();
        var c = g.Car;
        g.Seconds(0.5f);
        var trailL = Trail("L", c.SceneObject);
        var trailR = Trail("R", c.SceneObject);
        c.hitSpeedBoost(trailL, trailR);
        // 0.4 s of the 0.5 s life is used up, leaving about 0.1 s, so the return to 0.5 after the
        // next hit is plain to see.
        g.Seconds(0.4f);
        Assert.InRange(c.speedboostLife, 0f, 0.15f);

        var otherL = Trail("other L", c.SceneObject);
        c.hitSpeedBoost(otherL, Trail("other R", c.SceneObject));
        Assert.Equal(0.5f, c.speedboostLife);
        Assert.Equal(2.5f * 400f / c.horsepower, c.speedboostStrength, 3);
        var lb = c.colLB!.Get<wheel>()!;
        // The second hit renews life and strength but keeps the trails already on the wheels; the
        // newly offered ones stay switched off.
        Assert.Same(trailL, lb.fireTrailObj);
        Assert.False(otherL.ActiveSelf);

        // Full life for 0.5 s, then strength falls 5 a second.
        g.Seconds(0.55f);
        float s = c.speedboostStrength;
        g.Seconds(0.2f);
        Assert.Equal(s - 1f, c.speedboostStrength, 1);
        // s / 5 is the time from strength s down to zero. 0.2 s of it has already passed, so with
        // the extra 0.1 s the wait overshoots by about 0.3 s: for s = 4, 0.9 s is waited where 0.6
        // s would do.
        g.Seconds(s / 5f + 0.1f);
        Assert.False(c.speedboostON);
        Assert.True(lb.shrinkFireTrail);

        var ribbon = trailL.Get<TrailRibbon>()!;
        float w = ribbon.StartWidth;
        g.Frames(1);
        // Each frame takes off the width times the frame time, so the shrinking is proportional; 3
        // s of it would leave about 5 % of the width.
        Assert.Equal(w * (1f - Runtime.HeadlessFrame), ribbon.StartWidth, 4);
        g.Seconds(3f);
        Assert.False(lb.hasFireTrail);
        // Once thin enough, the trail is detached and stays active in the world, neither destroyed
        // nor hidden.
        Assert.Null(trailL.Parent);
        Assert.True(trailL.ActiveSelf);
        Assert.True(ribbon.StartWidth <= 0.1f);
    }

    [Fact]
    public void A_boost_while_the_old_trails_still_shrink_leaves_them_shrinking()
    {
        using var g = new FlatGround();
        var c = g.Car;
        g.Seconds(0.5f);
        var trailL = Trail("L", c.SceneObject);
        c.hitSpeedBoost(trailL, Trail("R", c.SceneObject));
        // This wait must land after the boost has run out (0.5 s plus strength / 5) and before the
        // trails have shrunk away. Strength is 1000 / horsepower, so a change of horsepower moves
        // the first of these moments.
        g.Seconds(1.2f);
        var lb = c.colLB!.Get<wheel>()!;
        Assert.True(lb.shrinkFireTrail);
        c.hitSpeedBoost(Trail("new L", c.SceneObject), Trail("new R", c.SceneObject));
        Assert.Same(trailL, lb.fireTrailObj);
        Assert.True(lb.shrinkFireTrail);
    }

    [Fact]
    public void A_puddle_grows_from_a_fifth_of_the_scenes_stretch_to_that_stretch()
    {
        SceneObject? p = null;
        using var g = new FlatGround(() =>
        {
            p = SceneObject.Create("puddle");
            // The stretch is set before the puddle component is added, so it is in place as the
            // size to grow to.
            p.Transform.LocalScale = new Vector3(2.4f, 1f, 1.3f);
            p.Add<puddle>();
        });
        g.Seconds(1f / 60);
        var k = p!.Transform.LocalScale / new Vector3(2.4f, 1f, 1.3f); // the same fraction on every axis: the shape is kept
        Assert.InRange(k.X, 0.2f, 0.3f);
        Assert.Equal(k.X, k.Y, 4);
        Assert.Equal(k.X, k.Z, 4);
        g.Seconds(3f);
        Assert.True(Vector3.Distance(new Vector3(2.4f, 1f, 1.3f), p.Transform.LocalScale) < 0.01f, $"{p.Transform.LocalScale}");
    }

    [Fact]
    public void Driving_through_a_puddle_leaves_a_trail_behind_each_tyre()
    {
        using var g = new FlatGround(() =>
        {
            var p = SceneObject.Create("puddle");
            p.Transform.Position = new Vector3(0, 0, 7f);
            var box = p.Add<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(4f, 0.6f, 2f);
            p.Add<puddle>().tireTrailMat = new Material("mud");
        });
        g.Seconds(0.5f);
        g.Drive(0f, 1f);
        g.Seconds(3f);
        var names = new List<string>();
        foreach (var r in SceneObject.FindAll<TrailRibbon>()) names.Add(r.Name);
        // Sorted so that the order in which FindAll returns the ribbons doesn't matter. Comparing
        // the whole list also rules out a second trail on the same tyre.
        names.Sort(StringComparer.Ordinal);
        Assert.Equal(new[] { "colLB trail", "colLF trail", "colRB trail", "colRF trail" }, names);
        g.Seconds(2f);
        foreach (var t in new[] { g.Car.colLB!, g.Car.colLF! }) Assert.False(t.Get<wheel>()!.hasTrail);
    }
}

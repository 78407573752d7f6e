/*
 * Checks the enter, stay and exit events of trigger colliders, counted by EventRecorder components
 * on the objects concerned. The usual path is to place a trigger, send a body through it, step the
 * runtime and compare the counts; a step is 0.02 s, so speeds and step counts give the positions.
 * An overlap has to give one entry, then stays, then one exit, whether it ends by leaving or by
 * the trigger being disabled, deactivated or destroyed. Other tests cover who hears the events,
 * what triggers leave alone, sleeping bodies and copies.
 */
using System.Numerics;
using SixFields.Engine.Physics;

namespace SixFields.Engine.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>
    /// Sets up a mover that heads for a gate at 5 m/s from x = -5. The gate reaches 1 m from the
    /// origin and the mover 0.25 m from its centre, so they meet at x = -1.25, after about 0.75 s
    /// or 38 steps. The runtime is handed back undisposed, so the caller has to dispose it.
    /// </summary>
    private static (Runtime rt, SceneObject mover, EventRecorder rec, BoxCollider trigger) MoverThroughTrigger(bool kinematic)
    {
        var rt = Kit.NewRuntime();
        var t = Kit.Obj("gate", new Vector3(0, 0, 0));
        var trig = Kit.Box(t, new Vector3(2, 2, 2), trigger: true);
        var mover = Kit.Obj("mover", new Vector3(-5, 0, 0));
        Kit.Box(mover, new Vector3(0.5f, 0.5f, 0.5f));
        var rb = Kit.Body(mover, 10f, kinematic, gravity: false);
        // The velocity is set for the kinematic mover as well, which must travel by it just as the
        // dynamic one does.
        rb.Velocity = new Vector3(5, 0, 0);
        var rec = mover.Add<EventRecorder>();
        return (rt, mover, rec, trig);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EntersOnce_StaysEveryStep_ExitsOnLeaving(bool kinematic)
    {
        var (rt, mover, rec, _) = MoverThroughTrigger(kinematic);
        using var _rt = rt;
        int firstEntryStep = -1, lastStayStep = -1;
        // 150 steps are 3 s, or 15 m: the mover ends near x = 10, well clear of the gate.
        for (int i = 0; i < 150; i++)
        {
            int before = rec.Entries, staysBefore = rec.Stays;
            rt.Step();
            // Keeps the first step with an entry, while the next line keeps the last one with a
            // stay.
            if (rec.Entries > before && firstEntryStep < 0) firstEntryStep = i;
            if (rec.Stays > staysBefore) lastStayStep = i;
        }
        Assert.Equal(1, rec.Entries);
        Assert.Equal(1, rec.Exits);
        // Overlap lasts while the mover's 0.5 box is within the 2 box: 2.5 m at 5 m/s = 0.5 s = 25 steps (± one).
        Assert.InRange(rec.Stays, 22, 26);
        Assert.True(lastStayStep > firstEntryStep);
        // The mover kept its speed: the trigger pushed nothing.
        Assert.Equal(5f, mover.Get<RigidBody>()!.Velocity.X, 3);
        Assert.True(mover.Transform.Position.X > 5f);
    }

    [Fact]
    public void DisablingTheTriggerEndsTheOverlapAtOnce()
    {
        var (rt, mover, rec, trig) = MoverThroughTrigger(false);
        using var _rt = rt;
        while (rec.Entries == 0) rt.Step();
        rt.Step(3);
        trig.Enabled = false;
        Assert.Equal(1, rec.Exits); // at once, not after the next step
        // The later steps must add neither stays nor a second exit for an overlap that has already
        // been closed.
        int stays = rec.Stays;
        rt.Step(5);
        Assert.Equal(stays, rec.Stays);
        Assert.Equal(1, rec.Entries);
        Assert.Equal(1, rec.Exits);
    }

    [Fact]
    public void DestroyingTheTriggerObjectEndsTheOverlap()
    {
        var (rt, mover, rec, trig) = MoverThroughTrigger(false);
        using var _rt = rt;
        while (rec.Entries == 0) rt.Step();
        rt.Step(2);
        // Destroys the whole object, not just the collider; the exit is due with no step in
        // between.
        trig.SceneObject.Destroy();
        Assert.Equal(1, rec.Exits);
        // 40 steps carry the mover 4 m, out past the gate's old far side, so a leftover overlap
        // would show up as a further event.
        rt.Step(40);
        Assert.Equal(1, rec.Entries);
        Assert.Equal(1, rec.Exits);
    }

    [Fact]
    public void DeactivatingTheTriggerObjectEndsTheOverlap()
    {
        var (rt, mover, rec, trig) = MoverThroughTrigger(false);
        using var _rt = rt;
        while (rec.Entries == 0) rt.Step();
        trig.SceneObject.SetActive(false);
        // Here a step runs before the exit is checked, so the test does not say whether the exit
        // comes at once or with the step.
        rt.Step();
        Assert.Equal(1, rec.Exits);
        rt.Step(40);
        Assert.Equal(1, rec.Entries);
    }

    /// <summary>
    /// A trigger that waits off for a while (its object inactive, or the collider disabled) and is moved or not
    /// meanwhile counts where it stands when it comes on, as the other fields' pieces do.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 0f, 1)]
    [InlineData(false, 0f, 0f, 1)]
    [InlineData(true, 10f, 0f, 1)]
    [InlineData(false, 10f, 0f, 1)]
    [InlineData(true, 0f, 10f, 0)]
    [InlineData(false, 0f, 10f, 0)]
    public void ATriggerThatWaitedOffCountsWhereItStandsWhenOn(bool byObject, float offY, float onY, int entries)
    {
        var (rt, mover, rec, trig) = MoverThroughTrigger(false);
        using var _rt = rt;
        var gate = trig.SceneObject;
        // The gate is put in its waiting place while still on, and only then turned off.
        gate.Transform.Position = new Vector3(0, offY, 0);
        if (byObject) gate.SetActive(false);
        else trig.Enabled = false;
        rt.Step(10);
        // Moved while off. In the cases with onY = 10 it ends up above the mover's path and must
        // count nothing; with onY = 0 it must count once, wherever it waited.
        gate.Transform.Position = new Vector3(0, onY, 0);
        rt.Step(5);
        // The 15 steps so far took the mover only 1.5 m, to x = -3.5, so it has not reached the
        // gate when that comes on again.
        Assert.Equal(0, rec.Entries);
        if (byObject) gate.SetActive(true);
        else trig.Enabled = true;
        rt.Step(150);
        Assert.Equal(entries, rec.Entries);
        Assert.Equal(entries, rec.Exits);
        Assert.True(mover.Transform.Position.X > 5f);
    }

    [Fact]
    public void BothSidesHearAndTheBodyObjectHearsItsChildColliders()
    {
        using var rt = Kit.NewRuntime();
        var t = Kit.Obj("pad", Vector3.Zero);
        Kit.Box(t, new Vector3(2, 2, 2), trigger: true);
        var padRec = t.Add<EventRecorder>();
        var car = Kit.Obj("car", new Vector3(-4, 0, 0));
        // The body is on the car, which has no collider of its own; the only shape is the sphere
        // on the child.
        var rb = Kit.Body(car, 100f, gravity: false);
        var tyre = Kit.Obj("colLB", new Vector3(-4, 0, 0), car);
        Kit.Sphere(tyre, 0.3f);
        var tyreRec = tyre.Add<EventRecorder>();
        var carRec = car.Add<EventRecorder>();
        rb.Velocity = new Vector3(4, 0, 0);
        // 100 steps at 4 m/s are 8 m, from x = -4 to 4. The sphere meets the pad at -1.3 and
        // leaves it at 1.3, so the whole passage is covered.
        rt.Step(100);
        Assert.Equal(1, padRec.Entries);
        // The pad is told the object that holds the collider, not the one that holds the body.
        Assert.Equal("colLB", padRec.Log[0].Other);
        Assert.Equal(1, tyreRec.Entries);
        // One overlap is heard by the tyre and again by the car, once each.
        Assert.Equal(1, carRec.Entries);
        Assert.Equal("pad", carRec.Log[0].Other);
        Assert.Equal(1, padRec.Exits);
        Assert.Same(rb, tyre.Get<SphereCollider>()!.AttachedRigidBody);
    }

    [Fact]
    public void StaticAgainstStaticNeverReports()
    {
        using var rt = Kit.NewRuntime();
        var a = Kit.Obj("a", Vector3.Zero);
        Kit.Box(a, Vector3.One, trigger: true);
        var ra = a.Add<EventRecorder>();
        // The boxes overlap by 0.8 m along x but neither object has a body, so no event is due
        // even though one box is a trigger.
        var b = Kit.Obj("b", new Vector3(0.2f, 0, 0));
        Kit.Box(b, Vector3.One);
        var rb = b.Add<EventRecorder>();
        rt.Step(10);
        Assert.Equal(0, ra.Entries + ra.Stays + rb.Entries + rb.Stays);
    }

    [Fact]
    public void TriggerShapesPushNothing()
    {
        using var rt = Kit.NewRuntime();
        var floor = Kit.Obj("floor", new Vector3(0, -0.5f, 0));
        // Were this floor solid, its top at y = 0 would stop the ball at 0.5. Free fall takes it
        // about 4.9 m in 1 s, to around -2.9.
        Kit.Box(floor, new Vector3(10, 1, 10), trigger: true);
        var ball = Kit.Obj("ball", new Vector3(0, 2, 0));
        Kit.Sphere(ball, 0.5f);
        var body = Kit.Body(ball, 1f);
        body.AngularDrag = 0f;
        rt.Step(50); // 1 s of free fall
        Assert.True(ball.Transform.Position.Y < -1.5f, $"ball at {ball.Transform.Position.Y}");
        // Compared at zero decimals, so a speed that rounds to -10 passes.
        Assert.Equal(-9.81f, body.Velocity.Y, 0);
    }

    [Fact]
    public void KinematicBodyCarriesItsTrigger()
    {
        using var rt = Kit.NewRuntime();
        var feed = Kit.Obj("feed", new Vector3(-3, 0, 0));
        Kit.Sphere(feed, 0.3f, trigger: true);
        // The trigger is on the moving side here and the trough is a plain solid box without a
        // body, the reverse of the gate tests.
        Kit.Body(feed, 1f, kinematic: true);
        var feedRec = feed.Add<EventRecorder>();
        var trough = Kit.Obj("trough", Vector3.Zero);
        Kit.Box(trough, new Vector3(1, 1, 1));
        trough.Tag = "trough";
        rt.Step(3);
        Assert.Equal(0, feedRec.Entries);
        feed.Transform.Position = Vector3.Zero; // moved by code
        // The feed jumps from outside to the middle of the trough between two steps; the next step
        // has to notice the overlap.
        rt.Step();
        Assert.Equal(1, feedRec.Entries);
        rt.Step(5);
        // Five stays for five steps: the step that reported the entry counts no stay of its own.
        Assert.Equal(5, feedRec.Stays);
        feed.Transform.Position = new Vector3(3, 0, 0);
        rt.Step();
        Assert.Equal(1, feedRec.Exits);
    }

    [Fact]
    public void ThousandSmallTriggersEachEnteredExactlyOnce()
    {
        using var rt = Kit.NewRuntime();
        var triggers = new List<BoxCollider>();
        for (int i = 0; i < 1000; i++)
        {
            // The remainder spreads the seeds over z = -0.3, 0 and 0.3. The mover reaches 0.5 to
            // each side, so it touches all three rows. At 0.5 m apart several seeds overlap it at
            // the same time.
            var o = Kit.Obj("seed" + i, new Vector3(i * 0.5f, 0, (i % 3 - 1) * 0.3f));
            triggers.Add(Kit.Box(o, new Vector3(0.2f, 0.2f, 0.2f), trigger: true));
        }
        var mover = Kit.Obj("mover", new Vector3(-2, 0, 0));
        Kit.Box(mover, new Vector3(1, 1, 1));
        var rb = Kit.Body(mover, 100f, gravity: false);
        // 20 m/s is 0.4 m a step, while a seed overlaps the mover over 1.2 m, so each is met for
        // about three steps and none is jumped over.
        rb.Velocity = new Vector3(20, 0, 0);
        var rec = mover.Add<EventRecorder>();
        rt.Step(1300 / 20 * 50 / 50 * 2); // 130 steps: 52 m
        while (mover.Transform.Position.X < 505f) rt.Step();
        // The last seed is at x = 499.5 and the mover's rear is now past 504, so the overlaps are
        // over.
        rt.Step(2);
        // A thousand different keys with one entry each rule out a missed seed being hidden by
        // another that was entered twice.
        Assert.Equal(1000, rec.EntriesBy.Count);
        Assert.All(rec.EntriesBy.Values, v => Assert.Equal(1, v));
        Assert.Equal(1000, rec.Entries);
        Assert.Equal(1000, rec.Exits);
    }

    [Fact]
    public void ABodyThatFallsAsleepInsideATriggerStaysInside()
    {
        using var rt = Kit.NewRuntime();
        Kit.Ground();
        var zone = Kit.Obj("trough", new Vector3(0, 0.5f, 0));
        Kit.Box(zone, new Vector3(3, 1, 3), trigger: true);
        var feed = Kit.Obj("feed", new Vector3(0, 1, 0));
        // Its underside starts at 0.75, already below the zone's top at 1, so the entry comes
        // early and the body then settles on the ground inside the zone.
        Kit.Box(feed, new Vector3(0.5f, 0.5f, 0.5f));
        var rb = Kit.Body(feed, 1f);
        rb.AngularDrag = 1f;
        var rec = feed.Add<EventRecorder>();
        var trace = new List<string>();
        // 600 steps are 12 s, time enough to come to rest. The trace notes the steps in which a
        // count changed and is used only as the failure message.
        for (int i = 0; i < 600; i++) { int e = rec.Entries, x = rec.Exits; rt.Step(); if (rec.Entries != e || rec.Exits != x) trace.Add($"{i}: e{rec.Entries} x{rec.Exits} sleep {rb.IsSleeping} y {feed.Transform.Position.Y}"); }
        Assert.True(rec.Entries == 1, string.Join("; ", trace));
        Assert.True(rb.IsSleeping, "the body should have gone to sleep");
        Assert.Equal(1, rec.Entries);
        Assert.Equal(0, rec.Exits);
        int stays = rec.Stays;
        rt.Step(10);
        // A sleeping body still gets one stay for each step.
        Assert.Equal(stays + 10, rec.Stays);
        rb.Velocity = new Vector3(0, 10, 0); // wakes it and throws it out
        var trace2 = new List<string>();
        // 30 steps are 0.6 s: the body clears the zone after about 1 m of climb and is still high
        // above it at the end, so it does not fall back in.
        for (int i = 0; i < 30; i++) { int e = rec.Entries, x = rec.Exits; rt.Step(); if (rec.Entries != e || rec.Exits != x) trace2.Add($"{i}: e{rec.Entries} x{rec.Exits} sleep {rb.IsSleeping} y {feed.Transform.Position.Y}"); }
        Assert.True(rec.Exits == 1, string.Join("; ", trace2) + " log " + string.Join(",", rec.Log));
    }

    [Fact]
    public void TemplateCopiesGetTheirOwnBodiesAndColliders()
    {
        using var rt = Kit.NewRuntime();
        Kit.Ground();
        var template = Kit.Obj("debris", new Vector3(0, 5, 0));
        Kit.Box(template, Vector3.One);
        Kit.Body(template, 1f, kinematic: true);
        var copy = SceneObject.CopyOf(template, new Vector3(10, 5, 0), Quaternion.Identity);
        // Changed on the copy alone: the template stays kinematic and has to hang at y = 5 while
        // the copy falls to rest on the ground at 0.5.
        copy.Get<RigidBody>()!.IsKinematic = false;
        rt.Step(150);
        Assert.Equal(5f, template.Transform.Position.Y, 3);
        Assert.Equal(0.5f, copy.Transform.Position.Y, 1);
        // The copied collider must be tied to the copied body, not to the template's.
        Assert.Same(copy.Get<RigidBody>(), copy.Get<BoxCollider>()!.AttachedRigidBody);
        Assert.True(PhysicsQuery.Raycast(new Vector3(10, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(copy.Get<BoxCollider>(), hit.Collider);
    }

    [Fact]
    public void DestroyingAColliderComponentEndsItsOverlaps()
    {
        var rt = Kit.NewRuntime();
        using var _ = rt;
        var piece = Kit.Obj("crop", Vector3.Zero);
        var box = Kit.Box(piece, new Vector3(2, 2, 2), trigger: true);
        var mover = Kit.Obj("tractor", new Vector3(-3, 0, 0));
        Kit.Box(mover, Vector3.One);
        Kit.Body(mover, 100f, gravity: false).Velocity = new Vector3(3, 0, 0);
        var rec = mover.Add<EventRecorder>();
        while (rec.Entries == 0) rt.Step();
        // Only the component goes. The object stays, which is why it can be asked for its collider
        // at the end, and the exit is due before another step.
        box.Destroy();
        Assert.Equal(1, rec.Exits);
        // 6 m of travel takes the mover right through the place where the box was, and no new
        // entry may come of it.
        rt.Step(100);
        Assert.Equal(1, rec.Entries);
        Assert.Equal(1, rec.Exits);
        Assert.Null(piece.Get<BoxCollider>());
    }
}

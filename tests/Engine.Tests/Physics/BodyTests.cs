/*
 * Tests rigid bodies through whole physics steps: a scene is built with the Kit helpers, the
 * runtime is stepped a set number of times, and velocities, poses or events are compared with the
 * expected rule. The first group covers forces, drag, centre of mass, contacts and repeatability;
 * the others cover kinematic children that are let go and debris pieces that are reused or copied.
 * Forces and poses set between steps take effect in the next step, so the order of setting,
 * stepping and reading matters. Two tests also count allocated bytes and fail when steady stepping
 * allocates.
 */
using System.Numerics;
using SixFields.Engine.Physics;

namespace SixFields.Engine.Tests.Physics;

public sealed class BodyTests
{
    private sealed class Pusher : Behaviour
    {
        public RigidBody? Body;
        public Vector3 Force;
        public int Steps = 1;
        protected internal override void OnPhysicsStep()
        {
            // The counter keeps falling below zero, so with the default of 1 only the first step
            // pushes. Body must be set before that step.
            if (Steps-- > 0) Body!.AddForce(Force);
        }
    }

    /// <summary>
    /// Each step multiplies velocity by (1 - drag × dt), so ten steps give that factor to the tenth
    /// power. Gravity is off, which leaves drag as the only influence.
    /// </summary>
    [Fact]
    public void LinearAndAngularDragFollowTheRule()
    {
        using var rt = Kit.NewRuntime();
        var o = Kit.Obj("b", new Vector3(0, 10, 0));
        Kit.Sphere(o, 0.5f);
        var rb = Kit.Body(o, 2f, gravity: false);
        rb.Drag = 2f;
        rb.AngularDrag = 5f;
        rb.Velocity = new Vector3(10, 0, 0);
        rb.AngularVelocity = new Vector3(0, 4, 0);
        rt.Step();
        Assert.Equal(10f * (1f - 2f * Kit.Dt), rb.Velocity.X, 4);
        Assert.Equal(4f * (1f - 5f * Kit.Dt), rb.AngularVelocity.Y, 4);
        rt.Step(9);
        Assert.Equal(10f * MathF.Pow(1f - 2f * Kit.Dt, 10), rb.Velocity.X, 3);
        Assert.Equal(4f * MathF.Pow(1f - 5f * Kit.Dt, 10), rb.AngularVelocity.Y, 3);
        rb.Drag = 100f; // drag × dt above 1 clamps at standing still
        rt.Step();
        Assert.Equal(0f, rb.Velocity.X, 5);
    }

    /// <summary>
    /// A force of 100 on mass 4 adds 25 × dt to the velocity. The five further steps must leave it
    /// unchanged, which shows that the force is dropped after its step.
    /// </summary>
    [Fact]
    public void ForceActsForOneStep()
    {
        using var rt = Kit.NewRuntime();
        var o = Kit.Obj("b", new Vector3(0, 10, 0));
        Kit.Sphere(o, 0.5f);
        var rb = Kit.Body(o, 4f, gravity: false);
        var p = o.Add<Pusher>();
        p.Body = rb;
        p.Force = new Vector3(100, 0, 0);
        rt.Step();
        Assert.Equal(100f / 4f * Kit.Dt, rb.Velocity.X, 4);
        rt.Step(5);
        Assert.Equal(100f / 4f * Kit.Dt, rb.Velocity.X, 4);
    }

    [Fact]
    public void ForceAtAPointAlsoTurns()
    {
        using var rt = Kit.NewRuntime();
        var o = Kit.Obj("b", new Vector3(0, 10, 0));
        Kit.Box(o, Vector3.One);
        var rb = Kit.Body(o, 1f, gravity: false);
        // The force acts at an arm of (1, 0, 0) from the centre, and (1, 0, 0) × (0, 0, 10) = (0,
        // -10, 0), so the spin is about -y while the push along z stays the full 10 × dt.
        rb.AddForceAtPosition(new Vector3(0, 0, 10), new Vector3(1, 10, 0));
        rt.Step();
        Assert.Equal(10f * Kit.Dt, rb.Velocity.Z, 4);
        Assert.True(rb.AngularVelocity.Y < -0.1f, $"angular {rb.AngularVelocity}"); // +z force at +x turns about -y
    }

    [Fact]
    public void ExplosionPushesOutwardAndLeavesFarBodiesAlone()
    {
        using var rt = Kit.NewRuntime();
        RigidBody Make(Vector3 at)
        {
            var o = Kit.Obj("piece", at);
            Kit.Sphere(o, 0.2f);
            return Kit.Body(o, 1f, gravity: false);
        }
        var near = Make(new Vector3(1, 0, 0));
        var side = Make(new Vector3(0, 0, -2));
        var far = Make(new Vector3(8, 0, 0));
        var below = Make(new Vector3(0, -1, 0));
        // With radius 7 the body at distance 1 gets 50 × 6/7, about 42.9, the one at 2 gets 50 ×
        // 5/7, about 35.7, and the one at 8 is out of range and gets exactly nothing. All have
        // mass 1, so force and acceleration are the same number.
        foreach (var b in new[] { near, side, far, below }) b.AddExplosionForce(50f, Vector3.Zero, 7f);
        rt.Step();
        Assert.True(near.Velocity.X > 0 && MathF.Abs(near.Velocity.Y) < 1e-4f && MathF.Abs(near.Velocity.Z) < 1e-4f);
        Assert.True(side.Velocity.Z < 0);
        Assert.True(below.Velocity.Y < 0); // no upward bias
        Assert.Equal(Vector3.Zero, far.Velocity);
        // Falls off with distance: strength × (1 − d / r) for one step.
        Assert.Equal(50f * (1f - 1f / 7f) * Kit.Dt, near.Velocity.X, 3);
        Assert.True(near.Velocity.Length() > side.Velocity.Length());
    }

    [Fact]
    public void CentreOfMassIsSettableAndReadable()
    {
        using var rt = Kit.NewRuntime();
        var o = Kit.Obj("chassis", new Vector3(0, 5, 0));
        var child = Kit.Obj("colBody", new Vector3(0, 6, 0), o);
        Kit.Box(child, new Vector3(2, 0.5f, 3));
        var rb = Kit.Body(o, 100f, gravity: false);
        // Read before any step: the box sits on a child one unit above the body's object, so the
        // default centre is (0, 1, 0) in the body's own space.
        Assert.Equal(new Vector3(0, 1, 0), rb.CenterOfMass);
        rb.CenterOfMass = new Vector3(0, 0.25f, 0);
        Assert.Equal(new Vector3(0, 0.25f, 0), rb.CenterOfMass);
        rt.Step();
        Assert.Equal(new Vector3(0, 5.25f, 0), rb.WorldCenterOfMass);
        Assert.Equal(new Vector3(0, 5, 0), o.Transform.Position); // the object's origin stays apart
    }

    [Fact]
    public void MovingTheCentreOfMassOfAStandingBodyMatchesBuildingItThereAndAllocatesNothing()
    {
        using var rt = Kit.NewRuntime();
        Kit.Ground(400f);
        // Two equal bodies far apart: one moves its centre of mass alone (shapes shift in place), the other with a
        // shape edit in the same step (the body is built anew). Both must go on exactly alike.
        (RigidBody rb, SceneObject o, BoxCollider box) Make(float x)
        {
            var o = Kit.Obj("chassis", new Vector3(x, 1f, 0));
            var child = Kit.Obj("colBody", new Vector3(x, 1.2f, 0.3f), o);
            var box = Kit.Box(child, new Vector3(2, 0.5f, 3));
            Kit.Sphere(Kit.Obj("tyre", new Vector3(x + 1f, 0.8f, 1f), o), 0.4f);
            var rb = Kit.Body(o, 100f);
            rb.AngularVelocity = new Vector3(0.5f, 2f, 0f);
            return (rb, o, box);
        }
        var (inPlace, a, _) = Make(-50f);
        var (rebuilt, b, boxB) = Make(50f);
        rt.Step(3);
        var low = new Vector3(0, -2f, 0);
        inPlace.CenterOfMass = low;
        rebuilt.CenterOfMass = low;
        boxB.Size = new Vector3(2, 0.5f, 3); // same size, but the shapes are made again
        for (int i = 0; i < 60; i++)
        {
            rt.Step();
            var pa = a.Transform.Position - new Vector3(-50f, 0, 0);
            var pb = b.Transform.Position - new Vector3(50f, 0, 0);
            Assert.True(Vector3.Distance(pa, pb) < 1e-3f, $"step {i}: {pa} against {pb}");
            // A quaternion and its negative are the same rotation, so the absolute dot product is
            // compared; 1 means equal.
            Assert.True(MathF.Abs(Quaternion.Dot(a.Transform.Rotation, b.Transform.Rotation)) > 1f - 1e-5f, $"step {i}: rotations part");
        }
        // The centre is given in the body's space, so it is turned by the rotation before the
        // position is added.
        var expected = a.Transform.Position + Vector3.Transform(low, a.Transform.Rotation);
        Assert.True(Vector3.Distance(expected, inPlace.WorldCenterOfMass) < 1e-4f, $"{inPlace.WorldCenterOfMass} against {expected}");

        // The roll-over guard flips between two points often: once the lists stand, that costs no allocation.
        var high = new Vector3(0, 0.5f, 0);
        // These 20 flips are a warm-up, so lists that grow on first use do not show in the count.
        // The counter covers this thread alone, which keeps tests running in parallel out of the
        // figure.
        for (int i = 0; i < 20; i++) { inPlace.CenterOfMass = i % 2 == 0 ? high : low; rt.Step(); }
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) { inPlace.CenterOfMass = i % 2 == 0 ? high : low; rt.Step(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    [Fact]
    public void TransformFollowsBodyAndBodyFollowsCodeMoves()
    {
        using var rt = Kit.NewRuntime();
        Kit.Ground();
        var o = Kit.Obj("box", new Vector3(0, 5, 0));
        Kit.Box(o, Vector3.One);
        var rb = Kit.Body(o, 1f);
        rt.Step(10);
        Assert.True(o.Transform.Position.Y < 5f);
        // Setting the position of a falling object has to move its physics body too. The next step
        // starts from y 8 and takes off only one step of fall, hence the range 7.9 to 8.
        o.Transform.Position = new Vector3(3, 8, 0);
        rt.Step();
        Assert.Equal(3f, o.Transform.Position.X, 3);
        Assert.InRange(o.Transform.Position.Y, 7.9f, 8f);
        rt.Step(200);
        Assert.Equal(0.5f, o.Transform.Position.Y, 1); // resting on the ground
        // Held at y 3 while kinematic, the box must fall again once that is switched off, so the
        // switch is tested both ways.
        rb.IsKinematic = true;
        o.Transform.Position = new Vector3(0, 3, 0);
        rt.Step(20);
        Assert.Equal(3f, o.Transform.Position.Y, 4); // kinematic: no gravity
        rb.IsKinematic = false;
        rt.Step(100);
        Assert.Equal(0.5f, o.Transform.Position.Y, 1);
    }

    /// <summary>
    /// The wall is 0.5 thick, from x 19.75 to 20.25, and the car is sent at it at a speed of 40.
    /// The exact stopping place is left open: the car only has to be short of x 20 and above y 0.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FastBodyDoesNotTunnel(bool mesh)
    {
        using var rt = Kit.NewRuntime();
        if (mesh)
        {
            var g = Kit.Obj("ground", Vector3.Zero);
            var mc = g.Add<MeshCollider>();
            // Two triangles make a flat square of 200 × 200. Both are wound so that the right-hand
            // normal points up, towards the bodies.
            mc.SetMesh(new[] { new Vector3(-100, 0, -100), new Vector3(100, 0, -100), new Vector3(100, 0, 100), new Vector3(-100, 0, 100) },
                new[] { 0, 2, 1, 0, 3, 2 });
        }
        else Kit.Ground();
        var wall = Kit.Obj("wall", new Vector3(20, 2, 0));
        Kit.Box(wall, new Vector3(0.5f, 4, 20));
        var car = Kit.Obj("car", new Vector3(0, 0.5f, 0));
        Kit.Sphere(car, 0.5f);
        var rb = Kit.Body(car, 100f);
        rb.ContinuousDetection = true;
        rb.Velocity = new Vector3(40, 0, 0);
        rt.Step(100);
        Assert.True(car.Transform.Position.X < 20f, $"passed the wall: {car.Transform.Position}");
        Assert.True(car.Transform.Position.Y > 0f, $"fell through the ground: {car.Transform.Position}");

        var drop = Kit.Obj("drop", new Vector3(-20, 30, 0));
        Kit.Sphere(drop, 0.3f);
        var db = Kit.Body(drop, 100f);
        db.ContinuousDetection = true;
        db.Velocity = new Vector3(0, -40, 0);
        rt.Step(60);
        Assert.True(drop.Transform.Position.Y > 0f, $"dropped through: {drop.Transform.Position}");
    }

    [Fact]
    public void CollisionEntryAndExitOnce()
    {
        using var rt = Kit.NewRuntime();
        var g = Kit.Ground();
        var groundRec = g.Add<EventRecorder>();
        var o = Kit.Obj("ball", new Vector3(0, 1, 0));
        Kit.Sphere(o, 0.5f);
        var rb = Kit.Body(o, 1f);
        var rec = o.Add<EventRecorder>();
        // The ball falls half a unit and then rests. Contact that goes on must not count as a new
        // entry, so both sides see exactly one.
        rt.Step(100);
        Assert.Equal(1, rec.CollisionEntries);
        Assert.Equal(1, groundRec.CollisionEntries);
        Assert.Equal(0, rec.CollisionExits);
        rb.Velocity = new Vector3(0, 8, 0);
        rt.Step(10);
        Assert.Equal(1, rec.CollisionExits);
        Assert.Equal("ground", rec.Log[0].Other);
    }

    [Fact]
    public void BouncinessComesFromTheColliderMaterial()
    {
        // Returns the highest upward speed after the ball was seen falling faster than 1. The flag
        // leaves out the start, when the ball has hardly moved; a return of -100 would mean that
        // it never fell.
        float Rebound(float bounciness)
        {
            using var rt = Kit.NewRuntime();
            var g = Kit.Ground();
            // Ground and ball get the same material, so the result does not hang on how two
            // different bounce values are combined.
            g.Get<BoxCollider>()!.Material = new PhysicsMaterial(0.5f, bounciness);
            var o = Kit.Obj("ball", new Vector3(0, 3, 0));
            Kit.Sphere(o, 0.5f).Material = new PhysicsMaterial(0.5f, bounciness);
            var rb = Kit.Body(o, 1f);
            float best = -100f;
            bool hit = false;
            for (int i = 0; i < 150; i++)
            {
                rt.Step();
                if (rb.Velocity.Y < -1f) hit = true;
                if (hit) best = MathF.Max(best, rb.Velocity.Y);
            }
            return best;
        }
        float dead = Rebound(0f), lively = Rebound(0.9f);
        Assert.True(dead < 1f, $"no bounce expected, got {dead}");
        Assert.True(lively > 3f, $"bounce expected, got {lively}");
    }

    [Fact]
    public void SameSeededRunTwiceGivesTheSamePosesToTheBit()
    {
        // The generator is made anew from the same seed, and the order of the draws is part of the
        // set-up: an added or moved draw shifts the values of the bodies after it.
        static List<(Vector3, Quaternion)> Run()
        {
            using var rt = Kit.NewRuntime();
            Kit.Ground(60f);
            var rnd = new Random(1234);
            var objs = new List<SceneObject>();
            for (int i = 0; i < 300; i++)
            {
                var o = Kit.Obj("b" + i, new Vector3(rnd.NextSingle() * 20 - 10, 1 + rnd.NextSingle() * 20, rnd.NextSingle() * 20 - 10));
                o.Transform.Rotation = MathX.FromEuler(rnd.NextSingle() * 360, rnd.NextSingle() * 360, 0);
                if (i % 2 == 0) Kit.Sphere(o, 0.3f + rnd.NextSingle() * 0.3f);
                else Kit.Box(o, new Vector3(0.4f + rnd.NextSingle(), 0.4f + rnd.NextSingle(), 0.4f + rnd.NextSingle()));
                var rb = Kit.Body(o, 1f + rnd.NextSingle() * 5f);
                rb.AngularDrag = 0.05f;
                objs.Add(o);
            }
            rt.Step(300);
            return objs.Select(o => (o.Transform.Position, o.Transform.Rotation)).ToList();
        }
        var a = Run();
        var b = Run();
        for (int i = 0; i < a.Count; i++)
        {
            // Bits are compared because float equality treats 0 and -0 as equal and would miss
            // that difference.
            Assert.Equal(BitConverter.SingleToInt32Bits(a[i].Item1.X), BitConverter.SingleToInt32Bits(b[i].Item1.X));
            Assert.Equal(BitConverter.SingleToInt32Bits(a[i].Item1.Y), BitConverter.SingleToInt32Bits(b[i].Item1.Y));
            Assert.Equal(BitConverter.SingleToInt32Bits(a[i].Item1.Z), BitConverter.SingleToInt32Bits(b[i].Item1.Z));
            Assert.Equal(a[i].Item2, b[i].Item2);
        }
        Assert.Contains(a, p => p.Item1.Y < 5f); // they did fall
    }
}

public sealed class NestedBodyTests
{
    [Fact]
    public void KinematicPiecesFollowTheirMovedParentAndFallOnceReleased()
    {
        using var rt = Kit.NewRuntime();
        Kit.Ground();
        var prop = Kit.Obj("snowman", new Vector3(0, 3, 0));
        // The prop's own shape is a trigger of radius 1.5 that encloses the pieces, so the ray
        // below has to skip triggers to reach them.
        Kit.Sphere(prop, 1.5f, trigger: true);
        var pieces = new List<RigidBody>();
        for (int i = 0; i < 3; i++)
        {
            var p = Kit.Obj("piece" + i, new Vector3(i - 1, 3, 0), prop);
            Kit.Box(p, new Vector3(0.4f, 0.4f, 0.4f));
            pieces.Add(Kit.Body(p, 0.00001f, kinematic: true));
        }
        rt.Step(5);
        prop.Transform.Position = new Vector3(5, 3, 0);
        // Only the parent is moved; this step brings the children's bodies along before the ray
        // looks for the middle piece at x 5.
        rt.Step();
        Assert.True(PhysicsQuery.Raycast(new Vector3(5, 10, 0), -Vector3.UnitY, out var hit, includeTriggers: false));
        Assert.Equal("piece1", hit.Collider.Name);
        foreach (var rb in pieces)
        {
            rb.IsKinematic = false;
            // The mass is 0.00001, so even a strength of 0.02 is a hard push. piece1 is about 1.12
            // from the centre, which leaves 0.02 × (1 - 1.12 / 3), about 0.0125, or an
            // acceleration of about 1250.
            rb.AddExplosionForce(1f / 50f, new Vector3(5, 2.5f, -1f), 3f);
            rb.SceneObject.SetParent(null);
        }
        rt.Step();
        Assert.All(pieces, rb => Assert.True(rb.Velocity.Length() > 1f, $"{rb.Name} {rb.Velocity}"));
        rt.Step(200);
        Assert.All(pieces, rb => Assert.InRange(rb.Transform.Position.Y, 0f, 1f));
    }
}

public sealed class DebrisTests
{
    /// <summary>
    /// A pyramid on a square base 0.6 wide, with its tip at 0.5. Its origin is in the base, so at
    /// rest it reports y near 0, where the box reports about 0.25 and the sphere 0.3.
    /// </summary>
    private static readonly Vector3[] Wedge =
    {
        new(-0.3f, 0, -0.3f), new(0.3f, 0, -0.3f), new(0.3f, 0, 0.3f), new(-0.3f, 0, 0.3f), new(0, 0.5f, 0),
    };

    private static Collider Piece(SceneObject o, string kind)
    {
        switch (kind)
        {
            case "box": return Kit.Box(o, new Vector3(0.5f, 0.5f, 0.5f));
            case "sphere": return Kit.Sphere(o, 0.3f);
            default:
                var hull = o.Add<MeshCollider>();
                hull.Convex = true;
                hull.SetMesh(Wedge, new[] { 0, 1, 4, 1, 2, 4, 2, 3, 4, 3, 0, 4, 0, 2, 1, 0, 3, 2 });
                return hull;
        }
    }

    /// <summary>A piece is let fall (collider on, body dynamic) until it rests, then taken up again (collider off, kinematic).</summary>
    private static float FallAndTakeUp(Runtime rt, RigidBody body, Collider collider)
    {
        body.IsKinematic = false;
        collider.Enabled = true;
        rt.Step(150);
        float rest = body.Transform.Position.Y;
        body.IsKinematic = true;
        collider.Enabled = false;
        // Position and rotation go back to a fixed start, so each cycle falls from the same pose
        // and can be compared with the last. The resting height has to be read before this.
        body.Transform.Position = new Vector3(0, 3, 0);
        body.Transform.Rotation = Quaternion.Identity;
        // Runs the switch-off and the move through the physics before the next fall, and puts
        // their cost inside the measured cycle.
        rt.Step();
        return rest;
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("hull")]
    public void APieceTakenUpAndLetFallAgainLandsAlikeAndAllocatesNothing(string kind)
    {
        using var rt = Kit.NewRuntime();
        Kit.Ground();
        var o = Kit.Obj("piece", new Vector3(0, 3, 0));
        var collider = Piece(o, kind);
        collider.Enabled = false;
        var body = Kit.Body(o, 0.00001f, kinematic: true);
        rt.Step();
        float first = FallAndTakeUp(rt, body, collider);
        // The range spans all three kinds, from about 0 for the hull to 0.3 for the sphere.
        Assert.InRange(first, -0.05f, 0.35f); // on the ground, not through it
        // These cycles check that the height repeats and also warm up the path before bytes are
        // counted.
        for (int i = 0; i < 3; i++) Assert.Equal(first, FallAndTakeUp(rt, body, collider), 3);
        // A steady cycle allocates nothing; the fewest bytes of three cycles leaves out a one-off of the runtime's
        // own (seen once in a full parallel run) while a cost of every cycle still shows.
        long fewest = long.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            float again = FallAndTakeUp(rt, body, collider);
            // Taken before the assertion, so what the assertion itself may allocate is not
            // counted.
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - bytes);
            Assert.Equal(first, again, 3);
        }
        Assert.Equal(0, fewest);
    }

    [Fact]
    public void CopiesOfAPieceShareItsHullAndEachCollides()
    {
        using var rt = Kit.NewRuntime();
        Kit.Ground();
        var holder = Kit.Obj("templates", Vector3.Zero);
        // The template sits under an inactive holder with its collider off and its body kinematic,
        // so each copy has to be switched on by hand below.
        holder.SetActive(false);
        var template = Kit.Obj("piece", new Vector3(0, 3, 0), holder);
        var hull = (MeshCollider)Piece(template, "hull");
        hull.Enabled = false;
        Kit.Body(template, 0.00001f, kinematic: true);
        var copies = new List<RigidBody>();
        for (int i = 0; i < 3; i++)
        {
            // Copies start 2 apart and are 0.6 wide, so they fall without touching one another.
            var copy = SceneObject.CopyOf(template, new Vector3(i * 2f, 3, 0), Quaternion.Identity);
            var body = copy.Get<RigidBody>()!;
            body.IsKinematic = false;
            copy.Get<MeshCollider>()!.Enabled = true;
            copies.Add(body);
        }
        rt.Step(150);
        Assert.All(copies, b => Assert.InRange(b.Transform.Position.Y, -0.05f, 0.05f));
        // The template's hull was made with its mesh; no copy made another.
        var made = hull.RawShapes(template.Transform.LossyScale, true)[0];
        // Same compares references, so an equal hull built separately would fail. The collider's
        // shape is an OwnedShape, and the shared hull is found in its OriginalShape.
        Assert.All(copies, b => Assert.Same(made, ((OwnedShape)b.Get<MeshCollider>()!.Shapes[0]).OriginalShape));
    }
}

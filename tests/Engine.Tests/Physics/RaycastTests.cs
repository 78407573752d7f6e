/*
 * Fires rays through small scenes and checks which colliders PhysicsQuery reports, in what order
 * and how far away. Each test makes its own runtime and places its objects; the static queries
 * take no runtime argument, so that runtime has to stay alive until the last of them. The expected
 * numbers treat box sizes as full edge lengths and object positions as world positions, even under
 * a parent. Several tests query without a single step, so new colliders must be found before the
 * world has run.
 */
using System.Numerics;
using SixFields.Engine.Physics;

namespace SixFields.Engine.Tests.Physics;

public sealed class RaycastTests
{
    [Fact]
    public void ClosestHitGivesPointNormalDistanceAndCollider()
    {
        using var rt = Kit.NewRuntime();
        var g = Kit.Ground();
        var box = Kit.Obj("box", new Vector3(0, 2, 0));
        var bc = Kit.Box(box, Vector3.One);
        // The box is 1 high and centred at y = 2, so its top face is at 2.5 and a ray from y = 10
        // travels 7.5 to it.
        Assert.True(PhysicsQuery.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(bc, hit.Collider);
        Assert.Equal(7.5f, hit.Distance, 3);
        Assert.Equal(2.5f, hit.Point.Y, 3);
        Assert.Equal(1f, hit.Normal.Y, 3);
        // The last argument limits the ray's length: 7 ends at y = 3, short of the top face at
        // 2.5, so nothing is reported.
        Assert.False(PhysicsQuery.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _, 7f));
        // At x = 5 the ray passes the box, which spans -0.5 to 0.5, and goes on to the ground.
        Assert.True(PhysicsQuery.Raycast(new Vector3(5, 10, 0), -Vector3.UnitY, out hit));
        Assert.Same(g.Get<BoxCollider>(), hit.Collider);
        Assert.False(PhysicsQuery.Raycast(new Vector3(5, 10, 0), Vector3.UnitY, out _));
    }

    [Fact]
    public void TriggersAreHitUnlessSkipped()
    {
        using var rt = Kit.NewRuntime();
        var t = Kit.Obj("t", new Vector3(0, 2, 0));
        var trig = Kit.Box(t, Vector3.One, trigger: true);
        var s = Kit.Obj("s", new Vector3(0, -2, 0));
        var solid = Kit.Box(s, Vector3.One);
        // The trigger's top at 2.5 lies before the solid box's top at -1.5, so by default the
        // trigger is the closest hit.
        Assert.True(PhysicsQuery.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(trig, hit.Collider);
        Assert.True(PhysicsQuery.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out hit, includeTriggers: false));
        Assert.Same(solid, hit.Collider);
        // Disabling must take the trigger out of queries at once, as no step runs before the next
        // ray.
        trig.Enabled = false;
        Assert.True(PhysicsQuery.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out hit));
        Assert.Same(solid, hit.Collider);
    }

    [Fact]
    public void AllHitsAlongASegmentAndTheStartInsideRule()
    {
        using var rt = Kit.NewRuntime();
        // The vehicle's roof probe: two body boxes above the start point, the start point inside a third box.
        var chassis = Kit.Obj("chassis", new Vector3(0, 1, 0));
        Kit.Body(chassis, 100f, gravity: false);
        var inside = Kit.Obj("tyreBox", new Vector3(0, 1, 0), chassis);
        Kit.Box(inside, new Vector3(1, 1, 1));
        var colBody = Kit.Obj("colBody", new Vector3(0, 2, 0), chassis);
        Kit.Box(colBody, new Vector3(2, 0.25f, 3));
        var colSusp = Kit.Obj("colSuspension", new Vector3(0, 3, 0));
        Kit.Box(colSusp, new Vector3(2, 0.25f, 3));
        var far = Kit.Obj("far", new Vector3(0, 9, 0));
        Kit.Box(far, Vector3.One);
        // The body has no gravity, so this step leaves the chassis at y = 1 and the distances
        // below hold.
        rt.Step();
        var hits = new List<RaycastHit>();
        // From y = 1 the ray reaches y = 6. The tyre box spans 0.5 to 1.5 and holds the start
        // point, so it is not reported; colBody starts 0.875 up, colSuspension 1.875 up, and far,
        // 7.5 up, is out of reach.
        int n = PhysicsQuery.RaycastAll(chassis.Transform.Position, Vector3.UnitY, 5f, hits);
        Assert.Equal(2, n);
        Assert.Equal("colBody", hits[0].Collider.Name);
        Assert.Equal("colSuspension", hits[1].Collider.Name);
        Assert.True(hits[0].Distance < hits[1].Distance);
        // With no length given the far box counts too, which makes three; the box around the start
        // is still left out.
        Assert.Equal(3, PhysicsQuery.RaycastAll(chassis.Transform.Position, Vector3.UnitY).Length);
        Assert.True(PhysicsQuery.Raycast(chassis.Transform.Position, Vector3.UnitY, out var first));
        Assert.Equal("colBody", first.Collider.Name);
        // The collider sits on a child object, and the hit names the body of the parent above it.
        Assert.Same(chassis.Get<RigidBody>(), first.RigidBody);
    }

    [Fact]
    public void MeshCollidersAreHit()
    {
        using var rt = Kit.NewRuntime();
        var g = Kit.Obj("terrain", new Vector3(0, 1, 0));
        var mc = g.Add<MeshCollider>();
        // A flat square of 20 by 20 in two triangles, both wound so that (second - first) × (third
        // - first) points up, towards the ray. The point x = 1, z = 3 falls in the second
        // triangle, and the object's height of 1 leaves 5 - 1 = 4 to travel.
        mc.SetMesh(new[] { new Vector3(-10, 0, -10), new Vector3(10, 0, -10), new Vector3(10, 0, 10), new Vector3(-10, 0, 10) },
            new[] { 0, 2, 1, 0, 3, 2 });
        Assert.True(PhysicsQuery.Raycast(new Vector3(1, 5, 3), -Vector3.UnitY, out var hit));
        Assert.Same(mc, hit.Collider);
        Assert.Equal(4f, hit.Distance, 3);

        var rock = Kit.Obj("rock", new Vector3(5, 3, 5));
        var convex = rock.Add<MeshCollider>();
        convex.Convex = true;
        var cube = new List<Vector3>();
        // The three low bits of i pick the corner, each axis being -1 or 1: i = 5 (binary 101)
        // gives (1, -1, 1). The cube is 2 wide, so its top is at 3 + 1 = 4, which is 6 below the
        // ray's start.
        for (int i = 0; i < 8; i++) cube.Add(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f) * 2f);
        // No triangles are given: a convex collider has to be hit from its points alone.
        convex.SetMesh(cube.ToArray(), Array.Empty<int>());
        Assert.True(PhysicsQuery.Raycast(new Vector3(5, 10, 5), -Vector3.UnitY, out hit));
        Assert.Same(convex, hit.Collider);
        Assert.Equal(6f, hit.Distance, 2);
    }

    [Fact]
    public void StaticColliderMovedByCodeIsFoundAtItsNewPlace()
    {
        using var rt = Kit.NewRuntime();
        var box = Kit.Obj("box", new Vector3(0, 2, 0));
        Kit.Box(box, Vector3.One);
        // This step comes before the move so that the box has already been in the world at its old
        // place; without it the test would only cover a box first seen at x = 10.
        rt.Step();
        box.Transform.Position = new Vector3(10, 2, 0);
        rt.Step();
        Assert.False(PhysicsQuery.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _));
        Assert.True(PhysicsQuery.Raycast(new Vector3(10, 10, 0), -Vector3.UnitY, out _));
    }

    [Fact]
    public void TheWheelProbeSkipsItsOwnTyreAndFindsTheGround()
    {
        using var rt = Kit.NewRuntime();
        var g = Kit.Ground();
        var car = Kit.Obj("car physics", new Vector3(0, 0.8f, 0));
        Kit.Body(car, 100f);
        var tyre = Kit.Obj("colLB", new Vector3(-1, 0.8f, 0), car);
        Kit.Sphere(tyre, 0.5f);
        // The ray starts at the centre of the tyre's own sphere, so the start-inside rule passes
        // over it and the ground at y = 0 is found 0.8 below.
        Assert.True(PhysicsQuery.Raycast(tyre.Transform.Position, -tyre.Transform.Up, out var hit));
        Assert.Same(g.Get<BoxCollider>(), hit.Collider);
        Assert.Equal(0.8f, hit.Distance, 3);
    }
}

/*
 * Queries the 2D collider layer at single points and checks which collider answers. The tests
 * place colliders on scene objects, then ask for the topmost hit or the full list, changing sort
 * order, enabled state, activity or parentage between queries. Most changes are followed by a
 * query with no runtime step between, so the layer has to reflect them at once.
 */
using System.Numerics;
using SixFields.Engine.Physics2D;

namespace SixFields.Engine.Tests.Physics;

public sealed class Layer2DTests
{
    [Fact]
    public void PointQueryReturnsTheTopmostOfOverlappingColliders()
    {
        using var rt = Kit.NewRuntime();
        var map = Kit.Obj("map", new Vector3(0, 0, 0));
        var back = map.Add<BoxCollider2D>();
        back.Size = new Vector2(10, 10);
        back.SortingOrder = 0;
        var field = Kit.Obj("field1", new Vector3(2, 1, 0));
        var fc = field.Add<CircleCollider2D>();
        fc.Radius = 1f;
        fc.SortingOrder = 5;
        var label = Kit.Obj("label", new Vector3(2, 1, 0));
        var lc = label.Add<BoxCollider2D>();
        lc.Size = new Vector2(0.5f, 0.5f);
        int sprite = 3;
        // The delegate reads the captured local on each call, so assigning sprite later reorders
        // the label without touching the collider: 3 sits under the circle's 5, 9 above it.
        lc.SortingOrderSource = () => sprite;

        var layer = rt.Layer2D;
        Assert.Same(fc, layer.PointQuery(new Vector2(2, 1)));
        sprite = 9;
        Assert.Same(lc, layer.RaycastAt(new Vector2(2, 1)));
        // 0.8 from the shared centre is inside the circle's radius of 1 but beyond the label's
        // half width of 0.25.
        Assert.Same(fc, layer.PointQuery(new Vector2(2.8f, 1)));
        Assert.Same(back, layer.PointQuery(new Vector2(-4, -4)));
        Assert.Null(layer.PointQuery(new Vector2(6, 0)));
        var all = layer.OverlapAll(new Vector2(2, 1));
        // The list runs from the topmost down: orders 9, 5, 0.
        Assert.Equal(new Collider2D[] { lc, fc, back }, all);
    }

    [Fact]
    public void DisabledCollidersAndInactiveObjectsAreNeverHit()
    {
        using var rt = Kit.NewRuntime();
        var a = Kit.Obj("a", Vector3.Zero);
        var ac = a.Add<BoxCollider2D>();
        ac.SortingOrder = 1;
        var b = Kit.Obj("b", Vector3.Zero);
        var bc = b.Add<BoxCollider2D>();
        bc.SortingOrder = 2;
        var layer = rt.Layer2D;
        Assert.Same(bc, layer.PointQuery(Vector2.Zero));
        bc.Enabled = false;
        Assert.Same(ac, layer.PointQuery(Vector2.Zero));
        // Enabled again first, so that only the inactive object can explain the miss that follows.
        bc.Enabled = true;
        b.SetActive(false);
        Assert.Same(ac, layer.PointQuery(Vector2.Zero));
        var parent = Kit.Obj("parent", Vector3.Zero);
        a.SetParent(parent);
        // Only the parent is switched off, which must hide the child's collider as well.
        parent.SetActive(false);
        Assert.Null(layer.PointQuery(Vector2.Zero));
        parent.SetActive(true);
        a.Destroy();
        rt.Step();
        Assert.Null(layer.PointQuery(Vector2.Zero));
    }

    [Fact]
    public void SizeOffsetScaleAndRotationApply()
    {
        using var rt = Kit.NewRuntime();
        var o = Kit.Obj("stall", new Vector3(10, 5, 0));
        o.Transform.LocalScale = new Vector3(2, 2, 1);
        o.Transform.Rotation = MathX.FromEuler(0, 0, 90);
        var c = o.Add<BoxCollider2D>();
        c.Size = new Vector2(2, 1);      // 4 × 2 after scale, turned to 2 wide × 4 tall
        c.Offset = new Vector2(0.5f, 0); // 1 unit up after the scale and the turn
        var layer = rt.Layer2D;
        // 4 tall along world y after the turn, centred 1 up: y from 4 to 8; 2 wide: x from 9 to 11.
        Assert.Same(c, layer.PointQuery(new Vector2(10, 7.9f)));
        Assert.Null(layer.PointQuery(new Vector2(10, 8.1f)));
        Assert.Same(c, layer.PointQuery(new Vector2(10, 4.1f)));
        Assert.Null(layer.PointQuery(new Vector2(10, 3.9f)));
        Assert.Null(layer.PointQuery(new Vector2(11.5f, 6)));
        Assert.Same(c, layer.PointQuery(new Vector2(10.9f, 6)));
    }
}

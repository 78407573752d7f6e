using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Physics;

namespace SixFields.Game.Tests.Fieldwork;

/// <summary>The arrow and the pins that lead the player to the pieces still to do.</summary>
public class GuidanceTests
{
    private static vehicleController Car => SceneObject.Find("Vehicle")!.Get<vehicleController>()!;
    private static FieldGuide Guide => SceneObject.FindFirst<FieldGuide>()!;

    /// <summary>A point over the field read from the level itself: its area box, a quarter of the way in from one corner.</summary>
    private static Vector3 InsideField()
    {
        var area = SceneObject.FindTagged(ColliderDetectionForMesh.FieldAreaTag)!;
        var box = area.Get<BoxCollider>()!;
        var corner = area.Transform.TransformPoint(box.Center - box.Size / 4);
        return corner with { Y = 0.6f };
    }

    private static SceneObject NearestToDo(ColliderDetectionForMesh c, Vector3 from)
    {
        SceneObject? best = null;
        float bestD = float.MaxValue;
        foreach (var p in c.seed.Concat(c.wheatSeed))
        {
            if (!FieldGuide.ToDo(p)) continue;
            var d = p.Transform.Position - from;
            float d2 = d.X * d.X + d.Z * d.Z;
            if (d2 < bestD) (best, bestD) = (p, d2);
        }
        return best ?? throw new Xunit.Sdk.XunitException("no piece left to do");
    }

    private static void AssertArrowFaces(SceneObject arrow, Vector3 target)
    {
        var a = arrow.Transform;
        var to = (target - a.Position) with { Y = 0f };
        var fwd = a.Forward with { Y = 0f };
        float cos = Vector3.Dot(Vector3.Normalize(fwd), Vector3.Normalize(to));
        Assert.True(cos > 0.995f, $"arrow faces {a.Forward}, target lies {to}");
    }

    // where: "field" puts the vehicle over the field; "road" leaves it at its start.
    // expect: "piece" is the nearest piece still to do; anything else names the object the arrow keeps to.
    [Theory]
    [InlineData("field1", Stage.Planted, 0, "field", "piece")]
    [InlineData("field2", Stage.Watered, 0, "field", "piece")]
    [InlineData("field5", Stage.Watered, 4, "field", "piece")]
    [InlineData("field1", Stage.Planted, 0, "road", "arrowPosition")]
    [InlineData("field3", Stage.Watered, 4, "road", "arrowPositions")]
    [InlineData("field1", Stage.Harvested, 0, "field", "arrowPositions")]
    public void Inside_the_field_the_arrow_takes_the_nearest_piece_still_to_do_and_outside_it_keeps_its_target(
        string slot, int stage, int field6Stage, string where, string expect)
    {
        using var l = new FieldLevel(slot, stage, prefs: p => { if (slot != "field6") p.SetInt("levelNumber6", field6Stage); });
        l.Frames(2);
        l.Lower();
        if (where == "field")
        {
            var at = InsideField();
            Car.PutAt(at, Quaternion.Identity);
            // Whatever the implement meets first is done and must no longer be pointed at.
            l.Frames(3);
            Car.PutAt(at, Quaternion.Identity);
            l.Frames(1);
        }
        var car = Car.Transform;
        var from = car.Position + car.Forward * Guide.lookAhead;
        var target = expect == "piece" ? NearestToDo(l.C, from).Transform.Position : SceneObject.Find(expect)!.Transform.Position;
        AssertArrowFaces(l.C.arrow, target);
    }

    [Theory]
    [InlineData("field4", Stage.Planted)]
    [InlineData("field4", Stage.Watered)]
    [InlineData("field2", Stage.Planted)]
    public void When_a_tenth_or_less_is_left_every_piece_still_to_do_carries_a_pin(string slot, int stage)
    {
        using var l = new FieldLevel(slot, stage);
        l.Frames(2);
        l.Lower();
        var guide = Guide;
        bool harvest = stage == Stage.Watered;
        float total = harvest ? ColliderDetectionForMesh.seedQuantity - 1f : ColliderDetectionForMesh.seedBeforeQuantity;
        int tenth = (int)(total / 10f);
        var pieces = l.C.seed.Concat(l.C.wheatSeed).Where(FieldGuide.ToDo).ToList();

        int cut = 0;
        while (guide.Left > tenth + 1) l.Touch(pieces[cut++]);
        Assert.False(guide.Marking);
        Assert.All(guide.Pins, p => Assert.False(p.ActiveSelf));

        l.Touch(pieces[cut++]);
        Assert.Equal(tenth, guide.Left);
        Assert.True(guide.Marking);
        var left = pieces.Skip(cut).Where(FieldGuide.ToDo).ToList();
        var shown = guide.Pins.Where(p => p.ActiveSelf).ToList();
        Assert.Equal(left.Count, shown.Count);
        foreach (var piece in left)
        {
            var at = piece.Transform.Position;
            Assert.Contains(shown, pin =>
                MathF.Abs(pin.Transform.Position.X - at.X) < 1e-3f && MathF.Abs(pin.Transform.Position.Z - at.Z) < 1e-3f &&
                pin.Transform.Position.Y > at.Y + 0.5f);
        }

        // A piece done takes its pin with it.
        l.Touch(left[0]);
        Assert.Equal(left.Count - 1, guide.Pins.Count(p => p.ActiveSelf));
    }
}

using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Physics;
using SixFields.Engine.Rendering;
using SixFields.Game.Tests.Fieldwork;

namespace SixFields.Game.Tests.Vehicle;

/// <summary>A vehicle that leaves the playable ground, or lies upside down, comes back to the road with nothing lost.</summary>
public class VehicleRescueTests
{
    // how: "thrown" flings it over the ground's edge; "fallen" drops it under the ground; "upside" turns it over
    // on the grass and waits the given seconds.
    [Theory]
    [InlineData("thrown", 0f, true)]
    [InlineData("fallen", 0f, true)]
    [InlineData("upside", 5.2f, true)]
    [InlineData("upside", 4f, false)]
    public void A_vehicle_off_the_ground_or_upside_down_is_put_back_on_the_road_facing_the_field(string how, float wait, bool back)
    {
        using var l = new FieldLevel("field1", Stage.Planted);
        l.Frames(2);
        var car = SceneObject.Find("Vehicle")!.Get<vehicleController>()!;
        var rescue = car.Get<VehicleRescue>()!;
        var home = car.physicsBody!.Transform.Position;
        l.Lower();
        l.Touch(l.C.seed[0]);
        float bar = l.Bar.Size.X;
        var ground = SceneObject.Find("Ground")!.Get<MeshRenderer>()!.WorldBounds;

        switch (how)
        {
            case "thrown":
                car.PutAt(new Vector3(ground.Max.X - 2f, 1f, 0f), MathX.FromEuler(0f, 90f, 0f));
                car.rbody!.Velocity = new Vector3(40f, 10f, 0f);
                l.Seconds(1.5f);
                break;
            case "fallen":
                car.PutAt(new Vector3(0f, ground.Min.Y - 10f, -60f), Quaternion.Identity);
                l.Frames(2);
                break;
            default:
                // On the grass beside the start, away from the pieces.
                car.PutAt(home + new Vector3(12f, 1f, 0f), MathX.FromEuler(0f, 0f, 180f));
                l.Seconds(wait);
                break;
        }

        Assert.Equal(back ? 1 : 0, rescue.Rescues);
        if (back)
        {
            l.Frames(1);
            var chassis = car.physicsBody.Transform;
            var flat = (chassis.Position - home) with { Y = 0f };
            Assert.True(flat.Length() < 1f, $"put back at {chassis.Position}, the road start is {home}");
            var toField = SceneObject.FindTagged(ColliderDetectionForMesh.FieldAreaTag)!.Transform.Position - chassis.Position;
            Assert.True(Vector3.Dot(Vector3.Normalize(chassis.Forward with { Y = 0f }), Vector3.Normalize(toField with { Y = 0f })) > 0.99f);
            Assert.True(chassis.Up.Y > 0.9f);
            Assert.True(car.rbody!.Velocity.Length() < 3f);
        }
        else Assert.True(car.physicsBody!.Transform.Up.Y < 0f, "still lying on its roof, only not for long enough");
        // Nothing of the stage is lost: the count, the bar and the lowered implement stay.
        Assert.Equal(1, l.C.seedCount);
        Assert.Equal(bar, l.Bar.Size.X);
        Assert.True(l.Box.Enabled);
        Assert.Equal(Stage.Planted, l.Prefs.GetInt("levelNumber"));
    }
}

using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Input;
using SixFields.Engine.Physics;

namespace SixFields.Game.Tests.Vehicle;

/// <summary>The field's fence in the real field level: solid wherever it is drawn, open at its gates.</summary>
public class FenceTests
{
    private const float FenceX = FieldLevelScene.FieldWidth / 2 + FieldLevelScene.FenceMargin;
    private const float FenceZ = FieldLevelScene.FieldDepth / 2 + FieldLevelScene.HeadlandDepth;

    /// <summary>
    /// Drives through the south gate to the field's middle, then turns to a heading and holds full throttle
    /// (and, with a boost, keeps the boost running) for five seconds, tracking how far the chassis gets.
    /// </summary>
    private static (float maxX, float minX, float maxZ) DriveAtFence(float heading, bool boost)
    {
        using var g = new GameFixture(GameScenes.FieldLevel);
        var pad = (ScriptedInputDevice)g.Runtime.Backend.Input;
        pad.PadConnected = true;
        var car = g.Find("Vehicle").Get<vehicleController>()!;
        g.Frames(1);
        var chassis = car.physicsBody!.Transform;
        float maxX = float.MinValue, minX = float.MaxValue, maxZ = float.MinValue;
        bool turned = false;
        for (int frame = 0, after = 0; after < 5 * 60 && frame < 30 * 60; frame++)
        {
            var p = chassis.Position;
            turned |= p.Z > 0f;
            float goal = turned ? heading : 0f;
            float error = ((goal - MathX.ToEuler(chassis.Rotation).Y) % 360f + 540f) % 360f - 180f;
            pad.PadAxes[(int)PadAxis.LeftX] = Math.Clamp(error / 15f, -1f, 1f);
            pad.PadAxes[(int)PadAxis.LeftY] = -1f;
            if (turned)
            {
                after++;
                if (boost && after % 20 == 0) car.hitSpeedBoost(null, null);
                maxX = MathF.Max(maxX, p.X);
                minX = MathF.Min(minX, p.X);
                maxZ = MathF.Max(maxZ, p.Z);
            }
            g.Frames(1);
        }
        Assert.Equal(0, g.Runtime.ErrorCount);
        return (maxX, minX, maxZ);
    }

    [Theory]
    // Square on at the east and west fences from the middle of the field.
    [InlineData(90f, false)]
    [InlineData(90f, true)]
    [InlineData(-90f, true)]
    // At a slant into the north-east corner run, boosting: it slides along, never through.
    [InlineData(35f, true)]
    public void A_vehicle_driven_at_the_fence_at_full_throttle_or_boosting_stays_inside(float heading, bool boost)
    {
        var (maxX, minX, maxZ) = DriveAtFence(heading, boost);
        Assert.True(maxX < FenceX, $"reached x {maxX} past the east fence at {FenceX}");
        Assert.True(minX > -FenceX, $"reached x {minX} past the west fence at {-FenceX}");
        // North of the fence line is allowed only through the gate's opening.
        if (maxZ > FenceZ) Assert.True(maxX < FieldLevelScene.GateWidth / 2 && minX > -FieldLevelScene.GateWidth / 2, $"out north at x {minX} … {maxX}");
    }

    [Fact]
    public void The_gates_let_the_harvester_through_and_every_drawn_run_of_fence_is_solid()
    {
        using var g = new GameFixture(GameScenes.FieldLevel);
        var fences = g.Find("fences");
        foreach (var run in fences.Children)
        {
            var box = run.Get<BoxCollider>();
            Assert.True(box is { IsTrigger: false, Enabled: true }, $"{run.Name} has no solid collider");
            Assert.Null(run.Get<RigidBody>());
        }
        // The two north runs leave an opening wider than the header plus a metre either side.
        var west = g.Find("fenceNorthWest");
        var east = g.Find("fenceNorthEast");
        float opening = east.Transform.Position.X - east.Get<BoxCollider>()!.Size.X / 2 - (west.Transform.Position.X + west.Get<BoxCollider>()!.Size.X / 2);
        Assert.True(opening >= FieldLevelScene.WorkingWidth + 2f, $"gate opening {opening} m");
    }
}

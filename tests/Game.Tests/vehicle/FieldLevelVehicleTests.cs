/*
 * Loads the real field level through GameFixture and checks that the vehicle is wired into it:
 * rig, implement, camera, track props, the harvester swap and the plough's lowering. Each test
 * runs a frame or two before looking anything up, then changes the scene and runs on to see the
 * effect.
 */
using SixFields.Engine;
using SixFields.Engine.Animation;
using SixFields.Engine.Physics;
using SixFields.Engine.Rendering;

namespace SixFields.Game.Tests.Vehicle;

/// <summary>The vehicle part of the real field level.</summary>
public class FieldLevelVehicleTests
{
    [Fact]
    public void Field_level_carries_one_vehicle_with_both_bodies_the_implement_and_a_following_main_camera()
    {
        using var f = new GameFixture(GameScenes.FieldLevel);
        f.Frames(2);
        var vehicle = f.Find("Vehicle");
        var c = vehicle.Get<vehicleController>()!;
        Assert.True(c.RigBuilt);
        Assert.NotNull(f.Find("Vehicle physics").Get<RigidBody>());
        Assert.NotNull(f.Find("Vehicle suspension").Get<BallSocketJoint>());
        Assert.True(f.Find("tractor").ActiveInTree);
        // SceneObject.Find passes over inactive objects, so null here means switched off, not
        // absent.
        Assert.Null(SceneObject.Find("harvester"));   // hidden until the harvest
        Assert.True(f.Find("plowTool").ActiveInTree);
        Assert.Null(SceneObject.Find("seedingTool"));
        var plough = f.Find("Plough");
        Assert.True(plough.Get<RigidBody>()!.IsKinematic);
        // Walks up from the plough to the controller, which proves the implement hangs under this
        // vehicle.
        Assert.Same(vehicle, plough.GetInParents<vehicleController>()!.SceneObject);
        for (int i = 1; i <= 4; i++) Assert.NotNull(f.Find("tractorwheel" + i).Get<MeshRenderer>());

        var main = Camera.Main!;
        Assert.Equal(Camera.MainTag, main.SceneObject.Tag);
        Assert.Same(vehicle, main.SceneObject.Get<cam>()!.carObj);
        // Falls back to the tractor's bounds when vehicleBody has no renderer of its own.
        Assert.True(main.Sees(c.vehicleBody!.Get<MeshRenderer>()?.WorldBounds ?? f.Find("tractor").Get<MeshRenderer>()!.WorldBounds));

        Assert.Equal(FieldLevelVehicle.PuddleSpots.Length, SceneObject.FindAll<puddle>().Count);
        Assert.Equal(2, SceneObject.FindAll<speedboost>().Count);
        Assert.Equal(FieldLevelVehicle.SprinklerSpots.Length, SceneObject.FindAll<emisionTurnOff>().Count);
        Assert.Equal(0, f.Runtime.ErrorCount);
    }

    [Fact]
    public void Harvester_swaps_in_under_the_same_controller_and_drives()
    {
        using var f = new GameFixture(GameScenes.FieldLevel);
        f.Frames(1);
        var tractor = f.Find("tractor");
        // Reached through the tractor's parent because a search by name does not return it while
        // it is inactive.
        var harvester = tractor.Parent!.FindChild("harvester")!;
        tractor.SetActive(false);
        harvester.SetActive(true);
        var pad = (Engine.Input.ScriptedInputDevice)f.Runtime.Backend.Input;
        pad.PadConnected = true;
        // Stick up is negative, so −1 is full throttle.
        pad.PadAxes[(int)Engine.Input.PadAxis.LeftY] = -1f;
        var reel = harvester.FindChild("reel")!.Transform;
        var before = reel.LocalRotation;
        f.Seconds(2f);
        Assert.True(f.Find("Vehicle").Get<vehicleController>()!.zVel > 3f);
        // Compares local rotation, so the vehicle's own turning does not count as the reel
        // spinning.
        Assert.True(MathX.Angle(before, reel.LocalRotation) > 1f);
    }

    [Fact]
    public void Plough_waits_with_its_lowering_until_its_animator_is_switched_on()
    {
        using var f = new GameFixture(GameScenes.FieldLevel);
        f.Frames(1);
        var plough = f.Find("Plough");
        var lowering = plough.Get<Animator>()!;
        Assert.False(lowering.Enabled);
        float rest = plough.Transform.LocalPosition.Y;
        f.Seconds(1f);
        // Exact equality holds because nothing moves the plough relative to its parent while the
        // animator is off. Half a second after switching on, it must be 0.25 lower.
        Assert.Equal(rest, plough.Transform.LocalPosition.Y);
        lowering.Enabled = true;
        f.Seconds(0.5f);
        Assert.Equal(rest - 0.25f, plough.Transform.LocalPosition.Y, 4);
    }
}

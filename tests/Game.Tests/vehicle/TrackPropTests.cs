/*
 * Checks three small scene props, each alone in a scene of its own: a puddle that grows and is
 * removed, a spray tied to a button, and particles stepped by physics. Scene builds and loads the
 * props, then the test advances the runtime by hand and reads the result.
 */
using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Physics;
using SixFields.Engine.Rendering;

namespace SixFields.Game.Tests.Vehicle;

public class TrackPropTests
{
    /// <summary>
    /// The build callback runs inside LoadNow, so the variables that tests capture are filled in
    /// only once this returns. The caller owns the runtime and disposes it.
    /// </summary>
    private static Runtime Scene(Action build)
    {
        var catalogue = new SceneCatalogue().Add(0, "props", _ => build());
        var rt = new Runtime(new RuntimeOptions { Catalogue = catalogue, RethrowErrors = true, NoSound = true });
        rt.LoadNow(0);
        return rt;
    }

    [Fact]
    public void Puddle_grows_for_five_seconds_then_stays_until_no_camera_sees_it()
    {
        SceneObject p = null!, eye = null!;
        using var rt = Scene(() =>
        {
            eye = SceneObject.Create("eye");
            eye.Add<Camera>();
            p = SceneObject.Create("puddle");
            p.Transform.Position = new Vector3(0, 0, 10);
            p.Add<MeshRenderer>().Mesh = MeshShapes.Box(1f);
            p.Add<puddle>();
        });
        rt.RunFrames(1);
        // One frame of 1/60 s closes 3/60 of the gap from 0.2 to 1, giving 0.24. Closing a
        // twentieth of what is left each time gives about 0.965 after 61 frames.
        Assert.Equal(0.2f + 0.8f * 3f / 60f, p.Transform.LocalScale.X, 4);
        rt.RunFrames(60);
        Assert.InRange(p.Transform.LocalScale.X, 0.94f, 0.97f);   // most of the way within the first second

        // Brings the total to about 5.1 s, just past the five seconds of growth.
        rt.RunSeconds(4.1f);
        var puddle = p.Get<puddle>()!;
        Assert.True(puddle.cleanup);
        var frozen = p.Transform.LocalScale;
        rt.RunSeconds(2f);
        Assert.False(p.IsDestroyed);
        Assert.Equal(frozen, p.Transform.LocalScale);

        eye.Transform.Rotation = MathX.FromEuler(0, 180, 0);   // look away
        rt.RunFrames(2);
        Assert.True(p.IsDestroyed);
    }

    [Fact]
    public void Sprinkler_spray_emits_exactly_while_the_watering_button_is_held()
    {
        ParticleSystem spray = null!;
        using var rt = Scene(() =>
        {
            var o = SceneObject.Create("spray");
            spray = o.Add<ParticleSystem>();
            o.Add<emisionTurnOff>();
        });
        rt.RunFrames(1);
        Assert.False(spray.Emitting);
        // The flag is static and outlives the scene, so it is also cleared again below.
        buttons.waterPressed = true;
        rt.RunFrames(1);
        Assert.True(spray.Emitting);
        buttons.waterPressed = false;
        rt.RunFrames(1);
        Assert.False(spray.Emitting);
    }

    [Fact]
    public void Fire_trail_particles_move_only_with_physics_steps()
    {
        ParticleSystem sparks = null!;
        using var rt = Scene(() =>
        {
            var o = SceneObject.Create("sparks");
            sparks = o.Add<ParticleSystem>();
            sparks.EmissionRate = 100f;
            o.Add<fireTrail>();
        });
        rt.RunFrame(0.02f);    // one whole step: the accumulator is empty afterwards
        float t = sparks.Time;
        rt.RunFrame(0.005f);   // no step in this frame
        Assert.Equal(t, sparks.Time);
        // The 0.005 s left over plus 0.02 s makes 0.025 s, enough for one step.
        rt.RunFrame(0.02f);
        Assert.True(sparks.Time > t);
        Assert.True(sparks.AdvancedByHand);
    }
}

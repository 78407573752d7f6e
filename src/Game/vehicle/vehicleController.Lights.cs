using SixFields.Engine;
using SixFields.Engine.Audio;
using SixFields.Engine.Input;
using SixFields.Engine.Rendering;

namespace SixFields.Game;

// Head, indicator and brake lights, the speed boost and the engine pitch (end of every frame).
public partial class vehicleController
{
    /// <summary>Indicators start past this much steering and stop once it is back inside.</summary>
    private const float IndicatorThreshold = 0.3f;

    /// <summary>The engine pitch for a display speed: speed over <paramref name="top"/>, never below 0.5.</summary>
    public static float EnginePitch(float displaySpeed, float top)
    {
        float p = displaySpeed / top;
        return p <= 0.5f || float.IsNaN(p) ? 0.5f : p;
    }

    /// <summary>The indicators' blink: up over 0.5 s, down over 0.5 s, between 0 and 1.</summary>
    public static float Blink(float seconds)
    {
        float x = 2f * seconds % 2f;
        return x <= 1f ? x : 2f - x;
    }

    private void Lights(float dt)
    {
        var input = Runtime.Input;
        if (headlights != null && input.KeyDown(Key.L))
        {
            headsON = !headsON;
            headlights.SharedMaterial = headsON ? headlightsON : headlightsOFF;
        }
        if (indicatorLEFT != null) LeftIndicator(dt);
        if (indicatorRIGHT != null) RightIndicator(dt);
        if (brakelights != null) BrakeLights(input);
    }

    private void LeftIndicator(float dt)
    {
        if (!indLeftON)
        {
            if (!indRightON && inputX < -IndicatorThreshold)
            {
                indicatorLEFT!.SharedMaterial = indicatorON;
                indLtime = 0f;
                indLeftON = true;
            }
            return;
        }
        indLtime += dt;
        float p = Blink(indLtime);
        indicatorLEFT!.SharedMaterial?.SetColor(Material.EmissionName, new Color(p, p, p, p));
        if (p <= 0.1f && inputX >= -IndicatorThreshold)
        {
            indicatorLEFT.SharedMaterial = indicatorOFF;
            indLeftON = false;
        }
    }

    private void RightIndicator(float dt)
    {
        if (!indRightON)
        {
            if (!indLeftON && inputX > IndicatorThreshold)
            {
                indicatorRIGHT!.SharedMaterial = indicatorON;
                indRtime = 0f;
                indRightON = true;
            }
            return;
        }
        indRtime += dt;
        float p = Blink(indRtime);
        indicatorRIGHT!.SharedMaterial?.SetColor(Material.EmissionName, new Color(p, p, p, p));
        if (p <= 0.1f && inputX <= IndicatorThreshold)
        {
            indicatorRIGHT.SharedMaterial = indicatorOFF;
            indRightON = false;
        }
    }

    /// <summary>
    /// The brake lights after a frame: braking lights them while still rolling forwards faster than 0.01 and puts
    /// them out once rolling backwards; letting go puts them out.
    /// </summary>
    public static bool BrakeLightsAfter(bool on, bool braking, float forwardSpeed)
    {
        if (!braking) return false;
        if (!on && forwardSpeed > 0.01f) return true;
        if (on && forwardSpeed < 0f) return false;
        return on;
    }

    private void BrakeLights(InputSystem input)
    {
        bool braking = input.KeyHeld(Key.Down) || input.KeyHeld(Key.S) || input.GetAxis("Vertical") < 0f;
        bool on = BrakeLightsAfter(brakesON, braking, zVel);
        if (on == brakesON) return;
        brakelights!.SharedMaterial = on ? brakelightON : brakelightOFF;
        brakesON = on;
    }

    private void Boost(float dt)
    {
        if (!speedboostON) return;
        if (speedboostLife > 0f) speedboostLife -= dt;
        else if (speedboostStrength > 0f) speedboostStrength -= 5f * dt;
        else EndBoost();
    }

    private void EndBoost()
    {
        speedboostON = false;
        colLB!.Get<wheel>()?.abandonFireTrail();
        colRB!.Get<wheel>()?.abandonFireTrail();
    }

    /// <summary>Sets the engine-sound pitch from the chassis speed.</summary>
    public void VoiceController()
    {
        float speed = rbody != null ? rbody.Velocity.Length() * 5f : 0f;
        currentSpeed = speed;
        speedOfCar = speed;
        pitch = EnginePitch(speed, topSpeed);
        var source = Get<AudioSource>();
        if (source != null) source.Pitch = pitch;
    }

    /// <summary>Starts (or restarts) a speed boost and lends the pad's fire trails to the back wheels.</summary>
    public void hitSpeedBoost(SceneObject? fireTrailL, SceneObject? fireTrailR)
    {
        speedboostLife = 0.5f;
        speedboostON = true;
        // No horsepower means no boost, rather than an endless throttle.
        speedboostStrength = horsepower > 0f ? 1000f / horsepower : 0f;
        if (fireTrailL != null) colLB?.Get<wheel>()?.attachFireTrail(fireTrailL);
        if (fireTrailR != null) colRB?.Get<wheel>()?.attachFireTrail(fireTrailR);
    }
}

using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.UI;

namespace SixFields.Game;

/// <summary>
/// What the player sees of the progress bar: the bar rectangle keeps the width the level rules give it (it can
/// run far past a full stage while watering), and this fill shows it inside the frame, easing toward it.
/// </summary>
public sealed class ProgressFill : Behaviour
{
    public UIRect bar = null!;
    public UIRect fill = null!;
    /// <summary>Width of the frame's inside: a full stage.</summary>
    public float fullWidth = ColliderDetectionForMesh.FullBar;
    /// <summary>How quickly the shown width catches up, per second.</summary>
    public float catchUp = 10f;
    /// <summary>Shown in a watering level: then the fill is the time watered over the time watering needs.</summary>
    public SceneObject? wateringButton;

    /// <summary>Late frame: the fill eases toward the bar; in a watering level it is the watering time, exactly.</summary>
    protected override void OnLateFrame()
    {
        if (wateringButton != null && wateringButton.ActiveSelf)
        {
            fill.Size = new Vector2(WateringFill(wateringPlants.counter, fullWidth), fill.Size.Y);
            return;
        }
        float target = Math.Clamp(bar.Size.X, 0f, fullWidth);
        float shown = fill.Size.X;
        float k = Math.Clamp(Clock.UnscaledDelta * catchUp, 0f, 1f);
        shown += (target - shown) * k;
        if (MathF.Abs(target - shown) < 0.5f) shown = target;
        fill.Size = new Vector2(shown, fill.Size.Y);
    }

    /// <summary>
    /// The watering bar's width: seconds held over the seconds that complete the stage. (The stored bar grows
    /// faster each held frame and would read full after a few seconds.)
    /// </summary>
    public static float WateringFill(float counter, float fullWidth) => Math.Clamp(counter / wateringPlants.CompletesAt, 0f, 1f) * fullWidth;
}

/// <summary>A full-screen image that fades in over a short time each time it is shown.</summary>
public sealed class FadePanel : Behaviour
{
    public float seconds = 0.6f;
    public float targetAlpha = 1f;
    private float _t;

    protected override void OnEnabled()
    {
        _t = 0f;
        var image = Get<UIImage>();
        if (image != null) image.Color = image.Color.WithAlpha(0f);
    }

    protected override void OnFrame()
    {
        if (_t >= seconds) return;
        _t += Clock.UnscaledDelta;
        var image = Get<UIImage>();
        if (image != null) image.Color = image.Color.WithAlpha(targetAlpha * Math.Clamp(_t / seconds, 0f, 1f));
    }
}

/// <summary>Starts the controller's tractor sound when the level starts: the engine turns over, then runs.</summary>
public sealed class TractorSoundAtStart : Behaviour
{
    public ColliderDetectionForMesh controller = null!;

    protected override void OnStartup() => controller.StartRoutine(controller.tractorSound());
}

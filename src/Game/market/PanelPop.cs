using System.Numerics;
using SixFields.Engine;

namespace SixFields.Game;

/// <summary>
/// Eases a results card in whenever it is shown: a quick grow from slightly small with a little overshoot.
/// Runs on unscaled time, so a card shown while the game stands still (time scale 0) still arrives.
/// </summary>
public class PanelPop : Behaviour
{
    public float duration = 0.3f;
    public float from = 0.8f;

    private float elapsed;

    protected override void OnEnabled()
    {
        elapsed = 0f;
        Apply(0f);
    }

    /// <summary>Frame: one step of the ease until the card is at full size.</summary>
    protected override void OnFrame()
    {
        if (elapsed >= duration) return;
        elapsed = MathF.Min(duration, elapsed + Clock.UnscaledDelta);
        Apply(elapsed / duration);
    }

    private void Apply(float t)
    {
        // Back-out ease: passes 1 a little and settles.
        const float s = 1.7f;
        float u = t - 1f;
        float k = 1f + (s + 1f) * u * u * u + s * u * u;
        float scale = from + (1f - from) * k;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}

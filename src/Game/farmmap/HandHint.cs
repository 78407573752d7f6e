using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Rendering;

namespace SixFields.Game;

/// <summary>
/// Shows a new player the gesture: a drag hint presses at <see cref="from"/>, slides to <see cref="to"/> and fades;
/// a tap hint taps on <see cref="from"/>. Positions are in the world; the hand's fingertip is the object's position.
/// </summary>
public sealed class HandHint : Behaviour
{
    public Vector3 from;
    public Vector3 to;
    public bool drag;
    /// <summary>Seconds per gesture.</summary>
    public float period = 1.8f;

    private SpriteRenderer? _sprite;

    protected override void OnStartup() => _sprite = Get<SpriteRenderer>();

    protected override void OnFrame()
    {
        float phase = (float)(Clock.UnscaledTime % period) / period;
        if (drag) DragStep(phase);
        else TapStep(phase);
    }

    private void DragStep(float phase)
    {
        // Press (0 … 0.15), slide (… 0.75), hold and fade (… 1).
        float press = Math.Clamp(phase / 0.15f, 0f, 1f);
        float slide = Ease(Math.Clamp((phase - 0.15f) / 0.6f, 0f, 1f));
        float fade = 1f - Math.Clamp((phase - 0.8f) / 0.2f, 0f, 1f);
        Transform.Position = Vector3.Lerp(from, to, slide);
        float s = 1f - 0.12f * press;
        Transform.LocalScale = new Vector3(s, s, 1f);
        if (_sprite != null) _sprite.Color = Color.White.WithAlpha(fade);
    }

    private void TapStep(float phase)
    {
        // Two quick taps, then a rest.
        float w = MathF.Abs(MathF.Sin(phase * MathF.PI * 2f));
        float lift = phase < 0.5f ? w * 14f : 0f;
        Transform.Position = from + new Vector3(lift * 0.5f, -lift, 0f);
        float s = phase < 0.5f ? 1f - 0.1f * (1f - w) : 1f;
        Transform.LocalScale = new Vector3(s, s, 1f);
    }

    private static float Ease(float t) => t * t * (3f - 2f * t);
}

using SixFields.Engine;
using SixFields.Engine.Tweens;

namespace SixFields.Game;

/// <summary>Pulses the object's width down to 0.98 and back, forever, to draw the eye.</summary>
public sealed class ArrowEffect : Behaviour
{
    /// <summary>Start-up: hands the pulse to the tween engine.</summary>
    protected override void OnStartup() =>
        Tween.ScaleTo(SceneObject, "x", 0.98, "loopType", LoopType.pingPong, "speed", 0.1f, "easeType", EaseType.linear);
}

using SixFields.Engine;
using SixFields.Engine.Tweens;

namespace SixFields.Game;

/// <summary>Springs the object's width and height to 1.1 and back, forever.</summary>
public sealed class ScaleBtnEffect : Behaviour
{
    /// <summary>Start-up: hands the springy pulse to the tween engine.</summary>
    protected override void OnStartup() =>
        Tween.ScaleTo(SceneObject, "x", 1.1f, "y", 1.1f, "time", 1f, "easetype", EaseType.easeOutElastic, "loopType", LoopType.pingPong);
}

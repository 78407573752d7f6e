using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Tweens;

namespace SixFields.Game;

/// <summary>Pulses the object's scale towards 1.06 and back once a second, forever (the big play button).</summary>
public sealed class PlayButtonTween : Behaviour
{
    /// <summary>Start-up: hands the pulse to the tween engine.</summary>
    protected override void OnStartup() =>
        Tween.ScaleTo(SceneObject, "scale", new Vector3(1.06f, 1.06f, 0f), "time", 1f, "easetype", EaseType.linear,
            "looptype", LoopType.pingPong);
}

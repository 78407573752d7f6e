using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Tweens;

namespace SixFields.Game;

/// <summary>Tilts the object 5 degrees, then rocks it between 5 and −5 degrees about z, forever.</summary>
public sealed class ButtonEffect : Behaviour
{
    /// <summary>Start-up: the tilt, then the rocking handed to the tween engine.</summary>
    protected override void OnStartup()
    {
        Transform.Rotate(new Vector3(0f, 0f, 5f));
        Tween.RotateTo(SceneObject, "z", -5f, "loopType", LoopType.pingPong, "speed", 45f, "easeType", EaseType.linear);
    }
}

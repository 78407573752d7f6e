using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Tweens;

namespace SixFields.Game;

/// <summary>Tilts the object 5 degrees, then turns it once, slowly, towards −15000 degrees about z; it never loops.</summary>
public sealed class Rotation : Behaviour
{
    /// <summary>Start-up: the tilt, then one long turn at 20 degrees a second.</summary>
    protected override void OnStartup()
    {
        Transform.Rotate(new Vector3(0f, 0f, 5f));
        Tween.RotateTo(SceneObject, "z", -15000f, "speed", 20f, "easeType", EaseType.linear);
    }
}

using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Tweens;

namespace SixFields.Game;

/// <summary>Bobs the object 0.2 units sideways and back, forever (the target sits at z = 0).</summary>
public sealed class LeftArrowEffect : Behaviour
{
    /// <summary>Start-up: the bob starts from where the object stands now.</summary>
    protected override void OnStartup()
    {
        var p = Transform.Position;
        Tween.MoveTo(SceneObject, "position", new Vector3(p.X + 0.2f, p.Y, 0f), "easeType", EaseType.easeOutSine, "time", 1f,
            "loopType", LoopType.pingPong);
    }
}

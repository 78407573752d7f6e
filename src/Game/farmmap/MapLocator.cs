using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Input;
using SixFields.Engine.Rendering;

namespace SixFields.Game;

/// <summary>
/// Lets input scripts and bots aim at map objects that lie on the camera's own plane (the crop icons at depth 0).
/// </summary>
// engine gap: the main camera's screen locator only accepts points in front of the camera, also for orthographic views.
public sealed class MapLocator : Behaviour, IScreenLocator
{
    protected override void OnEnabled() => Runtime.Input.AddLocator(this);
    protected override void OnDisabled() => Runtime.Input.RemoveLocator(this);

    public bool TryGetScreenPoint(SceneObject target, out Vector2 screenPoint)
    {
        screenPoint = default;
        var cam = Get<Camera>();
        if (cam == null || !cam.Orthographic || target.Runtime != Runtime) return false;
        var s = cam.WorldToScreen(target.Transform.Position);
        if (s.Z < cam.Near || s.Z > cam.Far) return false;
        screenPoint = new Vector2(s.X, s.Y);
        return true;
    }
}

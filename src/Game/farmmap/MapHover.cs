using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Rendering;

namespace SixFields.Game;

/// <summary>
/// The touchable thing under the pointer grows a little, and gives a little while pressed, so the player sees
/// what a touch would reach (field buttons, crops, the barn, the back button).
/// </summary>
public sealed class MapHover : Behaviour
{
    public float hoverScale = 1.06f;
    public float pressScale = 0.95f;

    private SceneObject? _hovered;
    private Vector3 _baseScale;

    protected override void OnLateFrame()
    {
        var cam = Get<Camera>();
        if (cam == null) return;
        var input = Runtime.Input;
        var p = input.PointerPosition;
        var world = cam.ScreenToWorld(new Vector3(p.X, p.Y, 0f));
        var hit = Runtime.Layer2D.PointQuery(new Vector2(world.X, world.Y))?.SceneObject;
        if (hit != _hovered)
        {
            if (_hovered != null && !_hovered.IsDestroyed) _hovered.Transform.LocalScale = _baseScale;
            _hovered = hit;
            if (hit != null) _baseScale = hit.Transform.LocalScale;
        }
        if (_hovered == null) return;
        float f = input.PointerHeld ? pressScale : hoverScale;
        _hovered.Transform.LocalScale = new Vector3(_baseScale.X * f, _baseScale.Y * f, _baseScale.Z);
    }
}

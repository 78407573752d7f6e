using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Input;
using SixFields.Engine.UI;

namespace SixFields.Game.Autoplay;

/// <summary>
/// Pointer gestures as a player makes them: press, hold, move, release, each held for whole frames so the game
/// sees every change. Points are screen pixels, found through the canvas or the main camera when a gesture begins.
/// </summary>
internal sealed class Gestures
{
    private readonly Runtime _rt;
    private readonly ScriptedInputDevice _device;
    private Vector2 _from, _to;
    private float _duration, _elapsed;
    private int _phase;

    public Gestures(Runtime rt, ScriptedInputDevice device)
    {
        _rt = rt;
        _device = device;
    }

    public bool Busy => _phase != 0;

    /// <summary>Press at a point, move to another over the given time (0: stay), release there.</summary>
    public void Start(Vector2 from, Vector2 to, float seconds)
    {
        _from = from;
        _to = to;
        _duration = MathF.Max(seconds, 0f);
        _elapsed = 0f;
        _phase = 1;
    }

    public void Tap(Vector2 at) => Start(at, at, 0.1f);

    /// <summary>Advances the gesture by one frame of unscaled time.</summary>
    public void Step(float dt)
    {
        switch (_phase)
        {
            case 1: // press
                _device.Pointer = _from;
                _device.PointerHeld = true;
                _phase = 2;
                break;
            case 2: // hold and move
                _elapsed += dt;
                float u = _duration <= 0f ? 1f : Math.Clamp(_elapsed / _duration, 0f, 1f);
                _device.Pointer = Vector2.Lerp(_from, _to, u);
                if (_elapsed >= _duration) _phase = 3;
                break;
            case 3: // one still frame at the end, then release
                _device.Pointer = _to;
                _phase = 4;
                break;
            case 4:
                _device.PointerHeld = false;
                _phase = 0;
                break;
        }
    }

    /// <summary>The centre of the active button bound to that handler, on the topmost canvas that has one.</summary>
    public bool HandlerPoint(string handler, out Vector2 point)
    {
        var layers = _rt.Input.Layers;
        for (int i = layers.Count - 1; i >= 0; i--)
        {
            if (layers[i] is not Canvas canvas || !canvas.IsActiveAndEnabled) continue;
            canvas.Layout(ScreenWidth, ScreenHeight);
            var rect = canvas.FindButton(handler)?.Get<UIRect>();
            if (rect == null) continue;
            point = rect.ScreenRect.Center;
            return true;
        }
        point = default;
        return false;
    }

    /// <summary>Where an object shows on screen: its UI rectangle, or its position through the main camera.</summary>
    public bool ObjectPoint(SceneObject o, out Vector2 point)
    {
        var ui = o.Get<UIRect>();
        var canvas = ui != null ? o.GetInParents<Canvas>() : null;
        if (ui != null && canvas != null && canvas.IsActiveAndEnabled)
        {
            canvas.Layout(ScreenWidth, ScreenHeight);
            point = ui.ScreenRect.Center;
            return true;
        }
        return _rt.Input.TryLocate(o, out point);
    }

    private int ScreenWidth => _rt.Backend.Window?.Width ?? _device.ScreenWidth;
    private int ScreenHeight => _rt.Backend.Window?.Height ?? _device.ScreenHeight;
}

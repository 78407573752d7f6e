using System.Numerics;
using SixFields.Engine.UI;

namespace SixFields.Engine.Input;

/// <summary>
/// Plays an input script into a scripted device, a frame at a time, before each poll. Targets are found at
/// the moment of use; a missing one stops the run with exit code 2 and the script's line in the log.
/// Every command that changes input keeps that state for at least one frame, so no press is lost.
/// </summary>
public sealed class InputScriptRunner : IInputFeeder
{
    public const int FailureExitCode = 2;

    private readonly Runtime _rt;
    private readonly InputScript _script;
    private readonly ScriptedInputDevice _device;
    private int _next;
    private ScriptCommand? _cmd;
    private int _phase;
    private float _timer;
    private int _frames;
    private Vector2 _from;

    public InputScriptRunner(Runtime runtime, InputScript script, ScriptedInputDevice device)
    {
        _rt = runtime;
        _script = script;
        _device = device;
    }

    /// <summary>
    /// Runs the script on the runtime's input: its scripted device headless, or in place of the hardware of a
    /// device that allows it (windowed runs).
    /// </summary>
    public static InputScriptRunner Attach(Runtime runtime, InputScript script)
    {
        ScriptedInputDevice device;
        switch (runtime.Input.Device)
        {
            case ScriptedInputDevice s: device = s; break;
            case IScriptableInputDevice h: device = h.Scripted ??= new ScriptedInputDevice(); break;
            default: throw new InvalidOperationException($"the input device {runtime.Input.Device.GetType().Name} cannot be scripted");
        }
        var runner = new InputScriptRunner(runtime, script, device);
        runtime.Input.AddFeeder(runner);
        return runner;
    }

    /// <summary>Every command has run (or the script failed).</summary>
    public bool Finished { get; private set; }
    /// <summary>The failure, as logged; null while all is well.</summary>
    public InputScriptException? Failure { get; private set; }
    /// <summary>The command in progress (its line number is in it).</summary>
    public ScriptCommand? Current => _cmd;

    public void Feed(Runtime runtime)
    {
        if (Finished) return;
        float dt = _rt.Clock.UnscaledDelta;
        bool newFrame = true;
        // Run commands until one needs this frame to show its effect.
        for (int guard = 0; guard < 10000; guard++)
        {
            if (_cmd != null)
            {
                if (!Step(_cmd, newFrame, dt)) return;
                _cmd = null;
            }
            if (Finished) return;
            if (_next >= _script.Commands.Count)
            {
                Finished = true;
                return;
            }
            _cmd = _script.Commands[_next++];
            _phase = 0;
            newFrame = false;
            dt = 0f;
            if (!Begin(_cmd)) { _cmd = null; return; }
        }
    }

    // Sets the command's first effect; false when it failed (the run then ends).
    private bool Begin(ScriptCommand c)
    {
        switch (c.Op)
        {
            case ScriptOp.Wait: _timer = c.Seconds; return true;
            case ScriptOp.Frames: _frames = c.Frames; return true;
            case ScriptOp.Tap:
            case ScriptOp.Press:
            case ScriptOp.Drag:
                if (!Resolve(c, c.Target, out var p)) return false;
                _device.Pointer = p;
                _device.PointerHeld = true;
                _from = p;
                _timer = c.Op == ScriptOp.Tap ? InputScript.TapHold : c.Seconds;
                return true;
            case ScriptOp.Release: _device.PointerHeld = false; return true;
            case ScriptOp.Key:
                _device.SetKey(c.Key, true);
                _timer = c.Seconds;
                return true;
            case ScriptOp.KeyDown: _device.SetKey(c.Key, true); return true;
            case ScriptOp.KeyUp: _device.SetKey(c.Key, false); return true;
            case ScriptOp.Buttons: LogButtons(c); return true;
            case ScriptOp.Quit:
                _rt.Log.Line($"input script {_script.FileName} line {c.Line}: quit");
                _rt.Preferences.Save();
                _rt.Quit(0);
                Finished = true;
                return true;
            default: return true;
        }
    }

    // Advances the command; true when it is done and the next may begin in this same frame.
    private bool Step(ScriptCommand c, bool newFrame, float dt)
    {
        switch (c.Op)
        {
            case ScriptOp.Wait:
                _timer -= dt;
                return _timer <= 1e-5f;
            case ScriptOp.Frames:
                if (newFrame) _frames--;
                return _frames <= 0;
            case ScriptOp.Press:
            case ScriptOp.Release:
            case ScriptOp.KeyDown:
            case ScriptOp.KeyUp:
                return newFrame; // shown for one frame
            case ScriptOp.Tap:
            case ScriptOp.Key:
                if (!newFrame) return false;
                if (_phase == 0)
                {
                    _timer -= dt;
                    if (_timer > 1e-5f) return false;
                    if (c.Op == ScriptOp.Tap) _device.PointerHeld = false;
                    else _device.SetKey(c.Key, false);
                    _phase = 1;
                    return false;
                }
                return true;
            case ScriptOp.Drag:
                if (!newFrame) return false;
                if (_phase == 0)
                {
                    _timer -= dt;
                    if (!Resolve(c, c.Target2, out var to)) return false;
                    float u = c.Seconds <= 0f ? 1f : Math.Clamp(1f - _timer / c.Seconds, 0f, 1f);
                    _device.Pointer = Vector2.Lerp(_from, to, u);
                    if (_timer <= 1e-5f) _phase = 1;
                    return false;
                }
                if (_phase == 1)
                {
                    _device.PointerHeld = false;
                    _phase = 2;
                    return false;
                }
                return true;
            default:
                return true;
        }
    }

    private bool Resolve(ScriptCommand c, ScriptTarget target, out Vector2 point)
    {
        point = default;
        string? problem = null;
        switch (target.Kind)
        {
            case TargetKind.Object:
            case TargetKind.Tag:
                var o = target.Kind == TargetKind.Object ? _rt.Objects.FindByName(target.Name) : _rt.Objects.FindByTag(target.Name);
                if (o == null) problem = target.Kind == TargetKind.Object
                    ? $"no active object is named '{target.Name}'"
                    : $"no active object has the tag '{target.Name}'";
                else if (!ScreenPointOf(o, out point)) problem = $"'{target}' has no point on the screen (no UI rectangle, and no camera shows it)";
                break;
            case TargetKind.Handler:
                if (!HandlerPoint(target.Name, out point)) problem = $"no active button has the handler '{target.Name}'";
                break;
            default:
                problem = "no target";
                break;
        }
        if (problem == null) return true;
        Fail(c, problem);
        return false;
    }

    // Every button drawn last frame with its window rectangle, then how many lie partly outside the window.
    private void LogButtons(ScriptCommand c)
    {
        int w = _rt.Input.ScreenWidth, h = _rt.Input.ScreenHeight, shown = 0, off = 0;
        long frame = _rt.Clock.FrameCount - 1;
        foreach (var o in _rt.Objects.All)
        {
            var b = o.Get<UIButton>();
            var rect = b != null && b.TakesPress && o.ActiveInTree ? o.Get<UIRect>() : null;
            if (rect == null || rect.LaidOutFrame < frame || rect.Canvas is not { IsActiveAndEnabled: true }) continue;
            var r = rect.ScreenRect;
            bool inside = r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= w + 0.5f && r.Y + r.Height <= h + 0.5f;
            shown++;
            if (!inside) off++;
            _rt.Log.Line(FormattableString.Invariant($"button {o.Name} {r.X:0} {r.Y:0} {r.Width:0} {r.Height:0}{(inside ? "" : " off screen")}"));
        }
        _rt.Log.Line($"input script {_script.FileName} line {c.Line}: buttons: {shown} shown, {off} off screen ({w} x {h})");
    }

    private bool ScreenPointOf(SceneObject o, out Vector2 point)
    {
        var ui = o.Get<UIRect>();
        var canvas = ui != null ? o.GetInParents<Canvas>() : null;
        if (ui != null && canvas != null && canvas.IsActiveAndEnabled)
        {
            canvas.Layout(_device.ScreenWidthFor(_rt), _device.ScreenHeightFor(_rt));
            point = ui.ScreenRect.Center;
            return true;
        }
        return _rt.Input.TryLocate(o, out point);
    }

    private bool HandlerPoint(string handler, out Vector2 point)
    {
        var layers = _rt.Input.Layers;
        for (int i = layers.Count - 1; i >= 0; i--)
        {
            if (layers[i] is not Canvas canvas) continue;
            canvas.Layout(_device.ScreenWidthFor(_rt), _device.ScreenHeightFor(_rt));
            var b = canvas.FindButton(handler);
            var rect = b?.Get<UIRect>();
            if (rect == null) continue;
            point = rect.ScreenRect.Center;
            return true;
        }
        point = default;
        return false;
    }

    private void Fail(ScriptCommand c, string problem)
    {
        Failure = new InputScriptException(_script.FileName, c.Line, problem);
        _rt.Log.Line($"input script {Failure.Message}");
        _device.PointerHeld = false;
        Finished = true;
        _rt.Quit(FailureExitCode);
    }
}

internal static class ScriptedScreen
{
    // The window's size when there is one (a script in a windowed run), else the scripted device's.
    public static int ScreenWidthFor(this ScriptedInputDevice d, Runtime rt) => rt.Backend.Window?.Width ?? d.ScreenWidth;
    public static int ScreenHeightFor(this ScriptedInputDevice d, Runtime rt) => rt.Backend.Window?.Height ?? d.ScreenHeight;
}

using System.Numerics;

namespace SixFields.Engine.Input;

/// <summary>
/// Input as the game reads it this frame: pointer, touches, keys, gamepad and the virtual axes;
/// and the pointer events that go to the UI or to the collider under the pointer.
/// </summary>
public sealed partial class InputSystem
{
    /// <summary>Sorting order that 3D hits report: below every 2D hit.</summary>
    public const int WorldOrder = int.MinValue;

    private readonly Runtime _rt;
    private readonly IInputDevice _device;
    private readonly InputState _last = new();
    private readonly List<IInputFeeder> _feeders = new();
    private readonly List<IFrameRecorder> _recorders = new();

    internal InputSystem(Runtime rt, IInputDevice device)
    {
        _rt = rt;
        _device = device;
        Horizontal = new VirtualAxis("Horizontal");
        Vertical = new VirtualAxis("Vertical");
    }

    /// <summary>This frame's state as the device reported it (plus touch movements).</summary>
    public InputState State { get; } = new();
    public IInputDevice Device => _device;

    /// <summary>The player's keys for driving, the action, pause and screenshot.</summary>
    public KeyBindings Bindings { get; } = new();

    public Vector2 PointerPosition => State.Pointer;
    /// <summary>The primary button went down this frame.</summary>
    public bool PointerDown => State.PointerHeld && !_last.PointerHeld;
    public bool PointerHeld => State.PointerHeld;
    /// <summary>The primary button went up this frame.</summary>
    public bool PointerUp => !State.PointerHeld && _last.PointerHeld;

    public int ScreenWidth => State.ScreenWidth;
    public int ScreenHeight => State.ScreenHeight;

    public int TouchCount => State.TouchCount;
    public TouchPoint Touch(int index) =>
        (uint)index < (uint)State.TouchCount ? State.Touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public bool KeyHeld(Key key) => State.Keys[(int)key];
    public bool KeyDown(Key key) => State.Keys[(int)key] && !_last.Keys[(int)key];
    public bool KeyUp(Key key) => !State.Keys[(int)key] && _last.Keys[(int)key];

    public bool PadConnected => State.PadConnected;
    public bool PadHeld(PadButton b) => State.PadConnected && State.PadButtons[(int)b];
    public bool PadDown(PadButton b) => PadHeld(b) && !(_last.PadConnected && _last.PadButtons[(int)b]);
    public float PadValue(PadAxis a) => State.PadConnected ? State.PadAxes[(int)a] : 0f;

    public void AddFeeder(IInputFeeder feeder) { if (!_feeders.Contains(feeder)) _feeders.Add(feeder); }
    public void RemoveFeeder(IInputFeeder feeder) => _feeders.Remove(feeder);

    /// <summary>Recorders see the device's state every frame, right after the device (whichever it is) is read.</summary>
    public void AddRecorder(IFrameRecorder recorder) { if (!_recorders.Contains(recorder)) _recorders.Add(recorder); }
    public void RemoveRecorder(IFrameRecorder recorder) => _recorders.Remove(recorder);

    /// <summary>Sets the state the first frame is compared against (a replay that starts with something held).</summary>
    public void Prime(InputState state) => state.CopyTo(State);

    /// <summary>Stage 1: feeders set the script's state, the device is read, touches and axes follow.</summary>
    internal void Poll()
    {
        for (int i = 0; i < _feeders.Count; i++) _feeders[i].Feed(_rt);
        State.CopyTo(_last);
        _device.Poll(State);
        for (int i = 0; i < _recorders.Count; i++) _recorders[i].Record(_rt, State);
        MergePointerTouch();
        ComputeTouchMovement();
        UpdateAxes(_rt.Clock.UnscaledDelta);
        HoverLayers();
    }

    // The mouse is touch 0: a held pointer goes first, the device's fingers after it.
    private void MergePointerTouch()
    {
        if (!State.PointerHeld) return;
        var t = State.Touches;
        int n = Math.Min(State.TouchCount, InputState.MaxTouches - 1);
        for (int i = n; i > 0; i--) t[i] = t[i - 1];
        t[0] = new TouchPoint { Id = 0, Position = State.Pointer };
        State.TouchCount = n + 1;
    }

    private void ComputeTouchMovement()
    {
        for (int i = 0; i < State.TouchCount; i++)
        {
            ref var t = ref State.Touches[i];
            t.Delta = Vector2.Zero;
            t.Began = true;
            for (int j = 0; j < _last.TouchCount; j++)
            {
                if (_last.Touches[j].Id != t.Id) continue;
                t.Delta = t.Position - _last.Touches[j].Position;
                t.Began = false;
                break;
            }
        }
    }
}

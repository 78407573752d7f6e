using Raylib_cs;
using SixFields.Engine.Input;

namespace SixFields.Engine.Desktop;

/// <summary>
/// Mouse (as touch 0), keyboard and the first gamepad, read once a frame in stage 1 on the window's thread.
/// With a script set, the script's input is reported instead and only the window size is real.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice, IScriptableInputDevice, IDisposable
{
    private readonly KeyboardKey[] _keys = new KeyboardKey[(int)Key.Count];
    // Raylib's key number to ours, for the queue of keys pressed since the last frame.
    private readonly Key[] _fromRaylib = new Key[512];
    // A press and release that fell between two frames is reported as down now and up on the next frame.
    private readonly bool[] _releaseNext = new bool[(int)Key.Count];
    private readonly ClickLatch _clicks = new();
    private bool _heldReported;
    private int _pointerNext = -1; // -1 none, else the held state owed to the next frame

    private static readonly GamepadButton[] PadMap =
    [
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1, GamepadButton.MiddleLeft, GamepadButton.MiddleRight,
        GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight,
    ];

    public RaylibInputDevice()
    {
        for (int i = 0; i < 26; i++) _keys[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) _keys[(int)Key.Digit0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) _keys[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        _keys[(int)Key.Left] = KeyboardKey.Left;
        _keys[(int)Key.Right] = KeyboardKey.Right;
        _keys[(int)Key.Up] = KeyboardKey.Up;
        _keys[(int)Key.Down] = KeyboardKey.Down;
        _keys[(int)Key.Space] = KeyboardKey.Space;
        _keys[(int)Key.Escape] = KeyboardKey.Escape;
        _keys[(int)Key.Enter] = KeyboardKey.Enter;
        _keys[(int)Key.Tab] = KeyboardKey.Tab;
        _keys[(int)Key.Backspace] = KeyboardKey.Backspace;
        _keys[(int)Key.Shift] = KeyboardKey.LeftShift;
        for (int i = 1; i < _keys.Length; i++)
            if ((int)_keys[i] > 0 && (int)_keys[i] < _fromRaylib.Length) _fromRaylib[(int)_keys[i]] = (Key)i;
        _fromRaylib[(int)KeyboardKey.RightShift] = Key.Shift;
    }

    public void Dispose() => _clicks.Dispose();

    public ScriptedInputDevice? Scripted { get; set; }

    public void Poll(InputState state)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (Scripted != null)
        {
            Scripted.ScreenWidth = w;
            Scripted.ScreenHeight = h;
            Scripted.Poll(state);
            return;
        }
        state.ScreenWidth = w;
        state.ScreenHeight = h;
        state.Pointer = Raylib.GetMousePosition();
        state.PointerHeld = LatchedPointer(Raylib.IsMouseButtonDown(MouseButton.Left), w, h, state.Pointer);
        state.TouchCount = 0; // the mouse is touch 0; the input system adds it
        for (int i = 1; i < _keys.Length; i++)
        {
            state.Keys[i] = Raylib.IsKeyDown(_keys[i]) && !_releaseNext[i];
            _releaseNext[i] = false;
        }
        state.Keys[(int)Key.Shift] |= Raylib.IsKeyDown(KeyboardKey.RightShift);
        // A key tapped between two frames is in Raylib's queue of presses but no longer down: down now, up next frame.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (k <= 0 || k >= _fromRaylib.Length) continue;
            int ours = (int)_fromRaylib[k];
            if (ours == 0 || state.Keys[ours]) continue;
            state.Keys[ours] = true;
            _releaseNext[ours] = true;
        }
        state.PadConnected = Raylib.IsGamepadAvailable(0);
        if (!state.PadConnected)
        {
            Array.Clear(state.PadButtons);
            Array.Clear(state.PadAxes);
            return;
        }
        for (int i = 0; i < PadMap.Length; i++) state.PadButtons[i] = Raylib.IsGamepadButtonDown(0, PadMap[i]);
        state.PadAxes[(int)PadAxis.LeftX] = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        state.PadAxes[(int)PadAxis.LeftY] = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        state.PadAxes[(int)PadAxis.RightX] = Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX);
        state.PadAxes[(int)PadAxis.RightY] = Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY);
        // Triggers rest at −1 on the device; the game reads 0 … 1.
        state.PadAxes[(int)PadAxis.LeftTrigger] = Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger));
        state.PadAxes[(int)PadAxis.RightTrigger] = Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger));
    }

    private bool LatchedPointer(bool down, int w, int h, System.Numerics.Vector2 at)
    {
        _clicks.Drain(out int presses, out int releases);
        bool report;
        if (_pointerNext >= 0) { report = _pointerNext == 1; _pointerNext = -1; }
        // A click inside one frame. The raw presses come from anywhere on the screen, and the pointer's place is the
        // last one seen in the window, so a press only counts while the pointer is over the window.
        else if (!_heldReported && !down && presses > 0 && Raylib.IsCursorOnScreen() && Inside(at, w, h)) { report = true; _pointerNext = 0; }
        else if (_heldReported && down && releases > 0) { report = false; _pointerNext = 1; }                       // a release and a new press
        else report = down;
        _heldReported = report;
        return report;
    }

    private static bool Inside(System.Numerics.Vector2 p, int w, int h) => p.X >= 0 && p.Y >= 0 && p.X < w && p.Y < h;

    private static float Trigger(float v) => Math.Clamp((v + 1f) * 0.5f, 0f, 1f);
}

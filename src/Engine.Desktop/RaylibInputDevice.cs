using Raylib_cs;
using SixFields.Engine.Input;

namespace SixFields.Engine.Desktop;

/// <summary>
/// Mouse (as touch 0), keyboard and the first gamepad, read once a frame in stage 1 on the window's thread.
/// With a script set, the script's input is reported instead and only the window size is real.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice, IScriptableInputDevice
{
    private readonly KeyboardKey[] _keys = new KeyboardKey[(int)Key.Count];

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
    }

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
        state.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        state.TouchCount = 0; // the mouse is touch 0; the input system adds it
        for (int i = 1; i < _keys.Length; i++) state.Keys[i] = Raylib.IsKeyDown(_keys[i]);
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

    private static float Trigger(float v) => Math.Clamp((v + 1f) * 0.5f, 0f, 1f);
}

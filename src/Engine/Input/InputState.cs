using System.Numerics;

namespace SixFields.Engine.Input;

/// <summary>The keys the game and the input scripts use.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Left, Right, Up, Down, Space, Escape, Enter, Tab, Backspace,
    /// <summary>Either shift key.</summary>
    Shift,
    Count,
}

/// <summary>Gamepad buttons by position (south is the lower face button).</summary>
public enum PadButton
{
    South, East, West, North, LeftBumper, RightBumper, Back, Start, DpadUp, DpadDown, DpadLeft, DpadRight,
    Count,
}

/// <summary>Gamepad axes: sticks in −1 … 1 (y down is positive, as the devices report), triggers in 0 … 1.</summary>
public enum PadAxis
{
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
    Count,
}

/// <summary>One finger (or the mouse, as touch 0) on the screen.</summary>
public struct TouchPoint
{
    public int Id;
    /// <summary>Window pixels, origin top left.</summary>
    public Vector2 Position;
    /// <summary>Movement since the last frame, in window pixels (zero in the frame it began).</summary>
    public Vector2 Delta;
    /// <summary>True in the frame the finger came down.</summary>
    public bool Began;
}

/// <summary>What a device reports each frame: held states only; the input system works out the edges.</summary>
public sealed class InputState
{
    public const int MaxTouches = 10;

    /// <summary>Window size in pixels (the headless device reports its own).</summary>
    public int ScreenWidth = 1280, ScreenHeight = 720;

    /// <summary>Pointer position in window pixels, origin top left.</summary>
    public Vector2 Pointer;
    public bool PointerHeld;

    /// <summary>Fingers other than the mouse; when the device reports none, a held pointer counts as touch 0.</summary>
    public int TouchCount;
    public readonly TouchPoint[] Touches = new TouchPoint[MaxTouches];

    public readonly bool[] Keys = new bool[(int)Key.Count];

    public bool PadConnected;
    public readonly bool[] PadButtons = new bool[(int)PadButton.Count];
    public readonly float[] PadAxes = new float[(int)PadAxis.Count];

    /// <summary>Copies every field (the input system keeps last frame's state this way, without allocating).</summary>
    public void CopyTo(InputState other)
    {
        other.ScreenWidth = ScreenWidth;
        other.ScreenHeight = ScreenHeight;
        other.Pointer = Pointer;
        other.PointerHeld = PointerHeld;
        other.TouchCount = TouchCount;
        Array.Copy(Touches, other.Touches, MaxTouches);
        Array.Copy(Keys, other.Keys, Keys.Length);
        other.PadConnected = PadConnected;
        Array.Copy(PadButtons, other.PadButtons, PadButtons.Length);
        Array.Copy(PadAxes, other.PadAxes, PadAxes.Length);
    }
}

/// <summary>Sees what the device reported each frame, before the engine reads it (recording a session).</summary>
public interface IFrameRecorder
{
    void Record(Runtime runtime, InputState state);
}

/// <summary>A source of input: the desktop's devices or a script.</summary>
public interface IInputDevice
{
    /// <summary>Stage 1 of the frame: fill the held state for this frame.</summary>
    void Poll(InputState state);
}

/// <summary>
/// Input fed by code: tests, input scripts and the autoplay bot drive the game through it.
/// Set the fields; the next frame's poll reports them.
/// </summary>
public sealed class ScriptedInputDevice : IInputDevice
{
    public int ScreenWidth = 1280, ScreenHeight = 720;
    public Vector2 Pointer;
    public bool PointerHeld;
    /// <summary>Extra fingers by id (for pinch); the pointer is touch 0 when held.</summary>
    public readonly List<(int Id, Vector2 Position)> Fingers = new();
    public readonly bool[] Keys = new bool[(int)Key.Count];
    public bool PadConnected;
    public readonly bool[] PadButtons = new bool[(int)PadButton.Count];
    public readonly float[] PadAxes = new float[(int)PadAxis.Count];

    public void SetKey(Key key, bool held) => Keys[(int)key] = held;

    public void Poll(InputState state)
    {
        state.ScreenWidth = ScreenWidth;
        state.ScreenHeight = ScreenHeight;
        state.Pointer = Pointer;
        state.PointerHeld = PointerHeld;
        int n = 0;
        for (int i = 0; i < Fingers.Count && n < InputState.MaxTouches; i++)
        {
            state.Touches[n].Id = Fingers[i].Id;
            state.Touches[n].Position = Fingers[i].Position;
            n++;
        }
        state.TouchCount = n;
        Array.Copy(Keys, state.Keys, Keys.Length);
        state.PadConnected = PadConnected;
        Array.Copy(PadButtons, state.PadButtons, PadButtons.Length);
        Array.Copy(PadAxes, state.PadAxes, PadAxes.Length);
    }
}

using System.Numerics;

namespace SixFields.Engine.Input;

/// <summary>What a device reports each frame. The frame loop reads it through <see cref="InputSystem"/>.</summary>
public sealed class InputState
{
    /// <summary>Pointer position in window pixels, origin top left.</summary>
    public Vector2 Pointer;
    public bool PointerHeld;
}

/// <summary>A source of input: the desktop's devices or a script.</summary>
public interface IInputDevice
{
    /// <summary>Stage 1 of the frame: fill the state for this frame.</summary>
    void Poll(InputState state);
}

/// <summary>Input fed by code: tests, input scripts and the autoplay bot drive the game through it.</summary>
public sealed class ScriptedInputDevice : IInputDevice
{
    public Vector2 Pointer;
    public bool PointerHeld;

    public void Poll(InputState state)
    {
        state.Pointer = Pointer;
        state.PointerHeld = PointerHeld;
    }
}

/// <summary>Input as the game reads it this frame, and the pointer events on colliders and UI.</summary>
public sealed class InputSystem
{
    private readonly Runtime _rt;
    private readonly IInputDevice _device;

    internal InputSystem(Runtime rt, IInputDevice device)
    {
        _rt = rt;
        _device = device;
    }

    public InputState State { get; } = new();
    public IInputDevice Device => _device;

    internal void Poll() => _device.Poll(State);

    internal void DispatchPointer() { }
}

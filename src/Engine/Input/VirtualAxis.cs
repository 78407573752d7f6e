namespace SixFields.Engine.Input;

/// <summary>
/// A steering value in −1 … 1 fed at once by the keyboard (eased), the gamepad and on-screen controls.
/// On-screen controls add to <see cref="Screen"/> each frame they are held.
/// </summary>
public sealed class VirtualAxis
{
    /// <summary>How fast the keyboard value moves toward the pressed direction, and back to 0 when released.</summary>
    public const float KeyRate = 3f;
    public const float DeadZone = 0.15f;

    internal VirtualAxis(string name) => Name = name;

    public string Name { get; }

    /// <summary>The eased keyboard part.</summary>
    public float Keys { get; private set; }
    /// <summary>The gamepad part, this frame.</summary>
    public float Pad { get; private set; }
    /// <summary>The on-screen part, this frame (held buttons and the drag pad add to it).</summary>
    public float Screen { get; private set; }

    /// <summary>The value the game reads.</summary>
    public float Value => Math.Clamp(Keys + Pad + Math.Clamp(Screen, -1f, 1f), -1f, 1f);

    /// <summary>On-screen controls add their value during stage 1, so it applies in the same frame.</summary>
    public void AddScreen(float v) => Screen += v;

    internal void Update(float keyTarget, float pad, float dt)
    {
        // Reversing snaps to 0 first, as players expect of a keyboard.
        if (keyTarget != 0f && Keys != 0f && MathF.Sign(keyTarget) != MathF.Sign(Keys)) Keys = 0f;
        Keys = MathX.MoveTowards(Keys, keyTarget, KeyRate * dt);
        Pad = MathF.Abs(pad) < DeadZone ? 0f : pad;
        Screen = 0f;
    }

    /// <summary>Sets the eased keyboard part (a replay that starts while a key's ease is still running out).</summary>
    internal void RestoreKeys(float keys) => Keys = Math.Clamp(keys, -1f, 1f);

    internal void Reset()
    {
        Keys = Pad = Screen = 0f;
    }
}

public sealed partial class InputSystem
{
    public VirtualAxis Horizontal { get; }
    public VirtualAxis Vertical { get; }

    /// <summary>"Horizontal" or "Vertical", in any letter case; an unknown name reads 0 (and is logged once).</summary>
    public float GetAxis(string name)
    {
        if (string.Equals(name, "Horizontal", StringComparison.OrdinalIgnoreCase)) return Horizontal.Value;
        if (string.Equals(name, "Vertical", StringComparison.OrdinalIgnoreCase)) return Vertical.Value;
        if (_unknownAxis != name)
        {
            _unknownAxis = name;
            _rt.Log.Line($"no input axis named '{name}'; it reads 0");
        }
        return 0f;
    }

    private string? _unknownAxis;

    /// <summary>The eased keyboard parts of both axes: they carry from frame to frame, across a scene load too.</summary>
    public (float Horizontal, float Vertical) EasedKeys => (Horizontal.Keys, Vertical.Keys);

    public void RestoreEasedKeys(float horizontal, float vertical)
    {
        Horizontal.RestoreKeys(horizontal);
        Vertical.RestoreKeys(vertical);
    }

    private float KeyPair(KeySlot neg1, KeySlot neg2, KeySlot pos1, KeySlot pos2)
    {
        float v = 0f;
        if (Bindings.Held(this, pos1, pos2)) v += 1f;
        if (Bindings.Held(this, neg1, neg2)) v -= 1f;
        return v;
    }

    private void UpdateAxes(float dt)
    {
        float padX = PadValue(PadAxis.LeftX);
        // Stick up reads negative on the devices; the triggers are throttle and brake.
        float padY = -PadValue(PadAxis.LeftY) + PadValue(PadAxis.RightTrigger) - PadValue(PadAxis.LeftTrigger);
        Horizontal.Update(KeyPair(KeySlot.Left, KeySlot.Left2, KeySlot.Right, KeySlot.Right2), padX, dt);
        Vertical.Update(KeyPair(KeySlot.Back, KeySlot.Back2, KeySlot.Forward, KeySlot.Forward2), Math.Clamp(padY, -1f, 1f), dt);
    }
}

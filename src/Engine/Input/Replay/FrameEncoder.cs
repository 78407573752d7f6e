using System.Globalization;

namespace SixFields.Engine.Input.Replay;

/// <summary>
/// Writes one frame as one line: its length (or "=" for the same length as the frame before) and what changed in
/// the device's state since the frame before. Reuses one buffer: a steady frame allocates nothing.
/// </summary>
internal sealed class FrameEncoder
{
    private readonly InputState _last = new();
    private static readonly InputState Blank = new();
    private float _lastDt = float.NaN;
    private byte[] _buf = new byte[4096];
    private int _n;

    public ReadOnlySpan<byte> Written => _buf.AsSpan(0, _n);

    /// <summary>The next frame writes its length out, as a replay's first frame must.</summary>
    public void StartOver() => _lastDt = float.NaN;

    /// <summary>The device's state as the last frame written left it.</summary>
    public InputState Last => _last;

    public void Clear() => _n = 0;

    /// <summary>Appends "check HHHHHHHH".</summary>
    public void Check(uint hash)
    {
        Ascii("check ");
        Span<byte> hex = stackalloc byte[8];
        for (int i = 7; i >= 0; i--) { hex[i] = (byte)"0123456789abcdef"[(int)(hash & 0xf)]; hash >>= 4; }
        Bytes(hex);
        Byte((byte)'\n');
    }

    /// <summary>Appends the frame's line.</summary>
    public void Frame(float dt, InputState s)
    {
        if (dt == _lastDt) Byte((byte)'=');
        else Number(dt);
        _lastDt = dt;
        Changes(s, _last);
        Byte((byte)'\n');
        s.CopyTo(_last);
    }

    /// <summary>Appends the tokens that take a blank state to this one (the header's "prior" line).</summary>
    public void Whole(InputState s) => Changes(s, Blank);

    private void Changes(InputState s, InputState last)
    {
        if (s.ScreenWidth != last.ScreenWidth || s.ScreenHeight != last.ScreenHeight)
        {
            Ascii(" w ");
            Number(s.ScreenWidth);
            Byte((byte)' ');
            Number(s.ScreenHeight);
        }
        if (s.Pointer != last.Pointer)
        {
            Ascii(" p ");
            Number(s.Pointer.X);
            Byte((byte)' ');
            Number(s.Pointer.Y);
        }
        if (s.PointerHeld != last.PointerHeld) Ascii(s.PointerHeld ? " b1" : " b0");
        if (TouchesDiffer(s, last))
        {
            Ascii(" t ");
            Number(s.TouchCount);
            for (int i = 0; i < s.TouchCount; i++)
            {
                Byte((byte)' ');
                Number(s.Touches[i].Id);
                Byte((byte)' ');
                Number(s.Touches[i].Position.X);
                Byte((byte)' ');
                Number(s.Touches[i].Position.Y);
            }
        }
        for (int k = 1; k < s.Keys.Length; k++)
        {
            if (s.Keys[k] == last.Keys[k]) continue;
            Ascii(s.Keys[k] ? " k+" : " k-");
            Bytes(ReplayText.KeyBytes[k]);
        }
        if (s.PadConnected != last.PadConnected) Ascii(s.PadConnected ? " g1" : " g0");
        for (int b = 0; b < s.PadButtons.Length; b++)
        {
            if (s.PadButtons[b] == last.PadButtons[b]) continue;
            Ascii(s.PadButtons[b] ? " gb+" : " gb-");
            Bytes(ReplayText.PadButtonBytes[b]);
        }
        for (int a = 0; a < s.PadAxes.Length; a++)
        {
            if (s.PadAxes[a] == last.PadAxes[a] || (float.IsNaN(s.PadAxes[a]) && float.IsNaN(last.PadAxes[a]))) continue;
            Ascii(" ga ");
            Bytes(ReplayText.PadAxisBytes[a]);
            Byte((byte)' ');
            Number(float.IsFinite(s.PadAxes[a]) ? s.PadAxes[a] : 0f);
        }
    }

    private static bool TouchesDiffer(InputState s, InputState last)
    {
        if (s.TouchCount != last.TouchCount) return true;
        for (int i = 0; i < s.TouchCount; i++)
            if (s.Touches[i].Id != last.Touches[i].Id || s.Touches[i].Position != last.Touches[i].Position) return true;
        return false;
    }

    private void Room(int more)
    {
        if (_n + more <= _buf.Length) return;
        Array.Resize(ref _buf, Math.Max(_buf.Length * 2, _n + more));
    }

    private void Byte(byte b)
    {
        Room(1);
        _buf[_n++] = b;
    }

    private void Bytes(ReadOnlySpan<byte> b)
    {
        Room(b.Length);
        b.CopyTo(_buf.AsSpan(_n));
        _n += b.Length;
    }

    private void Ascii(string s)
    {
        Room(s.Length);
        for (int i = 0; i < s.Length; i++) _buf[_n++] = (byte)s[i];
    }

    private void Number(float v)
    {
        Room(32);
        // Shortest text that reads back as the very same float.
        v.TryFormat(_buf.AsSpan(_n), out int w, default, CultureInfo.InvariantCulture);
        _n += w;
    }

    private void Number(int v)
    {
        Room(16);
        v.TryFormat(_buf.AsSpan(_n), out int w, default, CultureInfo.InvariantCulture);
        _n += w;
    }
}

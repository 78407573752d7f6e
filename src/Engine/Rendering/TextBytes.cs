using System.Globalization;
using System.Text;

namespace SixFields.Engine.Rendering;

/// <summary>
/// The UTF-8 bytes a text is drawn from, in a buffer that only grows, with a zero after them for native calls. The
/// string is made from the bytes only when asked for, so a number shown as digits (a coin count climbing) costs no
/// allocation.
/// </summary>
internal struct TextBytes
{
    private byte[] _bytes;
    private int _length;
    private string? _text;

    public readonly ReadOnlySpan<byte> Utf8 => _bytes == null ? default : _bytes.AsSpan(0, _length);
    public readonly int Length => _length;

    /// <summary>The bytes with a terminating zero (the array may be longer).</summary>
    public byte[] WithZero => _bytes ??= [0];

    public string Text => _text ??= _length == 0 ? "" : Encoding.UTF8.GetString(Utf8);

    /// <summary>Sets the text; false when it is the text already shown.</summary>
    public bool Set(string value)
    {
        if (_text != null ? string.Equals(value, _text, StringComparison.Ordinal) : SameAscii(value)) return false;
        int max = Encoding.UTF8.GetMaxByteCount(value.Length) + 1;
        if (_bytes == null || _bytes.Length < max) _bytes = new byte[Math.Max(max, (_bytes?.Length ?? 0) * 2)];
        _length = Encoding.UTF8.GetBytes(value, 0, value.Length, _bytes, 0);
        _bytes[_length] = 0;
        _text = value;
        return true;
    }

    /// <summary>Sets the text to a whole number's digits; false when those are shown already.</summary>
    public bool SetNumber(long value)
    {
        Span<byte> digits = stackalloc byte[24];
        value.TryFormat(digits, out int n, default, CultureInfo.InvariantCulture);
        digits = digits[..n];
        if (_text != null ? SameAscii(_text, digits) : Utf8.SequenceEqual(digits)) return false;
        if (_bytes == null || _bytes.Length < n + 1) _bytes = new byte[Math.Max(32, n + 1)];
        digits.CopyTo(_bytes);
        _length = n;
        _bytes[n] = 0;
        _text = null;
        return true;
    }

    /// <summary>A copy's own buffer (a copied component must not write its template's bytes).</summary>
    public void Unshare()
    {
        if (_bytes != null) _bytes = (byte[])_bytes.Clone();
    }

    private readonly bool SameAscii(string value) => SameAscii(value, Utf8);

    private static bool SameAscii(string value, ReadOnlySpan<byte> bytes)
    {
        if (value.Length != bytes.Length) return false;
        for (int i = 0; i < value.Length; i++)
            if (value[i] >= 0x80 || value[i] != bytes[i]) return false;
        return true;
    }
}

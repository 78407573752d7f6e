using System.Numerics;
using System.Text;
using Raylib_cs;
using SixFields.Engine.Platform;
using SixFields.Engine.Rendering.Art;
using EngineColor = SixFields.Engine.Rendering.Color;
using EngineTexture = SixFields.Engine.Rendering.Texture;

namespace SixFields.Engine.Desktop;

/// <summary>
/// The game's font: DejaVu Sans with ASCII and Latin-1, or Raylib's built-in font when the file is missing or
/// unreadable (a missing file yields an empty font that measures nothing, so validity is checked).
/// Also paints text into start-up pictures.
/// </summary>
internal sealed unsafe class FontSet : ITextPainter, IDisposable
{
    public const int BaseSize = 64;
    private readonly bool _own;
    private byte[] _scratch = new byte[256];

    public FontSet(GameLog log, string? path)
    {
        Font = Raylib.GetFontDefault();
        if (path == null)
        {
            log.Line("font DejaVu Sans not found; using the built-in font");
            return;
        }
        var codepoints = new int[224];
        for (int i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
        var f = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(f) || f.GlyphCount == 0)
        {
            log.Line($"font {path} could not be read; using the built-in font");
            return;
        }
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        Font = f;
        _own = true;
        IsTrueType = true;
    }

    public Font Font { get; }
    public bool IsTrueType { get; }

    /// <summary>Extra space between letters: the built-in font needs some, the TTF none.</summary>
    public float Spacing(float size) => IsTrueType ? 0f : size / 10f;

    /// <summary>Text as a zero-terminated byte string in a reused buffer.</summary>
    public byte[] Terminated(ReadOnlySpan<byte> utf8)
    {
        if (_scratch.Length < utf8.Length + 1) _scratch = new byte[Math.Max(utf8.Length + 1, _scratch.Length * 2)];
        utf8.CopyTo(_scratch);
        _scratch[utf8.Length] = 0;
        return _scratch;
    }

    public void Draw(ReadOnlySpan<byte> utf8, Vector2 topLeft, float size, Color c)
    {
        var z = Terminated(utf8);
        fixed (byte* p = z) Raylib.DrawTextEx(Font, (sbyte*)p, topLeft, size, Spacing(size), c);
    }

    // The rim is the text drawn eight times round its place in the rim's colour, then the text on top.
    private static readonly Vector2[] RimDirections =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    public void DrawOutlined(ReadOnlySpan<byte> utf8, Vector2 topLeft, float size, Color c, Color outline, float width)
    {
        var z = Terminated(utf8);
        float spacing = Spacing(size);
        fixed (byte* p = z)
        {
            foreach (var d in RimDirections) Raylib.DrawTextEx(Font, (sbyte*)p, topLeft + d * width, size, spacing, outline);
            Raylib.DrawTextEx(Font, (sbyte*)p, topLeft, size, spacing, c);
        }
    }

    public Vector2 Measure(ReadOnlySpan<byte> utf8, float size)
    {
        var z = Terminated(utf8);
        fixed (byte* p = z) return Raylib.MeasureTextEx(Font, (sbyte*)p, size, Spacing(size));
    }

    public void DrawText(EngineTexture target, string text, Vector2 topLeft, float size, EngineColor color)
    {
        var bytes = Encoding.UTF8.GetBytes(text + "\0");
        fixed (Rendering.Color32* px = target.Pixels)
        fixed (byte* t = bytes)
        {
            var img = new Image { Data = px, Width = target.Width, Height = target.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.ImageDrawTextEx(&img, Font, (sbyte*)t, topLeft, size, Spacing(size), RaylibDraw2D.ToRaylib(color));
        }
    }

    public void Dispose()
    {
        if (_own) Raylib.UnloadFont(Font);
    }
}

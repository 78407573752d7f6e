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
/// Also paints text into start-up pictures. The glyphs are made on the CPU and can be measured and painted
/// with before the window opens; only drawing waits for <see cref="Upload"/> on the window's thread.
/// </summary>
internal sealed unsafe class FontSet : ITextPainter, IDisposable
{
    public const int BaseSize = 64;
    // What Raylib's own TTF loading leaves round each glyph in the atlas.
    private const int GlyphPadding = 4;
    private byte[] _scratch = new byte[256];
    // Glyph boxes and pictures for measuring and painting into pictures; the texture field is a stand-in
    // (those calls never touch the GPU, but some of them take a font without a texture for no font).
    private Font _cpu;
    private Font _drawn;
    private Image _atlas;
    private bool _own, _uploaded, _drawnNow;

    /// <summary>Loads the font with the window already open (a bare drawing loop).</summary>
    public FontSet(GameLog log, string? path) : this(path, log) => Upload();

    private FontSet(string? path, GameLog log)
    {
        if (path == null)
        {
            log.Line("font DejaVu Sans not found; using the built-in font");
            return;
        }
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Line($"font {path} could not be read; using the built-in font");
            return;
        }
        var codepoints = new int[224];
        for (int i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = codepoints)
            glyphs = data.Length == 0 ? null : Raylib.LoadFontData(d, data.Length, BaseSize, c, codepoints.Length, FontType.Default);
        if (glyphs == null)
        {
            log.Line($"font {path} could not be read; using the built-in font");
            return;
        }
        // As Raylib's own TTF loading: one atlas, and each glyph's picture cut from it (with its alpha).
        Rectangle* recs = null;
        _atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(_atlas, recs[i]);
        }
        _cpu = new Font
        {
            BaseSize = BaseSize, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding, Recs = recs, Glyphs = glyphs,
            Texture = new Texture2D { Id = uint.MaxValue, Width = _atlas.Width, Height = _atlas.Height, Mipmaps = 1, Format = _atlas.Format },
        };
        _own = true;
        IsTrueType = true;
    }

    /// <summary>
    /// The font's glyphs made on the CPU, with no window yet. When the built-in font has to stand in
    /// (<see cref="IsTrueType"/> false) it exists only after <see cref="Upload"/>.
    /// </summary>
    public static FontSet Prepare(GameLog log, string? path) => new(path, log);

    /// <summary>Sends the atlas to the GPU; on the window's thread, once it is open.</summary>
    public void Upload()
    {
        if (_uploaded) return;
        _uploaded = true;
        if (!_own)
        {
            _cpu = _drawn = Raylib.GetFontDefault();
            return;
        }
        _drawn = _cpu;
        _drawn.Texture = Raylib.LoadTextureFromImage(_atlas);
        Raylib.UnloadImage(_atlas);
        _atlas = default;
        Raylib.SetTextureFilter(_drawn.Texture, TextureFilter.Bilinear);
        _drawnNow = true;
    }

    /// <summary>The font drawn with (after <see cref="Upload"/>).</summary>
    public Font Font => _drawn;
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
        fixed (byte* p = z) Raylib.DrawTextEx(_drawn, (sbyte*)p, topLeft, size, Spacing(size), c);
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
            if (RimInOnePass(size, width, outline))
            {
                Raylib.DrawTextEx(_drawn, (sbyte*)p, topLeft, size, spacing, c);
                Raylib.EndShaderMode();
                return;
            }
            foreach (var d in RimDirections) Raylib.DrawTextEx(_drawn, (sbyte*)p, topLeft + d * width, size, spacing, outline);
            Raylib.DrawTextEx(_drawn, (sbyte*)p, topLeft, size, spacing, c);
        }
    }

    // The eight rim copies and the text over them, worked out per pixel in one pass: each copy's cover read at
    // its offset, laid over one another as the copies would be, and the text over that. Each glyph's box
    // already reaches its atlas padding past the ink, so a rim narrower than that fits inside it.
    private const string RimFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 rimStep;
        uniform vec4 rimColor;
        out vec4 finalColor;
        void main()
        {
            float bare = 1.0;
            bare *= 1.0 - texture(texture0, fragTexCoord + vec2(rimStep.x, 0.0)).a * rimColor.a;
            bare *= 1.0 - texture(texture0, fragTexCoord - vec2(rimStep.x, 0.0)).a * rimColor.a;
            bare *= 1.0 - texture(texture0, fragTexCoord + vec2(0.0, rimStep.y)).a * rimColor.a;
            bare *= 1.0 - texture(texture0, fragTexCoord - vec2(0.0, rimStep.y)).a * rimColor.a;
            vec2 diagonal = rimStep * 0.7071;
            bare *= 1.0 - texture(texture0, fragTexCoord + diagonal).a * rimColor.a;
            bare *= 1.0 - texture(texture0, fragTexCoord - diagonal).a * rimColor.a;
            bare *= 1.0 - texture(texture0, fragTexCoord + vec2(diagonal.x, -diagonal.y)).a * rimColor.a;
            bare *= 1.0 - texture(texture0, fragTexCoord + vec2(-diagonal.x, diagonal.y)).a * rimColor.a;
            float rim = 1.0 - bare;
            float text = texture(texture0, fragTexCoord).a * fragColor.a;
            float cover = text + rim * (1.0 - text);
            vec3 colour = (fragColor.rgb * text + rimColor.rgb * rim * (1.0 - text)) / max(cover, 1e-5);
            finalColor = vec4(colour, cover);
        }
        """;

    private Shader _rim;
    private int _rimStepLoc, _rimColorLoc;
    private bool _rimTried;

    /// <summary>
    /// Begins the one-pass rim for this text when its rim fits inside the glyph boxes (big titles); false to draw
    /// the eight copies instead (small texts, whose rim is wide in the atlas's pixels, or no shader).
    /// </summary>
    private bool RimInOnePass(float size, float width, Color outline)
    {
        // The rim's width in the atlas's pixels: the glyph boxes reach GlyphPadding past the ink.
        float atlasPixels = size > 0f ? width * BaseSize / size : float.MaxValue;
        if (!IsTrueType || atlasPixels > GlyphPadding - 1) return false;
        if (!_rimTried)
        {
            _rimTried = true;
            _rim = Raylib.LoadShaderFromMemory(null, RimFragment);
            _rimStepLoc = Raylib.GetShaderLocation(_rim, "rimStep");
            _rimColorLoc = Raylib.GetShaderLocation(_rim, "rimColor");
        }
        if (_rim.Id == 0) return false;
        var step = new Vector2(atlasPixels / _drawn.Texture.Width, atlasPixels / _drawn.Texture.Height);
        var rimColor = new Vector4(outline.R / 255f, outline.G / 255f, outline.B / 255f, outline.A / 255f);
        Raylib.BeginShaderMode(_rim);
        Raylib.SetShaderValue(_rim, _rimStepLoc, &step, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_rim, _rimColorLoc, &rimColor, ShaderUniformDataType.Vec4);
        return true;
    }

    public Vector2 Measure(ReadOnlySpan<byte> utf8, float size)
    {
        var z = Terminated(utf8);
        fixed (byte* p = z) return Raylib.MeasureTextEx(_cpu, (sbyte*)p, size, Spacing(size));
    }

    public void DrawText(EngineTexture target, string text, Vector2 topLeft, float size, EngineColor color)
    {
        var bytes = Encoding.UTF8.GetBytes(text + "\0");
        fixed (Rendering.Color32* px = target.Pixels)
        fixed (byte* t = bytes)
        {
            var img = new Image { Data = px, Width = target.Width, Height = target.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.ImageDrawTextEx(&img, _cpu, (sbyte*)t, topLeft, size, Spacing(size), RaylibDraw2D.ToRaylib(color));
        }
    }

    public void Dispose()
    {
        if (_rim.Id != 0) Raylib.UnloadShader(_rim);
        _rim = default;
        if (!_own) return;
        _own = false;
        if (_drawnNow) Raylib.UnloadFont(_drawn);
        else
        {
            Raylib.UnloadFontData(_cpu.Glyphs, _cpu.GlyphCount);
            Raylib.MemFree(_cpu.Recs);
            Raylib.UnloadImage(_atlas);
        }
    }
}

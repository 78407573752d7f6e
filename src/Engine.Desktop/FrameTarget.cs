using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace SixFields.Engine.Desktop;

/// <summary>
/// Where a frame is drawn before it reaches the window. Nice: a four-sample buffer resolved into the window
/// at the end of the frame, so the quality can change without opening the window again. Fast: the world goes
/// into a one-sample texture that a smoothing pass (FXAA) copies into the window under the overlays (after their
/// solid shapes when those go first, so it skips what they cover).
/// Anything missing (no framebuffer support, a shader that does not compile) falls back to drawing straight
/// into the window.
/// </summary>
internal sealed unsafe class FrameTarget : IDisposable
{
    private const uint Framebuffer = 0x8D40, Renderbuffer = 0x8D41, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const uint ColorAttachment0 = 0x8CE0, DepthStencilAttachment = 0x821A, Depth24Stencil8 = 0x88F0, Rgba8 = 0x8058;
    private const uint ColorBufferBit = 0x4000, Nearest = 0x2600, Complete = 0x8CD5, RendererName = 0x1F01;
    public const int NiceSamples = 4;

    [DllImport("libGL.so.1")] private static extern void glGenFramebuffers(int n, uint* ids);
    [DllImport("libGL.so.1")] private static extern void glDeleteFramebuffers(int n, uint* ids);
    [DllImport("libGL.so.1")] private static extern void glBindFramebuffer(uint target, uint id);
    [DllImport("libGL.so.1")] private static extern uint glCheckFramebufferStatus(uint target);
    [DllImport("libGL.so.1")] private static extern void glGenRenderbuffers(int n, uint* ids);
    [DllImport("libGL.so.1")] private static extern void glDeleteRenderbuffers(int n, uint* ids);
    [DllImport("libGL.so.1")] private static extern void glBindRenderbuffer(uint target, uint id);
    [DllImport("libGL.so.1")] private static extern void glRenderbufferStorageMultisample(uint target, int samples, uint format, int w, int h);
    [DllImport("libGL.so.1")] private static extern void glFramebufferRenderbuffer(uint target, uint attachment, uint rbTarget, uint rb);
    [DllImport("libGL.so.1")] private static extern void glBlitFramebuffer(int sx0, int sy0, int sx1, int sy1, int dx0, int dy0, int dx1, int dy1, uint mask, uint filter);
    [DllImport("libGL.so.1")] private static extern byte* glGetString(uint name);

    private const string FxaaFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        const vec3 toLuma = vec3(0.299, 0.587, 0.114);
        void main()
        {
            // The edge test reads whole texels (no filtering, no wrapping): most pixels stop right after it.
            ivec2 p = ivec2(fragTexCoord / texel);
            ivec2 last = textureSize(texture0, 0) - 1;
            vec3 m = texelFetch(texture0, p, 0).rgb;
            float nw = dot(texelFetch(texture0, clamp(p + ivec2(-1, -1), ivec2(0), last), 0).rgb, toLuma);
            float ne = dot(texelFetch(texture0, clamp(p + ivec2(1, -1), ivec2(0), last), 0).rgb, toLuma);
            float sw = dot(texelFetch(texture0, clamp(p + ivec2(-1, 1), ivec2(0), last), 0).rgb, toLuma);
            float se = dot(texelFetch(texture0, clamp(p + ivec2(1, 1), ivec2(0), last), 0).rgb, toLuma);
            float lm = dot(m, toLuma);
            float lo = min(lm, min(min(nw, ne), min(sw, se)));
            float hi = max(lm, max(max(nw, ne), max(sw, se)));
            // Flat areas (most of the picture) keep their pixel: no edge to smooth.
            if (hi - lo < max(0.05, hi * 0.125)) { finalColor = vec4(m, 1.0); return; }
            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, fragTexCoord - dir * (1.0 / 6.0)).rgb + texture(texture0, fragTexCoord + dir * (1.0 / 6.0)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, fragTexCoord - dir * 0.5).rgb + texture(texture0, fragTexCoord + dir * 0.5).rgb);
            float lb = dot(b, toLuma);
            finalColor = vec4((lb < lo || lb > hi) ? a : b, 1.0);
        }
        """;

    private readonly bool _available;
    private Shader _fxaa;
    private int _texelLoc;
    private bool _fxaaTried;
    private uint _fbo, _color, _depth;
    private RenderTexture2D _texture;
    private bool _hasTexture;
    private int _w, _h;
    private GraphicsQuality? _built;

    public FrameTarget()
    {
        string name = "";
        if (OperatingSystem.IsLinux())
        {
            try
            {
                var p = glGetString(RendererName);
                name = p == null ? "" : Marshal.PtrToStringUTF8((nint)p) ?? "";
                _available = true;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        GlRenderer = name;
        string lower = name.ToLowerInvariant();
        Software = lower.Contains("llvmpipe") || lower.Contains("softpipe") || lower.Contains("swrast") || lower.Contains("software");
    }

    /// <summary>The GL renderer's name ("" when it cannot be asked).</summary>
    public string GlRenderer { get; }

    /// <summary>True when the pixels are drawn by the CPU (llvmpipe, softpipe, swrast).</summary>
    public bool Software { get; }

    /// <summary>True while the smoothing pass is what Fast draws with.</summary>
    public bool Smoothing => _built == GraphicsQuality.Fast && _hasTexture;

    /// <summary>
    /// Binds the frame's target for this quality, building it again when the window's size changed. Fast without
    /// <paramref name="smooth"/> draws straight into the window: a frame with no world in view (only a clear)
    /// has no edge to smooth, and a benchmark weighs the smoothing pass that way.
    /// </summary>
    public void Begin(GraphicsQuality quality, bool smooth = true)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (_built != quality || w != _w || h != _h) Build(quality, w, h);
        _smoothThisFrame = smooth;
        Offscreen = true;
        if (quality == GraphicsQuality.Nice && _fbo != 0) glBindFramebuffer(Framebuffer, _fbo);
        else if (_hasTexture && smooth) Rlgl.EnableFramebuffer(_texture.Id);
        else Offscreen = false;
    }

    private bool _smoothThisFrame = true;

    /// <summary>True while the frame is drawn into this target's own buffer, the window not yet touched.</summary>
    public bool Offscreen { get; private set; }

    /// <summary>
    /// Fast: the world is drawn; the window becomes the target. True when the smoothed world is still to go into
    /// it (<see cref="DrawWorld"/>), under whatever the overlays lay there first.
    /// </summary>
    public bool LeaveWorld()
    {
        if (!Smoothing || !_smoothThisFrame) return false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Offscreen = false;
        return true;
    }

    /// <summary>
    /// Reads the world's texture in a drawing of no size before anything else goes into the window. The software
    /// renderer's first read of a texture it has just drawn into waits for everything handed over before that read;
    /// made here it waits for nothing, where the smoothing pass behind a card's solid shapes waited for their pixels.
    /// </summary>
    public void FirstReadOfWorld()
    {
        Raylib.DrawTexturePro(_texture.Texture, new Rectangle(0, 0, 1, 1), new Rectangle(0, 0, 0, 0), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Smooths the world into the window; with the depth test on, pixels under solid overlays are skipped.</summary>
    public void DrawWorld()
    {
        var texel = new Vector2(1f / _w, 1f / _h);
        Raylib.SetShaderValue(_fxaa, _texelLoc, &texel, ShaderUniformDataType.Vec2);
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(_fxaa);
        Raylib.DrawTextureRec(_texture.Texture, new Rectangle(0, 0, _w, -_h), Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Nice: resolve the four samples into the window (before a screenshot reads it).</summary>
    public void Resolve()
    {
        if (_built != GraphicsQuality.Nice || _fbo == 0) return;
        Rlgl.DrawRenderBatchActive();
        glBindFramebuffer(ReadFramebuffer, _fbo);
        glBindFramebuffer(DrawFramebuffer, 0);
        glBlitFramebuffer(0, 0, _w, _h, 0, 0, _w, _h, ColorBufferBit, Nearest);
        glBindFramebuffer(Framebuffer, 0);
        Offscreen = false;
    }

    private void Build(GraphicsQuality quality, int w, int h)
    {
        Release();
        _built = quality;
        _w = w;
        _h = h;
        if (!_available || w <= 0 || h <= 0) return;
        if (quality == GraphicsQuality.Nice)
        {
            uint fbo, rb;
            glGenFramebuffers(1, &fbo);
            glBindFramebuffer(Framebuffer, fbo);
            glGenRenderbuffers(1, &rb);
            glBindRenderbuffer(Renderbuffer, rb);
            glRenderbufferStorageMultisample(Renderbuffer, NiceSamples, Rgba8, w, h);
            glFramebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, rb);
            _color = rb;
            glGenRenderbuffers(1, &rb);
            glBindRenderbuffer(Renderbuffer, rb);
            glRenderbufferStorageMultisample(Renderbuffer, NiceSamples, Depth24Stencil8, w, h);
            glFramebufferRenderbuffer(Framebuffer, DepthStencilAttachment, Renderbuffer, rb);
            _depth = rb;
            _fbo = fbo;
            bool ok = glCheckFramebufferStatus(Framebuffer) == Complete;
            glBindFramebuffer(Framebuffer, 0);
            if (!ok) Release();
        }
        else
        {
            if (!_fxaaTried)
            {
                _fxaaTried = true;
                _fxaa = Raylib.LoadShaderFromMemory(null, FxaaFragment);
                _texelLoc = Raylib.GetShaderLocation(_fxaa, "texel");
            }
            if (_fxaa.Id == 0) return;
            _texture = Raylib.LoadRenderTexture(w, h);
            _hasTexture = _texture.Id != 0;
        }
    }

    private void Release()
    {
        if (_fbo != 0) { uint f = _fbo; glDeleteFramebuffers(1, &f); _fbo = 0; }
        if (_color != 0) { uint r = _color; glDeleteRenderbuffers(1, &r); _color = 0; }
        if (_depth != 0) { uint r = _depth; glDeleteRenderbuffers(1, &r); _depth = 0; }
        if (_hasTexture) { Raylib.UnloadRenderTexture(_texture); _hasTexture = false; }
        _built = null;
    }

    public void Dispose()
    {
        Release();
        if (_fxaa.Id != 0) Raylib.UnloadShader(_fxaa);
    }
}

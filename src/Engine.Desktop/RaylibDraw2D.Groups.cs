using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using SixFields.Engine.Rendering;
using EngineColor = SixFields.Engine.Rendering.Color;

namespace SixFields.Engine.Desktop;

/// <summary>
/// Groups kept as pictures. A button or a panel is a pile of layers (shadow, lip, face, gloss, label) that looks
/// the same most frames; a software renderer pays for every layer's pixels. Once a group's calls are the same
/// as the frame before, they are painted once into a picture of their own (colours weighted by their cover, so
/// laying it over the window gives what the layers gave) and the group is drawn as that one picture until its
/// calls change, when it is drawn call by call again.
/// </summary>
internal sealed partial class RaylibDraw2D
{
    /// <summary>Fewer calls than this gain nothing from a picture.</summary>
    internal const int MinGroupCalls = 2;

    /// <summary>Groups not seen for this many frames let their pictures go.</summary>
    private const int UnseenFrames = 120;

    private static readonly RectF NoClip = new(0, 0, -1, -1);

    internal delegate Vector2 TextMeasure(ReadOnlySpan<byte> utf8, float size);

    internal sealed class Group
    {
        public Call[] Calls = new Call[8];
        public RectF[] Clips = new RectF[8];
        public byte[] Text = new byte[64];
        public int Count;
        public RenderTexture2D Target;
        public bool HasTarget;
        /// <summary>True while <see cref="Target"/> holds the stored calls.</summary>
        public bool Kept;
        public int X, Y, W, H;
        public long Seen;

        /// <summary>True when the calls are the stored ones: the same shapes, colours, pictures, texts and clips.</summary>
        public bool Matches(ReadOnlySpan<Call> calls, ReadOnlySpan<byte> text, List<RectF> clips)
        {
            if (calls.Length != Count) return false;
            for (int k = 0; k < calls.Length; k++)
            {
                ref readonly var a = ref calls[k];
                ref readonly var b = ref Calls[k];
                if (a.Op != b.Op || a.Solid != b.Solid || a.R != b.R || a.A != b.A || a.B != b.B || a.C != b.C ||
                    a.F0 != b.F0 || a.F1 != b.F1 || a.Color != b.Color || a.Color2 != b.Color2 ||
                    !ReferenceEquals(a.Texture, b.Texture) || a.TextureVersion != b.TextureVersion ||
                    !ReferenceEquals(a.Picture, b.Picture) || a.TextLength != b.TextLength)
                    return false;
                if ((a.Clip < 0 ? NoClip : clips[a.Clip]) != Clips[k]) return false;
                if (a.TextLength > 0 && !text.Slice(a.TextStart, a.TextLength).SequenceEqual(Text.AsSpan(b.TextStart, b.TextLength)))
                    return false;
            }
            return true;
        }

        /// <summary>Keeps a copy of the calls (their texts and clips with them) to tell next frame's apart.</summary>
        public void Store(ReadOnlySpan<Call> calls, ReadOnlySpan<byte> text, List<RectF> clips)
        {
            if (Calls.Length < calls.Length)
            {
                Calls = new Call[Math.Max(calls.Length, Calls.Length * 2)];
                Clips = new RectF[Calls.Length];
            }
            int used = 0;
            for (int k = 0; k < calls.Length; k++) used += calls[k].TextLength;
            if (Text.Length < used) Text = new byte[Math.Max(used, Text.Length * 2)];
            used = 0;
            for (int k = 0; k < calls.Length; k++)
            {
                var c = calls[k];
                Clips[k] = c.Clip < 0 ? NoClip : clips[c.Clip];
                if (c.TextLength > 0)
                {
                    text.Slice(c.TextStart, c.TextLength).CopyTo(Text.AsSpan(used));
                    c.TextStart = used;
                    used += c.TextLength;
                }
                Calls[k] = c;
            }
            Array.Clear(Calls, calls.Length, Count > calls.Length ? Count - calls.Length : 0);
            Count = calls.Length;
            Kept = false;
        }

        public void Release()
        {
            if (HasTarget) Raylib.UnloadRenderTexture(Target);
            HasTarget = false;
            Kept = false;
        }
    }

    private readonly Dictionary<object, Group> _groups = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _unseen = new();
    private object? _groupKey;
    private int _groupStart, _groupDepth;
    private long _frames;
    private TextMeasure? _measure;

    /// <summary>Pictures kept for groups this frame drew as one (for the benchmarks and tests).</summary>
    public int GroupsDrawnAsPictures { get; private set; }
    private int _pictures;

    public void BeginGroup(object key)
    {
        if (_groupDepth++ > 0) return;
        _groupKey = key;
        _groupStart = _count;
    }

    public void EndGroup()
    {
        if (_groupDepth == 0 || --_groupDepth > 0) return;
        var key = _groupKey!;
        _groupKey = null;
        int start = _groupStart, n = _count - start;
        if (n < MinGroupCalls) return;
        if (!_groups.TryGetValue(key, out var g))
        {
            g = new Group();
            _groups[key] = g;
        }
        g.Seen = _frames;
        var calls = _calls.AsSpan(start, n);
        if (!g.Matches(calls, _text.AsSpan(0, _textUsed), _clipRects))
        {
            // New or changed: drawn call by call this frame; kept if it looks the same next frame.
            g.Store(calls, _text.AsSpan(0, _textUsed), _clipRects);
            return;
        }
        if (!g.Kept && !Paint(g, start, n)) return;
        for (int i = start; i < _count; i++)
            if (_calls[i].Solid) _solidArea -= _calls[i].Area;
        Array.Clear(_calls, start, n);
        _count = start;
        Add(Op.Picture, EngineColor.White, false, r: new RectF(g.X, g.Y, g.W, g.H)).Picture = g;
        _pictures++;
    }

    /// <summary>The window pixels the calls can touch: each one's shape (texts by their measure), inside its clip.</summary>
    internal static RectF? BoundsOf(ReadOnlySpan<Call> calls, ReadOnlySpan<byte> text, List<RectF> clips, TextMeasure measure)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int k = 0; k < calls.Length; k++)
        {
            ref readonly var c = ref calls[k];
            RectF b = ShapeBounds(c, text, measure);
            if (c.Clip >= 0)
            {
                var clip = clips[c.Clip];
                float cx0 = MathF.Max(b.X, clip.X), cy0 = MathF.Max(b.Y, clip.Y);
                float cx1 = MathF.Min(b.Right, clip.Right), cy1 = MathF.Min(b.Bottom, clip.Bottom);
                if (cx1 <= cx0 || cy1 <= cy0) continue;
                b = new RectF(cx0, cy0, cx1 - cx0, cy1 - cy0);
            }
            x0 = MathF.Min(x0, b.X);
            y0 = MathF.Min(y0, b.Y);
            x1 = MathF.Max(x1, b.Right);
            y1 = MathF.Max(y1, b.Bottom);
        }
        return x1 > x0 && y1 > y0 ? new RectF(x0, y0, x1 - x0, y1 - y0) : null;
    }

    private static RectF ShapeBounds(in Call c, ReadOnlySpan<byte> text, TextMeasure measure)
    {
        switch (c.Op)
        {
            case Op.StrokeRounded: return Grow(c.R, c.F1);
            case Op.Circle: return Around(c.A, c.F0);
            case Op.StrokeCircle: return Around(c.A, c.F0 + c.F1 / 2);
            case Op.Line:
                return Grow(new RectF(MathF.Min(c.A.X, c.B.X), MathF.Min(c.A.Y, c.B.Y), MathF.Abs(c.A.X - c.B.X), MathF.Abs(c.A.Y - c.B.Y)), c.F0);
            case Op.Triangle:
            {
                float x0 = MathF.Min(c.A.X, MathF.Min(c.B.X, c.C.X)), y0 = MathF.Min(c.A.Y, MathF.Min(c.B.Y, c.C.Y));
                float x1 = MathF.Max(c.A.X, MathF.Max(c.B.X, c.C.X)), y1 = MathF.Max(c.A.Y, MathF.Max(c.B.Y, c.C.Y));
                return new RectF(x0, y0, x1 - x0, y1 - y0);
            }
            case Op.Texture:
                // Turned about its centre: the circle through its corners holds it at any angle.
                return c.F0 == 0f ? c.R : Around(new Vector2(c.R.X + c.R.Width / 2, c.R.Y + c.R.Height / 2),
                    MathF.Sqrt(c.R.Width * c.R.Width + c.R.Height * c.R.Height) / 2);
            case Op.Text:
            case Op.TextOutlined:
            {
                var size = measure(text.Slice(c.TextStart, c.TextLength), c.F0);
                // Letters may reach a little past their measure (a tail, a rim).
                return Grow(new RectF(c.A.X, c.A.Y, size.X, size.Y), (c.Op == Op.TextOutlined ? c.F1 : 0f) + c.F0 * 0.25f);
            }
            default: return c.R;
        }
    }

    private static RectF Grow(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);
    private static RectF Around(Vector2 centre, float radius) => new(centre.X - radius, centre.Y - radius, 2 * radius, 2 * radius);

    [DllImport("libGL.so.1")] private static extern unsafe void glGetIntegerv(uint name, int* value);
    [DllImport("libGL.so.1")] private static extern void glBindFramebuffer(uint target, uint id);

    private static bool _noFramebufferQuery;

    /// <summary>The framebuffer the overlays go to (the window, or Nice's many-sample buffer).</summary>
    private static unsafe int DrawFramebuffer()
    {
        if (_noFramebufferQuery || !OperatingSystem.IsLinux()) return 0;
        try
        {
            int id = 0;
            glGetIntegerv(0x8CA6, &id);
            return id;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _noFramebufferQuery = true; return 0; }
    }

    /// <summary>Paints the group's calls into its picture; false when it cannot (nothing on screen, no picture).</summary>
    private bool Paint(Group g, int start, int n)
    {
        _measure ??= _fonts.Measure;
        if (BoundsOf(_calls.AsSpan(start, n), _text.AsSpan(0, _textUsed), _clipRects, _measure) is not { } b) return false;
        int x0 = Math.Max(0, (int)MathF.Floor(b.X) - 1), y0 = Math.Max(0, (int)MathF.Floor(b.Y) - 1);
        int x1 = Math.Min(Width, (int)MathF.Ceiling(b.Right) + 1), y1 = Math.Min(Height, (int)MathF.Ceiling(b.Bottom) + 1);
        if (x1 <= x0 || y1 <= y0) return false;
        int w = x1 - x0, h = y1 - y0;
        if (!g.HasTarget || g.Target.Texture.Width != w || g.Target.Texture.Height != h)
        {
            g.Release();
            g.Target = Raylib.LoadRenderTexture(w, h);
            g.HasTarget = g.Target.Id != 0;
            if (!g.HasTarget) return false;
        }
        (g.X, g.Y, g.W, g.H) = (x0, y0, w, h);
        int back = DrawFramebuffer();
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(g.Target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Colours go in weighted by their cover, cover adds up as layers do: the picture laid over the window
        // with (1, 1 - cover) gives what the layers gave.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);
        Rlgl.PushMatrix();
        Rlgl.Translatef(-x0, -y0, 0);
        int shown = -1;
        var origin = new Vector2(x0, y0);
        for (int i = start; i < start + n; i++) Play(ref _calls[i], ref shown, origin);
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        if (shown >= 0) Raylib.EndScissorMode();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        if (back != 0) glBindFramebuffer(0x8D40, (uint)back);
        g.Kept = true;
        return true;
    }

    private void EndGroupsFrame()
    {
        GroupsDrawnAsPictures = _pictures;
        _pictures = 0;
        _groupDepth = 0;
        _groupKey = null;
        if (++_frames % UnseenFrames != 0) return;
        _unseen.Clear();
        foreach (var (key, g) in _groups)
            if (_frames - g.Seen > UnseenFrames) _unseen.Add(key);
        foreach (var key in _unseen)
        {
            _groups[key].Release();
            _groups.Remove(key);
        }
        _unseen.Clear();
    }

    public void Dispose()
    {
        foreach (var g in _groups.Values) g.Release();
        _groups.Clear();
    }
}

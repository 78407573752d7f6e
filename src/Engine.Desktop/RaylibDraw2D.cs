using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using SixFields.Engine.Rendering;
using EngineColor = SixFields.Engine.Rendering.Color;
using EngineTexture = SixFields.Engine.Rendering.Texture;

namespace SixFields.Engine.Desktop;

/// <summary>
/// Flat drawing in window pixels for the overlays, on Raylib's shape and text calls. A frame's calls are kept and
/// played at its end: when solid shapes cover much of the window (a panel over a dimmed screen, buttons on a
/// card), the solid ones go first, topmost first, each writing its depth, and the rest follow in their order,
/// tested against that depth, so pixels hidden under a solid shape are never shaded. The picture is the same
/// as drawing every call in order: solid shapes have hard edges and cover what lies under them.
/// </summary>
internal sealed class RaylibDraw2D : IDraw2D
{
    internal enum Op : byte { Rect, RoundedRect, StrokeRounded, Circle, StrokeCircle, Line, Triangle, Texture, Text, TextOutlined }

    internal struct Call
    {
        public Op Op;
        public bool Solid;
        public int Clip;
        public RectF R;
        public Vector2 A, B, C;
        public float F0, F1;
        public EngineColor Color, Color2;
        public EngineTexture? Texture;
        public int TextStart, TextLength;
    }

    /// <summary>Solid shapes must cover at least this share of the window before the depth pass pays.</summary>
    private const float SolidShareWorthSorting = 0.25f;

    /// <summary>Depth units between calls, far above the small step Raylib adds between its own draws.</summary>
    private const float Layer = 1f;
    internal const float Far = 8192f;

    private readonly FontSet _fonts;
    private readonly GpuCache _gpu;
    private readonly Stack<RectF> _clips = new();
    private readonly List<RectF> _clipRects = new();
    private Call[] _calls = new Call[256];
    private int _count;
    private byte[] _text = new byte[4096];
    private int _textUsed;
    private int _clip = -1;
    private float _solidArea;
    private int[] _order = new int[256];
    private bool[] _solid = new bool[256];

    public RaylibDraw2D(FontSet fonts, GpuCache gpu)
    {
        _fonts = fonts;
        _gpu = gpu;
    }

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();

    public static Raylib_cs.Color ToRaylib(EngineColor c)
    {
        Color32 b = c;
        return new Raylib_cs.Color(b.R, b.G, b.B, b.A);
    }

    private static Rectangle Rect(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    private static float Roundness(RectF r, float radius)
    {
        float m = MathF.Min(r.Width, r.Height);
        return m <= 0 ? 0 : Math.Clamp(radius * 2 / m, 0f, 1f);
    }

    private static bool Opaque(EngineColor c) => ((Color32)c).A == 255;

    private ref Call Add(Op op, EngineColor c, bool solid, float area = 0f, RectF r = default, Vector2 a = default,
        Vector2 b = default, float f0 = 0f, float f1 = 0f)
    {
        if (_count == _calls.Length) Array.Resize(ref _calls, _calls.Length * 2);
        ref var call = ref _calls[_count++];
        call = new Call { Op = op, Color = c, Clip = _clip, Solid = solid && Opaque(c), R = r, A = a, B = b, F0 = f0, F1 = f1 };
        if (call.Solid) _solidArea += MathF.Abs(area);
        return ref call;
    }

    public void FillRect(RectF r, EngineColor c) => Add(Op.Rect, c, true, r.Width * r.Height, r);

    public void FillRoundedRect(RectF r, float radius, EngineColor c) => Add(Op.RoundedRect, c, true, r.Width * r.Height, r, f0: radius);

    public void StrokeRoundedRect(RectF r, float radius, float thickness, EngineColor c) =>
        Add(Op.StrokeRounded, c, true, 0f, r, f0: radius, f1: thickness);

    public void FillCircle(Vector2 center, float radius, EngineColor c) =>
        Add(Op.Circle, c, true, MathF.PI * radius * radius, a: center, f0: radius);

    public void StrokeCircle(Vector2 center, float radius, float thickness, EngineColor c) =>
        Add(Op.StrokeCircle, c, true, a: center, f0: radius, f1: thickness);

    public void Line(Vector2 a, Vector2 b, float thickness, EngineColor c) => Add(Op.Line, c, true, a: a, b: b, f0: thickness);

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, EngineColor color)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        Add(Op.Triangle, color, true, cross / 2, a: a, b: b, f0: cross).C = c;
    }

    // Pictures have soft edges and holes: never solid.
    public void DrawTexture(EngineTexture texture, RectF source, RectF destination, float rotationDegrees, EngineColor tint) =>
        Add(Op.Texture, tint, false, 0f, destination, new Vector2(source.X, source.Y), new Vector2(source.Width, source.Height), rotationDegrees)
            .Texture = texture;

    public void DrawText(ReadOnlySpan<byte> utf8, Vector2 topLeft, float size, EngineColor c) => AddText(Op.Text, utf8, topLeft, size, c, default, 0f);

    public void DrawTextOutlined(ReadOnlySpan<byte> utf8, Vector2 topLeft, float size, EngineColor c, EngineColor outline, float width) =>
        AddText(Op.TextOutlined, utf8, topLeft, size, c, outline, width);

    private void AddText(Op op, ReadOnlySpan<byte> utf8, Vector2 topLeft, float size, EngineColor c, EngineColor outline, float width)
    {
        if (_textUsed + utf8.Length > _text.Length) Array.Resize(ref _text, Math.Max(_text.Length * 2, _textUsed + utf8.Length));
        utf8.CopyTo(_text.AsSpan(_textUsed));
        ref var call = ref Add(op, c, false, a: topLeft, f0: size, f1: width);
        call.Color2 = outline;
        call.TextStart = _textUsed;
        call.TextLength = utf8.Length;
        _textUsed += utf8.Length;
    }

    public Vector2 MeasureText(ReadOnlySpan<byte> utf8, float size) => _fonts.Measure(utf8, size);

    public void PushClip(RectF r)
    {
        if (_clips.Count > 0)
        {
            var top = _clips.Peek();
            float x0 = MathF.Max(top.X, r.X), y0 = MathF.Max(top.Y, r.Y);
            float x1 = MathF.Min(top.Right, r.Right), y1 = MathF.Min(top.Bottom, r.Bottom);
            r = new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
        _clips.Push(r);
        _clipRects.Add(r);
        _clip = _clipRects.Count - 1;
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count == 0) _clip = -1;
        else
        {
            _clipRects.Add(_clips.Peek());
            _clip = _clipRects.Count - 1;
        }
    }

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    private static extern void GlClear(uint mask);

    private static bool _depthClearMissing;

    private static bool ClearDepth()
    {
        if (_depthClearMissing || !OperatingSystem.IsLinux()) return false;
        try { GlClear(0x100); return true; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _depthClearMissing = true; return false; }
    }

    /// <summary>
    /// Plays the frame's calls; overlays that leave clips open do not leak them into the next frame.
    /// <paramref name="underlay"/> draws what lies under every call (the smoothed world): after the solid shapes
    /// when they go first, so it skips the pixels they cover.
    /// </summary>
    public void EndFrame(Action? underlay = null)
    {
        float screen = (float)Width * Height;
        bool sorted = _count < Far / Layer - 2 && screen > 0 && _solidArea >= screen * SolidShareWorthSorting && ClearDepth();
        int shownClip = -1;
        if (!sorted)
        {
            underlay?.Invoke();
            for (int i = 0; i < _count; i++) Play(ref _calls[i], ref shownClip);
        }
        else
        {
            if (_order.Length < _count) _order = new int[_calls.Length];
            if (_solid.Length < _count) _solid = new bool[_calls.Length];
            for (int i = 0; i < _count; i++) _solid[i] = _calls[i].Solid;
            int firstSeeThrough = PlayOrder(_solid.AsSpan(0, _count), _order);
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, Width, Height, 0, 0, Far));
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            for (int k = 0; k <= _count; k++)
            {
                if (k == firstSeeThrough)
                {
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableDepthMask();
                    if (underlay != null)
                    {
                        if (shownClip >= 0) { Raylib.EndScissorMode(); shownClip = -1; }
                        Rlgl.PushMatrix();
                        Rlgl.Translatef(0, 0, LayerZ(-1));
                        underlay();
                        Rlgl.PopMatrix();
                    }
                }
                if (k == _count) break;
                int i = _order[k];
                Rlgl.PushMatrix();
                Rlgl.Translatef(0, 0, LayerZ(i));
                Play(ref _calls[i], ref shownClip);
                Rlgl.PopMatrix();
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, Width, Height, 0, 0, 1));
        }
        if (shownClip >= 0) Raylib.EndScissorMode();
        _clips.Clear();
        _clipRects.Clear();
        _clip = -1;
        _count = 0;
        _textUsed = 0;
        _solidArea = 0f;
        // Let go of the pictures the calls held.
        Array.Clear(_calls, 0, _calls.Length);
    }

    /// <summary>A solid fill smaller than this (in window pixels, once shrunk) is not worth hiding the world under.</summary>
    private const float HidingArea = 2048f;

    /// <summary>
    /// How far inside its solid shapes the world is still drawn: the smoothing pass reads up to four pixels round
    /// each one, so the world just outside a panel is smoothed from what truly lies beside it.
    /// </summary>
    internal const float HidingInset = 6f;

    [DllImport("libGL.so.1", EntryPoint = "glDepthRange")]
    private static extern void GlDepthRange(double near, double far);

    /// <summary>
    /// Called after a camera clears the depth: marks the big solid fills this frame's overlays will lay over the
    /// world (shrunk by <see cref="HidingInset"/>) as nearest in depth, writing no colour, so the world's pixels
    /// under a panel or a button are never shaded.
    /// </summary>
    public void HideUnderSolids()
    {
        if (_depthClearMissing || !OperatingSystem.IsLinux()) return;
        bool any = false;
        for (int i = 0; i < _count && !any; i++) any = Hides(in _calls[i], out _);
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var view = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, Width, Height, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.ColorMask(false, false, false, false);
        try
        {
            GlDepthRange(0, 0);
            for (int i = 0; i < _count; i++)
            {
                if (!Hides(in _calls[i], out var inner)) continue;
                ref var c = ref _calls[i];
                if (c.Op == Op.RoundedRect)
                    Raylib.DrawRectangleRounded(Rect(inner), Roundness(inner, MathF.Max(0f, c.F0 - HidingInset)), 8, Raylib_cs.Color.White);
                else Raylib.DrawRectangleRec(Rect(inner), Raylib_cs.Color.White);
            }
            Rlgl.DrawRenderBatchActive();
            GlDepthRange(0, 1);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _depthClearMissing = true; }
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
    }

    /// <summary>True for a solid, unclipped fill big enough to hide the world under; <paramref name="inner"/> is it shrunk.</summary>
    internal static bool Hides(in Call c, out RectF inner)
    {
        inner = default;
        if (!c.Solid || c.Clip >= 0 || c.Op is not (Op.Rect or Op.RoundedRect)) return false;
        inner = new RectF(c.R.X + HidingInset, c.R.Y + HidingInset, c.R.Width - 2 * HidingInset, c.R.Height - 2 * HidingInset);
        return inner.Width > 0 && inner.Height > 0 && inner.Width * inner.Height >= HidingArea;
    }

    /// <summary>
    /// The order the calls are played in when solid ones go first: the solid ones topmost first (writing depth),
    /// then the others in their own order (tested against it). Returns where the others begin.
    /// </summary>
    internal static int PlayOrder(ReadOnlySpan<bool> solid, Span<int> order)
    {
        int k = 0;
        for (int i = solid.Length - 1; i >= 0; i--)
            if (solid[i]) order[k++] = i;
        int others = k;
        for (int i = 0; i < solid.Length; i++)
            if (!solid[i]) order[k++] = i;
        return others;
    }

    /// <summary>
    /// How far call <paramref name="i"/> is moved toward the viewer: Raylib draws flat shapes at -1 (in a view
    /// from 0 to <see cref="Far"/>), and later calls lie nearer.
    /// </summary>
    internal static float LayerZ(int i) => -(Far - 2f) + (i + 1) * Layer;

    private unsafe void Play(ref Call c, ref int shownClip)
    {
        if (c.Clip != shownClip)
        {
            if (c.Clip < 0) Raylib.EndScissorMode();
            else
            {
                var r = _clipRects[c.Clip];
                Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
            }
            shownClip = c.Clip;
        }
        var color = ToRaylib(c.Color);
        switch (c.Op)
        {
            case Op.Rect: Raylib.DrawRectangleRec(Rect(c.R), color); break;
            case Op.RoundedRect: Raylib.DrawRectangleRounded(Rect(c.R), Roundness(c.R, c.F0), 8, color); break;
            case Op.StrokeRounded: Raylib.DrawRectangleRoundedLinesEx(Rect(c.R), Roundness(c.R, c.F0), 8, c.F1, color); break;
            case Op.Circle: Raylib.DrawCircleV(c.A, c.F0, color); break;
            case Op.StrokeCircle: Raylib.DrawRing(c.A, MathF.Max(0, c.F0 - c.F1 / 2), c.F0 + c.F1 / 2, 0, 360, 48, color); break;
            case Op.Line: Raylib.DrawLineEx(c.A, c.B, c.F0, color); break;
            case Op.Triangle:
                // Raylib fills only one winding; give it the one it wants.
                if (c.F0 > 0) Raylib.DrawTriangle(c.A, c.C, c.B, color);
                else Raylib.DrawTriangle(c.A, c.B, c.C, color);
                break;
            case Op.Texture:
            {
                var tex = _gpu.TextureOf(c.Texture);
                var d = c.R;
                var dest = new Rectangle(d.X + d.Width / 2, d.Y + d.Height / 2, d.Width, d.Height);
                Raylib.DrawTexturePro(tex, new Rectangle(c.A.X, c.A.Y, c.B.X, c.B.Y), dest, new Vector2(d.Width / 2, d.Height / 2), c.F0, color);
                break;
            }
            case Op.Text: _fonts.Draw(_text.AsSpan(c.TextStart, c.TextLength), c.A, c.F0, color); break;
            case Op.TextOutlined:
                _fonts.DrawOutlined(_text.AsSpan(c.TextStart, c.TextLength), c.A, c.F0, color, ToRaylib(c.Color2), c.F1);
                break;
        }
    }
}

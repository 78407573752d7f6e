using System.Numerics;
using Raylib_cs;
using SixFields.Engine.Rendering;
using EngineColor = SixFields.Engine.Rendering.Color;
using EngineTexture = SixFields.Engine.Rendering.Texture;

namespace SixFields.Engine.Desktop;

/// <summary>Flat drawing in window pixels for the overlays, on Raylib's shape and text calls.</summary>
internal sealed class RaylibDraw2D : IDraw2D
{
    private readonly FontSet _fonts;
    private readonly GpuCache _gpu;
    private readonly Stack<RectF> _clips = new();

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

    public void FillRect(RectF r, EngineColor c) => Raylib.DrawRectangleRec(Rect(r), ToRaylib(c));

    public void FillRoundedRect(RectF r, float radius, EngineColor c) =>
        Raylib.DrawRectangleRounded(Rect(r), Roundness(r, radius), 8, ToRaylib(c));

    public void StrokeRoundedRect(RectF r, float radius, float thickness, EngineColor c) =>
        Raylib.DrawRectangleRoundedLinesEx(Rect(r), Roundness(r, radius), 8, thickness, ToRaylib(c));

    public void FillCircle(Vector2 center, float radius, EngineColor c) => Raylib.DrawCircleV(center, radius, ToRaylib(c));

    public void StrokeCircle(Vector2 center, float radius, float thickness, EngineColor c) =>
        Raylib.DrawRing(center, MathF.Max(0, radius - thickness / 2), radius + thickness / 2, 0, 360, 48, ToRaylib(c));

    public void Line(Vector2 a, Vector2 b, float thickness, EngineColor c) => Raylib.DrawLineEx(a, b, thickness, ToRaylib(c));

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, EngineColor color)
    {
        // Raylib fills only one winding; give it the one it wants.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) Raylib.DrawTriangle(a, c, b, ToRaylib(color));
        else Raylib.DrawTriangle(a, b, c, ToRaylib(color));
    }

    public void DrawTexture(EngineTexture texture, RectF source, RectF destination, float rotationDegrees, EngineColor tint)
    {
        var tex = _gpu.TextureOf(texture);
        var dest = new Rectangle(destination.X + destination.Width / 2, destination.Y + destination.Height / 2, destination.Width, destination.Height);
        Raylib.DrawTexturePro(tex, Rect(source), dest, new Vector2(destination.Width / 2, destination.Height / 2), rotationDegrees, ToRaylib(tint));
    }

    public void DrawText(ReadOnlySpan<byte> utf8, Vector2 topLeft, float size, EngineColor c) => _fonts.Draw(utf8, topLeft, size, ToRaylib(c));

    public void DrawTextOutlined(ReadOnlySpan<byte> utf8, Vector2 topLeft, float size, EngineColor c, EngineColor outline, float width) =>
        _fonts.DrawOutlined(utf8, topLeft, size, ToRaylib(c), ToRaylib(outline), width);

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
        Apply(r);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count == 0) Raylib.EndScissorMode();
        else Apply(_clips.Peek());
    }

    private static void Apply(RectF r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    /// <summary>Overlays that leave clips open do not leak them into the next frame.</summary>
    public void EndFrame()
    {
        if (_clips.Count > 0) Raylib.EndScissorMode();
        _clips.Clear();
    }
}

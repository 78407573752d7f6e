using System.Numerics;

namespace SixFields.Engine.Rendering;

/// <summary>
/// Flat drawing in window pixels (origin top left), handed by the backend to overlays such as the UI canvas.
/// Text comes as UTF-8 bytes so callers can cache them instead of marshalling strings every frame.
/// </summary>
public interface IDraw2D
{
    int Width { get; }
    int Height { get; }
    void FillRect(RectF r, Color c);
    void FillRoundedRect(RectF r, float radius, Color c);
    void StrokeRoundedRect(RectF r, float radius, float thickness, Color c);
    void FillCircle(Vector2 center, float radius, Color c);
    void StrokeCircle(Vector2 center, float radius, float thickness, Color c);
    void Line(Vector2 a, Vector2 b, float thickness, Color c);
    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);
    /// <summary>Part of a texture (source in texture pixels) into a destination rectangle, rotated about its centre.</summary>
    void DrawTexture(Texture texture, RectF source, RectF destination, float rotationDegrees, Color tint);
    /// <summary>Draws text at its top-left corner; size is the line height in pixels.</summary>
    void DrawText(ReadOnlySpan<byte> utf8, Vector2 topLeft, float size, Color c);
    /// <summary>Draws text with a rim of another colour all round it, width pixels wide (white text over bright ground).</summary>
    void DrawTextOutlined(ReadOnlySpan<byte> utf8, Vector2 topLeft, float size, Color c, Color outline, float width);
    Vector2 MeasureText(ReadOnlySpan<byte> utf8, float size);
    void PushClip(RectF r);
    void PopClip();
}

/// <summary>Something drawn flat over the world after the cameras (the UI canvas, tip cards).</summary>
public interface IOverlay
{
    /// <summary>Lower orders draw first.</summary>
    int Order { get; }
    void Paint(IDraw2D draw);
}

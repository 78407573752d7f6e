using System.Numerics;

namespace SixFields.Engine.Rendering;

/// <summary>What a camera does to the picture before drawing its view.</summary>
public enum CameraClear
{
    /// <summary>Fill with the clear colour and reset depth (the first camera of a frame).</summary>
    Color,
    /// <summary>Keep the picture, reset depth (a camera drawn over another).</summary>
    DepthOnly,
    /// <summary>Keep both.</summary>
    Nothing,
}

/// <summary>
/// A view into the world from its object's transform, looking along the object's forward (z) axis.
/// Screen points are window pixels with the origin at the top left and y down; their z is the depth
/// in world units in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainTag = "MainCamera";

    private float _fieldOfView = 60f;

    /// <summary>Orthographic (size) or perspective (field of view).</summary>
    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view in degrees, for perspective cameras (kept inside 0.01 … 179).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 179f) : _fieldOfView;
    }

    /// <summary>Half the view height in world units, for orthographic cameras.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;
    public Color ClearColor { get; set; } = Color.Hex("#7EC8F0");
    public CameraClear Clear { get; set; } = CameraClear.Color;

    /// <summary>Cameras draw in increasing depth; the lowest is drawn first.</summary>
    public float Depth { get; set; }

    /// <summary>Distance fog toward the clear colour, as a fraction of the far plane where it starts (1 = none).</summary>
    public float FogStart { get; set; } = 0.35f;

    /// <summary>The picture size this camera maps to (the window, or the headless screen).</summary>
    public float PixelWidth => Runtime.Rendering.ScreenWidth;
    public float PixelHeight => Runtime.Rendering.ScreenHeight;
    public float Aspect => PixelHeight <= 0 ? 1f : PixelWidth / PixelHeight;

    // ---- finding ----

    /// <summary>The running camera tagged "MainCamera" with the lowest depth; failing that, any running camera with the lowest depth.</summary>
    public static Camera? Main => Runtime.Current.Rendering.MainCamera;

    // ---- matrices (engine convention: left-handed, row vectors, depth 0 … 1) ----

    /// <summary>World to camera: x right, y up, z forward, in world units (scale of the object ignored).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var world = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = Near, f = MathF.Max(Far, Near + 1e-4f), a = Aspect;
            var m = new Matrix4x4();
            if (Orthographic)
            {
                float s = MathF.Max(OrthographicSize, 1e-6f);
                m.M11 = 1f / (s * a);
                m.M22 = 1f / s;
                m.M33 = 1f / (f - n);
                m.M43 = -n / (f - n);
                m.M44 = 1f;
            }
            else
            {
                float y = 1f / MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
                m.M11 = y / a;
                m.M22 = y;
                m.M33 = f / (f - n);
                m.M34 = 1f;
                m.M43 = -n * f / (f - n);
            }
            return m;
        }
    }

    public Frustum Frustum => Frustum.FromViewProjection(ViewMatrix * ProjectionMatrix);

    // ---- conversions ----

    /// <summary>A world point to a screen point; z is the depth in front of the camera (negative: behind it).</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var p = Vector3.Transform(world, ViewMatrix);
        float w = PixelWidth, h = PixelHeight;
        float nx, ny;
        if (Orthographic)
        {
            float s = MathF.Max(OrthographicSize, 1e-6f);
            nx = p.X / (s * Aspect);
            ny = p.Y / s;
        }
        else
        {
            float t = MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
            float z = MathF.Abs(p.Z) < 1e-12f ? 1e-12f : p.Z;
            nx = p.X / (z * t * Aspect);
            ny = p.Y / (z * t);
        }
        return new Vector3((nx + 1f) * 0.5f * w, (1f - ny) * 0.5f * h, p.Z);
    }

    /// <summary>
    /// The screen rectangle (pixels, origin top left) a world box covers: the bounding rectangle of its eight
    /// corners. False when a corner lies behind the camera, where the picture of the box has no edge.
    /// </summary>
    public bool TryGetScreenRect(in Bounds world, out RectF screen)
    {
        var min = world.Min;
        var max = world.Max;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var p = WorldToScreen(corner);
            if (!Orthographic && p.Z <= 0f) { screen = default; return false; }
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
        screen = new RectF(x0, y0, x1 - x0, y1 - y0);
        return true;
    }

    /// <summary>A screen point (pixels, and z as depth in world units in front of the camera) to a world point.</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        float w = PixelWidth, h = PixelHeight;
        float nx = w <= 0 ? 0 : screen.X / w * 2f - 1f;
        float ny = h <= 0 ? 0 : 1f - screen.Y / h * 2f;
        Vector3 local;
        if (Orthographic)
        {
            float s = MathF.Max(OrthographicSize, 1e-6f);
            local = new Vector3(nx * s * Aspect, ny * s, screen.Z);
        }
        else
        {
            float t = MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
            local = new Vector3(nx * t * Aspect * screen.Z, ny * t * screen.Z, screen.Z);
        }
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The ray from the near plane through a screen point (its z is ignored).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var a = ScreenToWorld(new Vector3(screen, Near));
        var b = ScreenToWorld(new Vector3(screen, Near + 1f));
        var d = b - a;
        return new Ray(a, d.LengthSquared() < 1e-20f ? Transform.Forward : Vector3.Normalize(d));
    }

    public bool Sees(in Bounds worldBounds) => Frustum.Intersects(worldBounds);

    protected internal override void OnEnabled() => Runtime.Rendering.Add(this);
    protected internal override void OnDisabled() => Runtime.Rendering.Remove(this);
}

/// <summary>The size of the picture: the window's when there is one, else the headless screen size.</summary>
public static class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public static int Width => Runtime.HasCurrent ? Runtime.Current.Rendering.ScreenWidth : DefaultWidth;
    public static int Height => Runtime.HasCurrent ? Runtime.Current.Rendering.ScreenHeight : DefaultHeight;
}

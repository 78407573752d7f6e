using System.Numerics;

namespace SixFields.Engine.Rendering;

/// <summary>
/// A fading strip left behind a moving object: a point is laid each time the object has moved
/// <see cref="PointSpacing"/>, and each point fades over <see cref="Lifetime"/> seconds of game time
/// while its width goes from <see cref="StartWidth"/> to <see cref="EndWidth"/>. With auto-destruct on,
/// the object is destroyed once the last point has faded.
/// </summary>
public sealed class TrailRibbon : Renderer
{
    public struct Point
    {
        public Vector3 Position;
        public double Time;
    }

    private Point[] _points = new Point[64];
    private int _first, _count;
    private double _lastLaid;
    private bool _hasHead;
    private Vector3 _lastPosition;

    public float Lifetime { get; set; } = 5f;
    public float StartWidth { get; set; } = 1f;
    public float EndWidth { get; set; }
    public float PointSpacing { get; set; } = 0.1f;
    public bool AutoDestruct { get; set; }
    /// <summary>While off, no new points are laid; old ones still fade.</summary>
    public bool Emitting { get; set; } = true;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Points still showing, oldest first.</summary>
    public int PointCount => _count;
    public Point GetPoint(int i) => _points[(_first + i) % _points.Length];
    /// <summary>The object's own position, where the strip ends.</summary>
    public Vector3 Head => Transform.Position;

    /// <summary>Seconds of game time the clock has run (the strip's time base).</summary>
    public double Now => Runtime.Clock.Time;

    /// <summary>Forgets every point.</summary>
    public void Clear()
    {
        _first = 0;
        _count = 0;
        _hasHead = false;
        _lastLaid = Now;
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        _lastLaid = Now;
    }

    /// <summary>Late frame: lays a point where the object now stands, lets old points go, and destroys a finished strip when asked.</summary>
    protected internal override void OnLateFrame() => Advance();

    internal void Advance()
    {
        double now = Now;
        while (_count > 0 && now - _points[_first].Time >= Lifetime)
        {
            _first = (_first + 1) % _points.Length;
            _count--;
        }
        var here = Transform.Position;
        if (Emitting)
        {
            // A still object lays nothing new, so its strip can fade out completely.
            if (!_hasHead || Vector3.DistanceSquared(here, _lastPosition) >= PointSpacing * PointSpacing * 0.999f)
            {
                Push(new Point { Position = here, Time = now });
                _hasHead = true;
                _lastPosition = here;
                _lastLaid = now;
            }
        }
        if (AutoDestruct && _count == 0 && now - _lastLaid >= Lifetime) SceneObject.Destroy();
    }

    private void Push(Point p)
    {
        if (_count == _points.Length)
        {
            var bigger = new Point[_points.Length * 2];
            for (int i = 0; i < _count; i++) bigger[i] = GetPoint(i);
            _points = bigger;
            _first = 0;
        }
        _points[(_first + _count) % _points.Length] = p;
        _count++;
    }

    /// <summary>Width and colour of a point of a given age.</summary>
    public float WidthAt(double age) => StartWidth + (EndWidth - StartWidth) * Fraction(age);
    public Color ColorAt(double age) => Color.Lerp(StartColor, EndColor, Fraction(age));
    private float Fraction(double age) => Lifetime <= 0 ? 1f : Math.Clamp((float)(age / Lifetime), 0f, 1f);

    public override bool TryGetWorldBounds(out Bounds bounds)
    {
        if (_count == 0) { bounds = default; return false; }
        bounds = new Bounds(Head, Vector3.Zero);
        for (int i = 0; i < _count; i++) bounds.Encapsulate(GetPoint(i).Position);
        float w = MathF.Max(StartWidth, EndWidth) * 0.5f;
        bounds.Extents += new Vector3(w);
        return true;
    }

    protected internal override void OnCopied(Component original)
    {
        base.OnCopied(original);
        _points = new Point[64];
        _first = _count = 0;
        _hasHead = false;
    }
}

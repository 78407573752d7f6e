namespace SixFields.Engine.Rendering;

/// <summary>
/// The cameras and renderers that are running in a runtime (enabled and active), kept as they switch on and
/// off so the backends never search the scene. Also the shared visibility test of the frame.
/// </summary>
public sealed class RenderWorld
{
    private readonly Runtime _rt;
    private readonly List<Camera> _cameras = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<Camera> _sorted = new();
    private Frustum[] _frustums = new Frustum[4];

    internal RenderWorld(Runtime rt) { _rt = rt; }

    /// <summary>Screen size used when there is no window (tests and headless runs).</summary>
    public int HeadlessWidth { get; set; } = Screen.DefaultWidth;
    public int HeadlessHeight { get; set; } = Screen.DefaultHeight;

    public int ScreenWidth => _rt.Backend.Window?.Width ?? HeadlessWidth;
    public int ScreenHeight => _rt.Backend.Window?.Height ?? HeadlessHeight;

    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>Frames whose visibility has been worked out.</summary>
    public long FramesDrawn { get; private set; }

    internal void Add(Camera c)
    {
        if (!_cameras.Contains(c)) _cameras.Add(c);
    }

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(Renderer r)
    {
        if (r.WorldIndex >= 0) return;
        r.WorldIndex = _renderers.Count;
        _renderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        int i = r.WorldIndex;
        if (i < 0 || i >= _renderers.Count || _renderers[i] != r) return;
        int last = _renderers.Count - 1;
        var moved = _renderers[last];
        _renderers[i] = moved;
        moved.WorldIndex = i;
        _renderers.RemoveAt(last);
        r.WorldIndex = -1;
    }

    /// <summary>The running camera tagged "MainCamera" with the lowest depth, else the running camera with the lowest depth.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? tagged = null, any = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (c.IsDestroyed) continue;
                if (c.SceneObject.CompareTag(Camera.MainTag) && (tagged == null || c.Depth < tagged.Depth)) tagged = c;
                if (any == null || c.Depth < any.Depth) any = c;
            }
            return tagged ?? any;
        }
    }

    /// <summary>The running cameras in drawing order (lowest depth first, then creation order). The list is reused.</summary>
    public List<Camera> CamerasInDrawOrder()
    {
        _sorted.Clear();
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int at = _sorted.Count;
            while (at > 0 && (_sorted[at - 1].Depth > c.Depth ||
                              (_sorted[at - 1].Depth == c.Depth && _sorted[at - 1].Serial > c.Serial))) at--;
            _sorted.Insert(at, c);
        }
        return _sorted;
    }

    /// <summary>Marks each running renderer visible when its world bounds meet some running camera's view.</summary>
    public void ComputeVisibility()
    {
        int nc = _cameras.Count;
        if (_frustums.Length < nc) _frustums = new Frustum[nc * 2];
        for (int i = 0; i < nc; i++) _frustums[i] = _cameras[i].Frustum;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            bool seen = false;
            if (nc > 0 && r.TryGetWorldBounds(out var b))
            {
                for (int k = 0; k < nc && !seen; k++) seen = _frustums[k].Intersects(b);
            }
            r.IsVisible = seen;
        }
        FramesDrawn++;
    }
}

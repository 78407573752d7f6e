using System.Numerics;

namespace SixFields.Engine.Rendering;

/// <summary>
/// Triangles in an object's own space. A triangle's front face is the one from which its corners run clockwise
/// (the left-handed world's convention). The backend uploads the arrays on first use and again when <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uvs = [];
    private Color32[] _colors = [];
    private int[] _triangles = [];

    public Mesh(string name = "") { Name = name; }

    public string Name { get; set; }
    public int Version { get; private set; }
    public Bounds Bounds { get; private set; }

    public Vector3[] Vertices { get => _vertices; set { Unfrozen(); _vertices = value ?? []; RecalculateBounds(); Changed(); } }
    /// <summary>One per vertex, or empty (the backend then uses face normals).</summary>
    public Vector3[] Normals { get => _normals; set { Unfrozen(); _normals = value ?? []; Changed(); } }
    /// <summary>Texture coordinates, (0, 0) at the bottom left of a texture; one per vertex, or empty.</summary>
    public Vector2[] Uvs { get => _uvs; set { Unfrozen(); _uvs = value ?? []; Changed(); } }
    /// <summary>Vertex colours multiplied into the material colour; one per vertex, or empty (white).</summary>
    public Color32[] Colors { get => _colors; set { Unfrozen(); _colors = value ?? []; Changed(); } }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            Unfrozen();
            var t = value ?? [];
            if (t.Length % 3 != 0) throw new ArgumentException($"mesh '{Name}': {t.Length} triangle indices is not a multiple of 3");
            for (int i = 0; i < t.Length; i++)
                if ((uint)t[i] >= (uint)_vertices.Length)
                    throw new ArgumentException($"mesh '{Name}': triangle index {t[i]} is outside the {_vertices.Length} vertices");
            _triangles = t;
            Changed();
        }
    }

    public int VertexCount => _vertices.Length;
    public int TriangleCount => _triangles.Length / 3;

    /// <summary>Call after changing array contents in place.</summary>
    public void Changed()
    {
        Unfrozen();
        Version++;
    }

    /// <summary>
    /// Art shared by a whole run: it never changes again, so every scene may draw it and a renderer may keep its
    /// upload across scene loads.
    /// </summary>
    public bool IsFrozen { get; private set; }

    public void Freeze() => IsFrozen = true;

    private void Unfrozen()
    {
        if (IsFrozen) throw new InvalidOperationException($"mesh '{Name}' is shared art and cannot change; change a copy");
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals: each vertex gets the average of the faces it belongs to.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            var f = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }

    /// <summary>Gives every triangle its own corners and face normal, so facets read in the light.</summary>
    public Mesh Faceted()
    {
        int n = _triangles.Length;
        var v = new Vector3[n];
        var nn = new Vector3[n];
        var uv = _uvs.Length == _vertices.Length ? new Vector2[n] : [];
        var col = _colors.Length == _vertices.Length ? new Color32[n] : [];
        var t = new int[n];
        for (int i = 0; i + 2 < n; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int src = _triangles[i + k];
                v[i + k] = _vertices[src];
                if (uv.Length > 0) uv[i + k] = _uvs[src];
                if (col.Length > 0) col[i + k] = _colors[src];
                t[i + k] = i + k;
            }
            var f = Vector3.Cross(v[i + 1] - v[i], v[i + 2] - v[i]);
            f = f.LengthSquared() > 1e-20f ? Vector3.Normalize(f) : Vector3.UnitY;
            nn[i] = nn[i + 1] = nn[i + 2] = f;
        }
        return Custom(v, t, nn, uv, col, Name);
    }

    /// <summary>A mesh from arrays; optional arrays must have one entry per vertex or be empty.</summary>
    public static Mesh Custom(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uvs = null,
        Color32[]? colors = null, string name = "custom")
    {
        void Check(int len, string what)
        {
            if (len != 0 && len != vertices.Length)
                throw new ArgumentException($"mesh '{name}': {len} {what} for {vertices.Length} vertices");
        }
        Check(normals?.Length ?? 0, "normals");
        Check(uvs?.Length ?? 0, "texture coordinates");
        Check(colors?.Length ?? 0, "colours");
        var m = new Mesh(name) { Vertices = vertices, Triangles = triangles, Uvs = uvs ?? [], Colors = colors ?? [] };
        if (normals is { Length: > 0 }) m.Normals = normals;
        else m.RecalculateNormals();
        return m;
    }

    /// <summary>One mesh from several, each placed by its matrix (for merging many static parts into one draw).</summary>
    public static Mesh Combine(IReadOnlyList<(Mesh mesh, Matrix4x4 placement)> parts, string name = "combined")
    {
        int nv = 0, nt = 0;
        foreach (var (m, _) in parts) { nv += m.VertexCount; nt += m._triangles.Length; }
        var v = new Vector3[nv];
        var n = new Vector3[nv];
        var uv = new Vector2[nv];
        var col = new Color32[nv];
        var t = new int[nt];
        int ov = 0, ot = 0;
        foreach (var (m, placement) in parts)
        {
            Matrix4x4.Invert(placement, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            for (int i = 0; i < m.VertexCount; i++)
            {
                v[ov + i] = Vector3.Transform(m._vertices[i], placement);
                var nn = i < m._normals.Length ? Vector3.TransformNormal(m._normals[i], normalMatrix) : Vector3.UnitY;
                n[ov + i] = nn.LengthSquared() > 1e-20f ? Vector3.Normalize(nn) : Vector3.UnitY;
                uv[ov + i] = i < m._uvs.Length ? m._uvs[i] : Vector2.Zero;
                col[ov + i] = i < m._colors.Length ? m._colors[i] : new Color32(255, 255, 255);
            }
            for (int i = 0; i < m._triangles.Length; i++) t[ot + i] = m._triangles[i] + ov;
            ov += m.VertexCount;
            ot += m._triangles.Length;
        }
        return Custom(v, t, n, uv, col, name);
    }
}

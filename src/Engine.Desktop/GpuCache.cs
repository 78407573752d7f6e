using System.Numerics;
using Raylib_cs;
using EngineMesh = SixFields.Engine.Rendering.Mesh;
using EngineTexture = SixFields.Engine.Rendering.Texture;

namespace SixFields.Engine.Desktop;

/// <summary>
/// The engine's world is left-handed (z forward); the GPU's is right-handed (z toward the viewer).
/// Mirroring z converts one to the other; it also turns clockwise front faces into counter-clockwise ones
/// once the corner order of each triangle is reversed.
/// </summary>
internal static class GpuSpace
{
    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>An engine placement (row vectors) as the GPU's model matrix, in Raylib's element order.</summary>
    public static Matrix4x4 Model(in Matrix4x4 m)
    {
        var g = m;
        g.M13 = -g.M13; g.M23 = -g.M23; g.M43 = -g.M43;
        g.M31 = -g.M31; g.M32 = -g.M32; g.M34 = -g.M34;
        return Matrix4x4.Transpose(g);
    }
}

/// <summary>
/// Meshes and textures uploaded once and again when their version changes. A scene's own are let go once the
/// next scene has drawn its first frame; the run's shared art (frozen) stays through scene loads and goes only
/// when nothing has drawn it for a while (the market's pictures during a long field level).
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private sealed class GpuMesh
    {
        public Mesh Mesh;
        public int Version;
        public long LastUsed;
        public bool Kept;
    }

    private sealed class GpuTexture
    {
        public Texture2D Texture;
        public int Version;
        public bool Smooth, Repeat;
        public long LastUsed;
        public bool Kept;
    }

    private long _frame;
    private bool _sceneChanged;
    private readonly List<EngineMesh> _oldMeshes = new();
    private readonly List<EngineTexture> _oldTextures = new();

    private readonly Dictionary<EngineMesh, GpuMesh> _meshes = new();
    private readonly Dictionary<EngineTexture, GpuTexture> _textures = new();

    public Texture2D White { get; }

    public GpuCache()
    {
        var white = new EngineTexture(4, 4, "white");
        Array.Fill(white.Pixels, new Rendering.Color32(255, 255, 255));
        White = Upload(white);
    }

    public int MeshCount => _meshes.Count;
    public int TextureCount => _textures.Count;

    public Mesh MeshOf(EngineMesh m)
    {
        if (_meshes.TryGetValue(m, out var g))
        {
            g.LastUsed = _frame;
            if (g.Version == m.Version) return g.Mesh;
            Raylib.UnloadMesh(g.Mesh);
        }
        else
        {
            g = new GpuMesh();
            _meshes[m] = g;
        }
        g.Mesh = Upload(m);
        g.Version = m.Version;
        g.LastUsed = _frame;
        g.Kept = m.IsFrozen;
        return g.Mesh;
    }

    public Texture2D TextureOf(EngineTexture? t)
    {
        if (t == null) return White;
        if (_textures.TryGetValue(t, out var g))
        {
            g.LastUsed = _frame;
            if (g.Version != t.Version)
            {
                if (g.Texture.Mipmaps > 1)
                {
                    Raylib.UnloadTexture(g.Texture);
                    g.Texture = Upload(t);
                    Sampling(g, t);
                }
                else fixed (Rendering.Color32* p = t.Pixels) Raylib.UpdateTexture(g.Texture, p);
                g.Version = t.Version;
            }
            if (g.Smooth != t.Smooth || g.Repeat != t.Repeat) Sampling(g, t);
            return g.Texture;
        }
        g = new GpuTexture { Texture = Upload(t), Version = t.Version, LastUsed = _frame, Kept = t.IsFrozen };
        Sampling(g, t);
        _textures[t] = g;
        return g.Texture;
    }

    /// <summary>A new scene has loaded: at the end of its first frame, what that frame did not draw is let go.</summary>
    public void SceneChanged() => _sceneChanged = true;

    /// <summary>
    /// Called once a frame. After a scene load what is not the run's shared art and was not drawn is let go, and
    /// now and then whatever has not been drawn for a while; either is sent again if it comes back.
    /// </summary>
    public void EndFrame(long unusedFrames = 600)
    {
        if (_sceneChanged)
        {
            // Used this frame: LastUsed == _frame; anything older belongs to the scene just left.
            _sceneChanged = false;
            LetGo(0, keepShared: true);
            NativeHeap.GiveBack();
        }
        _frame++;
        if (_frame % unusedFrames == 0) LetGo(unusedFrames, keepShared: false);
    }

    private void LetGo(long unusedFrames, bool keepShared)
    {
        _oldMeshes.Clear();
        foreach (var kv in _meshes)
            if (!(keepShared && kv.Value.Kept) && _frame - kv.Value.LastUsed > unusedFrames) _oldMeshes.Add(kv.Key);
        foreach (var m in _oldMeshes)
        {
            Raylib.UnloadMesh(_meshes[m].Mesh);
            _meshes.Remove(m);
        }
        _oldTextures.Clear();
        foreach (var kv in _textures)
            if (!(keepShared && kv.Value.Kept) && _frame - kv.Value.LastUsed > unusedFrames) _oldTextures.Add(kv.Key);
        foreach (var t in _oldTextures)
        {
            Raylib.UnloadTexture(_textures[t].Texture);
            _textures.Remove(t);
        }
    }

    private static void Sampling(GpuTexture g, EngineTexture t)
    {
        g.Smooth = t.Smooth;
        g.Repeat = t.Repeat;
        Raylib.SetTextureFilter(g.Texture, t.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(g.Texture, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    private static Texture2D Upload(EngineTexture t)
    {
        // A tiled surface (grass, soil, road) is seen far off at a slant: smaller copies of it keep the distant
        // pixels from reading scattered texels, which shimmers and is slow on a software renderer. Made here:
        // the GL's own mipmap making costs a software renderer tens of milliseconds at its first use.
        int levels = 1;
        var pixels = t.Repeat && t.Smooth ? MipChain(t, out levels) : t.Pixels;
        fixed (Rendering.Color32* p = pixels)
        {
            var img = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(img);
        }
    }

    /// <summary>The picture followed by its halvings down to one pixel, each the average of four (made once per upload).</summary>
    internal static Rendering.Color32[] MipChain(EngineTexture t, out int levels)
    {
        int total = 0, w = t.Width, h = t.Height;
        levels = 0;
        while (true)
        {
            total += w * h;
            levels++;
            if (w == 1 && h == 1) break;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        var chain = new Rendering.Color32[total];
        t.Pixels.CopyTo(chain, 0);
        int from = 0, pw = t.Width, ph = t.Height, to = pw * ph;
        for (int level = 1; level < levels; level++)
        {
            int nw = Math.Max(1, pw / 2), nh = Math.Max(1, ph / 2);
            for (int y = 0; y < nh; y++)
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, pw - 1), x1 = Math.Min(2 * x + 1, pw - 1);
                    int y0 = Math.Min(2 * y, ph - 1), y1 = Math.Min(2 * y + 1, ph - 1);
                    Rendering.Color32 a = chain[from + y0 * pw + x0], b = chain[from + y0 * pw + x1];
                    Rendering.Color32 c = chain[from + y1 * pw + x0], d = chain[from + y1 * pw + x1];
                    chain[to + y * nw + x] = new Rendering.Color32(
                        (byte)((a.R + b.R + c.R + d.R + 2) >> 2), (byte)((a.G + b.G + c.G + d.G + 2) >> 2),
                        (byte)((a.B + b.B + c.B + d.B + 2) >> 2), (byte)((a.A + b.A + c.A + d.A + 2) >> 2));
                }
            from = to;
            to += nw * nh;
            pw = nw;
            ph = nh;
        }
        return chain;
    }

    /// <summary>Copies the arrays into Raylib's own memory (mirrored, corners reversed) and sends them to the GPU.</summary>
    public static Mesh Upload(EngineMesh m)
    {
        var verts = m.Vertices;
        var tris = m.Triangles;
        var normals = m.Normals.Length == verts.Length ? m.Normals : SmoothNormals(verts, tris);
        var uvs = m.Uvs;
        var colors = m.Colors;
        bool indexed = verts.Length <= ushort.MaxValue;
        int n = indexed ? verts.Length : tris.Length;
        var mesh = new Mesh { VertexCount = n, TriangleCount = tris.Length / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        for (int k = 0; k < n; k++)
        {
            int i = indexed ? k : tris[k - k % 3 + (k % 3 == 0 ? 0 : 3 - k % 3)];
            var p = verts[i];
            mesh.Vertices[k * 3] = p.X; mesh.Vertices[k * 3 + 1] = p.Y; mesh.Vertices[k * 3 + 2] = -p.Z;
            var nn = normals[i];
            mesh.Normals[k * 3] = nn.X; mesh.Normals[k * 3 + 1] = nn.Y; mesh.Normals[k * 3 + 2] = -nn.Z;
            var uv = i < uvs.Length ? uvs[i] : Vector2.Zero;
            mesh.TexCoords[k * 2] = uv.X; mesh.TexCoords[k * 2 + 1] = uv.Y;
            var c = i < colors.Length ? colors[i] : new Rendering.Color32(255, 255, 255);
            mesh.Colors[k * 4] = c.R; mesh.Colors[k * 4 + 1] = c.G; mesh.Colors[k * 4 + 2] = c.B; mesh.Colors[k * 4 + 3] = c.A;
        }
        if (indexed)
        {
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(tris.Length * sizeof(ushort)));
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                mesh.Indices[t] = (ushort)tris[t];
                mesh.Indices[t + 1] = (ushort)tris[t + 2];
                mesh.Indices[t + 2] = (ushort)tris[t + 1];
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        // Drawing reads the GPU's copy; Raylib's would stay in the C heap for the mesh's life. The indices stay:
        // their presence is what makes Raylib draw the mesh indexed.
        Raylib.MemFree(mesh.Vertices); mesh.Vertices = null;
        Raylib.MemFree(mesh.Normals); mesh.Normals = null;
        Raylib.MemFree(mesh.TexCoords); mesh.TexCoords = null;
        Raylib.MemFree(mesh.Colors); mesh.Colors = null;
        return mesh;
    }

    internal static Vector3[] SmoothNormals(Vector3[] v, int[] t)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var f = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            n[t[i]] += f; n[t[i + 1]] += f; n[t[i + 2]] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    public void Dispose()
    {
        foreach (var g in _meshes.Values) Raylib.UnloadMesh(g.Mesh);
        foreach (var g in _textures.Values) Raylib.UnloadTexture(g.Texture);
        Raylib.UnloadTexture(White);
        _meshes.Clear();
        _textures.Clear();
    }
}

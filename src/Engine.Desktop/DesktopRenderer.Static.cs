using System.Numerics;
using Raylib_cs;
using SixFields.Engine.Rendering;
using EngineMaterial = SixFields.Engine.Rendering.Material;
using EngineMesh = SixFields.Engine.Rendering.Mesh;

namespace SixFields.Engine.Desktop;

// Scenery that stands still (houses, snowmen, penguins, fence runs) drawn as one mesh per material and patch of
// ground: the software renderer pays for every drawing call, and a farm is mostly small pieces that never move.
internal sealed unsafe partial class DesktopRenderer
{
    /// <summary>Frames a piece must stand still before it joins the scenery.</summary>
    public const int StillFrames = 120;
    /// <summary>Pieces bigger than this are drawn alone (the ground, the sky).</summary>
    public const int MaxSceneryTriangles = 2048;
    /// <summary>Side of the square patches the scenery is merged by, in metres, so what lies out of view is skipped.</summary>
    public const float PatchSize = 32f;

    private sealed class Still
    {
        public int TransformVersion, MeshVersion;
        public EngineMesh? Mesh;
        public EngineMaterial? Material;
        public long Since, LastSeen;
        /// <summary>Moved or changed while part of the scenery: drawn alone from then on.</summary>
        public bool Mover;
        public Scenery? Group;
    }

    private sealed class Scenery
    {
        public EngineMaterial Material = null!;
        public Raylib_cs.Mesh Mesh;
        public readonly List<(MeshRenderer Renderer, Still Still)> Members = new();
        /// <summary>Its place in the frame's nearest-first list of opaque groups.</summary>
        public readonly Batch Entry = new() { Count = 1 };
        public long CheckedFrame;
        public bool Gone;
    }

    private readonly Dictionary<MeshRenderer, Still> _still = new();
    private readonly List<Scenery> _scenery = new();
    private readonly Dictionary<(EngineMaterial, int, int), List<MeshRenderer>> _candidates = new();
    private readonly List<MeshRenderer> _staleStill = new();
    private readonly Dictionary<(EngineMesh, EngineMaterial), int> _copies = new();

    /// <summary>Meshes drawn as part of the scenery in the last frame.</summary>
    public int SceneryPieces { get; private set; }

    /// <summary>
    /// This renderer's piece of scenery, when it has one that is still whole; a group whose piece moved, changed,
    /// went out or was destroyed is broken up first, and its pieces are drawn alone until they have stood still again.
    /// </summary>
    private Scenery? SceneryOf(MeshRenderer mr)
    {
        if (_still.Count == 0 || !_still.TryGetValue(mr, out var still) || still.Group is not { } g) return null;
        if (g.CheckedFrame != _frame)
        {
            g.CheckedFrame = _frame;
            for (int i = 0; i < g.Members.Count; i++)
            {
                var (r, s) = g.Members[i];
                if (r.IsDestroyed || !r.IsActiveAndEnabled || Changed(r, s))
                {
                    s.Mover = true;
                    BreakUp(g);
                    return null;
                }
            }
        }
        return still.Group;
    }

    private static bool Changed(MeshRenderer r, Still s) =>
        r.Transform.Version != s.TransformVersion || r.Mesh != s.Mesh || r.Mesh!.Version != s.MeshVersion || r.GetSharedMaterial(0) != s.Material;

    private void UseScenery(Scenery g, float reach)
    {
        var e = g.Entry;
        if (e.LastPass != _pass)
        {
            e.LastPass = _pass;
            e.LastUsed = _frame;
            e.Reach = reach;
            _used.Add(e);
        }
        else if (reach < e.Reach) e.Reach = reach;
        SceneryPieces++;
    }

    private void BreakUp(Scenery g)
    {
        if (g.Gone) return;
        g.Gone = true;
        for (int i = 0; i < g.Members.Count; i++)
        {
            var s = g.Members[i].Still;
            s.Group = null;
            s.Since = _frame;
        }
        Raylib.UnloadMesh(g.Mesh);
        _scenery.Remove(g);
    }

    /// <summary>
    /// Every so often: notes which opaque pieces stand still, and merges those that have stood still long enough
    /// into one mesh per material and patch (allocates only when it merges). A mesh with enough copies to go out
    /// in one instanced call stays with that call.
    /// </summary>
    private void GatherScenery(RenderWorld world)
    {
        foreach (var list in _candidates.Values) list.Clear();
        _copies.Clear();
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i] is MeshRenderer { Mesh: { } m } r && r.GetSharedMaterial(0) is { } rm)
                _copies[(m, rm)] = _copies.GetValueOrDefault((m, rm)) + 1;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer { Mesh: { } mesh } mr) continue;
            var mat = mr.GetSharedMaterial(0);
            if (mat == null || mat.Blend != Rendering.BlendMode.Opaque || mesh.Triangles.Length / 3 > MaxSceneryTriangles ||
                _copies[(mesh, mat)] >= InstancingThreshold) continue;
            if (!_still.TryGetValue(mr, out var s))
            {
                s = new Still { Since = _frame, Mesh = mesh, MeshVersion = mesh.Version, Material = mat, TransformVersion = mr.Transform.Version };
                _still[mr] = s;
            }
            s.LastSeen = _frame;
            if (s.Mover) continue;
            if (Changed(mr, s))
            {
                if (s.Group != null)
                {
                    s.Mover = true;
                    BreakUp(s.Group);
                    continue;
                }
                s.TransformVersion = mr.Transform.Version;
                s.Mesh = mesh;
                s.MeshVersion = mesh.Version;
                s.Material = mat;
                s.Since = _frame;
                continue;
            }
            if (s.Group != null || _frame - s.Since < StillFrames || !mr.TryGetWorldBounds(out var b)) continue;
            var key = (mat, (int)MathF.Floor(b.Center.X / PatchSize), (int)MathF.Floor(b.Center.Z / PatchSize));
            if (!_candidates.TryGetValue(key, out var members)) _candidates[key] = members = new List<MeshRenderer>();
            members.Add(mr);
        }
        foreach (var (key, members) in _candidates)
            if (members.Count >= 2) Merge(key.Item1, members);
    }

    private readonly List<(EngineMesh, Matrix4x4)> _pieces = new();

    private void Merge(EngineMaterial mat, List<MeshRenderer> members)
    {
        var g = new Scenery { Material = mat };
        g.Entry.Group = g;
        g.Entry.LastUsed = _frame;
        _pieces.Clear();
        foreach (var r in members)
        {
            _pieces.Add((r.Mesh!, r.Transform.LocalToWorld));
            var s = _still[r];
            s.Group = g;
            g.Members.Add((r, s));
        }
        g.Mesh = GpuCache.Upload(MergedMesh(_pieces));
        g.CheckedFrame = _frame;
        _scenery.Add(g);
    }

    /// <summary>Pieces placed in the world as one mesh: corners moved, normals turned as the world shader turns them.</summary>
    internal static EngineMesh MergedMesh(IReadOnlyList<(EngineMesh Mesh, Matrix4x4 Placement)> pieces)
    {
        int verts = 0, tris = 0;
        foreach (var (m, _) in pieces)
        {
            verts += m.VertexCount;
            tris += m.Triangles.Length;
        }
        var v = new Vector3[verts];
        var n = new Vector3[verts];
        var uv = new Vector2[verts];
        var col = new Color32[verts];
        var t = new int[tris];
        int vo = 0, to = 0;
        foreach (var (m, place) in pieces)
        {
            var mv = m.Vertices;
            var normals = m.Normals.Length == mv.Length ? m.Normals : GpuCache.SmoothNormals(mv, m.Triangles);
            for (int k = 0; k < mv.Length; k++)
            {
                v[vo + k] = Vector3.Transform(mv[k], place);
                // By the placement's own axes, scale and all: the shader does not undo a stretch either.
                n[vo + k] = Vector3.TransformNormal(normals[k], place);
                uv[vo + k] = k < m.Uvs.Length ? m.Uvs[k] : Vector2.Zero;
                col[vo + k] = k < m.Colors.Length ? m.Colors[k] : new Color32(255, 255, 255);
            }
            var mt = m.Triangles;
            for (int k = 0; k < mt.Length; k++) t[to + k] = mt[k] + vo;
            vo += mv.Length;
            to += mt.Length;
        }
        return EngineMesh.Custom(v, t, n, uv, col, "scenery");
    }

    private void DrawScenery(Scenery g)
    {
        Surface(g.Material, WorldShader(false, g.Material));
        Raylib.DrawMesh(g.Mesh, _surface, Matrix4x4.Identity);
        MeshDrawCalls++;
    }

    /// <summary>Scenery not drawn for a while (the last scene's) is let go, with what was noted of its pieces.</summary>
    private void DropStaleScenery()
    {
        for (int i = _scenery.Count - 1; i >= 0; i--)
            if (_frame - _scenery[i].Entry.LastUsed > 600) BreakUp(_scenery[i]);
        _staleStill.Clear();
        foreach (var (r, s) in _still)
            if (r.IsDestroyed || _frame - s.LastSeen > 600) _staleStill.Add(r);
        for (int i = 0; i < _staleStill.Count; i++) _still.Remove(_staleStill[i]);
    }

    private void ReleaseScenery()
    {
        for (int i = _scenery.Count - 1; i >= 0; i--) BreakUp(_scenery[i]);
    }
}

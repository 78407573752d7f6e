using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using SixFields.Engine.Platform;
using SixFields.Engine.Rendering;
using SixFields.Engine.Rendering.Art;
using EngineMaterial = SixFields.Engine.Rendering.Material;
using EngineMesh = SixFields.Engine.Rendering.Mesh;

namespace SixFields.Engine.Desktop;

/// <summary>
/// Stage 8 on the window: each running camera by depth draws the opaque meshes (grouped by mesh and material,
/// one instanced call per group, nearest group first so hidden pixels are skipped early), the cut-out sprites
/// in one batch, then the see-through things back to front (sprites, ribbons, particles, transparent meshes),
/// then its text meshes; the overlays follow by order, then a requested screenshot; <see cref="FramePresenter"/>
/// decides when the frame reaches the window.
/// </summary>
internal sealed unsafe partial class DesktopRenderer : IRenderer, IDisposable
{
    /// <summary>Groups at least this big go through one instanced call.</summary>
    public const int InstancingThreshold = 4;

    /// <summary>Where the sun's light travels: from the upper left and behind the usual view, about 50° up.</summary>
    public static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(0.5f, -0.766f, 0.4f));
    public static readonly Vector3 SunColor = new(1.0f, 0.95f, 0.86f);
    public const float Ambient = 0.35f;

    private readonly DesktopWindow _window;
    private readonly GameLog _log;
    private readonly GpuCache _gpu;
    // Built on first use, so a start compiles only what its quality draws with: by sides, quality, instancing and texture.
    private readonly LitShader?[] _shaders = new LitShader?[16];
    private readonly long[] _shaderPass = new long[16];
    private bool _perVertex;
    private Vector3 _sceneEye;
    private Vector4 _sceneFog;
    private Vector2 _sceneFogRange;
    private readonly FrameTarget _target;
    private readonly FramePresenter _presenter;
    private readonly Action _drawWorld;
    private readonly RaylibDraw2D _draw2D;
    private Raylib_cs.Material _surface;
    private readonly Rendering.Texture _puff;
    private readonly EngineMaterial _defaultMaterial = new("default");
    private static readonly Raylib_cs.Color NoCameraSky = RaylibDraw2D.ToRaylib(Rendering.Color.Hex("#7EC8F0"));

    private sealed class Batch
    {
        public EngineMesh Mesh = null!;
        public EngineMaterial Material = null!;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;
        public long LastUsed;
        public long LastPass;
        /// <summary>How far the group reaches from the camera this pass: its nearest piece's far side.</summary>
        public float Reach;
        /// <summary>Set when this entry is merged scenery, drawn as its one mesh.</summary>
        public Scenery? Group;
    }

    // Nearest first: what is drawn first hides what lies behind it before that is shaded.
    private static readonly Comparison<Batch> NearFirst = static (a, b) => a.Reach.CompareTo(b.Reach);

    private struct FlatItem
    {
        public Renderer Renderer;
        public int Order;
        public float Distance;
    }

    // Kept in a field: sorting with a comparer object would wrap it in a new delegate every call.
    private static readonly Comparison<FlatItem> FlatOrder = static (a, b) =>
        a.Order != b.Order ? a.Order.CompareTo(b.Order) : b.Distance.CompareTo(a.Distance);

    private readonly Dictionary<(EngineMesh, EngineMaterial), Batch> _batches = new();
    private readonly List<Batch> _used = new();
    private readonly List<(EngineMesh, EngineMaterial)> _stale = new();
    private FlatItem[] _flat = new FlatItem[256];
    private int _flatCount;
    private readonly List<TextMesh> _texts = new();
    private readonly List<SpriteRenderer> _cutouts = new();
    private readonly List<IOverlay> _overlays = new();
    private string? _pendingShot;
    private long _frame;
    private long _pass;
    private int _sceneLoads;

    public DesktopRenderer(DesktopWindow window, GameLog log, FontSet fonts)
    {
        _window = window;
        _log = log;
        _gpu = new GpuCache();
        _target = new FrameTarget();
        _drawWorld = _target.DrawWorld;
        _presenter = new FramePresenter(new RaylibFrameOutput(), late: _target.Software);
        SuitedQuality = _target.Software ? GraphicsQuality.Fast : GraphicsQuality.Nice;
        Quality = SuitedQuality;
        log.Line($"graphics: {_target.GlRenderer} ({(SuitedQuality == GraphicsQuality.Fast ? "software" : "hardware")}), {SuitedQuality} by default");
        Fonts = fonts;
        _draw2D = new RaylibDraw2D(Fonts, _gpu);
        _surface = Raylib.LoadMaterialDefault();
        var puff = new Rendering.Texture(32, 32, "puff");
        Painter.RadialGradient(puff, Rendering.Color.White, Rendering.Color.White.WithAlpha(0f));
        _puff = puff;
    }

    public FontSet Fonts { get; }

    public GraphicsQuality Quality { get; set; }
    public GraphicsQuality SuitedQuality { get; }

    /// <summary>What a frame draws: all of it, except while a benchmark weighs one part against the rest.</summary>
    internal FrameParts Parts { get; set; } = FrameParts.All;

    /// <summary>Mesh drawing calls of the last frame (a group drawn by instancing counts once).</summary>
    public int MeshDrawCalls { get; private set; }
    public int InstancedGroups { get; private set; }

    public void ShowFinishedFrame() => _presenter.BeforeWindowDraw();

    public bool RequestScreenshot(string absolutePath)
    {
        if (!Path.IsPathFullyQualified(absolutePath))
        {
            _log.Line($"screenshot {absolutePath} not taken: the path must be absolute");
            return false;
        }
        var dir = Path.GetDirectoryName(absolutePath);
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir))
        {
            _log.Line($"screenshot {absolutePath} not taken: folder {dir} does not exist");
            return false;
        }
        _pendingShot = absolutePath;
        return true;
    }

    public void Draw(Runtime runtime)
    {
        _window.CheckThread();
        _frame++;
        if (runtime.SceneLoads != _sceneLoads)
        {
            _sceneLoads = runtime.SceneLoads;
            _gpu.SceneChanged();
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            _presenter.BeforeWindowDraw();
            _window.ToggleFullscreen();
        }
        var world = runtime.Rendering;
        world.ComputeVisibility();
        MeshDrawCalls = 0;
        InstancedGroups = 0;
        SceneryPieces = 0;
        Raylib.BeginDrawing();
        _perVertex = Quality == GraphicsQuality.Fast;
        _target.Begin(Quality, (Parts & FrameParts.Smoothing) != 0 && AnythingInView(world));
        // The overlays are painted first: the solid shapes they will lay over the world keep it from being shaded there.
        bool overlays = (Parts & FrameParts.Overlays) != 0;
        if (overlays) PaintOverlays(runtime);
        // The frame before is shown just before this one first draws into the window.
        if (!_target.Offscreen) _presenter.BeforeWindowDraw();
        var cameras = world.CamerasInDrawOrder();
        if (cameras.Count == 0) Raylib.ClearBackground(NoCameraSky);
        for (int i = FirstSeenCamera(cameras); i < cameras.Count; i++) DrawCamera(world, cameras[i]);
        Begin2D();
        bool smoothed = _target.LeaveWorld();
        // Fast: the window is the target from here on.
        if (!_target.Offscreen) _presenter.BeforeWindowDraw();
        if (smoothed) _target.FirstReadOfWorld();
        if (overlays) _draw2D.EndFrame(smoothed ? _drawWorld : null);
        else if (smoothed) _target.DrawWorld();
        // Nice: the resolve is the frame's first drawing into the window.
        _presenter.BeforeWindowDraw();
        _target.Resolve();
        if (_pendingShot != null) SaveScreenshot();
        Rlgl.DrawRenderBatchActive();
        _presenter.EndFrame(_window.TargetFrameRate, showNow: runtime.PendingLoad != null || runtime.QuitRequested);
        _gpu.EndFrame();
        if (_frame % 60 == 0) GatherScenery(world);
        if (_frame % 600 == 0) DropStaleBatches();
    }

    /// <summary>
    /// The first camera whose picture can show: one that clears the colour covers the whole window, so every camera
    /// drawn before it would be drawn for nothing (the follow camera under the watering camera).
    /// </summary>
    internal static int FirstSeenCamera(List<Camera> inDrawOrder)
    {
        for (int i = inDrawOrder.Count - 1; i > 0; i--)
            if (inDrawOrder[i].Clear == CameraClear.Color) return i;
        return 0;
    }

    /// <summary>True when some running camera sees a renderer (the 2D screens have none: only their clear).</summary>
    private static bool AnythingInView(RenderWorld world)
    {
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i].IsVisible) return true;
        return false;
    }

    /// <summary>The world shader for this quality and kind of surface, with this camera pass's sun and fog set.</summary>
    private LitShader WorldShader(bool instanced, EngineMaterial mat)
    {
        bool textured = mat.MainTexture != null;
        // Per pixel the back's light costs nothing extra; per vertex a one-sided surface skips it.
        bool twoSided = mat.DoubleSided || !_perVertex;
        int slot = (twoSided ? 8 : 0) | (_perVertex ? 4 : 0) | (instanced ? 2 : 0) | (textured ? 1 : 0);
        var shader = _shaders[slot];
        if (shader == null)
        {
            shader = _shaders[slot] = new LitShader(instanced, _perVertex, textured, twoSided);
            if (!shader.Valid) _log.Line("the world shader did not compile; drawing flat colours");
        }
        if (_shaderPass[slot] != _pass)
        {
            _shaderPass[slot] = _pass;
            shader.SetScene(GpuSpace.Point(SunDirection), SunColor, Ambient, _sceneEye, _sceneFog, _sceneFogRange);
        }
        return shader;
    }

    private void PaintOverlays(Runtime runtime)
    {
        _overlays.Clear();
        var list = runtime.Overlays;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            int at = _overlays.Count;
            while (at > 0 && _overlays[at - 1].Order > o.Order) at--;
            _overlays.Insert(at, o);
        }
        for (int i = 0; i < _overlays.Count; i++)
        {
            try { _overlays[i].Paint(_draw2D); }
            catch (Exception e) { runtime.ReportError(_overlays[i], "overlay painting", e); }
        }
    }

    private static readonly byte[] PngType = ".png\0"u8.ToArray();

    private void SaveScreenshot()
    {
        var path = _pendingShot!;
        _pendingShot = null;
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        // Encoded in memory and written by the engine, so the file is created new and never through a link.
        string? problem = "the picture could not be encoded";
        bool ok = false;
        unsafe
        {
            int size = 0;
            byte* png;
            fixed (byte* type = PngType) png = (byte*)Raylib.ExportImageToMemory(img, (sbyte*)type, &size);
            if (png != null)
            {
                ok = DataFile.WriteNew(path, new ReadOnlySpan<byte>(png, size), out problem);
                Raylib.MemFree(png);
            }
        }
        Raylib.UnloadImage(img);
        if (!ok) _log.Line($"screenshot {path} not saved: {problem}");
    }

    private void Begin2D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
    }

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    private static extern void GlClear(uint mask);

    private static bool _depthClearMissing;

    private static void ClearDepth()
    {
        if (_depthClearMissing || !OperatingSystem.IsLinux()) return;
        try { GlClear(0x100); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _depthClearMissing = true; }
    }

    private void DrawCamera(RenderWorld world, Camera cam)
    {
        Rlgl.DrawRenderBatchActive();
        if (cam.Clear == CameraClear.Color) Raylib.ClearBackground(RaylibDraw2D.ToRaylib(cam.ClearColor));
        else if (cam.Clear == CameraClear.DepthOnly) ClearDepth();
        if (cam.Clear != CameraClear.Nothing) _draw2D.HideUnderSolids();

        float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float aspect = h <= 0 ? 1 : w / h;
        float near = cam.Near, far = MathF.Max(cam.Far, cam.Near + 1e-3f);
        Matrix4x4 proj = cam.Orthographic
            ? Raymath.MatrixOrtho(-cam.OrthographicSize * aspect, cam.OrthographicSize * aspect, -cam.OrthographicSize, cam.OrthographicSize, near, far)
            : Raymath.MatrixPerspective(cam.FieldOfView * MathX.Deg2Rad, aspect, near, far);
        var t = cam.Transform;
        var eye = GpuSpace.Point(t.Position);
        var view = Raymath.MatrixLookAt(eye, eye + GpuSpace.Point(t.Forward), GpuSpace.Point(t.Up));
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        var sky = cam.ClearColor;
        _sceneEye = eye;
        _sceneFog = new Vector4(sky.R, sky.G, sky.B, cam.FogStart < 1f ? 1f : 0f);
        _sceneFogRange = new Vector2(cam.FogStart * far, far);

        Collect(world, cam);
        bool cutouts = (Parts & FrameParts.Cutouts) != 0 && SortCutouts(cam);
        // Opaque meshes and cut-out crops write whole pixels: blending would only read back what they cover.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if ((Parts & FrameParts.Meshes) != 0) DrawBatches(cutouts, cam);
        else if (cutouts) DrawCutouts(cam);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if ((Parts & FrameParts.Flat) != 0) DrawFlat(cam);
        if ((Parts & FrameParts.Texts) != 0) DrawTexts(cam);
    }

    private void Collect(RenderWorld world, Camera cam)
    {
        var frustum = cam.Frustum;
        var camPos = cam.Transform.Position;
        _pass++;
        _used.Clear();
        _flatCount = 0;
        _texts.Clear();
        _cutouts.Clear();
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsVisible || !r.TryGetWorldBounds(out var b) || !frustum.Intersects(b)) continue;
            if (r is MeshRenderer mr)
            {
                var mat = mr.GetSharedMaterial(0) ?? _defaultMaterial;
                if (mat.Blend == Rendering.BlendMode.Opaque)
                {
                    float reach = Vector3.Distance(b.Center, camPos) + b.Extents.Length();
                    if (SceneryOf(mr) is { } scenery) UseScenery(scenery, reach);
                    else AddToBatch(mr.Mesh!, mat, mr.Transform.LocalToWorld, reach);
                    continue;
                }
            }
            else if (r is SpriteRenderer sr && sr.GetSharedMaterial(0)?.Blend == Rendering.BlendMode.Cutout)
            {
                _cutouts.Add(sr);
                continue;
            }
            else if (r is TextMesh tm)
            {
                _texts.Add(tm);
                continue;
            }
            if (_flatCount == _flat.Length) Array.Resize(ref _flat, _flat.Length * 2);
            _flat[_flatCount++] = new FlatItem { Renderer = r, Order = r.SortingOrder, Distance = Vector3.DistanceSquared(b.Center, camPos) };
        }
    }

    private void AddToBatch(EngineMesh mesh, EngineMaterial mat, in Matrix4x4 placement, float reach)
    {
        if (!_batches.TryGetValue((mesh, mat), out var batch))
        {
            batch = new Batch { Mesh = mesh, Material = mat };
            _batches[(mesh, mat)] = batch;
        }
        if (batch.LastPass != _pass)
        {
            batch.Count = 0;
            batch.LastPass = _pass;
            batch.LastUsed = _frame;
            batch.Reach = reach;
            _used.Add(batch);
        }
        else if (reach < batch.Reach) batch.Reach = reach;
        if (batch.Count == batch.Transforms.Length) Array.Resize(ref batch.Transforms, batch.Transforms.Length * 2);
        batch.Transforms[batch.Count++] = GpuSpace.Model(placement);
    }

    private void DropStaleBatches()
    {
        _stale.Clear();
        foreach (var kv in _batches)
            if (_frame - kv.Value.LastUsed > 600) _stale.Add(kv.Key);
        for (int i = 0; i < _stale.Count; i++) _batches.Remove(_stale[i]);
        DropStaleBands();
        DropStaleScenery();
    }

    private void Surface(EngineMaterial mat, LitShader shader)
    {
        var main = mat.MainTextureSlot;
        _surface.Shader = shader.Shader;
        _surface.Maps[(int)MaterialMapIndex.Albedo].Texture = _gpu.TextureOf(main.Texture);
        _surface.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibDraw2D.ToRaylib(mat.Color);
        var e = mat.EmissionColor;
        shader.SetSurface(new Vector4(e.R * e.A, e.G * e.A, e.B * e.A, 1f), main.Offset, main.Scale, mat.Lit);
        if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
        else Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The opaque groups nearest first; the cut-out crops go in before the first group reaching past the farthest
    /// of them (the ground and field planes), so the soil hidden behind the stalks is never shaded.
    /// </summary>
    private void DrawBatches(bool cutouts, Camera cam)
    {
        _used.Sort(NearFirst);
        for (int i = 0; i < _used.Count; i++)
        {
            var b = _used[i];
            if (cutouts && b.Reach > _cutoutsReach)
            {
                cutouts = false;
                DrawCutouts(cam);
            }
            if (b.Count == 0) continue;
            if (b.Group != null)
            {
                DrawScenery(b.Group);
                continue;
            }
            var mesh = _gpu.MeshOf(b.Mesh);
            if (b.Count >= InstancingThreshold)
            {
                Surface(b.Material, WorldShader(true, b.Material));
                Raylib.DrawMeshInstanced(mesh, _surface, b.Transforms, b.Count);
                InstancedGroups++;
                MeshDrawCalls++;
            }
            else
            {
                Surface(b.Material, WorldShader(false, b.Material));
                for (int k = 0; k < b.Count; k++)
                {
                    Raylib.DrawMesh(mesh, _surface, b.Transforms[k]);
                    MeshDrawCalls++;
                }
            }
        }
        Rlgl.EnableBackfaceCulling();
        if (cutouts) DrawCutouts(cam);
    }
}

/// <summary>The parts of a frame, for weighing each one's cost inside one run.</summary>
[Flags]
internal enum FrameParts
{
    Meshes = 1,
    Cutouts = 2,
    /// <summary>See-through meshes, sprites, trails and particles.</summary>
    Flat = 4,
    Texts = 8,
    /// <summary>Fast's smoothing pass (without it the world goes straight into the window).</summary>
    Smoothing = 16,
    /// <summary>The HUD and every other 2D layer.</summary>
    Overlays = 32,
    All = Meshes | Cutouts | Flat | Texts | Smoothing | Overlays,
}

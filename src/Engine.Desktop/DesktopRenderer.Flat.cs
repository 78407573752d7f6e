/*
 * Draws what needs its own pass beside the opaque world: blended sprites, trails, particles and
 * meshes, cut-out sprites, and text placed in the scene. DrawFlat walks the sorted _flat list and
 * hands each renderer to the method for its kind, while cut-outs go through SortCutouts, which
 * must run first because DrawCutouts reads the order it leaves in _cutoutOrder. Sprites, trails
 * and particles are queued as quads in raylib's batch, and state such as blending, shader and
 * depth writing applies when that batch is flushed, so flushes stand around the state changes.
 */
using System.Numerics;
using Raylib_cs;
using SixFields.Engine.Rendering;
using EngineMaterial = SixFields.Engine.Rendering.Material;

namespace SixFields.Engine.Desktop;

// See-through things drawn back to front after the opaque world, and the world's text.
internal sealed unsafe partial class DesktopRenderer
{
    /// <summary>
    /// Depth writing is off so that a see-through thing does not hide another one drawn after it;
    /// the order from FlatOrder decides what lies on top. Culling is off because the quads may be
    /// seen from either side.
    /// </summary>
    private void DrawFlat(Camera cam)
    {
        if (_flatCount == 0) return;
        _flat.AsSpan(0, _flatCount).Sort(FlatOrder);
        var ct = cam.Transform;
        var camPos = ct.Position;
        var camRight = ct.Right;
        var camUp = ct.Up;
        var camFwd = ct.Forward;
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < _flatCount; i++)
        {
            var r = _flat[i].Renderer;
            var mat = r.GetSharedMaterial(0);
            bool additive = mat?.Blend == Rendering.BlendMode.Additive;
            if (additive)
            {
                // Quads queued so far belong to the previous blending and must go out before it
                // changes. The same holds after the switch, where the additive quads are flushed
                // before blending goes back.
                Rlgl.DrawRenderBatchActive();
                Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
            }
            switch (r)
            {
                case SpriteRenderer s: DrawSprite(s, camFwd); break;
                case TrailRibbon t: DrawTrail(t, mat, camPos); break;
                case ParticleSystem p: DrawParticles(p, mat, camRight, camUp); break;
                case MeshRenderer m: DrawSeeThroughMesh(m, mat!); break;
            }
            if (additive)
            {
                Rlgl.DrawRenderBatchActive();
                Raylib.EndBlendMode();
            }
        }
        // The last quads must leave the batch while depth writing is still off; flushed later,
        // they would write depth.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawSeeThroughMesh(MeshRenderer m, EngineMaterial mat)
    {
        // DrawMesh draws at once and does not go through the batch, so quads queued earlier are
        // flushed first to keep the back-to-front order.
        Rlgl.DrawRenderBatchActive();
        Surface(mat, WorldShader(false, mat));
        Raylib.DrawMesh(_gpu.MeshOf(m.Mesh!), _surface, GpuSpace.Model(m.Transform.LocalToWorld));
        MeshDrawCalls++;
        // DrawFlat expects culling to be off for the quads that follow, so it is set again after
        // the mesh's own material and draw.
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>
    /// The engine's z axis points the opposite way to the GPU's, so (1, 2, 3) is sent as (1, 2,
    /// -3). Quads built here are in world space and take this path; meshes get their conversion
    /// from GpuSpace.Model.
    /// </summary>
    private static void Vertex(Vector3 enginePoint) => Rlgl.Vertex3f(enginePoint.X, enginePoint.Y, -enginePoint.Z);

    /// <summary>
    /// Sets the colour for the vertices that follow, until the next call; it has to come before the
    /// vertices it is meant for.
    /// </summary>
    private static void Tint(Rendering.Color c)
    {
        Color32 b = c;
        Rlgl.Color4ub(b.R, b.G, b.B, b.A);
    }

    /// <summary>
    /// The test is on texture alpha times tint alpha, so a tint alpha of 0.4 removes the whole
    /// sprite. Under a full tint it agrees with CutoutBands: 127/255 is discarded and 128/255
    /// stays. Pixels that stay are written fully opaque.
    /// </summary>
    private const string CutoutFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (c.a < 0.5) discard;
            finalColor = vec4(c.rgb, 1.0);
        }
        """;

    private Shader _cutoutShader;
    /// <summary>
    /// Set at the first attempt whatever its result, so the shader is not loaded again on later
    /// passes.
    /// </summary>
    private bool _cutoutTried;

    private struct CutoutItem
    {
        public SpriteRenderer Sprite;
        public float Distance;
    }

    /// <summary>
    /// Reused from pass to pass and never shrunk: entries past the current count are left over from
    /// earlier passes and must not be read.
    /// </summary>
    private CutoutItem[] _cutoutOrder = new CutoutItem[256];
    private static readonly Comparison<CutoutItem> NearestCutoutFirst = static (a, b) => a.Distance.CompareTo(b.Distance);
    private sealed class SpriteBands
    {
        public int Version;
        public CutoutBands.Band[] Bands = [];
        public long LastUsed;
    }

    private readonly Dictionary<Sprite, SpriteBands> _bands = new();
    private readonly List<Sprite> _staleBands = new();

    /// <summary>How far the farthest cut-out sprite of this pass reaches from the camera.</summary>
    private float _cutoutsReach;

    /// <summary>Orders this pass's cut-out sprites nearest first; false when there are none.</summary>
    private bool SortCutouts(Camera cam)
    {
        int n = _cutouts.Count;
        if (n == 0) return false;
        var camPos = cam.Transform.Position;
        if (_cutoutOrder.Length < n) Array.Resize(ref _cutoutOrder, Math.Max(n, _cutoutOrder.Length * 2));
        float far = 0f;
        for (int i = 0; i < n; i++)
        {
            var s = _cutouts[i];
            s.TryGetWorldBounds(out var b);
            // Distance to the centre plus the length of the extents bounds the farthest corner: a
            // centre 10 away with extents (3, 4, 0) counts as 15.
            float d = Vector3.Distance(b.Center, camPos) + b.Extents.Length();
            if (d > far) far = d;
            // Squared distance sorts the same as distance and saves the square root.
            _cutoutOrder[i] = new CutoutItem { Sprite = s, Distance = Vector3.DistanceSquared(s.Transform.Position, camPos) };
        }
        _cutoutOrder.AsSpan(0, n).Sort(NearestCutoutFirst);
        _cutoutsReach = far;
        return true;
    }

    /// <summary>
    /// Cut-out sprites: writing depth, so the batch is never broken up; nearest first, so the crops in front
    /// hide the ones behind before those are shaded, and each drawn as its trimmed bands.
    /// </summary>
    private void DrawCutouts(Camera cam)
    {
        // The count comes from _cutouts but the sprites from _cutoutOrder, so the list must not
        // change between SortCutouts and this call.
        int n = _cutouts.Count;
        if (!_cutoutTried)
        {
            _cutoutTried = true;
            _cutoutShader = Raylib.LoadShaderFromMemory(null, CutoutFragment);
        }
        var camFwd = cam.Transform.Forward;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        if (_cutoutShader.Id != 0) Raylib.BeginShaderMode(_cutoutShader);
        for (int i = 0; i < n; i++) DrawSprite(_cutoutOrder[i].Sprite, camFwd, cutout: true);
        // Flushed before the shader ends, or the queued sprites would be drawn without the alpha
        // cut.
        Rlgl.DrawRenderBatchActive();
        if (_cutoutShader.Id != 0) Raylib.EndShaderMode();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    private CutoutBands.Band[] BandsOf(Sprite sprite, Rendering.Texture texture)
    {
        if (!_bands.TryGetValue(sprite, out var known))
        {
            // A version that differs from the texture's makes the check below find the bands on
            // first use.
            known = new SpriteBands { Version = texture.Version - 1 };
            _bands[sprite] = known;
        }
        known.LastUsed = _frame;
        if (known.Version != texture.Version)
        {
            // This scans the sprite's pixels, so it runs again only when the texture's version
            // changes. An empty result is kept too, and such a sprite draws nothing.
            known.Bands = CutoutBands.Of(sprite, texture);
            known.Version = texture.Version;
        }
        return known.Bands;
    }

    /// <summary>The last scenes' sprites are let go with their batches.</summary>
    private void DropStaleBands()
    {
        _staleBands.Clear();
        // Bands last used at frame 1000 are still kept at frame 1600 and may go from 1601. Keys
        // are gathered first and removed after the walk over the dictionary.
        foreach (var kv in _bands)
            if (_frame - kv.Value.LastUsed > 600) _staleBands.Add(kv.Key);
        for (int i = 0; i < _staleBands.Count; i++) _bands.Remove(_staleBands[i]);
    }

    private void DrawSprite(SpriteRenderer s, Vector3 camFwd, bool cutout = false)
    {
        var sprite = s.Sprite;
        if (sprite == null || !s.TryGetLocalCorners(out var bl, out var br, out var tr, out var tl)) return;
        var coll = s.Collection!;
        var tex = _gpu.TextureOf(coll.Texture);
        float tw = coll.Texture.Width, th = coll.Texture.Height;
        // Rect is in pixels with y counted from the top: X 32 and Right 48 in a texture 128 wide
        // give u from 0.25 to 0.375.
        float u0 = sprite.Rect.X / tw, u1 = sprite.Rect.Right / tw;
        float vTop = sprite.Rect.Y / th, vBottom = sprite.Rect.Bottom / th;
        Vector3 a, b, c, d;
        var t = s.Transform;
        if (s.Billboard)
        {
            // A billboard turns about the vertical axis only and ignores its transform's rotation.
            // When the camera looks straight up or down the flattened direction is nearly zero and
            // cannot be normalized, so a fixed axis stands in.
            var flat = new Vector3(camFwd.X, 0, camFwd.Z);
            var right = flat.LengthSquared() < 1e-8f ? Vector3.UnitX : Vector3.Normalize(Vector3.Cross(Vector3.UnitY, flat));
            var scale = t.LossyScale;
            var p = t.Position;
            Vector3 Place(Vector3 q) => p + right * (q.X * scale.X) + Vector3.UnitY * (q.Y * scale.Y);
            a = Place(bl); b = Place(br); c = Place(tr); d = Place(tl);
        }
        else
        {
            var m = t.LocalToWorld;
            a = Vector3.Transform(bl, m); b = Vector3.Transform(br, m); c = Vector3.Transform(tr, m); d = Vector3.Transform(tl, m);
        }
        var mat = s.GetSharedMaterial(0);
        var tint = mat == null ? s.Color : s.Color * mat.Color;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Tint(tint);
        if (!cutout)
        {
            if (s.FlipX) (u0, u1) = (u1, u0);
            if (s.FlipY) (vTop, vBottom) = (vBottom, vTop);
            Rlgl.TexCoord2f(u0, vBottom); Vertex(a);
            Rlgl.TexCoord2f(u1, vBottom); Vertex(b);
            Rlgl.TexCoord2f(u1, vTop); Vertex(c);
            Rlgl.TexCoord2f(u0, vTop); Vertex(d);
        }
        else
        {
            // Bands are found in the picture; a flipped sprite shows a band at the mirrored place.
            var across = b - a;
            // Points of the sprite are a + across * x + up * y with x and y from 0 to 1, which
            // places a band without using corner c.
            var up = d - a;
            var bands = BandsOf(sprite, coll.Texture);
            for (int k = 0; k < bands.Length; k++)
            {
                var q = bands[k];
                // With FlipX a band from 0.25 to 0.5 is placed from 0.75 to 0.5 while its texture
                // coordinates stay as found. That reverses the quad's winding, which the disabled
                // culling allows.
                float px0 = s.FlipX ? 1f - q.X0 : q.X0, px1 = s.FlipX ? 1f - q.X1 : q.X1;
                float py0 = s.FlipY ? 1f - q.Y0 : q.Y0, py1 = s.FlipY ? 1f - q.Y1 : q.Y1;
                float ua = u0 + (u1 - u0) * q.X0, ub = u0 + (u1 - u0) * q.X1;
                // Band heights count from the bottom and v from the top: with vTop 0 and vBottom
                // 0.5, a Y0 of 0.25 gives 0.375.
                float va = vBottom + (vTop - vBottom) * q.Y0, vb = vBottom + (vTop - vBottom) * q.Y1;
                Rlgl.TexCoord2f(ua, va); Vertex(a + across * px0 + up * py0);
                Rlgl.TexCoord2f(ub, va); Vertex(a + across * px1 + up * py0);
                Rlgl.TexCoord2f(ub, vb); Vertex(a + across * px1 + up * py1);
                Rlgl.TexCoord2f(ua, vb); Vertex(a + across * px0 + up * py1);
            }
        }
        Rlgl.End();
    }

    private void DrawTrail(TrailRibbon t, EngineMaterial? mat, Vector3 camPos)
    {
        int n = t.PointCount;
        if (n == 0) return;
        var tex = _gpu.TextureOf(mat?.MainTexture);
        var baseColor = mat?.Color ?? Rendering.Color.White;
        double now = t.Now;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < n; i++)
        {
            var p0 = t.GetPoint(i);
            Vector3 a = p0.Position, b;
            double ageA = now - p0.Time, ageB;
            if (i + 1 < n)
            {
                var p1 = t.GetPoint(i + 1);
                b = p1.Position;
                ageB = now - p1.Time;
            }
            else
            {
                // The last point is joined to the moving head at age 0, so a single point already
                // makes a segment.
                b = t.Head;
                ageB = 0;
            }
            var dir = b - a;
            if (dir.LengthSquared() < 1e-10f) continue;
            // Perpendicular to both the segment and the line of sight from its middle, so the
            // ribbon turns its width to the camera. A segment with no length, or seen end-on, has
            // no such direction and is skipped.
            var side = Vector3.Cross(dir, camPos - (a + b) * 0.5f);
            if (side.LengthSquared() < 1e-12f) continue;
            side = Vector3.Normalize(side);
            var sa = side * (t.WidthAt(ageA) * 0.5f);
            var sb = side * (t.WidthAt(ageB) * 0.5f);
            // v runs from 0 at the first point to 1 at the head: with four points, segment 1
            // covers 0.25 to 0.5.
            float va = (float)(i / (double)n), vb = (float)((i + 1) / (double)n);
            Tint(baseColor * t.ColorAt(ageA));
            Rlgl.TexCoord2f(0, va); Vertex(a - sa);
            Rlgl.TexCoord2f(1, va); Vertex(a + sa);
            Tint(baseColor * t.ColorAt(ageB));
            Rlgl.TexCoord2f(1, vb); Vertex(b + sb);
            Rlgl.TexCoord2f(0, vb); Vertex(b - sb);
        }
        Rlgl.End();
    }

    /// <summary>
    /// The quads are spanned by the camera's own right and up, so they tilt with it, unlike
    /// billboard sprites. Particles are drawn in array order; DrawFlat sorts whole systems, not
    /// single particles.
    /// </summary>
    private void DrawParticles(ParticleSystem p, EngineMaterial? mat, Vector3 right, Vector3 up)
    {
        var parts = p.Particles;
        if (parts.Length == 0) return;
        var tex = _gpu.TextureOf(mat?.MainTexture ?? _puff);
        var baseColor = mat?.Color ?? Rendering.Color.White;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < parts.Length; i++)
        {
            ref readonly var q = ref parts[i];
            float half = p.SizeAt(q) * 0.5f;
            var r = right * half;
            var u = up * half;
            Tint(baseColor * p.ColorAt(q));
            Rlgl.TexCoord2f(0, 1); Vertex(q.Position - r - u);
            Rlgl.TexCoord2f(1, 1); Vertex(q.Position + r - u);
            Rlgl.TexCoord2f(1, 0); Vertex(q.Position + r + u);
            Rlgl.TexCoord2f(0, 0); Vertex(q.Position - r + u);
        }
        Rlgl.End();
    }

    /// <summary>World text faces the viewer: placed where its position lands on screen, at the size it would have there.</summary>
    private void DrawTexts(Camera cam)
    {
        if (_texts.Count == 0) return;
        Begin2D();
        float h = Raylib.GetScreenHeight();
        for (int i = 0; i < _texts.Count; i++)
        {
            var tm = _texts[i];
            var sp = cam.WorldToScreen(tm.Transform.Position);
            if (sp.Z < cam.Near) continue;
            // Pixels per world unit at the text's depth. At height 720, a 60 degree field of view
            // and depth 10 this is 720 / (2 * 10 * 0.577), about 62; orthographic with size 5
            // gives 72 at any depth.
            float unitsToPixels = cam.Orthographic
                ? h / (2f * MathF.Max(cam.OrthographicSize, 1e-6f))
                : h / (2f * sp.Z * MathF.Tan(cam.FieldOfView * MathX.Deg2Rad * 0.5f));
            float size = tm.CharacterSize * tm.Transform.LossyScale.Y * unitsToPixels;
            if (size < 1f || size > 4096f) continue;
            var bytes = tm.Utf8WithZero;
            Vector2 extent;
            fixed (byte* b = bytes) extent = Raylib.MeasureTextEx(Fonts.Font, (sbyte*)b, size, Fonts.Spacing(size));
            // The anchor's number is read as a 3 by 3 grid, column by remainder and row by
            // quotient: 4 gives 0.5 and 0.5, which centres the text on its point.
            int a = (int)tm.Anchor;
            float fx = (a % 3) * 0.5f, fy = (a / 3) * 0.5f;
            var topLeft = new Vector2(sp.X - extent.X * fx, sp.Y - extent.Y * fy);
            fixed (byte* b = bytes) Raylib.DrawTextEx(Fonts.Font, (sbyte*)b, topLeft, size, Fonts.Spacing(size), RaylibDraw2D.ToRaylib(tm.Color));
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Must run while the window is still open, since GPU objects are released here;
    /// DesktopBackend.Dispose closes the window afterwards. The fonts go with the renderer, so the
    /// backend disposes them itself only when no renderer was made.
    /// </summary>
    public void Dispose()
    {
        foreach (var shader in _shaders) shader?.Dispose();
        if (_cutoutShader.Id != 0) Raylib.UnloadShader(_cutoutShader);
        ReleaseScenery();
        _target.Dispose();
        Fonts.Dispose();
        _gpu.Dispose();
        Raylib.MemFree(_surface.Maps);
    }
}

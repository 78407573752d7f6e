/*
 * Opens a Raylib window and draws the content supplied by RenderTestScene with direct calls, until
 * the window is closed or the frame count is reached. Run does it all in order: window first,
 * because uploads need its graphics context, then resources, the frame loop, the report and the
 * release. It prints first_frame_ms and frame_ms lines in the same format as the scene's driver,
 * so the two runs can be compared.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using SixFields.Engine;
using SixFields.Engine.Desktop;
using SixFields.Engine.Rendering;
using SixFields.Engine.Rendering.Art;

namespace SixFields.RenderRig;

/// <summary>
/// The floor the render benchmark measures against: the test scene's geometry drawn by a plain Raylib-cs loop
/// with the same calls the backend uses (one instanced call for the pieces, immediate quads for sprites and
/// puffs), without the engine's objects, visibility and sorting.
/// </summary>
public static unsafe class BareRenderLoop
{
    /// <summary>
    /// Returns 0 after a run and 3 when no window could be opened. With timedFrames at 0 or below
    /// it runs at most 30 frames and prints no frame time.
    /// </summary>
    public static int Run(int timedFrames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        // Vertical sync would tie each frame to the display's refresh and hide the real cost, so
        // timed runs leave it out; for the same reason they set no target rate below.
        if (timedFrames <= 0) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(1280, 720, "Six Fields");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(DesktopBackend.NoDisplayMessage);
            return 3;
        }
        Raylib.SetTargetFPS(timedFrames > 0 ? 0 : 60);
        var gpu = new GpuCache();
        // Two shader variants are needed: this one takes a single model matrix per draw, the next
        // one a matrix per instance.
        var lit = new LitShader(false, perVertex: true);
        var inst = new LitShader(true, perVertex: true);
        var surface = Raylib.LoadMaterialDefault();
        var ground = GpuCache.Upload(RenderTestScene.GroundMesh());
        var piece = GpuCache.Upload(RenderTestScene.PieceMesh());
        var ball = GpuCache.Upload(MeshShapes.Sphere(1f, 20, 12));
        var groundTex = gpu.TextureOf(RenderTestScene.GroundTexture());
        var crops = RenderTestScene.CropSprites();
        var cropTex = gpu.TextureOf(crops.Texture);
        int n = RenderTestScene.PiecesX * RenderTestScene.PiecesZ;
        var transforms = new Matrix4x4[n];
        // Pieces never move, so their matrices are built once. The rotation comes first in the
        // product so that each piece turns about its own centre; piece 3 turns 111 % 90 = 21
        // degrees, as in RenderTestScene.Build.
        for (int i = 0; i < n; i++)
            transforms[i] = GpuSpace.Model(Matrix4x4.CreateRotationY(i * 37 % 90 * MathX.Deg2Rad) * Matrix4x4.CreateTranslation(RenderTestScene.PiecePosition(i)));
        var font = new FontSet(new Engine.Platform.GameLog(null, echo: false), FontFiles.FindDejaVuSans());
        // The native text call reads up to a zero byte, and ToArray copies only the literal's own
        // bytes, so the zero is written out.
        var label = "Six Fields\0"u8.ToArray();
        var eye = GpuSpace.Point(RenderTestScene.CameraPosition);
        var target = GpuSpace.Point(RenderTestScene.CameraTarget);
        var sky = new Raylib_cs.Color(126, 200, 240, 255);
        var sun = GpuSpace.Point(DesktopRenderer.SunDirection);
        var times = new double[Math.Max(timedFrames, 1)];
        long last = Stopwatch.GetTimestamp();
        // Frames 1 and 2 are warm-up. For 100 timed frames, frames 3 to 102 fill the slots and the
        // loop ends after 103.
        int frames = 0, end = Math.Max(30, timedFrames + 3);
        while (!Raylib.WindowShouldClose() && frames < end)
        {
            frames++;
            long now = Stopwatch.GetTimestamp();
            // By the start of the second pass the first frame has been presented, so the time
            // since process start includes it.
            if (frames == 2)
            {
                var started = Process.GetCurrentProcess().StartTime;
                Console.Out.WriteLine(FormattableString.Invariant($"bench first_frame_ms {(DateTime.Now - started).TotalMilliseconds:F2}"));
            }
            if (frames >= 3 && frames - 3 < timedFrames) times[frames - 3] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            last = now;
            float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(sky);
            Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(55 * MathX.Deg2Rad, w / h, 0.3f, 120));
            Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(eye, target, Vector3.UnitY));
            Rlgl.EnableDepthTest();
            var fog = new Vector4(126 / 255f, 200 / 255f, 240 / 255f, 1);
            // Fog has the sky's colour, so far geometry fades into the background. It runs from 48
            // to 120, matching the scene camera's FogStart of 0.4 times its Far of 120.
            lit.SetScene(sun, DesktopRenderer.SunColor, DesktopRenderer.Ambient, eye, fog, new Vector2(48, 120));
            inst.SetScene(sun, DesktopRenderer.SunColor, DesktopRenderer.Ambient, eye, fog, new Vector2(48, 120));
            // One material serves all three mesh draws, so shader, texture and colour must be set
            // again before a draw that needs others.
            surface.Shader = lit.Shader;
            surface.Maps[0].Texture = groundTex;
            surface.Maps[0].Color = Raylib_cs.Color.White;
            lit.SetSurface(new Vector4(0, 0, 0, 1), Vector2.Zero, new Vector2(6, 6), true);
            Raylib.DrawMesh(ground, surface, Matrix4x4.Identity);
            surface.Maps[0].Texture = gpu.White;
            surface.Maps[0].Color = new Raylib_cs.Color(255, 165, 0, 255);
            lit.SetSurface(new Vector4(0.8f, 0.5f, 0, 1), Vector2.Zero, Vector2.One, true);
            Raylib.DrawMesh(ball, surface, GpuSpace.Model(Matrix4x4.CreateTranslation(6, 1.2f, 4)));
            surface.Shader = inst.Shader;
            surface.Maps[0].Color = new Raylib_cs.Color(138, 90, 59, 255);
            inst.SetSurface(new Vector4(0, 0, 0, 1), Vector2.Zero, Vector2.One, true);
            Raylib.DrawMeshInstanced(piece, surface, transforms, n);
            // Sprites have transparent edges: with depth writes on, these would hide what is drawn
            // behind them later. Culling is off so the quads show whichever way they face.
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            Rlgl.SetTexture(cropTex.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            for (int i = 0; i < 30; i++)
            {
                var s = crops.Get(1 + i % 3)!;
                float x = -12 + i * 0.85f, sw = s.Size.X / 2, sh = s.Size.Y;
                float u0 = s.Rect.X / crops.Texture.Width, u1 = s.Rect.Right / crops.Texture.Width;
                float v0 = s.Rect.Y / crops.Texture.Height, v1 = s.Rect.Bottom / crops.Texture.Height;
                // Corners go round from bottom left. The crops stand at z = 20 in the scene and at
                // -20 here, because these vertices are given directly in GPU space.
                Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(x - sw, 0, -20);
                Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(x + sw, 0, -20);
                Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(x + sw, sh, -20);
                Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(x - sw, sh, -20);
            }
            Rlgl.End();
            // Quads are only queued until this flush; restoring depth writes and culling first
            // would draw them with the wrong state.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            // Top 0 and bottom h give pixel coordinates with y running down for the label and
            // panel.
            Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, w, h, 0, 0, 1));
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            Rlgl.DisableDepthTest();
            fixed (byte* p = label) Raylib.DrawTextEx(font.Font, (sbyte*)p, new Vector2(w / 2 - 120, 200), 48, font.Spacing(48), new Raylib_cs.Color(59, 42, 26, 255));
            Raylib.DrawRectangleRounded(new Rectangle(20, 20, 260, 64), 0.5f, 8, new Raylib_cs.Color(255, 247, 230, 255));
            Raylib.EndDrawing();
        }
        if (timedFrames > 0)
        {
            Array.Sort(times, 0, timedFrames);
            // The median is printed, so a few slow frames do not shift it; for an even count it is
            // the upper of the middle two.
            Console.Out.WriteLine(FormattableString.Invariant($"bench frame_ms {times[timedFrames / 2]:F3}"));
        }
        font.Dispose();
        Raylib.UnloadMesh(ground);
        Raylib.UnloadMesh(piece);
        Raylib.UnloadMesh(ball);
        lit.Dispose();
        inst.Dispose();
        gpu.Dispose();
        // Only the natively allocated map array is left to free here; the shaders and textures it
        // referred to were released by their owners above. All of this comes before CloseWindow,
        // which ends the graphics context.
        Raylib.MemFree(surface.Maps);
        Raylib.CloseWindow();
        return 0;
    }
}

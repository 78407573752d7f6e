/*
 * Builds a fixed scene in code and runs it for a set number of frames. FromEnvironment reads the
 * settings, Catalogue registers Build as scene 0, and Build creates the objects and hands the
 * settings to a Driver, which counts frames, measures, asks for the screenshot and quits. The
 * mesh, texture, sprite and position helpers also feed BareRenderLoop, so a change to them changes
 * both sides of the comparison. Numbers that loop repeats by hand, such as crop spacing, piece
 * angles and field of view, must be changed in both places.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Desktop;
using SixFields.Engine.Platform;
using SixFields.Engine.Rendering;
using SixFields.Engine.Rendering.Art;
using SixFields.Engine.UI;

namespace SixFields.RenderRig;

/// <summary>
/// A scene that exercises every kind of drawing at once: a textured ground, 1,000 pieces sharing one
/// mesh and material, crop sprites, a ribbon, particles, an emissive ball, world text and an overlay.
/// The rig runs it through the game's host; it takes a screenshot and quits by itself.
/// </summary>
public static class RenderTestScene
{
    public const string ShotName = "render-test.png";
    /// <summary>
    /// The product, 1,000, is the number of pieces here and of instances in BareRenderLoop.
    /// </summary>
    public const int PiecesX = 40, PiecesZ = 25;
    public static readonly Vector3 CameraPosition = new(0, 14, -22);
    public static readonly Vector3 CameraTarget = new(0, 0, 4);

    /// <summary>What the scene's driver does: frames before the screenshot, frames to time (0: none), and whether
    /// to take the screenshot a few frames after the window changes size instead (at the latest at the shot frame).</summary>
    public sealed record Settings(int ShotFrame = 30, int TimedFrames = 0, bool ShotOnResize = false);

    /// <summary>
    /// Missing or unusable variables never stop the run; each falls back to the default of the
    /// Settings record.
    /// </summary>
    public static Settings FromEnvironment()
    {
        // Unset, non-numeric, zero and negative values give the fallback, and larger ones are cut
        // to max: "abc" and "-5" give 30 for the shot frame, "250000" gives 100,000.
        static int Read(string name, int fallback, int max) =>
            int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0
                ? Math.Min(v, max) : fallback;
        return new Settings(Read("SIXFIELDS_TEST_SHOT_FRAME", 30, 100_000), Read("SIXFIELDS_BENCH_FRAMES", 0, 100_000),
            Environment.GetEnvironmentVariable("SIXFIELDS_TEST_SHOT_ON_RESIZE") == "1");
    }

    /// <summary>
    /// The settings are captured here, but Build runs only when the scene is loaded.
    /// </summary>
    public static SceneCatalogue Catalogue(Settings settings) => new SceneCatalogue().Add(0, "render test", rt => Build(rt, settings));

    /// <summary>
    /// Each call makes a new mesh, so a caller that wants pieces to share one must call this once
    /// and keep the result.
    /// </summary>
    public static Mesh PieceMesh() => MeshShapes.Box(new Vector3(0.35f, 0.3f, 0.35f));
    public static Mesh GroundMesh() => MeshShapes.Plane(60, 60, 4, 4, "ground");

    /// <summary>
    /// The layers are painted in order: base colour, noise, then half-transparent stripes that let
    /// the noise show through.
    /// </summary>
    public static Texture GroundTexture()
    {
        var t = Painter.Filled(128, 128, Color.Hex("#6DBE45"), "grass");
        Painter.Noise(t, Color.Hex("#6DBE45"), Color.Hex("#4E9A2F"), 10f, 3, 0.8f);
        Painter.Stripes(t, Color.Hex("#4E9A2F").WithAlpha(0.5f), 16, 3);
        return t;
    }

    /// <summary>
    /// Fills rows of 40 along x; the integer division picks the row. Piece 0 lies at x = -16, z =
    /// -2 and piece 999, column 39 of row 24, at x = 15.2, z = 17.2. The height 0.15 is half the
    /// box's 0.3, so the pieces rest on the ground.
    /// </summary>
    public static Vector3 PiecePosition(int i) =>
        new((i % PiecesX - PiecesX / 2f) * 0.8f, 0.15f, (i / PiecesX) * 0.8f - 2f);

    /// <summary>
    /// Gives the sprites ids 1 to 3, which the callers reach with 1 + i % 3. Each has its pivot at
    /// the bottom centre, so placing one at height 0 stands it on the ground.
    /// </summary>
    public static SpriteCollection CropSprites()
    {
        var wheat = Painter.Filled(64, 96, Color.Clear);
        // Image y runs downwards, so the stem goes from row 95 at the foot up to row 30.
        Painter.Line(wheat, new Vector2(32, 95), new Vector2(32, 30), 4, Color.Hex("#4F8F2F"));
        // The ellipses are centred 8 rows apart, from 14 to 46, and are 12 high, so they overlap
        // into one ear that covers the stem's top.
        for (int k = 0; k < 5; k++) Painter.FillEllipse(wheat, new Vector2(32, 14 + k * 8), new Vector2(8, 6), Color.Hex("#E8C547"));
        var flower = Painter.Filled(64, 96, Color.Clear);
        Painter.Line(flower, new Vector2(32, 95), new Vector2(32, 40), 5, Color.Hex("#4F8F2F"));
        Painter.FillCircle(flower, new Vector2(32, 28), 24, Color.Hex("#FFD400"));
        Painter.FillCircle(flower, new Vector2(32, 28), 10, Color.Hex("#5A3A1A"));
        var pumpkin = Painter.Filled(64, 64, Color.Clear);
        Painter.FillEllipse(pumpkin, new Vector2(32, 36), new Vector2(28, 22), Color.Hex("#F08A24"));
        Painter.FillRect(pumpkin, new RectF(29, 6, 6, 12), Color.Hex("#4F8F2F"));
        // All three images end up in one sheet texture, which lets BareRenderLoop draw the whole
        // row with a single texture set.
        return new SpriteSheetBuilder("crops", 64f)
            .Add(1, "wheat", wheat, new Vector2(0.5f, 0f))
            .Add(2, "sunflower", flower, new Vector2(0.5f, 0f))
            .Add(3, "pumpkin", pumpkin, new Vector2(0.5f, 0f))
            .Build();
    }

    public static void Build(Runtime rt, Settings settings)
    {
        var camObj = SceneObject.Create("Main Camera");
        camObj.Tag = Camera.MainTag;
        camObj.Transform.Position = CameraPosition;
        camObj.Transform.LookAt(CameraTarget);
        var cam = camObj.Add<Camera>();
        cam.FieldOfView = 55;
        cam.Far = 120;
        // This is a share of Far: 0.4 × 120 = 48, the fog start that BareRenderLoop passes as a
        // distance.
        cam.FogStart = 0.4f;

        var ground = SceneObject.Create("ground");
        var gr = ground.Add<MeshRenderer>();
        gr.Mesh = GroundMesh();
        var groundMat = new Material("grass") { MainTexture = GroundTexture() };
        groundMat.SetTextureScale(Material.MainTextureName, new Vector2(6, 6));
        gr.SharedMaterial = groundMat;

        // Mesh and material are created once, outside the loop, because the pieces can only be
        // grouped into an instanced draw while they share both.
        var pieceMesh = PieceMesh();
        var soil = new Material("soil");
        soil.SetColor(Color.Hex("#8A5A3B"));
        for (int i = 0; i < PiecesX * PiecesZ; i++)
        {
            var p = SceneObject.Create("seed" + i);
            p.Tag = "seed";
            p.Transform.Position = PiecePosition(i);
            // Degrees from 0 to 89 that vary from piece to piece: piece 2 turns 74, piece 3 turns
            // 111 % 90 = 21. BareRenderLoop repeats this formula.
            p.Transform.Rotate(new Vector3(0, i * 37 % 90, 0));
            var r = p.Add<MeshRenderer>();
            r.Mesh = pieceMesh;
            r.SharedMaterial = soil;
        }

        var crops = CropSprites();
        for (int i = 0; i < 30; i++)
        {
            var s = SceneObject.Create("crop" + i);
            // The row runs from x = -12 to 12.65, behind the last row of pieces as seen from the
            // camera.
            s.Transform.Position = new Vector3(-12 + i * 0.85f, 0, 20);
            var sr = s.Add<SpriteRenderer>();
            sr.Collection = crops;
            sr.SpriteId = 1 + i % 3;
            sr.Billboard = true;
            sr.SortingOrder = 1;
        }

        var ball = SceneObject.Create("lamp");
        ball.Transform.Position = new Vector3(6, 1.2f, 4);
        var br = ball.Add<MeshRenderer>();
        br.Mesh = MeshShapes.Sphere(1f, 20, 12);
        br.Material.SetColor(Color.Hex("#FFA500"));
        // The alpha scales the glow: BareRenderLoop passes the product of colour and 0.8 by hand,
        // about (0.8, 0.5, 0).
        br.Material.SetColor(Material.EmissionName, Color.Hex("#FFA500").WithAlpha(0.8f));

        var barn = SceneObject.Create("barn");
        barn.Transform.Position = new Vector3(-8, 1.5f, 8);
        var barnR = barn.Add<MeshRenderer>();
        barnR.Mesh = MeshShapes.Box(new Vector3(4, 3, 3));
        barnR.Material.SetColor(Color.Hex("#D6342C"));
        var roof = SceneObject.Create("roof", barn);
        // The offset is relative to the barn's centre at 1.5, which puts the roof at height 3.7;
        // the walls end at 3.
        roof.Transform.LocalPosition = new Vector3(0, 2.2f, 0);
        var rr = roof.Add<MeshRenderer>();
        rr.Mesh = MeshShapes.Cone(2.6f, 1.6f, 4);
        rr.Material.SetColor(Color.Hex("#7A4E2D"));

        var runner = SceneObject.Create("runner");
        // Without the mover the ribbon would stay at one point and have no length to draw.
        runner.Add<CircleMover>();
        var trail = runner.Add<TrailRibbon>();
        trail.Lifetime = 2f;
        trail.StartWidth = 0.6f;
        var trailMat = new Material("fire") { Blend = BlendMode.Alpha, Lit = false };
        trailMat.SetColor(Color.Hex("#FFA500"));
        trail.SharedMaterial = trailMat;

        var dust = SceneObject.Create("dust");
        dust.Transform.Position = new Vector3(3, 0.2f, 2);
        // Points the object's forward axis almost straight up: from (3, 0.2, 2) the direction is
        // (0, 4.8, 0.5).
        dust.Transform.LookAt(new Vector3(3, 5, 2.5f));
        var ps = dust.Add<ParticleSystem>();
        ps.EmissionRate = 60;
        ps.Lifetime = 1.5f;
        ps.StartSpeed = 3;
        ps.StartSize = 0.6f;
        ps.GravityScale = 0.3f;
        ps.StartColor = Color.Hex("#C9A46A");

        var title = SceneObject.Create("title");
        title.Transform.Position = new Vector3(0, 5, 10);
        var tm = title.Add<TextMesh>();
        tm.Text = "Six Fields";
        tm.CharacterSize = 2f;
        tm.Color = Color.Hex("#3B2A1A");

        rt.Overlays.Add(new TestOverlay());
        AddPanel();
        // The settings are assigned right after Add, before the driver's first frame; otherwise it
        // would run with the record's defaults.
        SceneObject.Create("driver").Add<Driver>().Settings = settings;
    }

    // Where the panel's progress bar lies on a 1280 × 720 window (the window test samples it).
    public static readonly RectF BarOnScreen = new(50, 570, 300, 24);

    /// <summary>A UI panel with a label, a progress bar and a button whose click fills the bar and changes the label.</summary>
    private static void AddPanel()
    {
        // Positions below are offsets from the anchor given before them: (0, 0) is the parent's
        // bottom left, (0, 1) its top left and (1, 0) its bottom right. Negative offsets lead down
        // or left.
        var canvas = SceneObject.Create("test canvas");
        canvas.Add<Canvas>();
        var panel = UIRect.Create(canvas, "panel", new Vector2(0, 0), new Vector2(30, 30), new Vector2(420, 200));
        UiImage(panel, Color.Hex("#FFF7E6"), 16);
        var label = UIRect.Create(panel, "label", new Vector2(0, 1), new Vector2(20, -20), new Vector2(380, 40));
        var text = label.Add<UIText>();
        text.Text = "Not clicked yet";
        text.FontSize = 28;
        text.Color = Color.Hex("#3B2A1A");
        // Placed 4 units further out than the bar and 8 larger each way, so an even border of 4
        // shows round the full 300 × 24 bar.
        var frame = UIRect.Create(panel, "bar frame", new Vector2(0, 1), new Vector2(16, -76), new Vector2(308, 32));
        UiImage(frame, Color.Hex("#7A4E2D"), 8);
        // Starts with width 0, so it is invisible until the click. Its corner must agree with
        // BarOnScreen: x is 30 + 20 = 50, and the panel's top at 720 - 30 - 200 = 490 plus 80
        // gives 570.
        var bar = UIRect.Create(panel, "progressbar", new Vector2(0, 1), new Vector2(20, -80), new Vector2(0, 24));
        UiImage(bar, Color.Hex("#4CAF50"), 6);
        var button = UIRect.Create(panel, "button", new Vector2(1, 0), new Vector2(-20, 20), new Vector2(200, 64));
        UiImage(button, Color.Hex("#F0A030"), 14);
        var caption = UIRect.Create(button, "caption", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 64));
        var ct = caption.Add<UIText>();
        ct.Text = "Click me";
        ct.FontSize = 28;
        ct.Color = Color.White;
        var clicker = canvas.Add<Clicker>();
        // Both fields must be set before a click can arrive, because Clicked uses them without a
        // null check.
        clicker.Label = text;
        clicker.Bar = bar.Get<UIRect>();
        // The handler is passed as an object and a method name; nameof makes the name follow a
        // rename.
        button.Add<UIButton>().OnClick(clicker, nameof(Clicker.Clicked));
    }

    private static void UiImage(SceneObject o, Color c, float radius)
    {
        var img = o.Add<UIImage>();
        img.Color = c;
        img.CornerRadius = radius;
    }

    private sealed class Clicker : Behaviour
    {
        public UIText? Label;
        public UIRect? Bar;

        /// <summary>
        /// Sets fixed values instead of adding to them, so further clicks change nothing except for
        /// one more log line.
        /// </summary>
        public void Clicked()
        {
            Label!.Text = "Clicked!";
            Bar!.Size = new Vector2(BarOnScreen.Width, BarOnScreen.Height);
            Log.Line("render test: button clicked");
        }
    }

    /// <summary>Moves its object round a circle, so the ribbon has something to follow.</summary>
    private sealed class CircleMover : Behaviour
    {
        protected override void OnFrame()
        {
            // The angle follows the clock, not the frame count, so the speed does not depend on
            // the frame rate. A round takes 2π / 1.5, about 4.2 seconds, so the ribbon's 2 seconds
            // cover a little under half of it.
            float a = (float)Clock.Time * 1.5f;
            Transform.Position = new Vector3(MathF.Cos(a) * 4 - 2, 0.4f, MathF.Sin(a) * 3 + 6);
        }
    }

    private sealed class TestOverlay : IOverlay
    {
        /// <summary>
        /// Encoded once, so that Paint makes no new array on each frame and does not add to the
        /// bytes the driver reports.
        /// </summary>
        private readonly byte[] _label = "render test"u8.ToArray();
        public int Order => 0;

        public void Paint(IDraw2D draw)
        {
            draw.FillRoundedRect(new RectF(20, 20, 260, 64), 16, Color.Hex("#FFF7E6"));
            draw.StrokeRoundedRect(new RectF(20, 20, 260, 64), 16, 3, Color.Hex("#7A4E2D"));
            draw.DrawText(_label, new Vector2(40, 36), 32, Color.Hex("#3B2A1A"));
            // Measured from the right edge, so the disc keeps its distance when the window is
            // resized.
            draw.FillCircle(new Vector2(draw.Width - 60, 52), 28, Color.Hex("#FFC83D"));
        }
    }

    /// <summary>Takes the screenshot, reports the drawing figures and quits; when timing, prints frame figures first.</summary>
    private sealed class Driver : Behaviour
    {
        public Settings Settings = new();
        private int _frames;
        /// <summary>
        /// Stays empty until frame 2, and for good when nothing is timed; its length then keeps the
        /// timing and report branches from running.
        /// </summary>
        private double[] _times = [];
        private long _last;
        private long _bytesAtStart;
        /// <summary>
        /// Zero means that no resize has been seen; frames count from 1, so it cannot be mistaken
        /// for a real frame.
        /// </summary>
        private int _resizedAt;
        private int _startWidth;

        /// <summary>
        /// Everything hangs on the frame counter. With 100 timed frames and a shot frame of 30,
        /// frames 3 to 102 are timed, the shot is asked for at max(30, 103) = 103 and the run quits
        /// at 105.
        /// </summary>
        protected override void OnFrame()
        {
            _frames++;
            long now = Stopwatch.GetTimestamp();
            // The second call proves that the first frame has been completed, so the time since
            // process start covers it.
            if (_frames == 2)
            {
                var started = Process.GetCurrentProcess().StartTime;
                Console.Out.WriteLine(FormattableString.Invariant($"bench first_frame_ms {(DateTime.Now - started).TotalMilliseconds:F2}"));
                _times = new double[Settings.TimedFrames];
            }
            // Bytes are counted over the second half of the timed frames, once particles and ribbons have grown.
            int countFrom = 3 + Settings.TimedFrames / 2;
            // With 100 timed frames this happens at frame 53, well after the times array has been
            // allocated in frame 2.
            if (_frames == countFrom) _bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
            int timedIndex = _frames - 3;
            // The interval since the previous call is stored, so slot 0, filled at frame 3, holds
            // the step from frame 2 to 3.
            if (timedIndex >= 0 && timedIndex < _times.Length) _times[timedIndex] = Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
            _last = now;
            if (_frames == 1) _startWidth = Screen.Width;
            // Only the first change of width is recorded; a change of height alone does not count.
            if (Settings.ShotOnResize && _resizedAt == 0 && Screen.Width != _startWidth) _resizedAt = _frames;
            int end = Math.Max(Settings.ShotFrame, Settings.TimedFrames + 3);
            // A resize seen at frame 12 moves the end from 30 to 17, and a late one cannot push it
            // back. The new end is never skipped, as it lies ahead of the frame that saw the
            // resize.
            if (_resizedAt > 0) end = Math.Min(end, _resizedAt + 5);
            if (_frames == end)
            {
                // Read before the run's own closing work (screenshot, log, sort, report lines) allocates.
                long bytesAtEnd = GC.GetAllocatedBytesForCurrentThread();
                bool asked = Engine.Platform.App.Screenshot(ShotName);
                // The draw figures exist only on the desktop renderer; with another backend the
                // line is left out.
                if (Runtime.Backend.Renderer is DesktopRenderer d)
                    Runtime.Log.Line($"render test: {d.MeshDrawCalls} mesh draw calls, {d.InstancedGroups} instanced groups");
                if (_times.Length > 0)
                {
                    // Sorting in place loses the frame order, which no later step needs, and puts
                    // the median in the middle.
                    Array.Sort(_times);
                    Console.Out.WriteLine(FormattableString.Invariant($"bench frame_ms {_times[_times.Length / 2]:F3}"));
                    // The bytes are spread over the frames since counting began, 103 - 53 = 50 in
                    // the example of 100 timed frames; the lower bound of 1 prevents a division by
                    // zero.
                    double perFrame = (bytesAtEnd - _bytesAtStart) / (double)Math.Max(1, _frames - countFrom);
                    Console.Out.WriteLine(FormattableString.Invariant($"bench frame_bytes {perFrame:F1}"));
                }
                // A refused screenshot ends the run with code 4, so the caller can tell it from a
                // normal end.
                if (!asked) Runtime.Quit(4);
            }
            // Waits two more frames after the request, so the screenshot can be taken before the
            // program ends.
            if (_frames == end + 2) Runtime.Quit(0);
        }
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Raylib_cs;
using SixFields.Engine;
using SixFields.Engine.Desktop;
using SixFields.Engine.Platform;
using SixFields.Engine.Rendering;
using SixFields.Game;
using SixFields.Game.Autoplay;
using EngineMaterial = SixFields.Engine.Rendering.Material;
using EngineMesh = SixFields.Engine.Rendering.Mesh;

namespace SixFields.Bench;

/// <summary>
/// The game in a real window (under Xvfb when there is no display): every scene uncapped in Fast and in Nice
/// against the machine's floor (a bare clear and one full-screen textured quad) and the field level against a
/// bare Raylib-cs loop drawing the same meshes and sprites; and the main menu's first frame against a bare
/// window's. Every side is a child process of this program (Raylib wants its own main thread,
/// and the software renderer's thread count must be in the environment at start), each with LP_NUM_THREADS=4.
/// </summary>
public sealed class WindowGameBench : IBenchmark
{
    public string Name => "window";

    private const string RoleVariable = "SIXFIELDS_BENCH_WINDOW";
    private const string DataVariable = "SIXFIELDS_BENCH_DATA";
    private const int SettleFrames = 60;
    private const int TimedFrames = 480;
    private const int Rounds = 2;

    public void Run(Action<string, double, string> report)
    {
        string? role = Environment.GetEnvironmentVariable(RoleVariable);
        if (!string.IsNullOrEmpty(role))
        {
            Child(role, report);
            return;
        }
        var display = XDisplay.Acquire(out var why);
        if (display == null)
        {
            Console.Error.WriteLine($"window: not measured ({why})");
            return;
        }
        if (Program.Option("parts", 0) != 0)
        {
            if (Once(display, "parts") is { } parts)
                foreach (var (k, v) in parts) report($"window.{k}", v, "ms");
            return;
        }
        var scenes = new List<double>[Views.Length];
        var scenesP90 = new List<double>[Views.Length];
        var nice = new List<double>[Views.Length];
        var scenesCpu = new List<double>[Views.Length];
        for (int n = 0; n < Views.Length; n++) { scenes[n] = new(); scenesP90[n] = new(); nice[n] = new(); scenesCpu[n] = new(); }
        var floor = new List<double>();
        var machine = new List<double>();
        using var starts = new Starts(display);
        int startRounds = (int)Program.Option("starts", 0);
        if (startRounds > 0)
        {
            // Only the start-ups, more of them: --starts N.
            for (int i = 0; i < startRounds; i++)
                if (!starts.Round()) return;
            starts.Report(report);
            return;
        }
        for (int i = 0; i < Rounds; i++)
        {
            // Each round: the machine's floor, our scenes in Fast and in Nice, and the field level's own floor,
            // one after the other, so a busy spell on the shared machine touches all sides alike.
            if (Once(display, "machine") is not { } m || Once(display, "scenes:fast") is not { } fast ||
                Once(display, "scenes:nice") is not { } slow || Once(display, "floor") is not { } f) return;
            machine.Add(m["frame_ms"]);
            floor.Add(f["frame_ms"]);
            for (int n = 0; n < Views.Length; n++)
            {
                string v = Views[n].Name;
                scenesCpu[n].Add(fast[$"{v}_cpu_ms"]);
                scenes[n].Add(fast[$"{v}_ms"]);
                scenesP90[n].Add(fast[$"{v}_p90_ms"]);
                nice[n].Add(slow[$"{v}_ms"]);
            }
            if (!starts.Round()) return;
        }
        double machineFloor = Measure.Median(machine), floorFrame = Measure.Median(floor);
        double slowest = 0;
        for (int n = 0; n < Views.Length; n++)
        {
            double ms = Measure.Median(scenes[n]);
            slowest = Math.Max(slowest, ms);
            string v = Views[n].Name;
            report($"window.{v}_ms", ms, "ms");
            report($"window.{v}_p90_ms", Measure.Median(scenesP90[n]), "ms");
            report($"window.{v}_nice_ms", Measure.Median(nice[n]), "ms");
            report($"window.{v}_cpu_ms", Measure.Median(scenesCpu[n]), "ms");
        }
        double field = Measure.Median(scenes[GameScenes.FieldLevel]);
        report("window.machine_floor_ms", machineFloor, "ms");
        report("window.floor_frame_ms", floorFrame, "ms");
        report("window.frame_ratio", floorFrame > 0 ? field / floorFrame : 0, "x");
        report("window.fps_min", slowest > 0 ? 1000.0 / slowest : 0, "fps");
        starts.Report(report);
    }

    /// <summary>
    /// The main menu's starts against a bare window's, in turn. The menu's starts share one data folder, as an
    /// installed game's do: the first start records what the start-up compiles, and the measured ones after it
    /// have that compiled on spare cores.
    /// </summary>
    private sealed class Starts : IDisposable
    {
        private readonly string _display;
        private readonly string _profileDir = Path.Combine(Path.GetTempPath(), "sixfields-bench-start-" + Guid.NewGuid().ToString("N"));
        private readonly List<double> _menu = new(), _bare = new();
        private readonly double? _first, _firstBare;

        public Starts(string display)
        {
            _display = display;
            Directory.CreateDirectory(_profileDir);
            _first = Once(display, "menu", _profileDir)?["startup_ms"];
            _firstBare = Once(display, "bare")?["startup_ms"];
        }

        /// <summary>One start of each; false when one failed.</summary>
        public bool Round()
        {
            if (Once(_display, "menu", _profileDir) is not { } c || Once(_display, "bare") is not { } d) return false;
            _menu.Add(c["startup_ms"]);
            _bare.Add(d["startup_ms"]);
            return true;
        }

        public void Report(Action<string, double, string> report)
        {
            double start = Measure.Median(_menu), bareStart = Measure.Median(_bare);
            Console.Error.WriteLine(FormattableString.Invariant(
                $"window: main menu's first frame {start:F0} ms against a bare window's {bareStart:F0} ms (median of {_menu.Count})"));
            if (_first is double fs)
            {
                report("startup.first_ms", fs, "ms");
                if (_firstBare is double fb && fb > 0) report("startup.first_ratio", fs / fb, "x");
            }
            report("startup.ms", start, "ms");
            report("startup.bare_ms", bareStart, "ms");
            report("startup.ratio", bareStart > 0 ? start / bareStart : 0, "x");
        }

        public void Dispose()
        {
            try { Directory.Delete(_profileDir, true); }
            catch (IOException) { }
        }
    }

    private const int SceneCount = GameScenes.ScoreTally + 1;

    /// <summary>
    /// What the window run times: every scene (the field level at its harvest), then the field level once more while
    /// the bot waters the sown field, its costliest stage: the view is all field, sprays and some 360 seed mounds.
    /// </summary>
    private static readonly (int Scene, int? Stage, string Name)[] Views = BuildViews();

    private static (int, int?, string)[] BuildViews()
    {
        var views = new (int, int?, string)[SceneCount + 1];
        for (int n = 0; n < SceneCount; n++) views[n] = (n, null, $"scene{n}");
        views[SceneCount] = (GameScenes.FieldLevel, Stage.Seeded, "scene2_watering");
        return views;
    }

    /// <summary>Runs one side as a child of this program and reads its figures back (null when it failed).</summary>
    private static Dictionary<string, double>? Once(string display, string role, string? dataDir = null)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SixFields.Bench.dll"));
        psi.ArgumentList.Add("window");
        psi.Environment["DISPLAY"] = display;
        psi.Environment["LP_NUM_THREADS"] = "4";
        psi.Environment["vblank_mode"] = "0";
        psi.Environment[RoleVariable] = role;
        if (dataDir != null) psi.Environment[DataVariable] = dataDir;
        using var p = Process.Start(psi)!;
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(4))) { try { p.Kill(true); } catch (InvalidOperationException) { } p.WaitForExit(); }
        foreach (var line in e.Result.Split('\n'))
            if (line.StartsWith("window:", StringComparison.Ordinal)) Console.Error.WriteLine(line);
        var figures = new Dictionary<string, double>();
        foreach (Match m in Regex.Matches(o.Result, "child\\.([a-z0-9_]+) ([0-9.]+)"))
            figures[m.Groups[1].Value] = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        if (p.ExitCode != 0 || figures.Count == 0)
        {
            Console.Error.WriteLine($"window: the {role} side failed (exit {p.ExitCode}): {e.Result.Trim()}");
            return null;
        }
        return figures;
    }

    private static void Child(string role, Action<string, double, string> report)
    {
        switch (role)
        {
            case "scenes:fast": ScenesInWindow(GraphicsQuality.Fast, report); break;
            case "scenes:nice": ScenesInWindow(GraphicsQuality.Nice, report); break;
            case "machine": MachineFloor(report); break;
            case "floor": Floor(report); break;
            case "parts": PartsInWindow(report); break;
            case "menu": MenuStart(report); break;
            case "bare": BareStart(report); break;
            default: throw new InvalidOperationException($"unknown window role '{role}'");
        }
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds, Nanoseconds; }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec t);

    /// <summary>
    /// Processor time of this process, every thread summed (the software renderer's included), in ms: the work a
    /// frame takes, which a busy shared machine stretches far less than the wall time.
    /// </summary>
    private static double CpuMs()
    {
        const int ProcessClock = 2;
        return ClockGetTime(ProcessClock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0;
    }

    private static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    // ---- our side: every scene in the window, uncapped ----

    /// <summary>
    /// Every scene in turn in one window, in whole 1/60 s frames as headless: the bot at work on the farm map,
    /// in the field level and at the market, the others standing. When the bot's work takes it out of the
    /// scene, the scene is loaded again (its store made ready again) and the frames go on being counted.
    /// Screenshots of each scene's last frame go to SIXFIELDS_BENCH_SHOTS when it is set.
    /// </summary>
    private static void ScenesInWindow(GraphicsQuality quality, Action<string, double, string> report)
    {
        using var game = new HeadlessGame(GameBench.HarvestReady, Open(0), "field1");
        var rt = game.Runtime;
        var bot = AutoplayBot.Attach(rt);
        string label = quality == GraphicsQuality.Fast ? "fast" : "nice";
        GameSettings.Current.Graphics = label;
        string? shots = Environment.GetEnvironmentVariable("SIXFIELDS_BENCH_SHOTS");
        var d = (DesktopRenderer)rt.Backend.Renderer;
        foreach (var (n, stage, name) in Views)
        {
            bool botAtWork = n is GameScenes.FarmMap or GameScenes.FieldLevel or GameScenes.Market;
            if (botAtWork) rt.Input.AddFeeder(bot);
            else rt.Input.RemoveFeeder(bot);
            var times = new List<double>(TimedFrames);
            var cpu = new List<double>(TimedFrames);
            long calls = 0, scenery = 0;
            int loads = 0, settle = 0;
            for (int guard = 0; times.Count < TimedFrames && guard < 20 * TimedFrames && !rt.QuitRequested; guard++)
            {
                if (rt.SceneIndex != n || loads == 0)
                {
                    MakeReady(rt, n, stage);
                    rt.LoadNow(n);
                    loads++;
                    settle = loads == 1 ? SettleFrames : 10;
                }
                if (shots != null && times.Count == TimedFrames - 1)
                    d.RequestScreenshot(Path.Combine(Path.GetFullPath(shots), $"{name}-{label}.png"));
                long t0 = Stopwatch.GetTimestamp();
                double c0 = CpuMs();
                rt.RunFrame(Runtime.HeadlessFrame);
                if (settle-- > 0 || rt.SceneIndex != n) continue;
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                cpu.Add(CpuMs() - c0);
                calls += d.MeshDrawCalls;
                scenery += d.SceneryPieces;
            }
            Console.Error.WriteLine(FormattableString.Invariant(
                $"window: {label}: {name}: {times.Count} frames, {loads} loads, {calls / (double)Math.Max(1, times.Count):F1} mesh draw calls a frame ({scenery / (double)Math.Max(1, times.Count):F1} pieces merged as scenery), median {Measure.Median(times):F2} ms, 90th {Measure.Percentile(times, 90):F2} ms, processor {Measure.Median(cpu):F2} ms"));
            report($"child.{name}_ms", Measure.Median(times), "ms");
            report($"child.{name}_cpu_ms", Measure.Median(cpu), "ms");
            report($"child.{name}_p90_ms", Measure.Percentile(times, 90), "ms");
        }
    }

    private static readonly (string Name, FrameParts Part)[] Weighed =
    {
        ("meshes", FrameParts.Meshes), ("cutouts", FrameParts.Cutouts), ("flat", FrameParts.Flat),
        ("texts", FrameParts.Texts), ("smoothing", FrameParts.Smoothing), ("overlays", FrameParts.Overlays),
    };

    /// <summary>
    /// What each part of a frame costs, in Fast: the main menu standing and the field level with the bot at work,
    /// drawn whole and without one part in turn, switching every 20 frames so a busy spell touches all alike.
    /// A part's cost is the whole frame's median less the median without it.
    /// </summary>
    private static void PartsInWindow(Action<string, double, string> report)
    {
        const int Block = 20, Cycles = 6;
        using var game = new HeadlessGame(GameBench.HarvestReady, Open(0));
        var rt = game.Runtime;
        var bot = AutoplayBot.Attach(rt);
        GameSettings.Current.Graphics = "fast";
        var d = (DesktopRenderer)rt.Backend.Renderer;
        string? shots = Environment.GetEnvironmentVariable("SIXFIELDS_BENCH_SHOTS");
        foreach (int n in new[] { GameScenes.MainMenu, GameScenes.FieldLevel })
        {
            if (n == GameScenes.FieldLevel) rt.Input.AddFeeder(bot);
            else rt.Input.RemoveFeeder(bot);
            var times = new List<double>[Weighed.Length + 1];
            var cpu = new List<double>[Weighed.Length + 1];
            for (int k = 0; k < times.Length; k++) { times[k] = new List<double>(Block * Cycles); cpu[k] = new List<double>(Block * Cycles); }
            int loads = 0, settle = 0;
            for (int frame = 0, guard = 0; frame < Block * times.Length * Cycles && guard < 20 * Block * times.Length * Cycles && !rt.QuitRequested; guard++)
            {
                if (rt.SceneIndex != n || loads == 0)
                {
                    MakeReady(rt, n);
                    rt.LoadNow(n);
                    loads++;
                    settle = loads == 1 ? SettleFrames : 10;
                }
                int which = frame / Block % times.Length;
                d.Parts = which == 0 ? FrameParts.All : FrameParts.All & ~Weighed[which - 1].Part;
                if (shots != null && settle <= 0 && frame == Block * times.Length * (Cycles - 1) + Block - 1)
                    d.RequestScreenshot(Path.Combine(Path.GetFullPath(shots), $"parts-scene{n}.png"));
                long t0 = Stopwatch.GetTimestamp();
                double c0 = CpuMs();
                rt.RunFrame(Runtime.HeadlessFrame);
                // The first frame of a block pays for the switch: left out.
                if (settle-- > 0 || rt.SceneIndex != n) continue;
                if (frame % Block != 0)
                {
                    times[which].Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    cpu[which].Add(CpuMs() - c0);
                }
                frame++;
            }
            d.Parts = FrameParts.All;
            double whole = Measure.Median(times[0]), wholeCpu = Measure.Median(cpu[0]);
            var line = new System.Text.StringBuilder(FormattableString.Invariant($"window: parts: scene {n}: whole {whole:F2} ms (processor {wholeCpu:F2})"));
            report($"child.scene{n}_whole_ms", whole, "ms");
            report($"child.scene{n}_whole_cpu_ms", wholeCpu, "ms");
            for (int k = 0; k < Weighed.Length; k++)
            {
                double cost = whole - Measure.Median(times[k + 1]), costCpu = wholeCpu - Measure.Median(cpu[k + 1]);
                line.Append(FormattableString.Invariant($", {Weighed[k].Name} {cost:F2} ({costCpu:F2})"));
                report($"child.scene{n}_cost_{Weighed[k].Name}_ms", cost, "ms");
                report($"child.scene{n}_cost_{Weighed[k].Name}_cpu_ms", costCpu, "ms");
            }
            Console.Error.WriteLine(line.ToString());
        }
    }

    /// <summary>The store each scene is measured on: field1 ready to harvest; the market with its harvest in.</summary>
    private static void MakeReady(Runtime rt, int scene, int? stage = null)
    {
        var p = rt.Preferences;
        p.SetInt("levelNumber", stage ?? scene switch { GameScenes.Market => Stage.Harvested, GameScenes.FarmMap => Stage.Empty, _ => Stage.Watered });
        p.SetString(Keys.Harvester, Keys.HarvesterRented);
        selectionOfField.field = "field1";
    }

    private static Func<Engine.Platform.GameLog, IBackend> Open(int targetFps) => log =>
        DesktopBackend.TryOpen(new DesktopOptions { TargetFrameRate = targetFps, KeepFrameRate = targetFps == 0, NoSound = true }, log, out var error)
        ?? throw new InvalidOperationException(error);

    // ---- the machine's floor: a bare clear and one full-screen textured quad, one sample a pixel ----

    private static void MachineFloor(Action<string, double, string> report)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "Six Fields");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException(DesktopBackend.NoDisplayMessage);
        Raylib.SetTargetFPS(0);
        var img = Raylib.GenImageChecked(256, 256, 16, 16, new Raylib_cs.Color(110, 170, 80, 255), new Raylib_cs.Color(90, 150, 70, 255));
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        var times = new List<double>(TimedFrames);
        for (int f = 0; f < SettleFrames + TimedFrames && !Raylib.WindowShouldClose(); f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(126, 200, 240, 255));
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, 256, 256), new Rectangle(0, 0, 1280, 720), Vector2.Zero, 0, Raylib_cs.Color.White);
            Raylib.EndDrawing();
            if (f >= SettleFrames) times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        report("child.frame_ms", Measure.Median(times), "ms");
        Raylib.UnloadTexture(tex);
        Raylib.CloseWindow();
    }

    // ---- the floor: what the field level draws at mid-harvest, drawn by a plain Raylib-cs loop ----

    private sealed class Batch
    {
        public EngineMesh Mesh = null!;
        public EngineMaterial Material = null!;
        public readonly List<Matrix4x4> Placements = new();
    }

    private struct Quad
    {
        public Texture Texture;
        public Vector3 A, B, C, D;
        public float U0, U1, VTop, VBottom;
        public Color32 Tint;
    }

    private sealed class View
    {
        public Matrix4x4 Projection, Look;
        public Vector3 Eye;
        public Engine.Rendering.Color Sky;
        public bool ClearColour;
        public float FogStart, Far;
        public readonly List<Batch> Batches = new();
        public readonly List<Quad> Quads = new();
        public int Skipped;
    }

    /// <summary>
    /// Plays the field level headless for the frames our side runs and keeps, frame by frame, what each camera
    /// saw: the opaque meshes grouped by mesh and material, and the sprites as quads.
    /// Trails, particles, see-through meshes, world text and the HUD are left out, so the floor is lower.
    /// </summary>
    private static List<List<View>> Snapshots()
    {
        using var game = new HeadlessGame(GameBench.HarvestReady, field: "field1");
        var rt = game.Runtime;
        AutoplayBot.Attach(rt);
        rt.LoadNow(GameScenes.FieldLevel);
        var frames = new List<List<View>>(SettleFrames + TimedFrames);
        for (int i = 0; i < SettleFrames + TimedFrames; i++)
        {
            rt.RunFrame(Runtime.HeadlessFrame);
            frames.Add(Snapshot(rt));
        }
        Console.Error.WriteLine(FormattableString.Invariant($"window: floor: {ColliderDetectionForMesh.cuttedwheat} pieces left to cut at the end of the headless run"));
        return frames;
    }

    private static List<View> Snapshot(Runtime rt)
    {
        var world = rt.Rendering;
        var views = new List<View>();
        foreach (var cam in world.CamerasInDrawOrder())
        {
            float aspect = 1280f / 720f, near = cam.Near, far = MathF.Max(cam.Far, cam.Near + 1e-3f);
            var t = cam.Transform;
            var eye = GpuSpace.Point(t.Position);
            var v = new View
            {
                Projection = cam.Orthographic
                    ? Raymath.MatrixOrtho(-cam.OrthographicSize * aspect, cam.OrthographicSize * aspect, -cam.OrthographicSize, cam.OrthographicSize, near, far)
                    : Raymath.MatrixPerspective(cam.FieldOfView * MathX.Deg2Rad, aspect, near, far),
                Look = Raymath.MatrixLookAt(eye, eye + GpuSpace.Point(t.Forward), GpuSpace.Point(t.Up)),
                Eye = eye,
                Sky = cam.ClearColor,
                ClearColour = cam.Clear == CameraClear.Color,
                FogStart = cam.FogStart,
                Far = far,
            };
            var frustum = cam.Frustum;
            var byKey = new Dictionary<(EngineMesh, EngineMaterial), Batch>();
            foreach (var r in world.Renderers)
            {
                if (!r.IsVisible || !r.TryGetWorldBounds(out var b) || !frustum.Intersects(b)) continue;
                if (r is MeshRenderer mr && mr.Mesh != null && mr.GetSharedMaterial(0) is { Blend: Engine.Rendering.BlendMode.Opaque } mat)
                {
                    if (!byKey.TryGetValue((mr.Mesh, mat), out var batch))
                    {
                        byKey[(mr.Mesh, mat)] = batch = new Batch { Mesh = mr.Mesh, Material = mat };
                        v.Batches.Add(batch);
                    }
                    batch.Placements.Add(GpuSpace.Model(mr.Transform.LocalToWorld));
                }
                else if (r is SpriteRenderer s && s.Sprite is { } sprite && s.TryGetLocalCorners(out var bl, out var br, out var tr, out var tl))
                {
                    var m = s.Transform.LocalToWorld;
                    var coll = s.Collection!;
                    float tw = coll.Texture.Width, th = coll.Texture.Height;
                    v.Quads.Add(new Quad
                    {
                        Texture = coll.Texture,
                        A = GpuSpace.Point(Vector3.Transform(bl, m)), B = GpuSpace.Point(Vector3.Transform(br, m)),
                        C = GpuSpace.Point(Vector3.Transform(tr, m)), D = GpuSpace.Point(Vector3.Transform(tl, m)),
                        U0 = sprite.Rect.X / tw, U1 = sprite.Rect.Right / tw, VTop = sprite.Rect.Y / th, VBottom = sprite.Rect.Bottom / th,
                        Tint = s.Color,
                    });
                }
                else v.Skipped++;
            }
            views.Add(v);
        }
        return views;
    }

    private static unsafe void Floor(Action<string, double, string> report)
    {
        var frames = Snapshots();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "Six Fields");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException(DesktopBackend.NoDisplayMessage);
        Raylib.SetTargetFPS(0);
        var gpu = new GpuCache();
        var lit = new LitShader(false, perVertex: true);
        var inst = new LitShader(true, perVertex: true);
        var surface = Raylib.LoadMaterialDefault();
        // Placements as arrays and meshes on the GPU before the loop, so the loop only draws.
        var uploaded = new List<List<(Raylib_cs.Mesh mesh, Matrix4x4[] placements, EngineMaterial mat)>>(frames.Count);
        foreach (var views in frames)
            foreach (var v in views)
            {
                var list = new List<(Raylib_cs.Mesh, Matrix4x4[], EngineMaterial)>();
                foreach (var b in v.Batches) list.Add((gpu.MeshOf(b.Mesh), b.Placements.ToArray(), b.Material));
                uploaded.Add(list);
                foreach (var q in v.Quads) gpu.TextureOf(q.Texture);
            }
        long calls = 0, quads = 0, skipped = 0;
        var times = new List<double>(TimedFrames);
        int at = 0;
        for (int f = 0; f < frames.Count && !Raylib.WindowShouldClose(); f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            var views = frames[f];
            bool timed = f >= SettleFrames;
            Raylib.BeginDrawing();
            for (int i = 0; i < views.Count; i++)
            {
                var v = views[i];
                var meshes = uploaded[at++];
                if (timed) { quads += v.Quads.Count; skipped += v.Skipped; }
                Rlgl.DrawRenderBatchActive();
                if (v.ClearColour) Raylib.ClearBackground(RaylibDraw2D.ToRaylib(v.Sky));
                Rlgl.SetMatrixProjection(v.Projection);
                Rlgl.SetMatrixModelView(v.Look);
                Rlgl.EnableDepthTest();
                Rlgl.EnableDepthMask();
                Rlgl.EnableBackfaceCulling();
                var fog = new Vector4(v.Sky.R, v.Sky.G, v.Sky.B, v.FogStart < 1f ? 1f : 0f);
                var fogRange = new Vector2(v.FogStart * v.Far, v.Far);
                lit.SetScene(GpuSpace.Point(DesktopRenderer.SunDirection), DesktopRenderer.SunColor, DesktopRenderer.Ambient, v.Eye, fog, fogRange);
                inst.SetScene(GpuSpace.Point(DesktopRenderer.SunDirection), DesktopRenderer.SunColor, DesktopRenderer.Ambient, v.Eye, fog, fogRange);
                foreach (var (mesh, placements, mat) in meshes)
                {
                    var shader = placements.Length >= DesktopRenderer.InstancingThreshold ? inst : lit;
                    var main = mat.MainTextureSlot;
                    surface.Shader = shader.Shader;
                    surface.Maps[0].Texture = gpu.TextureOf(main.Texture);
                    surface.Maps[0].Color = RaylibDraw2D.ToRaylib(mat.Color);
                    var e = mat.EmissionColor;
                    shader.SetSurface(new Vector4(e.R * e.A, e.G * e.A, e.B * e.A, 1f), main.Offset, main.Scale, mat.Lit);
                    if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
                    else Rlgl.EnableBackfaceCulling();
                    if (shader == inst)
                    {
                        Raylib.DrawMeshInstanced(mesh, surface, placements, placements.Length);
                        if (timed) calls++;
                    }
                    else
                        foreach (var p in placements) { Raylib.DrawMesh(mesh, surface, p); if (timed) calls++; }
                }
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                foreach (var q in v.Quads)
                {
                    Rlgl.SetTexture(gpu.TextureOf(q.Texture).Id);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4ub(q.Tint.R, q.Tint.G, q.Tint.B, q.Tint.A);
                    Rlgl.TexCoord2f(q.U0, q.VBottom); Rlgl.Vertex3f(q.A.X, q.A.Y, q.A.Z);
                    Rlgl.TexCoord2f(q.U1, q.VBottom); Rlgl.Vertex3f(q.B.X, q.B.Y, q.B.Z);
                    Rlgl.TexCoord2f(q.U1, q.VTop); Rlgl.Vertex3f(q.C.X, q.C.Y, q.C.Z);
                    Rlgl.TexCoord2f(q.U0, q.VTop); Rlgl.Vertex3f(q.D.X, q.D.Y, q.D.Z);
                    Rlgl.End();
                }
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetTexture(0);
                Rlgl.EnableDepthMask();
                Rlgl.EnableBackfaceCulling();
            }
            Raylib.EndDrawing();
            if (timed) times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        Console.Error.WriteLine(FormattableString.Invariant(
            $"window: floor: {calls / (double)TimedFrames:F1} mesh draw calls, {quads / (double)TimedFrames:F1} sprite quads and {skipped / (double)TimedFrames:F1} other renderers left out a frame"));
        report("child.frame_ms", Measure.Median(times), "ms");
        lit.Dispose();
        inst.Dispose();
        gpu.Dispose();
        Raylib.MemFree(surface.Maps);
        Raylib.CloseWindow();
    }

    // ---- start-up: the main menu's first presented frame, and a bare window's ----

    private static void MenuStart(Action<string, double, string> report)
    {
        // As the executable starts: data folder, then the window opening here while the store, the runtime and
        // the main menu are put together on another thread, then one frame at 60 frames a second.
        double atMain = SinceProcessStart();
        if (Environment.GetEnvironmentVariable(DataVariable) is { Length: > 0 } dataDir) StartupProfile.Begin(dataDir);
        var backend = DesktopBackend.Prepare(new DesktopOptions { TargetFrameRate = 60, NoSound = true }, new Engine.Platform.GameLog(null, echo: false), out var error)
            ?? throw new InvalidOperationException(error);
        long t0 = Stopwatch.GetTimestamp();
        double built = 0;
        var game = DesktopBackend.OpenAlongside(backend, () =>
        {
            var g = new HeadlessGame(null, _ => backend);
            g.Runtime.LoadNow(GameScenes.MainMenu);
            built = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            return g;
        }, out var openError);
        if (openError != null) throw new InvalidOperationException(openError);
        double both = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        using (game)
        {
            var rt = game.Runtime;
            double beforeFrame = SinceProcessStart();
            rt.RunFrame(Runtime.HeadlessFrame);
            rt.Backend.Renderer.ShowFinishedFrame();
            double first = SinceProcessStart();
            Console.Error.WriteLine(FormattableString.Invariant(
                $"window: main menu start-up: {atMain:F0} ms to our first line, {backend.OpeningMs:F0} ms opening the window and renderer, alongside it {built:F0} ms the store, runtime and scene ({Math.Max(0, both - backend.OpeningMs):F0} ms waited for), {first - beforeFrame:F0} ms the first frame"));
            report("child.startup_ms", first, "ms");
        }
    }

    private static void BareStart(Action<string, double, string> report)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "Six Fields");
        Raylib.SetTargetFPS(60);
        double opened = SinceProcessStart();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(126, 200, 240, 255));
        Raylib.EndDrawing();
        double first = SinceProcessStart();
        Console.Error.WriteLine(FormattableString.Invariant($"window: bare start-up: {opened:F0} ms to an open window, {first:F0} ms to its first frame"));
        report("child.startup_ms", first, "ms");
        Raylib.CloseWindow();
    }
}

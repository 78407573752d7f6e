namespace SixFields.Engine;

// The frame, stage by stage. One thread; each stage is short and allocates nothing in a steady frame.
public sealed partial class Runtime
{
    private Physics.PhysicsWorld? _physics;
    private Physics2D.CollisionLayer2D? _layer2D;

    /// <summary>The 3D physics world; made when the first body or collider asks for it.</summary>
    public Physics.PhysicsWorld Physics => _physics ??= new Physics.PhysicsWorld(this);
    public bool HasPhysics => _physics != null;

    /// <summary>The 2D collision layer (box and circle colliders, point queries).</summary>
    public Physics2D.CollisionLayer2D Layer2D => _layer2D ??= new Physics2D.CollisionLayer2D(this);
    public bool HasLayer2D => _layer2D != null;

    /// <summary>Flat layers drawn over the world each frame, by order (the UI canvas registers here).</summary>
    public List<Rendering.IOverlay> Overlays { get; } = new();

    /// <summary>Runs one frame of the given real (unscaled) length.</summary>
    public void RunFrame(float unscaledDelta)
    {
        MakeCurrent();
        Clock.BeginFrame(unscaledDelta);
        PollInput();
        RunStartups();
        RunPhysicsSteps();
        DispatchPointerEvents();
        NavigateUi();
        RunFrameOperations();
        RunTimers();
        RunLateFrameOperations();
        Draw();
        EndFrame();
    }

    /// <summary>1. Input devices (or the script) are read; virtual axes are fed.</summary>
    private void PollInput() => Input.Poll();

    /// <summary>2. Start-up of behaviours that became active and enabled, in creation order.</summary>
    private void RunStartups() => Objects.RunStartups(this);

    /// <summary>3. Whole physics steps owed by this frame: step operations, world step, then contact events.</summary>
    private void RunPhysicsSteps()
    {
        int steps = Clock.TakeSteps();
        for (int s = 0; s < steps; s++)
        {
            Clock.InPhysicsStep = true;
            var list = Objects.StepList;
            int n = list.Count;
            for (int i = 0; i < n; i++)
            {
                var b = list[i];
                if (!b.StartupDone || !b.IsActiveAndEnabled) continue;
                try { b.OnPhysicsStep(); }
                catch (Exception e) { ReportError(b, "physics step", e); }
            }
            _physics?.Step(Clock.StepDelta);
            Clock.InPhysicsStep = false;
            _physics?.DeliverEvents();
            Clock.StepDone();
        }
    }

    /// <summary>4. Press, drag and release on the object under the pointer (UI first, then 2D, then 3D).</summary>
    private void DispatchPointerEvents() => Input.DispatchPointer();

    /// <summary>4b. Keys and gamepad on the topmost UI screen: focus, press, back.</summary>
    private void NavigateUi() => Navigation.Update();

    /// <summary>5. Frame operations.</summary>
    private void RunFrameOperations()
    {
        var list = Objects.FrameList;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (!b.StartupDone || !b.IsActiveAndEnabled) continue;
            try { b.OnFrame(); }
            catch (Exception e) { ReportError(b, "frame", e); }
        }
    }

    /// <summary>6. Routines resume and delayed calls fall due (scaled time).</summary>
    private void RunTimers() => Timers.Run();

    /// <summary>7. Late-frame operations.</summary>
    private void RunLateFrameOperations()
    {
        var list = Objects.LateList;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (!b.StartupDone || !b.IsActiveAndEnabled) continue;
            try { b.OnLateFrame(); }
            catch (Exception e) { ReportError(b, "late frame", e); }
        }
    }

    /// <summary>8. The backend draws; renderers seen by a camera are marked visible.</summary>
    private void Draw() => Backend.Renderer.Draw(this);

    /// <summary>9. Destroyed things leave, a requested scene loads, changed preferences are written.</summary>
    private void EndFrame()
    {
        Objects.FlushDestroyed();
        if (PendingLoad is int index) LoadNow(index);
        Preferences.SaveIfChanged();
    }

    // ---- drivers ----

    /// <summary>Headless frame length: exactly 1/60 s, so runs repeat.</summary>
    public const float HeadlessFrame = 1f / 60f;

    /// <summary>Runs n frames of 1/60 s each (tests, bots, benchmarks).</summary>
    public void RunFrames(int n, float frame = HeadlessFrame)
    {
        for (int i = 0; i < n && !QuitRequested; i++) RunFrame(frame);
    }

    /// <summary>Runs frames of 1/60 s until that much unscaled time has passed.</summary>
    public void RunSeconds(float seconds, float frame = HeadlessFrame) =>
        RunFrames((int)MathF.Ceiling(seconds / frame - 1e-4f), frame);

    /// <summary>The main loop: frames until quit, the window closes, or the frame limit.</summary>
    public void Run(long maxFrames = long.MaxValue)
    {
        var window = Backend.Window;
        double last = window?.Time ?? 0;
        long frames = 0;
        while (!QuitRequested && frames < maxFrames)
        {
            float dt = HeadlessFrame;
            if (window != null)
            {
                if (window.CloseRequested) break;
                double now = window.Time;
                dt = FrameClock.WindowFrame(now - last);
                last = now;
            }
            if (Options.FrameLengths != null && !Options.FrameLengths.TryNextFrame(out dt)) break;
            RunFrame(dt);
            frames++;
        }
        Backend.Renderer.ShowFinishedFrame();
    }
}

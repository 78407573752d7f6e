/*
 * Covers the life of scenes and their objects: loading and unloading, what survives a load,
 * lookups, copying a template, and when creation and start-up hooks run. Small private and public
 * behaviours record what they saw in fields, which the tests read after running frames.
 * TestRuntime.With loads scene 0 first, and later lambdas become scenes 1 and up. A load asked for
 * through Scenes.Load or RequestLoad takes effect as the frame ends, while LoadNow acts at once.
 */
using SixFields.Engine;

namespace SixFields.Engine.Tests.Core;

public class SceneTests
{
    private sealed class Loader : Behaviour
    {
        public bool RestOfOperationRan;
        /// <summary>
        /// Starts at -2, which is no scene index used here, so a hook that did not run cannot pass
        /// for scene 0.
        /// </summary>
        public int SceneSeenAfterRequest = -2;

        protected internal override void OnFrame()
        {
            // Asks for the load only while scene 0 is current.
            if (Scenes.Current != 0) return;
            Scenes.Load(1);
            SceneSeenAfterRequest = Scenes.Current;
            RestOfOperationRan = true;
        }
    }

    private sealed class LateWitness : Behaviour
    {
        public bool LateRan;
        protected internal override void OnLateFrame() => LateRan = true;
    }

    [Fact]
    public void A_load_requested_mid_operation_runs_the_rest_of_the_frame_then_swaps_scenes()
    {
        Loader? loader = null;
        LateWitness? witness = null;
        using var rt = TestRuntime.With(
            _ =>
            {
                loader = SceneObject.Create("loader").Add<Loader>();
                witness = SceneObject.Create("witness").Add<LateWitness>();
                // Only "music" is marked to be kept; its child must survive with it.
                var keep = SceneObject.Create("music");
                keep.KeepAcrossLoads();
                SceneObject.Create("child", keep);
            },
            _ => SceneObject.Create("scene one thing"));
        // A single frame covers the request, the rest of OnFrame, the late hooks and the swap.
        rt.RunFrame(0.02f);
        Assert.True(loader!.RestOfOperationRan);
        Assert.Equal(0, loader.SceneSeenAfterRequest);
        Assert.True(witness!.LateRan);
        Assert.Equal(1, rt.SceneIndex);
        Assert.True(loader.IsDestroyed);
        Assert.NotNull(SceneObject.Find("scene one thing"));
        Assert.NotNull(SceneObject.Find("music"));
        Assert.NotNull(SceneObject.Find("child"));
        Assert.Null(SceneObject.Find("loader"));
    }

    /// <summary>
    /// The empty overrides here and in Framer matter: overriding a hook is what files a behaviour
    /// in that hook's list, as the counts for scene 1 show further down.
    /// </summary>
    private sealed class Stepper : Behaviour
    {
        protected internal override void OnPhysicsStep() { }
    }

    private sealed class Framer : Behaviour
    {
        protected internal override void OnFrame() { }
        protected internal override void OnLateFrame() { }
    }

    /// <summary>A scene whose objects carry several behaviours each, the way the field's pieces do.</summary>
    private static void Crowded(Runtime _)
    {
        // Each piece has two behaviours with a frame hook, three with a step hook and two with a
        // late hook. Stepper stands both first and last, so removal must cope with a repeated type
        // and with either end.
        var root = SceneObject.Create("root");
        for (int i = 0; i < 20; i++)
        {
            var o = SceneObject.Create("piece", root);
            o.Add<Stepper>();
            o.Add<Framer>();
            o.Add<Recorder>();
            o.Add<Stepper>();
        }
    }

    /// <summary>
    /// Kept out of line so that the strong reference from Find dies with this call. Inlined, it
    /// could linger in the test's own stack frame and keep the object alive through the collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference PieceOfCurrentScene() => new(SceneObject.Find("piece"));

    [Fact]
    public void Scene_loads_leave_nothing_of_the_old_scene_behind()
    {
        using var rt = TestRuntime.With(Crowded, _ => SceneObject.Create("empty").Add<Framer>());
        rt.RunFrame(0.02f);
        var first = PieceOfCurrentScene();
        // Taken after one frame of scene 0, as the measure for the counts after the loads.
        int frame = rt.Objects.FrameList.Count, step = rt.Objects.StepList.Count, late = rt.Objects.LateList.Count;
        for (int i = 0; i < 200; i++)
        {
            // Starts with scene 1 and ends with scene 0 at i = 199, so the final counts compare
            // with those of the same scene.
            rt.LoadNow(i % 2 == 0 ? 1 : 0);
            rt.RunFrame(0.02f);
        }
        Assert.Equal(0, rt.SceneIndex);
        // Every behaviour of a destroyed object leaves the hook lists, whatever its place on the object.
        Assert.Equal((frame, step, late), (rt.Objects.FrameList.Count, rt.Objects.StepList.Count, rt.Objects.LateList.Count));
        rt.LoadNow(1);
        rt.RunFrame(0.02f);
        // Scene 1 holds one Framer, which has a frame hook and a late hook but no step hook.
        Assert.Equal((1, 0, 1), (rt.Objects.FrameList.Count, rt.Objects.StepList.Count, rt.Objects.LateList.Count));
        // The second collection takes what the finalizers released in between.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(first.IsAlive, "the first scene's objects are still reachable after it was unloaded");
    }

    [Fact]
    public void Loading_an_unknown_index_logs_and_stays()
    {
        using var rt = TestRuntime.With(_ => SceneObject.Create("here"));
        rt.RequestLoad(9);
        // The request is dealt with in this frame. The failure goes to the log and does not throw,
        // even though the runtime is set to rethrow errors.
        rt.RunFrame(0.02f);
        Assert.Equal(0, rt.SceneIndex);
        Assert.NotNull(SceneObject.Find("here"));
        Assert.Contains(rt.Log.Recent, l => l.Contains("cannot load scene 9"));
    }

    [Fact]
    public void Finding_by_name_and_tag_sees_active_objects_only()
    {
        using var rt = TestRuntime.With(_ =>
        {
            var a = SceneObject.Create("piece");
            a.Tag = "seed";
            var b = SceneObject.Create("piece");
            b.Tag = "seed";
            var parent = SceneObject.Create("hidden parent");
            var c = SceneObject.Create("piece", parent);
            c.Tag = "seed";
            // Leaves c switched on itself but inactive through its parent, so it must be skipped
            // just like a, which is switched off directly.
            parent.SetActive(false);
            a.SetActive(false);
        });
        Assert.Equal(2, rt.Objects.All.Count(o => o.Name == "piece" && !o.ActiveInTree));
        // Single also proves that b is the one active piece left.
        Assert.Same(rt.Objects.All.Single(o => o.Name == "piece" && o.ActiveInTree), SceneObject.Find("piece"));
        Assert.Single(SceneObject.FindAllTagged("seed"));
        Assert.Null(SceneObject.Find("hidden parent"));
    }

    /// <summary>
    /// The fields cover the kinds of reference a copy must sort out: an object and a behaviour
    /// inside the tree, an object outside it, a list mixing both, and a plain number.
    /// </summary>
    public sealed class Holder : Behaviour
    {
        public SceneObject? Target;
        public Holder? Peer;
        public SceneObject? Outside;
        public List<SceneObject> Pieces = new();
        public int Created;
        protected internal override void OnCreated() => Created++;
    }

    [Fact]
    public void A_template_copy_remaps_references_inside_the_tree_and_runs_creation_at_once()
    {
        SceneObject? template = null, outside = null;
        using var rt = TestRuntime.With(_ =>
        {
            outside = SceneObject.Create("outside");
            template = SceneObject.Create("crate");
            template.Tag = "breakable";
            var lid = SceneObject.Create("lid", template);
            lid.Transform.LocalPosition = new System.Numerics.Vector3(0, 1, 0);
            var h = template.Add<Holder>();
            var hl = lid.Add<Holder>();
            h.Target = lid;
            h.Peer = hl;
            h.Outside = outside;
            h.Pieces.Add(lid);
            h.Pieces.Add(outside);
        });
        var copy = SceneObject.CopyOf(template!, new System.Numerics.Vector3(5, 0, 0), System.Numerics.Quaternion.Identity);
        var ch = copy.Get<Holder>()!;
        var copyLid = copy.FindChild("lid")!;
        // The template's own creation had already raised the count to 1. No frame has run since
        // the copy, so its creation step must have run inside CopyOf.
        Assert.Equal(2, ch.Created); // the field value is copied, then the copy's own creation step runs
        Assert.Same(copyLid, ch.Target);
        Assert.Same(copyLid.Get<Holder>(), ch.Peer);
        Assert.Same(outside, ch.Outside);
        Assert.Equal(new[] { copyLid, outside }, ch.Pieces);
        // The list must be a new one, or adding to the copy's pieces would change the template's.
        Assert.NotSame(template!.Get<Holder>()!.Pieces, ch.Pieces);
        Assert.Equal("breakable", copy.Tag);
        // The copy's position (5, 0, 0) plus the lid's local offset (0, 1, 0).
        Assert.Equal(new System.Numerics.Vector3(5, 1, 0), copyLid.Transform.Position);
        // Remapping must leave the template's own references alone.
        Assert.Same(template.FindChild("lid"), template.Get<Holder>()!.Target);
    }

    [Fact]
    public void Creation_steps_of_a_built_scene_see_the_values_the_builder_set()
    {
        SeesValue? s = null;
        using var rt = TestRuntime.With(_ =>
        {
            s = SceneObject.Create("a").Add<SeesValue>();
            // Set after Add has returned. The hook still sees 7 because creation waits until the
            // builder is done; run inside Add, it would have seen 0.
            s.Value = 7;
        });
        Assert.Equal(7, s!.SeenAtCreation);
    }

    public sealed class SeesValue : Behaviour
    {
        public int Value;
        /// <summary>
        /// Stays at -1 if the creation hook does not run.
        /// </summary>
        public int SeenAtCreation = -1;
        protected internal override void OnCreated() => SeenAtCreation = Value;
    }

    [Fact]
    public void Creation_waits_for_first_activation_and_start_up_for_first_enabled_frame()
    {
        var journal = new List<string>();
        Recorder? r = null;
        using var rt = TestRuntime.With(_ =>
        {
            var o = SceneObject.Create("late bloomer");
            r = o.Add<Recorder>();
            r.Journal = journal;
            // Switched off before the builder ends, so the load does not run its creation hook.
            o.SetActive(false);
        });
        rt.RunFrames(2, 0.02f);
        Assert.Empty(journal);
        // Disabled but about to be active: that is enough for creation, while start-up and the
        // frame hooks also wait for Enabled.
        r!.Enabled = false;
        r.SceneObject.SetActive(true);
        rt.RunFrame(0.02f);
        Assert.Equal(new[] { "r:created" }, journal);
        r.Enabled = true;
        // Start-up and the regular hooks arrive together in the first frame after enabling, and
        // creation is not repeated.
        rt.RunFrame(0.02f);
        Assert.Equal(new[] { "r:created", "r:startup", "r:step", "r:frame", "r:late" }, journal);
    }
}

/*
 * Times the median frame and counts bytes allocated per frame in a scene where a tenth of the
 * objects tick. Run has to load scene 0 and warm up before it measures, and Ticker's hooks are the
 * only behaviour work.
 */
using System.Diagnostics;
using SixFields.Engine;

namespace SixFields.Bench;

/// <summary>The bare frame: 10,000 objects, 1,000 with a behaviour doing trivial frame and step work.</summary>
public sealed class CoreBench : IBenchmark
{
    public string Name => "core";
    private const int Frames = 2000;

    private sealed class Ticker : Behaviour
    {
        public float Sum;
        protected internal override void OnFrame() => Sum += Clock.Delta;
        protected internal override void OnPhysicsStep() => Sum -= Clock.Delta;
    }

    public void Run(Action<string, double, string> report)
    {
        var catalogue = new SceneCatalogue().Add(0, "bench", _ =>
        {
            for (int i = 0; i < 10_000; i++)
            {
                var o = SceneObject.Create("o" + i);
                if (i % 10 == 0) o.Add<Ticker>();
            }
        });
        using var rt = new Runtime(new RuntimeOptions { Catalogue = catalogue });
        rt.LoadNow(0);
        Measure.WarmUp(rt, 3000, 3.0);
        // Two windows of Frames each run here: bytes come from the first, the median from the
        // second.
        var (us, bytes) = Measure.SteadyFrames(rt, Frames);
        report("core.frame_us", us, "us");
        report("core.frame_bytes", bytes, "bytes");
    }
}

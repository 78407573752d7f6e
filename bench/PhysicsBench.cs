using System.Diagnostics;
using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Physics;

namespace SixFields.Bench;

/// <summary>
/// 1,000 static trigger boxes along a road and one compound body (four tyre spheres and a body box, 100 kg) driving
/// through them on one thread; the baseline is the same body on the same road with no triggers.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "physics";

    private const int Steps = 2000;
    private const float Dt = 0.02f;

    private sealed class Counter : Behaviour
    {
        public int Entries, Exits;
        protected internal override void OnTriggerEntry(Collider other) => Entries++;
        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }

    public void Run(Action<string, double, string> report)
    {
        // One throwaway drive first: the steps must run the optimised code a running game settles on, which the
        // runtime compiles only after the code has been busy for a while and then quiet for a moment.
        Measure(triggers: true);
        Thread.Sleep(500);
        var (withTriggers, bytes, entries) = Measure(triggers: true);
        var (baseline, _, _) = Measure(triggers: false);
        report("physics.step_ms", withTriggers, "ms");
        report("physics.step_baseline_ms", baseline, "ms");
        report("physics.step_bytes", bytes, "bytes");
        if (entries < 1000) Console.Error.WriteLine($"physics bench: only {entries} of 1000 triggers were entered");
    }

    private static (double medianMs, double bytesPerStep, int entries) Measure(bool triggers)
    {
        using var rt = new Runtime(new RuntimeOptions());
        const float speed = 20f;
        float length = speed * Dt * Steps; // 800 m of road, one trigger every 0.8 m
        var ground = SceneObject.Create("ground");
        ground.Transform.Position = new Vector3(length / 2f, -0.5f, 0f);
        var road = ground.Add<BoxCollider>();
        road.Size = new Vector3(length + 100f, 1f, 20f);
        road.Material = new PhysicsMaterial(0f, 0f); // the car coasts at its speed
        if (triggers)
        {
            for (int i = 0; i < 1000; i++)
            {
                var t = SceneObject.Create("seed" + i);
                t.Transform.Position = new Vector3(5f + i * (length / 1000f), 0.4f, (i % 5 - 2) * 0.4f);
                var b = t.Add<BoxCollider>();
                b.Size = new Vector3(0.3f, 0.3f, 0.3f);
                b.IsTrigger = true;
            }
        }
        var car = SceneObject.Create("car physics");
        car.Transform.Position = new Vector3(0f, 0.5f, 0f);
        car.Transform.Rotation = MathX.FromEuler(0f, 90f, 0f); // forward along +x
        var rb = car.Add<RigidBody>();
        rb.Mass = 100f;
        rb.AngularDrag = 5f;
        rb.ContinuousDetection = true;
        var tyreMat = new PhysicsMaterial(0f, 0f);
        foreach (var (name, x, z) in new[] { ("colLB", -0.8f, -1.2f), ("colLF", -0.8f, 1.2f), ("colRB", 0.8f, -1.2f), ("colRF", 0.8f, 1.2f) })
        {
            var tyre = SceneObject.Create(name, car);
            tyre.Transform.LocalPosition = new Vector3(x, 0f, z);
            var s = tyre.Add<SphereCollider>();
            s.Radius = 0.5f;
            s.Material = tyreMat;
        }
        var body = SceneObject.Create("colBody", car);
        var box = body.Add<BoxCollider>();
        box.Size = new Vector3(1.5f, 0.25f, 3f);
        box.Center = new Vector3(0f, 0.5f, 0f);
        box.Material = tyreMat;
        var counter = car.Add<Counter>();
        rt.RunFrame(0f); // start-ups
        var world = rt.Physics;
        rb.Velocity = new Vector3(speed, 0f, 0f);
        for (int i = 0; i < 50; i++) // warm-up: JIT, tree build, lists reach their working size
        {
            world.Step(Dt);
            world.DeliverEvents();
        }

        var times = new List<double>(Steps);
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Steps; i++)
        {
            sw.Restart();
            world.Step(Dt);
            world.DeliverEvents();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The list of times was allocated up front; nothing else should allocate.
        return (SixFields.Bench.Measure.Median(times), bytes / (double)Steps, counter.Entries);
    }
}

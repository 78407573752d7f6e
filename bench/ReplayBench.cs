using System.Diagnostics;
using SixFields.Engine;
using SixFields.Engine.Input.Replay;
using SixFields.Game;
using SixFields.Game.Autoplay;

namespace SixFields.Bench;

/// <summary>
/// What recording a session costs a frame: the replay buffer and a --record file together, during the harvest of
/// field1 with the bot at the controls, timed apart from the frame it records.
/// </summary>
public sealed class ReplayBench : IBenchmark
{
    public string Name => "replay";

    private const int Frames = 4000;

    public void Run(Action<string, double, string> report)
    {
        using var game = new HeadlessGame(GameBench.HarvestReady, field: "field1");
        var rt = game.Runtime;
        AutoplayBot.Attach(rt);
        rt.LoadNow(GameScenes.FieldLevel);
        var file = Path.Combine(Path.GetTempPath(), "sixfields-bench-replay-" + Guid.NewGuid().ToString("N") + ".txt");
        var recorder = new ReplayRecorder(rt) { RunValues = RunValues.Snapshot };
        recorder.KeepRing(600);
        recorder.RecordTo(file, new ReplayHeader());
        // Called here only, so its own time is taken apart from the frame's.
        rt.Input.RemoveRecorder(recorder);
        try
        {
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed.TotalSeconds < 3) Step(rt, recorder);
            long bytes = 0;
            for (int i = 0; i < Frames; i++) bytes += Step(rt, recorder);
            var times = new List<double>(Frames);
            for (int i = 0; i < Frames; i++)
            {
                rt.RunFrame(Runtime.HeadlessFrame);
                long t0 = Stopwatch.GetTimestamp();
                recorder.Record(rt, rt.Input.State);
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000.0);
            }
            report("replay.overhead_us", Measure.Median(times), "us");
            report("replay.overhead_p99_us", Measure.Percentile(times, 99), "us");
            report("replay.overhead_bytes", (double)bytes / Frames, "B");
        }
        finally
        {
            recorder.Dispose();
            File.Delete(file);
        }
    }

    // A frame, then the recorder's call on it; gives the bytes the call allocated.
    private static long Step(Runtime rt, ReplayRecorder recorder)
    {
        rt.RunFrame(Runtime.HeadlessFrame);
        long before = GC.GetAllocatedBytesForCurrentThread();
        recorder.Record(rt, rt.Input.State);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}

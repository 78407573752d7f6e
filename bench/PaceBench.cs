using System.Globalization;
using SixFields.Engine;
using SixFields.Game;
using SixFields.Game.Autoplay;

namespace SixFields.Bench;

/// <summary>
/// How long a driving stage takes: game seconds from lowering the implement to the level-complete panel, for the
/// seeding and the harvest of each of the six fields, driven by the lane bot and by the casual driver (median of
/// three seeds). Each figure is the slowest field. To iterate on one part, PACE_FIELD (a slot, e.g. field3), PACE_DRIVER
/// (lanes or casual), PACE_STAGE (seed or harvest) and PACE_SEED (one casual seed) narrow the run; the figures then cover only what ran.
/// </summary>
public sealed class PaceBench : IBenchmark
{
    public string Name => "pace";

    private static readonly int[] CasualSeeds = { 1, 2, 3 };
    /// <summary>A stage not done in this much game time counts as this much (and is said on standard error).</summary>
    private const float GiveUpSeconds = 600f;

    public void Run(Action<string, double, string> report)
    {
        string? onlyField = Environment.GetEnvironmentVariable("PACE_FIELD");
        string? onlyDriver = Environment.GetEnvironmentVariable("PACE_DRIVER");
        string? onlyStage = Environment.GetEnvironmentVariable("PACE_STAGE");
        bool runLanes = onlyDriver is null or "" or "lanes", runCasual = onlyDriver is null or "" or "casual";
        foreach (var stage in new[] { Stage.Planted, Stage.Watered })
        {
            string name = stage == Stage.Planted ? "seed" : "harvest";
            if (!string.IsNullOrEmpty(onlyStage) && onlyStage != name) continue;
            double lanes = 0, casual = 0;
            foreach (var slot in FieldSlots.All)
            {
                if (!string.IsNullOrEmpty(onlyField) && onlyField != slot.Slot) continue;
                double l = runLanes ? StageSeconds(slot, stage, AutoplayDriver.Lanes, 1) : 0;
                var runs = new List<double>();
                if (runCasual)
                    foreach (int seed in int.TryParse(Environment.GetEnvironmentVariable("PACE_SEED"), out int one) ? new[] { one } : CasualSeeds) runs.Add(StageSeconds(slot, stage, AutoplayDriver.Casual, seed));
                double c = Measure.Median(runs);
                Console.Error.WriteLine(FormattableString.Invariant(
                    $"pace: {slot.Slot} {name}: lanes {l:F1} s, casual {string.Join(" ", runs.ConvertAll(r => r.ToString("F1", CultureInfo.InvariantCulture)))} s (median {c:F1})"));
                lanes = Math.Max(lanes, l);
                casual = Math.Max(casual, c);
            }
            if (runLanes) report($"pace.{name}_s", lanes, "s");
            if (runCasual) report($"pace.casual_{name}_s", casual, "s");
        }
    }

    /// <summary>PACE_TRACE=1: twice a second, where the vehicle is, how fast, and how many pieces are left.</summary>
    private static void Trace(int frame)
    {
        var vc = SceneObject.FindFirst<vehicleController>();
        var c = SceneObject.FindFirst<ColliderDetectionForMesh>();
        if (vc?.rbody == null || c == null) return;
        var p = vc.rbody.Transform.Position;
        var f = vc.rbody.Transform.Forward;
        float left = ColliderDetectionForMesh.seedBeforeQuantity - c.seedCount;
        Console.Error.WriteLine(FormattableString.Invariant(
            $"  t {frame * Runtime.HeadlessFrame,6:F1}  at ({p.X,6:F1}, {p.Z,6:F1}) heading {MathF.Atan2(f.X, f.Z) * 57.3f,5:F0}  {vc.rbody.Velocity.Length(),5:F1} m/s  seeds left {left,4:F0}  crops left {ColliderDetectionForMesh.cuttedwheat,4:F0}"));
    }

    /// <summary>One stage of one field from its start, headless; the bot's own clock of the stage.</summary>
    internal static double StageSeconds(FieldSlot slot, int stage, AutoplayDriver driver, int seed)
    {
        using var game = new HeadlessGame(p =>
        {
            p.SetInt(Keys.Played, 1);
            p.SetString(Keys.Control, Keys.ControlArrow);
            p.SetString(Keys.Harvester, Keys.HarvesterRented);
            p.SetInt(slot.StageKey, stage);
        });
        selectionOfField.field = slot.Slot;
        var rt = game.Runtime;
        var bot = AutoplayBot.Attach(rt, driver, seed);
        rt.LoadNow(GameScenes.FieldLevel);
        int limit = (int)((GiveUpSeconds + 10f) / Runtime.HeadlessFrame);
        bool trace = Environment.GetEnvironmentVariable("PACE_TRACE") == "1";
        for (int i = 0; i < limit && bot.StageTimes.Count == 0 && rt.SceneIndex == GameScenes.FieldLevel; i++)
        {
            rt.RunFrame(Runtime.HeadlessFrame);
            if (trace && i % 30 == 0) Trace(i);
        }
        if (bot.StageTimes.Count > 0) return bot.StageTimes[0].Seconds;
        Console.Error.WriteLine($"pace: {slot.Slot} stage {stage} with the {driver} driver (seed {seed}) not done in {GiveUpSeconds} s; {ColliderDetectionForMesh.cuttedwheat} left to cut");
        return GiveUpSeconds;
    }
}

using System.Diagnostics;

namespace SixFields.Game.Tests.Robustness;

/// <summary>
/// The bot plays the real program on one data folder and the process is killed outright (SIGKILL) at seeded moments,
/// twenty times, each run going on from what the last left. After every kill the preferences file, if there is one,
/// must read back whole and hold only values the game writes; a temp file left by the kill must not disturb the next start.
/// </summary>
[LongRun]
public sealed class KillTests : IDisposable
{
    private const int Seed = 6_2026;
    private const int Runs = 20;
    private static readonly TimeSpan LineWaitCap = TimeSpan.FromSeconds(15);

    private readonly string _dir = Directory.CreateTempSubdirectory("sixfields-kill-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Twenty_hard_kills_at_random_moments_of_an_autoplay_run_never_leave_a_damaged_or_impossible_store()
    {
        var rng = new Random(Seed);
        var prefs = Path.Combine(_dir, "preferences.json");
        var history = new List<string>();
        var once = new HashSet<string>();
        for (int run = 0; run < Runs; run++)
        {
            using var game = ChildGame.Start(_dir, "--autoplay", "--seed", (run + 1).ToString());
            var clock = Stopwatch.StartNew();
            string moment;
            if (run % 2 == 0)
            {
                // By the clock, spread evenly over 0.3 … 4 s: start-up, the menu's first grant, the map, the planting save.
                double at = 0.3 + 3.7 * (run / 2 + rng.NextDouble()) / (Runs / 2);
                Thread.Sleep(TimeSpan.FromSeconds(at));
                moment = $"{at:0.00} s";
            }
            else
            {
                // Just after one of the bot's next decisions: a drag, a tap or a sale is a few frames from a save.
                int k = rng.Next(1, 7);
                int ms = rng.Next(0, 80);
                while (game.BotLines < k && !game.HasExited && clock.Elapsed < LineWaitCap) Thread.Sleep(2);
                Thread.Sleep(ms);
                moment = $"{ms} ms after decision {k} ({clock.Elapsed.TotalSeconds:0.0} s)";
            }
            bool exitedByItself = game.HasExited;
            game.Kill();
            string tmpNote = File.Exists(prefs + ".tmp") ? ", temp file left" : "";
            if (tmpNote == "" && run % 4 == 3 && File.Exists(prefs))
            {
                // Kills seldom land inside a write: every fourth run leaves what one would, a half-written temp file.
                var bytes = File.ReadAllBytes(prefs);
                File.WriteAllBytes(prefs + ".tmp", bytes[..(bytes.Length / 2)]);
                tmpNote = ", half-written temp file put beside it";
            }
            history.Add($"run {run}: killed {moment}{(exitedByItself ? " (had already exited)" : "")}{tmpNote}");
            string context = string.Join("\n", history);

            Assert.True(!exitedByItself || game.ExitCode == 0, $"exit {game.ExitCode} before the kill\n{game.Errors}\n{context}");
            Assert.True(game.Errors.Trim() == "", $"standard error: {game.Errors}\n{context}");
            var log = File.Exists(Path.Combine(_dir, "log.txt")) ? File.ReadAllLines(Path.Combine(_dir, "log.txt")) : [];
            Assert.True(!log.Any(l => l.StartsWith("error in ", StringComparison.Ordinal)), "a hook failed:\n" + string.Join("\n", log.Where(l => l.StartsWith("error in "))) + "\n" + context);
            Assert.True(!log.Any(l => l.Contains("is damaged")), "the start found the file left by the last kill damaged\n" + context);
            Assert.True(Directory.GetFiles(_dir, "preferences.json.damaged-*").Length == 0, "a damaged copy was kept aside\n" + context);
            var kept = CheckStore(prefs, context);
            // Nothing the game writes ever takes back a 1 in an unlock flag or in "Played": once saved, a kill cannot lose it.
            Assert.True(once.IsSubsetOf(kept), $"lost after this kill: {string.Join(", ", once.Except(kept))}\n{context}");
            once = kept;
        }

        // The folder the kills left still starts, plays and saves cleanly.
        var (exit, last) = ChildGame.RunToEnd(_dir, TimeSpan.FromMinutes(2), "--autoplay", "--frames", "600", "--seed", "99");
        using (last)
        {
            Assert.True(exit == 0, $"exit {exit}\n{last.Errors}");
            Assert.Empty(ChildGame.HookErrors(_dir));
            Assert.True(File.Exists(prefs), "no preferences file after a clean run");
            Assert.True(once.IsSubsetOf(CheckStore(prefs, string.Join("\n", history))), "the clean run lost a flag the kills had kept");
        }
    }

    /// <summary>Checks the stored file and gives the flags it holds at 1 (unlocks and "Played").</summary>
    private static HashSet<string> CheckStore(string prefs, string context)
    {
        if (!File.Exists(prefs)) return [];
        var problem = StoredState.ShapeProblem(File.ReadAllText(prefs), out var ints, out var strings);
        Assert.True(problem == null, $"preferences.json: {problem}\n{context}");
        var bad = StoredState.Unwritable(ints, strings);
        Assert.True(bad.Count == 0, "values the game never writes: " + string.Join("; ", bad) + "\n" + context);
        return ints.Where(kv => kv.Value == 1 && (kv.Key == Keys.Played || Keys.Unlock.Contains(kv.Key))).Select(kv => kv.Key).ToHashSet();
    }
}

/// <summary>The real program stopped inside the sale's celebration (a class of its own so it runs beside the kills).</summary>
public sealed class CelebrationEndTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sixfields-sale-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_run_that_ends_inside_the_sales_celebration_stores_the_harvest_sold_and_paid_together()
    {
        // Seed 1 rents the first harvester (balance 0). A first run finds the frame the bot starts dragging the wheat
        // to the stall; the second, from a fresh folder, ends 89 frames later: the drop is 36 frames into the drag, so
        // the end falls inside the 2.2 s before the count-up. The store must read sold, returned and paid.
        const string Drag = ": drag WheatSell onto DumpRect";
        string scout = Path.Combine(_dir, "scout");
        Directory.CreateDirectory(scout);
        int dragFrame;
        var (exit, first) = ChildGame.RunToEnd(scout, TimeSpan.FromMinutes(3), "--autoplay", "--seed", "1", "--frames", "40000");
        using (first)
        {
            Assert.True(exit == 0, $"exit {exit}\n{first.Errors}");
            var line = first.Output.Split('\n').FirstOrDefault(l => l.StartsWith("autoplay: frame ", StringComparison.Ordinal) && l.Contains(Drag));
            Assert.True(line != null, "the bot never dragged the wheat to the stall:\n" + first.Output[^Math.Min(2000, first.Output.Length)..]);
            dragFrame = int.Parse(line!["autoplay: frame ".Length..line.IndexOf(':', "autoplay: frame ".Length)], System.Globalization.CultureInfo.InvariantCulture);
        }
        string dir = Path.Combine(_dir, "sale");
        Directory.CreateDirectory(dir);
        var (exit2, run) = ChildGame.RunToEnd(dir, TimeSpan.FromMinutes(3), "--autoplay", "--seed", "1", "--frames",
            (dragFrame + 89).ToString(System.Globalization.CultureInfo.InvariantCulture));
        using (run)
        {
            Assert.True(exit2 == 0, $"exit {exit2}\n{run.Errors}");
            Assert.Contains($"autoplay: frame {dragFrame}{Drag}", run.Output);
        }
        Assert.Null(StoredState.ShapeProblem(File.ReadAllText(Path.Combine(dir, "preferences.json")), out var after, out var strings));
        Assert.Equal(Stage.Empty, after.GetValueOrDefault(Keys.Stage[0]));
        Assert.Equal(Keys.HarvesterNone, strings.GetValueOrDefault(Keys.Harvester));
        Assert.Equal(450, after.GetValueOrDefault(Keys.TotalCoins));
    }
}

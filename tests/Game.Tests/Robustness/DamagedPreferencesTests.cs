using System.Text;
using SixFields.Engine;
using SixFields.Engine.Platform;
using SixFields.Engine.Storage;
using SixFields.Game.Autoplay;

namespace SixFields.Game.Tests.Robustness;

/// <summary>
/// The game started on a preferences file that is damaged, odd or holds values the game never writes: it plays
/// on with the bot with no failing hook and leaves a readable file. A damaged file is kept aside byte for byte and
/// the game starts as on a first run; a good file keeps its values. Every case runs in-process, put together as
/// the executable does; two of them also run the real program, which must exit 0 with nothing on standard error.
/// The cases are split over three classes only so that they run side by side.
/// </summary>
public abstract class PreferencesFileRuns : IDisposable
{
    // Long enough for the bot to plant and seed, short of the harvester store, where the coins change.
    protected const int Frames = 2400;
    private const string Good = "{\"ints\": {\"TotalCoins\": 1250, \"levelNumber\": 1, \"Played\": 1}, \"strings\": {\"control\": \"arrow\", \"Harvester\": \"\"}}";

    protected enum Outcome { KeptAside, Loaded }

    protected sealed record Case(Func<byte[]> Content, Outcome Outcome, string? LogSays = null, Action<string>? Beside = null, int? CoinsAfter = null);

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    private static byte[] Noise(int length, int seed)
    {
        var b = new byte[length];
        new Random(seed).NextBytes(b);
        return b;
    }

    private static string Stages(int code) => string.Join(", ", Keys.Stage.Select(k => $"\"{k}\": {code}"));

    protected static readonly Dictionary<string, Case> Cases = new()
    {
        ["binary noise"] = new(() => Noise(4096, 1), Outcome.KeptAside),
        ["a good file cut in half"] = new(() => Utf8(Good[..(Good.Length / 2)]), Outcome.KeptAside),
        ["an empty file"] = new(() => [], Outcome.KeptAside),
        ["only white space"] = new(() => Utf8(" \n\t \n"), Outcome.KeptAside),
        ["a good file followed by zero bytes"] = new(() => [.. Utf8(Good), .. new byte[4096]], Outcome.KeptAside),
        ["a good file in UTF-16"] = new(() => Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes(Good)).ToArray(), Outcome.KeptAside),
        ["10 MB of noise"] = new(() => Noise(10 << 20, 2), Outcome.KeptAside),
        ["10 MB of nesting"] = new(() => Utf8(new string('[', 10 << 20)), Outcome.KeptAside),
        ["10 MB in one good string"] = new(
            () => Utf8($"{{\"ints\": {{\"TotalCoins\": 1250, \"Played\": 1}}, \"strings\": {{\"control\": \"arrow\", \"notes\": \"{new string('x', 10 << 20)}\"}}}}"),
            Outcome.Loaded, CoinsAfter: 1250),
        ["an array at the top"] = new(() => Utf8("[1, 2, 3]"), Outcome.KeptAside),
        ["a number at the top"] = new(() => Utf8("500"), Outcome.KeptAside),
        ["\"ints\" as a list"] = new(() => Utf8("{\"ints\": [500, 1], \"strings\": {}}"), Outcome.KeptAside),
        ["\"strings\" as a number"] = new(() => Utf8("{\"ints\": {\"TotalCoins\": 1250}, \"strings\": 7}"), Outcome.KeptAside),
        ["single values of the wrong type"] = new(
            () => Utf8("{\"ints\": {\"TotalCoins\": 1250, \"Played\": true, \"levelNumber\": 1.5, \"levelNumber2\": \"2\", \"cornUnlocked\": 99999999999}, " +
                       "\"strings\": {\"control\": 5, \"Harvester\": null}}"),
            Outcome.Loaded, LogSays: "skipped", CoinsAfter: 1250),
        ["stage code 7 in every stage key"] = new(() => Utf8($"{{\"ints\": {{\"TotalCoins\": 1250, \"Played\": 1, {Stages(7)}}}, \"strings\": {{\"control\": \"arrow\"}}}}"), Outcome.Loaded),
        ["stage code -1 in every stage key"] = new(() => Utf8($"{{\"ints\": {{\"TotalCoins\": 1250, \"Played\": 1, {Stages(-1)}}}, \"strings\": {{\"control\": \"arrow\"}}}}"), Outcome.Loaded),
        ["\"Harvester\" garbage on a watered field"] = new(
            () => Utf8("{\"ints\": {\"TotalCoins\": 1250, \"Played\": 1, \"levelNumber\": 3}, \"strings\": {\"control\": \"arrow\", \"Harvester\": \"garbage\"}}"), Outcome.Loaded),
        ["\"control\" xyz on a planted field"] = new(
            () => Utf8("{\"ints\": {\"TotalCoins\": 1250, \"Played\": 1, \"levelNumber\": 1}, \"strings\": {\"control\": \"xyz\", \"Harvester\": \"\"}}"), Outcome.Loaded),
        ["coins at int.MaxValue with a harvester to buy"] = new(
            () => Utf8($"{{\"ints\": {{\"TotalCoins\": {int.MaxValue}, \"Played\": 1, \"levelNumber\": 3}}, \"strings\": {{\"control\": \"arrow\", \"Harvester\": \"\"}}}}"), Outcome.Loaded),
        ["coins at int.MinValue with a harvester to rent"] = new(
            () => Utf8($"{{\"ints\": {{\"TotalCoins\": {int.MinValue}, \"Played\": 1, \"levelNumber\": 3}}, \"strings\": {{\"control\": \"arrow\", \"Harvester\": \"\"}}}}"), Outcome.Loaded),
        ["a good file beside a leftover temp file of noise"] = new(
            () => Utf8(Good), Outcome.Loaded, Beside: dir => File.WriteAllBytes(Path.Combine(dir, "preferences.json.tmp"), Noise(3000, 3)), CoinsAfter: 1250),
    };

    public static TheoryData<string> DamagedCases() => new(Cases.Where(c => c.Value.Outcome == Outcome.KeptAside).Select(c => c.Key));
    public static TheoryData<string> ReadableCases() => new(Cases.Where(c => c.Value.Outcome == Outcome.Loaded).Select(c => c.Key));

    protected readonly string _dir = Directory.CreateTempSubdirectory("sixfields-prefs-").FullName;

    public void Dispose()
    {
        Directory.Delete(_dir, true);
        GC.SuppressFinalize(this);
    }

    protected string File_ => Path.Combine(_dir, PreferenceStore.FileName);

    protected byte[] Lay(Case c)
    {
        var original = c.Content();
        File.WriteAllBytes(File_, original);
        c.Beside?.Invoke(_dir);
        return original;
    }

    /// <summary>Every case in-process, as the executable puts a run together; then a second start reads what it left.</summary>
    protected void PlaysOn(string name)
    {
        var c = Cases[name];
        var original = Lay(c);
        int errors = Play(Frames, autoplay: true, seed: 7);
        Check(name, c, original, $"{errors} failing hooks", errors == 0);

        // What the run left, the game itself reads back at the next start without a complaint.
        int again = Play(60, autoplay: false, seed: 1);
        CheckSecondStart(again == 0, $"second start: {again} failing hooks");
    }

    /// <summary>
    /// A headless run on the folder as the executable puts one together (its log file, the preferences opened from
    /// the folder, the game's scenes from the main menu), saved at the end; the failing hooks it logged.
    /// </summary>
    protected int Play(int frames, bool autoplay, int seed)
    {
        using var log = new GameLog(Path.Combine(_dir, "log.txt"), echo: false);
        var prefs = PreferenceStore.Open(_dir, log);
        using var rt = new Runtime(new RuntimeOptions
        {
            Catalogue = GameScenes.Catalogue(),
            Log = log,
            Preferences = prefs,
            Seed = seed,
            DataDir = _dir,
            NoSound = true,
        });
        if (autoplay) AutoplayBot.Attach(rt);
        rt.LoadNow(GameScenes.MainMenu);
        rt.Run(frames);
        prefs.Save();
        return rt.ErrorCount;
    }

    protected void Check(string name, Case c, byte[] original, string how, bool ranClean)
    {
        var log = File.ReadAllLines(Path.Combine(_dir, "log.txt"));
        string context = $"case {name}; {how}\nlog:\n{string.Join("\n", log.Where(l => !l.StartsWith("autoplay:")).TakeLast(20))}";
        Assert.True(ranClean, context);
        Assert.True(log.Any(l => l.StartsWith("autoplay: frame ")), "the bot never acted: " + context);

        var problem = StoredState.ShapeProblem(File.ReadAllText(File_), out var ints, out var strings);
        Assert.True(problem == null, $"preferences.json after the run: {problem}; {context}");

        var aside = Directory.GetFiles(_dir, "preferences.json.damaged-*");
        if (c.Outcome == Outcome.KeptAside)
        {
            Assert.True(aside.Length == 1, $"{aside.Length} damaged copies kept; {context}");
            Assert.True(File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(original), "the copy kept aside differs from the damaged file");
            Assert.Single(log, l => l.Contains("is damaged") && l.Contains(Path.GetFileName(aside[0])));
            // A first run's start: the grant and the default steering scheme.
            Assert.Equal(500, ints.GetValueOrDefault(Keys.TotalCoins));
            Assert.Equal(Keys.ControlArrow, strings.GetValueOrDefault(Keys.Control));
        }
        else
        {
            Assert.True(aside.Length == 0, $"a readable file was put aside; {context}");
            Assert.DoesNotContain(log, l => l.Contains("is damaged"));
        }
        if (c.LogSays != null) Assert.Contains(log, l => l.Contains(c.LogSays));
        if (c.CoinsAfter != null) Assert.Equal(c.CoinsAfter, ints.GetValueOrDefault(Keys.TotalCoins));
    }

    protected void CheckSecondStart(bool ranClean, string how)
    {
        var log = File.ReadAllLines(Path.Combine(_dir, "log.txt"));
        Assert.True(ranClean, how);
        Assert.DoesNotContain(log, l => l.Contains("is damaged") || l.StartsWith("preferences: skipped", StringComparison.Ordinal));
    }
}

public sealed class DamagedPreferencesTests : PreferencesFileRuns
{
    [Theory]
    [MemberData(nameof(DamagedCases))]
    public void A_damaged_file_is_kept_aside_and_the_game_plays_on_from_a_first_start(string name) => PlaysOn(name);
}

public sealed class OddPreferencesTests : PreferencesFileRuns
{
    [Theory]
    [MemberData(nameof(ReadableCases))]
    public void A_readable_file_with_odd_values_keeps_its_values_and_the_game_plays_on(string name) => PlaysOn(name);
}

public sealed class DamagedPreferencesProgramTests : PreferencesFileRuns
{
    [Theory]
    [InlineData("binary noise")]
    [InlineData("single values of the wrong type")]
    public void The_real_program_exits_0_on_a_damaged_or_odd_preferences_file(string name)
    {
        var c = Cases[name];
        var original = Lay(c);
        var (exit, run) = ChildGame.RunToEnd(_dir, TimeSpan.FromMinutes(2), "--autoplay", "--frames", Frames.ToString(), "--seed", "7");
        using (run)
            Check(name, c, original, $"exit {exit}\nstderr: {run.Errors}",
                exit == 0 && run.Errors.Trim() == "" && ChildGame.HookErrors(_dir).Length == 0);

        var (again, second) = ChildGame.RunToEnd(_dir, TimeSpan.FromMinutes(1), "--frames", "60");
        using (second) CheckSecondStart(again == 0 && ChildGame.HookErrors(_dir).Length == 0, $"second start: exit {again}\n{second.Errors}");
    }
}

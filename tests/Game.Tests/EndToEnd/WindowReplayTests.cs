using System.Diagnostics;
using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Desktop;
using SixFields.Engine.Rendering;
using SixFields.Engine.UI;
using SixFields.Game.Tests.Robustness;

namespace SixFields.Game.Tests.EndToEnd;

/// <summary>A session played by hand in the real window, recorded, and replayed headless to the same end.</summary>
[Collection("window")]
public class WindowReplayTests
{
    /// <summary>The pause panel's save button on a 1280 × 720 window, from the real field level built headless.</summary>
    private static Vector2 SaveReplayButton()
    {
        using var g = new GameFixture(GameScenes.FieldLevel, p => { p.SetInt("levelNumber", 1); p.SetString("control", "arrow"); });
        selectionOfField.field = "field1";
        g.Frames(2);
        var panel = g.Runtime.Objects.All.First(o => o.Name == FieldLevelScene.PausePanel);
        panel.SetActive(true);
        g.Frames(1);
        var button = panel.FindChild("pause card")!.FindChild("save replay")!;
        foreach (var layer in g.Runtime.Input.Layers)
            if (layer is Canvas c && c.SceneObject.Name == "PauseCanvas") c.Layout(1280, 720);
        return button.Get<UIRect>()!.ScreenRect.Center;
    }

    private static string[] SceneLog(string logFile) => Lines(logFile, "scene ");

    private static string[] Lines(string logFile, string start) => File.ReadAllLines(logFile).Where(l => l.StartsWith(start, StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Replays a file headless through the executable in a fresh data folder; it must play every frame without
    /// drifting and end with the recording's scene log and store. Gives the replay's log file.
    /// </summary>
    private static string ReplaysTo(string replay, string dataDir, string[] scenes, string store)
    {
        var (exit, run) = ChildGame.RunToEnd(dataDir, TimeSpan.FromSeconds(120), "--replay", replay);
        using (run)
        {
            Assert.True(exit == 0, run.Output + run.Errors);
            Assert.Contains("frames replayed", run.Output);
            Assert.DoesNotContain("drifted", run.Output + run.Errors);
        }
        var log = Path.Combine(dataDir, "log.txt");
        Assert.Equal(scenes, SceneLog(log));
        Assert.Equal(store, File.ReadAllText(Path.Combine(dataDir, "preferences.json")));
        return log;
    }

    /// <summary>The real executable recording in the window, played from outside with xdotool; TERM ends it as a player's close does.</summary>
    private sealed class RecordedSession : IDisposable
    {
        private readonly Process _game;
        private readonly Task<string> _output;
        private readonly WindowPlayTests.Xdo _x;
        private string _wid = "";

        public RecordedSession(string display, string data, string file)
        {
            Log = Path.Combine(data, "log.txt");
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(ChildGame.GameDll);
            foreach (var a in new[] { "--data-dir", data, "--trace", "--no-ads", "--no-sound", "--record", file }) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            _game = Process.Start(psi)!;
            _output = _game.StandardOutput.ReadToEndAsync();
            _x = new WindowPlayTests.Xdo(display);
        }

        public string Log { get; }

        public bool Running => !_game.HasExited;

        /// <summary>Starts the recording, plays it from the main menu on, closes it; it must end cleanly. Gives its scene log.</summary>
        public static string[] Play(string display, string data, string file, Action<RecordedSession> play)
        {
            using var game = new RecordedSession(display, data, file);
            try
            {
                game.Focus();
                play(game);
            }
            finally { game.Stop(); }
            Assert.True(game._game.HasExited && game._game.ExitCode == 0, game._output.Result);
            return SceneLog(game.Log);
        }

        /// <summary>Waits for the main menu, then finds the window and gives it the keyboard.</summary>
        public void Focus()
        {
            Assert.True(WaitFor("scene 0", TimeSpan.FromSeconds(60)), "the main menu never loaded");
            _wid = _x.Run("search", "--sync", "--pid", _game.Id.ToString()).Split('\n')[0];
            _x.Run("windowfocus", "--sync", _wid);
            Thread.Sleep(1500);
        }

        public bool WaitFor(string line, TimeSpan timeout) => WindowPlayTests.WaitForLine(Log, line, _game, timeout);

        public string Xdo(params string[] args) => _x.Run(args);

        /// <summary>The pointer to a window point, then any further xdotool steps in the same call.</summary>
        public void Move(Vector2 p, params string[] then) =>
            _x.Run(new[] { "mousemove", "--window", _wid, ((int)p.X).ToString(), ((int)p.Y).ToString() }.Concat(then).ToArray());

        public void Click(Vector2 p)
        {
            Move(p);
            _x.Run("mousedown", "1", "sleep", "0.1", "mouseup", "1");
        }

        /// <summary>Press at one point, move to another in small steps with the button held, release there.</summary>
        public void Drag(Vector2 from, Vector2 to)
        {
            Move(from, "mousedown", "1", "sleep", "0.1");
            for (int i = 1; i <= 12; i++) Move(Vector2.Lerp(from, to, i / 12f), "sleep", "0.05");
            _x.Run("sleep", "0.2", "mouseup", "1");
        }

        /// <summary>Ends the run as closing the window does; the recording closes with its end line.</summary>
        public void Stop()
        {
            if (!_game.HasExited) Process.Start("kill", new[] { "-TERM", _game.Id.ToString() })!.WaitForExit();
            _game.WaitForExit(30_000);
        }

        public void Dispose()
        {
            Stop();
            _game.Dispose();
        }
    }

    [DrivenWindowFact]
    public void A_window_session_played_with_xdotool_replays_headless_to_the_same_store_and_scene_log()
    {
        var display = XDisplay.Acquire(out var why);
        Assert.True(display != null, why);
        var (play, wheat, drop, field) = WindowPlayTests.Layout();
        var save = SaveReplayButton();
        var root = Directory.CreateTempSubdirectory("sixfields-window-replay-").FullName;
        string data = Directory.CreateDirectory(Path.Combine(root, "d")).FullName, file = Path.Combine(root, "session.txt");
        try
        {
            var scenes = RecordedSession.Play(display!, data, file, game =>
            {
                game.Click(play);
                Assert.True(game.WaitFor("scene 1", TimeSpan.FromSeconds(20)), "play did not open the farm map");
                Thread.Sleep(1500);
                game.Drag(wheat, drop);
                Thread.Sleep(800);
                game.Click(field);
                Assert.True(game.WaitFor("scene 2", TimeSpan.FromSeconds(20)), "the planted field did not open the field level");
                Thread.Sleep(1500);
                game.Xdo("keydown", "Up", "sleep", "2", "keydown", "Right", "sleep", "1", "keyup", "Right", "keyup", "Up");
                game.Xdo("keydown", "Escape", "sleep", "0.2", "keyup", "Escape");
                Thread.Sleep(800);
                game.Click(save);
                Assert.True(game.WaitFor($"replay saved: {Path.Combine(data, "replays", "replay1.txt")}", TimeSpan.FromSeconds(10)),
                    "the pause panel's button saved no replay");
                game.Xdo("keydown", "F9", "sleep", "0.2", "keyup", "F9");
                Thread.Sleep(800);
            });
            Assert.Equal(new[] { "scene 0", "scene 1", "scene 2" }, scenes);
            var store = File.ReadAllText(Path.Combine(data, "preferences.json"));
            foreach (var (replay, dir) in new[] { (file, "r1"), (Path.Combine(data, "replays", "replay1.txt"), "r2") })
                ReplaysTo(replay, Path.Combine(root, dir), scenes, store);
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>Where the sale is made on a 1280 × 720 window: field1's produce, the basket, the banner's next, the tally's next.</summary>
    private static (Vector2 produce, Vector2 basket, Vector2 bannerNext, Vector2 tallyNext) MarketLayout()
    {
        using var g = new GameFixture(prefs: p => p.SetInt(Keys.Stage[0], Stage.Harvested));
        selectionOfField.field = "field1";
        g.Runtime.LoadNow(GameScenes.Market);
        g.Frames(2);
        Vector2 At(SceneObject o)
        {
            var s = Camera.Main!.WorldToScreen(o.Transform.Position);
            return new Vector2(s.X, s.Y);
        }
        Vector2 Button(string handler)
        {
            foreach (var layer in g.Runtime.Input.Layers)
                if (layer is Canvas c && c.FindButton(handler)?.Get<UIRect>() is { } r)
                {
                    c.Layout(1280, 720);
                    return r.ScreenRect.Center;
                }
            throw new Xunit.Sdk.XunitException($"no button for {handler}");
        }
        var (produce, basket) = (At(g.Find("WheatSell")), At(g.Find("DumpRect")));
        g.Find("SellingScene").Get<SellingScript>()!.misionComplete!.SetActive(true);
        g.Frames(1);
        var bannerNext = Button("openTally");
        g.Runtime.LoadNow(GameScenes.ScoreTally);
        g.Frames(2);
        return (produce, basket, bannerNext, Button("nextButton"));
    }

    /// <summary>The game's log read as it grows: the lines written since the last look.</summary>
    private sealed class LogTail(string path) : IDisposable
    {
        private StreamReader? _reader;
        private string _partial = "";

        public List<string> Read()
        {
            var lines = new List<string>();
            if (_reader == null)
            {
                if (!File.Exists(path)) return lines;
                _reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            }
            var text = _partial + _reader.ReadToEnd();
            int end = text.LastIndexOf('\n');
            _partial = text[(end + 1)..];
            if (end >= 0) lines.AddRange(text[..end].Split('\n').Select(l => l.TrimEnd('\r')));
            return lines;
        }

        public void Dispose() => _reader?.Dispose();
    }

    private static int StoredInt(string data, string key)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "preferences.json")));
            return doc.RootElement.GetProperty("ints").TryGetProperty(key, out var v) ? v.GetInt32() : 0;
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException) { return -1; }
    }

    /// <summary>The fence's north run, where the road leaves the field toward the market.</summary>
    private const float NorthGateZ = FieldLevelScene.FieldDepth / 2 + FieldLevelScene.HeadlandDepth;

    [DrivenWindowFact]
    public void A_window_session_that_drives_a_harvest_to_the_market_and_sells_it_replays_headless_to_the_same_end()
    {
        var display = XDisplay.Acquire(out var why);
        Assert.True(display != null, why);
        var (play, _, _, field) = WindowPlayTests.Layout();
        var (produce, basket, bannerNext, tallyNext) = MarketLayout();
        var root = Directory.CreateTempSubdirectory("sixfields-window-sale-").FullName;
        string data = Directory.CreateDirectory(Path.Combine(root, "d")).FullName, file = Path.Combine(root, "session.txt");
        // The store a player leaves by quitting between the harvest and the market: field1 harvested, not sold.
        File.WriteAllText(Path.Combine(data, "preferences.json"),
            "{\"ints\": {\"Played\": 1, \"levelNumber\": 4, \"TotalCoins\": 100, \"PlowingScore\": 150, \"SeedingScore\": 150," +
            " \"WateringScore\": 150, \"HarvestingScore\": 150}, \"strings\": {\"control\": \"arrow\", \"Harvester\": \"rented\"}}");
        var log = Path.Combine(data, "log.txt");
        try
        {
            var scenes = RecordedSession.Play(display!, data, file, game =>
            {
                // A tap retried until its scene loads: under load the first one may land before the scene takes input.
                void ClickUntil(Vector2 p, string scene, string what)
                {
                    for (int i = 0; i < 5; i++)
                    {
                        game.Click(p);
                        if (game.WaitFor(scene, TimeSpan.FromSeconds(5))) return;
                    }
                    Assert.Fail(what);
                }
                ClickUntil(play, "scene 1", "play did not open the farm map");
                Thread.Sleep(1500);
                ClickUntil(field, "scene 2", "the harvested field did not open its selling run");

                // The selling run, steered by eye as the log shows the tractor: up the road through both gates, then
                // across to the market's delivery mark. Steering is a short tap of an arrow key, throttle held.
                using var tail = new LogTail(log);
                var seen = new List<string>();
                var sw = Stopwatch.StartNew();
                bool throttle = false, atMarket = false;
                float[]? pose = null;
                while (sw.Elapsed < TimeSpan.FromSeconds(90) && game.Running)
                {
                    foreach (var l in tail.Read())
                    {
                        seen.Add(l);
                        if (l == $"scene {GameScenes.Market}") atMarket = true;
                        else if (l.StartsWith("vehicle ", StringComparison.Ordinal))
                            pose = l[8..].Split(' ').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
                    }
                    if (atMarket) break;
                    if (pose == null) { Thread.Sleep(50); continue; }
                    if (!throttle) { game.Xdo("keydown", "Up"); throttle = true; }
                    var (px, pz, heading) = (pose[0], pose[1], pose[2]);
                    var aim = pz < NorthGateZ + 4f ? new Vector2(0f, pz + 12f) : new Vector2(FieldLevelScene.MarketPoint.X, FieldLevelScene.MarketPoint.Z);
                    float bearing = MathF.Atan2(aim.X - px, aim.Y - pz) * 180f / MathF.PI;
                    float off = (bearing - heading + 540f) % 360f - 180f;
                    pose = null;
                    if (MathF.Abs(off) < 3f) { Thread.Sleep(50); continue; }
                    // About a hundred degrees a second at speed: a tap as long as the turn wanted, and never shorter than a frame or two.
                    float hold = Math.Clamp(MathF.Abs(off) / 140f, 0.05f, 0.25f);
                    string key = off > 0 ? "Right" : "Left";
                    game.Xdo("keydown", key, "sleep", hold.ToString("F2", System.Globalization.CultureInfo.InvariantCulture), "keyup", key);
                }
                if (throttle) game.Xdo("keyup", "Up");
                Assert.True(atMarket, "the tractor never reached the market; last lines:\n" + string.Join("\n", seen.TakeLast(30)));

                // The sale: drag the harvest from its trailer onto the basket in small steps, the button held all the way.
                Thread.Sleep(1500);
                for (int attempt = 0; attempt < 3 && StoredInt(data, Keys.Stage[0]) != Stage.Empty; attempt++)
                {
                    game.Drag(produce, basket);
                    var wait = Stopwatch.StartNew();
                    while (wait.Elapsed < TimeSpan.FromSeconds(4) && StoredInt(data, Keys.Stage[0]) != Stage.Empty) Thread.Sleep(100);
                }
                Assert.True(StoredInt(data, Keys.Stage[0]) == Stage.Empty, "dropping the harvest on the basket sold nothing");
                // The banner comes up after the celebration, its next button leads to the tally, the tally's back to the map.
                Thread.Sleep(2500);
                ClickUntil(bannerNext, $"scene {GameScenes.ScoreTally}", "the sale banner's next did not open the tally");
                Thread.Sleep(1000);
                ClickUntil(tallyNext, $"scene {GameScenes.FarmMap}", "the tally's next did not lead back to the farm map");
                Thread.Sleep(800);
            });
            int[] path = { GameScenes.MainMenu, GameScenes.FarmMap, GameScenes.FieldLevel, GameScenes.Market, GameScenes.ScoreTally, GameScenes.FarmMap };
            Assert.Equal(path.Select(n => $"scene {n}"), scenes);
            var store = File.ReadAllText(Path.Combine(data, "preferences.json"));
            Assert.Equal(Stage.Empty, StoredInt(data, Keys.Stage[0]));
            // The sale pays the four stage scores, the tally the three it shows.
            Assert.Equal(100 + 4 * 150 + 3 * 150, StoredInt(data, Keys.TotalCoins));
            Assert.DoesNotContain("rented", store);
            // Replayed headless by the executable from the recording's own starting store, it comes to the same end.
            var replayed = ReplaysTo(file, Path.Combine(root, "r"), scenes, store);
            // The tractor took the same way to the market, to the hundredth of a metre.
            var driven = Lines(log, "vehicle ");
            Assert.True(driven.Length > 20, "the selling run left almost no trace of the tractor");
            Assert.Equal(driven, Lines(replayed, "vehicle "));
        }
        finally { Directory.Delete(root, true); }
    }
}

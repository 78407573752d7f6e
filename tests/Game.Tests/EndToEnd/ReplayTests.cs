/*
 * Records headless sessions and checks that their replays end in the same state. `NewRun` builds a
 * runtime, `Recorder` fits it with a recorder, `Replay` plays a file in a fresh data folder and
 * `EndOf` takes the store, log and hash that are compared. Recorders and the bot are attached
 * before the first `LoadNow`, so nothing of the session escapes them. The other tests cover the
 * naming of saved files, drift, damaged files and a recording process that is killed. Each test
 * that needs a folder works under its own temporary root and deletes it in a finally block.
 */
using SixFields.App;
using SixFields.Engine;
using SixFields.Engine.Input.Replay;
using SixFields.Engine.Storage;
using SixFields.Game.Autoplay;
using SixFields.Game.Tests.Robustness;

namespace SixFields.Game.Tests.EndToEnd;

[LongRun]
public class ReplayTests
{
    /// <summary>A run as the executable puts it together: a data folder, the recorder, the game's scenes; headless.</summary>
    private static Runtime NewRun(string dataDir, ReplayPlayer? player = null, int seed = 1)
    {
        // The player supplies both the input and the frame lengths, so a replay repeats the
        // recorded time steps and not just the keys. It is null in a run that records.
        var rt = new Runtime(new RuntimeOptions
        {
            Catalogue = GameScenes.Catalogue(),
            Preferences = PreferenceStore.Open(dataDir, null),
            DataDir = dataDir,
            Seed = seed,
            Trace = true,
            NoSound = true,
            RethrowErrors = true,
            Input = player,
            FrameLengths = player,
        });
        return rt;
    }

    private static ReplayRecorder Recorder(Runtime rt, double ringSeconds)
    {
        var r = new ReplayRecorder(rt) { RunValues = RunValues.Snapshot };
        r.StoreFiles.Add(GameSettings.FileName);
        r.Options.Add("trace");
        r.KeepRing(ringSeconds);
        // Makes this the runtime's own recorder. The tests also create recorders that are never
        // assigned here; those only need the runtime passed to their constructor.
        rt.Recorder = r;
        return r;
    }

    /// <summary>What a replay must end with: the stored values, and the log without the bot's own lines.</summary>
    private static (string store, string[] log, uint hash) EndOf(Runtime rt) =>
        (rt.Preferences.ToJson(), rt.Log.Recent.Where(l => !l.StartsWith("autoplay:", StringComparison.Ordinal)).ToArray(), ReplayCheck.Hash(rt));

    /// <summary>
    /// A buffer that saves, as each scene ends, a replay from that scene's load: the scene whole, with what the
    /// scenes before it left behind (the axes' ease, run values, kept objects) taken from the snapshot alone.
    /// </summary>
    internal static List<string> SaveEveryScene(Runtime rt, string folder)
    {
        var saved = new List<string>();
        // A recorder of its own, so that its buffer length does not depend on the others watching
        // the same run.
        var each = new ReplayRecorder(rt) { RunValues = RunValues.Snapshot };
        each.StoreFiles.Add(GameSettings.FileName);
        each.Options.Add("trace");
        // A buffer starts at the last scene load that lies at least its length back. With a length
        // of 0 that is the load of the scene now playing.
        each.KeepRing(0);
        // The handler runs while `SceneIndex` still names the scene that is ending. It goes on
        // adding to the list after this method has returned, so callers read the list once the run
        // is over.
        rt.SceneUnloaded += () =>
        {
            if (rt.SceneIndex < 0) return; // the first load: nothing played yet
            var name = each.SaveRing(folder, out var problem);
            Assert.True(name != null, problem);
            saved.Add(Path.Combine(folder, name!));
        };
        return saved;
    }

    /// <summary>Replays each file from its own fresh folder; returns the files that drifted or stopped early, with why.</summary>
    internal static List<string> Drifts(IEnumerable<string> files, string root)
    {
        var bad = new List<string>();
        int n = 0;
        foreach (var f in files)
        {
            // The counter gives each file its own folder (each0, each1 and so on), so no replay
            // starts from the store another one left.
            var r = Replay(f, Path.Combine(root, "each" + n++));
            var file = ReplayFile.Load(f);
            // Two separate failures: Drift is set when the state differs from a recorded check,
            // while a Played below the frame count shows a replay that ended early without one.
            if (r.player.Drift != null || r.player.Played != file.Frames.Count)
                bad.Add($"scene {file.Header.Scene} from frame {file.Header.Clock?.FrameCount}: {r.player.Summary()}");
        }
        return bad;
    }

    /// <summary>
    /// Returns the same three values as `EndOf`, plus the player, whose Drift and Played tell how
    /// far the replay followed the file.
    /// </summary>
    private static (string store, string[] log, uint hash, ReplayPlayer player) Replay(string file, string dataDir)
    {
        var replay = ReplayFile.Load(file);
        // The files kept in the header must be on disk before `NewRun` opens the preferences from
        // that folder; afterwards the run would start from an empty store.
        var dir = Replays.LayDataFolder(replay, dataDir, out var error);
        Assert.True(dir != null, error);
        var player = new ReplayPlayer(replay);
        using var rt = NewRun(dir!, player, replay.Header.Seed);
        // Has to come before `LoadNow`: a replay may begin at a later scene, which depends on the
        // state its header holds from earlier ones.
        Replays.Prepare(rt, replay, player);
        rt.LoadNow(replay.Header.Scene);
        rt.Run();
        var (store, log, hash) = EndOf(rt);
        return (store, log, hash, player);
    }

    [Fact]
    public void An_autoplay_run_through_a_sale_replays_bit_exactly_from_its_file_from_the_buffer_and_from_every_scene_load()
    {
        var root = Directory.CreateTempSubdirectory("sixfields-replay-test-").FullName;
        try
        {
            string recorded = Path.Combine(root, "run"), file = Path.Combine(root, "run.txt");
            Directory.CreateDirectory(recorded);
            (string store, string[] log, uint hash) end;
            string? saved, savedLate;
            long framesAtSave;
            List<string> perScene;
            using (var rt = NewRun(recorded, seed: 3))
            {
                var recorder = Recorder(rt, ringSeconds: 600);
                recorder.RecordTo(file, new ReplayHeader { Seed = 3, Options = { "trace" } });
                // Watches the same run as the first recorder but keeps only 30 s, so its file has
                // to begin at a scene load in mid-session.
                using var late = new ReplayRecorder(rt) { RunValues = RunValues.Snapshot };
                late.KeepRing(30);
                perScene = SaveEveryScene(rt, Path.Combine(root, "each"));
                AutoplayBot.Attach(rt);
                rt.LoadNow(GameScenes.MainMenu);
                // field1 planted, seeded, watered, harvested, driven to the market and sold; then on into the tally
                static bool Sold(Runtime r) => r.Log.Recent.Any(l => l.StartsWith("autoplay: frame ", StringComparison.Ordinal) && l.EndsWith(": field1 sold", StringComparison.Ordinal));
                while (!Sold(rt) && rt.Clock.FrameCount < 40_000) rt.RunFrames(60);
                // Carries the run beyond the sale. The loop above advances by 60 frames, and 776
                // is 12 * 60 + 56, so the session does not end on a multiple of 60.
                rt.RunFrames(776);
                saved = recorder.SaveRing(Path.Combine(recorded, "replays"), out var problem);
                Assert.True(saved != null, problem);
                savedLate = late.SaveRing(Path.Combine(recorded, "replays"), out problem);
                Assert.True(savedLate != null, problem);
                // The frame count and the end state are read while the runtime is still alive, and
                // after both saves, so they describe the moment at which the buffers end.
                framesAtSave = rt.Clock.FrameCount;
                end = EndOf(rt);
                Assert.True(Sold(rt), "field1 was never sold");
                // Closes the recording before `Replay` reads the file below.
                recorder.Dispose();
            }
            Assert.Equal(("replay1.txt", "replay2.txt"), (saved, savedLate));
            Assert.Contains("scene 4", end.log);

            var whole = Replay(file, Path.Combine(root, "replay"));
            Assert.Null(whole.player.Drift);
            Assert.Equal(end.store, whole.store);
            // Lines starting with "replay" are dropped from the recorded side only, as the
            // replayed run has no counterpart to them.
            Assert.Equal(end.log.Where(l => !l.StartsWith("replay", StringComparison.Ordinal)), whole.log);
            Assert.Equal(end.hash, whole.hash);

            // Ten minutes of buffer hold this whole session: saved at the end, it replays to the same state.
            var buffered = Replay(Path.Combine(recorded, "replays", saved!), Path.Combine(root, "ring"));
            Assert.Null(buffered.player.Drift);
            Assert.Equal(end.store, buffered.store);
            Assert.Equal(end.hash, buffered.hash);

            // A buffer of 30 s starts at the last scene load before that, with the store and the run values as they were then.
            var ring = ReplayFile.Load(Path.Combine(recorded, "replays", savedLate!));
            Assert.True(ring.Complete);
            Assert.True(ring.Header.Clock!.Value.FrameCount > 0, "the buffer should start at a later scene load, not the run's first");
            // Frames divided by 60 give seconds. Saved at frame 6,000, that is 100 s, so the
            // buffer must start at 70 s or earlier; 0.01 allows for rounding.
            Assert.True(ring.Header.Clock!.Value.UnscaledTime <= framesAtSave / 60.0 - 30 + 0.01, "the buffer should reach back 30 s");
            // One entry for each frame since the load: started at frame 3,600 and saved at 6,000,
            // the file holds 2,400.
            Assert.Equal(framesAtSave - ring.Header.Clock!.Value.FrameCount, ring.Frames.Count);
            // The selected field is a static value that no store holds, so it can reach the replay
            // only through the header's values.
            Assert.Contains(ring.Header.Values, v => v.Key == "field" && v.Value == "field1");
            Assert.Contains("\"levelNumber\"", ring.Header.Files.Single(f => f.Key == PreferenceStore.FileName).Value);
            // Replayed from that load alone it ends as the session did.
            var fromLoad = Replay(Path.Combine(recorded, "replays", savedLate!), Path.Combine(root, "late"));
            Assert.Null(fromLoad.player.Drift);
            Assert.Equal(ring.Frames.Count, fromLoad.player.Played);
            Assert.Equal(end.store, fromLoad.store);
            Assert.Equal(end.hash, fromLoad.hash);

            // Every scene of the session, replayed from its own load, follows the recording to its last frame.
            Assert.True(perScene.Count >= 8, $"only {perScene.Count} scenes saved");
            // The bot drives up to the field level's loads, so some scene starts with the steering still easing out.
            Assert.Contains(perScene, f => ReplayFile.Load(f).Header.AxisVertical != 0f);
            // Collects all drifting scenes before asserting, so one failure lists each of them
            // with its reason.
            var drifts = Drifts(perScene, root);
            Assert.True(drifts.Count == 0, string.Join("\n", drifts));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void A_saved_replay_takes_the_next_free_number_and_is_never_written_over_or_through_a_planted_link()
    {
        var root = Directory.CreateTempSubdirectory("sixfields-replay-test-").FullName;
        try
        {
            string dir = Directory.CreateDirectory(Path.Combine(root, "d")).FullName, replays = Directory.CreateDirectory(Path.Combine(dir, "replays")).FullName;
            // Three obstacles take the first three names: a link to a real file, a link to nothing
            // and a directory. The first free number is therefore 4.
            string target = Path.Combine(root, "elsewhere.txt"), missing = Path.Combine(root, "missing.txt");
            File.WriteAllText(target, "not the game's");
            File.CreateSymbolicLink(Path.Combine(replays, "replay1.txt"), target);
            File.CreateSymbolicLink(Path.Combine(replays, "replay2.txt"), missing); // dangling: File.Exists says no
            Directory.CreateDirectory(Path.Combine(replays, "replay3.txt"));
            using var rt = NewRun(dir);
            using var recorder = Recorder(rt, 60);
            rt.LoadNow(GameScenes.MainMenu);
            rt.RunFrames(20);
            Assert.Equal("replay4.txt", recorder.SaveRing(replays, out var problem));
            Assert.Equal("replay5.txt", recorder.SaveRing(replays, out problem));
            Assert.Equal("not the game's", File.ReadAllText(target));
            Assert.False(File.Exists(missing), "a replay was written through a dangling link");
            // Read after the second save, so it also shows that replay5.txt left the 20 frames of
            // replay4.txt alone.
            Assert.Equal(20, ReplayFile.Load(Path.Combine(replays, "replay4.txt")).Frames.Count);
            Assert.Empty(Directory.GetFiles(replays, "*.tmp"));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void A_replay_whose_state_drifts_stops_and_names_the_frame()
    {
        var root = Directory.CreateTempSubdirectory("sixfields-replay-test-").FullName;
        try
        {
            string file = Path.Combine(root, "run.txt");
            Directory.CreateDirectory(Path.Combine(root, "run"));
            using (var rt = NewRun(Path.Combine(root, "run")))
            {
                // Declared inside the block, so it is disposed before the runtime and the file is
                // closed by the time it is read and edited below.
                using var recorder = Recorder(rt, 60);
                recorder.RecordTo(file, new ReplayHeader { Options = { "trace" } });
                AutoplayBot.Attach(rt);
                rt.LoadNow(GameScenes.MainMenu);
                rt.RunFrames(1_000);
            }
            // The replay starts with 50 more coins than the recording did: the first check after they show differs.
            var text = File.ReadAllText(file).Replace("frames\n", "file preferences.json {\"ints\": {\"TotalCoins\": 50}}\nframes\n");
            // The added entry sits just before the line that ends the header, so `LayDataFolder`
            // writes it out as a starting file.
            File.WriteAllText(file, text);
            var r = Replay(file, Path.Combine(root, "replay"));
            Assert.NotNull(r.player.Drift);
            // The bracket after the number matters: without it, a drift at frame 600 would match
            // as well.
            Assert.Matches(@"drifted from the recording at frame 60 \(", r.player.Drift);
            // The replay ends at the check that failed and does not play the rest of the 1,000
            // recorded frames.
            Assert.Equal(60, r.player.Played);
        }
        finally { Directory.Delete(root, true); }
    }

    [Theory]
    [InlineData("sixfields-replay 2\nseed 1\nframes\n=\nend\n", "format version 2; this game reads version 1 only")]
    [InlineData("farm notes\n", "not a replay file")]
    [InlineData("sixfields-replay 1\nseed one\nframes\nend\n", "line 2: seed needs a whole number")]
    [InlineData("sixfields-replay 1\nseed 1\n", "the header ends at line 3 before its \"frames\" line")]
    public void A_file_of_another_version_or_with_a_damaged_header_is_refused_in_one_line(string text, string message)
    {
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Parse(text, "f.txt"));
        Assert.Contains(message, e.Message);
        Assert.DoesNotContain("\n", e.Message);
    }

    [Theory]
    [InlineData("0.02 p 10 20 b1\n=\n= b0 k+Space\nend\n", 3, true, false, null)]
    [InlineData("0.02 p 10 20 b1\n=\n= b0 k+Spa", 2, false, false, "stopped after frame 2: line 10 is cut short")]
    [InlineData("0.02 p 10 20 b1\n=\n", 2, false, false, "stopped after frame 2: the file ends without its end line")]
    [InlineData("0.02 p 10 20 b1\n= q 4\n=\nend\n", 1, false, true, "stopped after frame 1: line 9 is damaged (unknown input \"q\")")]
    [InlineData("0.02\ncheck xyz\n=\nend\n", 1, false, true, "stopped after frame 1: line 9 is damaged")]
    public void A_truncated_or_damaged_file_replays_up_to_the_damage_and_says_where(string frames, int count, bool complete, bool damaged, string? stop)
    {
        var head = new ReplayHeader { Files = { new("preferences.json", "{\"ints\":\n {}}") } }.Text(null);
        var f = ReplayFile.Parse(head + frames, "f.txt");
        // "=" stands for a frame like the one before and may be followed by changes. A last line
        // without a line break is not counted, since "k+Spa" could be the start of "k+Space".
        Assert.Equal(count, f.Frames.Count);
        Assert.Equal(complete, f.Complete);
        // A file that merely ends too soon is neither complete nor damaged; only a line that
        // cannot be read sets Damaged. Reading stops there, so the good "=" after it is not
        // counted.
        Assert.Equal(damaged, f.Damaged);
        if (stop == null) Assert.Null(f.Stop);
        else Assert.Contains(stop, f.Stop);
        Assert.Equal("{\"ints\":\n {}}", f.Header.Files[0].Value);
        Assert.All(f.Frames, fr => Assert.Equal(0.02f, fr.Length));
    }

    [Fact]
    public void A_run_killed_while_recording_replays_up_to_its_last_frame_and_a_changed_version_exits_2()
    {
        var root = Directory.CreateTempSubdirectory("sixfields-replay-test-").FullName;
        try
        {
            var file = Path.Combine(root, "killed.txt");
            // Uses a separate process because only a real kill leaves the recording unfinished; a
            // run in this process would close its file on disposal.
            using (var run = ChildGame.Start(Path.Combine(root, "run"), "--autoplay", "--record", file))
            {
                // Waits for six lines from the bot so that there is play to replay, but gives up
                // if the game exits or 60 s pass.
                var sw = System.Diagnostics.Stopwatch.StartNew();
                while (run.BotLines < 6 && !run.HasExited && sw.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(50);
                Assert.False(run.HasExited, run.Output + run.Errors);
                run.Kill();
            }
            var text = File.ReadAllText(file);
            Assert.DoesNotContain("\nend\n", text);
            // The parser's count of intact frames is the yardstick: the replaying process must
            // report that it stopped after exactly this many.
            int whole = ReplayFile.Parse(text, file).Frames.Count;
            Assert.True(whole > 100, "the file holds hardly any frames");

            var (exit, replay) = ChildGame.RunToEnd(Path.Combine(root, "replay"), TimeSpan.FromSeconds(120), "--replay", file);
            using (replay)
            {
                // A recording cut short still counts as a successful replay, hence 0; the early
                // stop is only mentioned in the output.
                Assert.Equal(0, exit);
                Assert.Contains($"stopped after frame {whole}:", replay.Output);
            }

            File.WriteAllText(file, text.Replace("sixfields-replay 1", "sixfields-replay 7"));
            var (exit2, refused) = ChildGame.RunToEnd(Path.Combine(root, "refused"), TimeSpan.FromSeconds(60), "--replay", file);
            using (refused)
            {
                Assert.Equal(2, exit2);
                Assert.Equal($"replay {file}: format version 7; this game reads version 1 only", refused.Errors.Trim());
                // The folder name is used for this run alone, so its absence shows that the
                // version is checked before any data folder is made.
                Assert.False(Directory.Exists(Path.Combine(root, "refused")), "a refused replay touched its data folder");
            }
        }
        finally { Directory.Delete(root, true); }
    }
}

/*
 * Plays the whole game with seeded random input for a fixed number of frames, one scene after
 * another, and checks after each scene that no hook failed and that the stored values are ones the
 * game writes. In each frame Monkey.Step first writes into the scripted input device and then the
 * game advances, so the game reads the input just set. One Random serves the test, Arrange and
 * Monkey, so adding, removing or reordering a single draw changes the rest of the run. A relaunch
 * replaces the game fixture midway while the monkey lives on, so its held input has to be released
 * on the new device. ReachPlay ends the run with deliberate clicks instead of random ones.
 */
using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Input;
using SixFields.Engine.Physics2D;
using SixFields.Engine.UI;

namespace SixFields.Game.Tests.Robustness;

/// <summary>
/// Random presses, drags, keys, a gamepad, a second finger and window resizes, seeded, in every scene: nothing a
/// player can do with the input devices may fail a game hook, store a value the game never writes, or leave the
/// game unable to get back to the main menu.
/// </summary>
[LongRun]
public class MonkeyTests
{
    private const int Seed = 20261222;
    /// <summary>
    /// Split by integer division: 100,000 over 7 scenes gives 14,285 frames each, and the 5 left
    /// over go to the last scene.
    /// </summary>
    private const int TotalFrames = 100_000;
    /// <summary>
    /// Frames the monkey may spend in another scene before it is taken back; the count must exceed
    /// this, so the reload comes ahead of the 181st frame in a row.
    /// </summary>
    private const int AwayFrames = 180;
    private static readonly int[] Scenes =
    {
        GameScenes.MainMenu, GameScenes.FarmMap, GameScenes.FieldLevel, GameScenes.HarvesterStore,
        GameScenes.Market, GameScenes.FeedingLevel, GameScenes.ScoreTally,
    };

    [Fact]
    public void A_hundred_thousand_frames_of_random_input_across_every_scene_fail_nothing_and_the_menu_still_plays()
    {
        var rng = new Random(Seed);
        var game = NewGame(null);
        var monkey = new Monkey(rng);
        var spent = new int[Scenes.Length];
        int frame = 0, wandered = 0, perScene = TotalFrames / Scenes.Length;
        try
        {
            foreach (int scene in Scenes)
            {
                int away = 0;
                // The second condition keeps the last scene going until the total is reached,
                // which makes up for the remainder of the division.
                for (int i = 0; i < perScene || (scene == Scenes[^1] && frame < TotalFrames); i++, frame++)
                {
                    // A field at a new stage now and then; wandering off is fine, but each scene gets most of its share.
                    if (i % (perScene / 4) == 0) { Arrange(game, scene, rng); game.Runtime.LoadNow(scene); away = 0; }
                    away = game.Runtime.SceneIndex == scene ? 0 : away + 1;
                    if (away > AwayFrames) { game.Runtime.LoadNow(scene); away = 0; }
                    // Read after the forced loads above, so that only a scene change made during
                    // the frame itself counts as wandering.
                    int before = game.Runtime.SceneIndex;
                    // Indexed by the game's scene number, not by position in Scenes, so the scene
                    // numbers have to stay below the length of that array.
                    spent[game.Runtime.SceneIndex]++;
                    monkey.Step(game.Runtime);
                    Frame(game, monkey, frame);
                    if (game.Runtime.SceneIndex != before) wandered++;
                    if (!game.Runtime.QuitRequested) continue;
                    // The exit button: start again on what was saved, as a player relaunching would, and go on here.
                    game = Relaunch(game);
                    // Only sets a flag: the next Step clears the new device along with the
                    // monkey's own counters, which still describe keys and gestures from before
                    // the relaunch.
                    monkey.Releasing();
                    game.Runtime.LoadNow(scene);
                }
                Assert.True(game.Runtime.ErrorCount == 0, Context(game, monkey, frame, "a hook failed"));
                var bad = StoredState.Unwritable(game.Prefs.Ints, game.Prefs.Strings);
                Assert.True(bad.Count == 0, Context(game, monkey, frame, "stored values the game never writes: " + string.Join("; ", bad)));
            }
            Assert.Equal(TotalFrames, frame);
            // A monkey whose input never arrives would pass everything above: it must have found its own way about.
            Assert.True(wandered >= 20, $"the random input changed scenes only {wandered} times by itself (frames per scene: {string.Join(", ", spent)})");
            ReachPlay(game, monkey);
        }
        finally { game.Dispose(); }
    }

    /// <summary>
    /// What a player brings into the field level and the market: a field at some stage, selected as the map selects it,
    /// with a harvester for the harvest and the sale. Only states the game itself saves.
    /// </summary>
    private static void Arrange(GameFixture g, int scene, Random rng)
    {
        // Leaves before any draw, so the other scenes use up no random numbers here.
        if (scene is not (GameScenes.FieldLevel or GameScenes.Market or GameScenes.FeedingLevel)) return;
        var slot = FieldSlots.All[rng.Next(FieldSlots.All.Length)];
        // The market gets a harvested field. The other two draw any stage from Planted to
        // Harvested; the + 1 is there because the upper bound of Next is exclusive.
        int stage = scene == GameScenes.Market ? Stage.Harvested : rng.Next(Stage.Planted, Stage.Harvested + 1);
        g.Prefs.SetInt(slot.StageKey, stage);
        // From Watered on the player needs a harvester, so one is rented if none is stored; one
        // already owned or rented stays as it is.
        if (stage >= Stage.Watered && g.Prefs.GetString(Keys.Harvester) == Keys.HarvesterNone) g.Prefs.SetString(Keys.Harvester, Keys.HarvesterRented);
        selectionOfField.field = slot.Slot;
    }

    private static GameFixture NewGame(GameFixture? from)
    {
        // Copied into arrays before the new fixture is built, so the new store is filled from a
        // snapshot; without an earlier game both are empty and the game starts fresh.
        var ints = from?.Prefs.Ints.ToArray() ?? [];
        var strings = from?.Prefs.Strings.ToArray() ?? [];
        var g = new GameFixture(prefs: p =>
        {
            foreach (var (k, v) in ints) p.SetInt(k, v);
            foreach (var (k, v) in strings) p.SetString(k, v);
        });
        // The more-games button must not start a browser from a test.
        g.Runtime.Services.Opener = _ => true;
        return g;
    }

    /// <summary>
    /// Builds the new game first, because its store is copied from the old one, and makes its
    /// runtime current again once the old one is disposed.
    /// </summary>
    private static GameFixture Relaunch(GameFixture old)
    {
        var g = NewGame(old);
        old.Dispose();
        g.Runtime.MakeCurrent();
        return g;
    }

    private static void Frame(GameFixture g, Monkey monkey, int frame)
    {
        // A failing hook is counted in ErrorCount; this handles exceptions that escape the frame,
        // and rethrows them with the seed, frame and last inputs needed to follow the failure.
        try { g.Frames(1); }
        catch (Exception e) { throw new Xunit.Sdk.XunitException(Context(g, monkey, frame, e.ToString())); }
    }

    private static string Context(GameFixture g, Monkey monkey, int frame, string what) =>
        $"seed {Seed}, frame {frame}, scene {g.Runtime.SceneIndex}: {what}\nlast input: {string.Join(" | ", monkey.Recent)}\nlast log lines:\n" +
        string.Join("\n", g.Runtime.Log.Recent.TakeLast(15));

    /// <summary>Back at the main menu, its play button still opens the farm map (a tip card in the way is closed first).</summary>
    private static void ReachPlay(GameFixture g, Monkey monkey)
    {
        var device = (ScriptedInputDevice)g.Runtime.Input.Device;
        // The release only happens inside Step, and the game only sees it in a frame, so both must
        // run before the menu is loaded; otherwise a held key or press could carry over into it.
        monkey.Releasing();
        monkey.Step(g.Runtime);
        g.Frames(1);
        g.Runtime.LoadNow(GameScenes.MainMenu);
        g.Frames(3);
        bool sawPlay = false;
        // The limit counts rounds, not frames: a round takes 1 frame while there is no button, 2
        // with a tip card open and 36 for a click.
        for (int i = 0; i < 60 * 20 && g.Runtime.SceneIndex == GameScenes.MainMenu; i++)
        {
            // Everything is let go at the start of a round, so that the next Escape or click
            // begins as a new press and not as one still held.
            device.Keys[(int)Key.Escape] = false;
            device.PointerHeld = false;
            if (TipCard.Current != null)
            {
                // While the card cannot be closed yet, no key is sent and two frames simply pass
                // before the next look.
                if (TipCard.Current.CanClose) device.Keys[(int)Key.Escape] = true;
                g.Frames(2);
                continue;
            }
            var play = PlayButton(g.Runtime);
            if (play == null) { g.Frames(1); continue; }
            sawPlay = true;
            device.Pointer = play.Value;
            device.PointerHeld = true;
            // Held for 6 frames, then 30 frames without input give the click time to change the
            // scene before the loop checks it.
            g.Frames(6);
            device.PointerHeld = false;
            g.Frames(30);
        }
        Assert.True(sawPlay, "the main menu shows no play button after the random run");
        Assert.True(g.Runtime.SceneIndex == GameScenes.FarmMap, $"the play button did not open the farm map; scene {g.Runtime.SceneIndex}\n" + string.Join("\n", g.Runtime.Log.Recent.TakeLast(15)));
        Assert.Equal(0, g.Runtime.ErrorCount);
    }

    /// <summary>
    /// Searches the active canvases among the input layers and returns the centre of the button in
    /// screen coordinates, or null if none of them has it.
    /// </summary>
    private static Vector2? PlayButton(Runtime rt)
    {
        foreach (var layer in rt.Input.Layers)
            if (layer is Canvas c && c.IsActiveAndEnabled)
            {
                // Laid out again for the current size, because the monkey may have left the window
                // at any of its sizes and the click must hit where the button is now.
                c.Layout(rt.Input.ScreenWidth, rt.Input.ScreenHeight);
                if (c.FindButton("playButton")?.Get<UIRect>() is { } r) return r.ScreenRect.Center;
            }
        return null;
    }

    /// <summary>The random player: one gesture, a few held keys, a gamepad, now and then a second finger or a new window size.</summary>
    private sealed class Monkey(Random rng)
    {
        private static readonly Key[] DriveKeys = { Key.Left, Key.Right, Key.Up, Key.Down, Key.W, Key.A, Key.S, Key.D, Key.Space };
        /// <summary>
        /// Escape is listed twice, so it gets half of these draws.
        /// </summary>
        private static readonly Key[] OneShotKeys = { Key.Escape, Key.Escape, Key.F9, Key.F11 };
        /// <summary>
        /// At 1 by 1 every point drawn uniformly inside the window is 0,0.
        /// </summary>
        private static readonly (int W, int H)[] Sizes = { (1280, 720), (1920, 1080), (800, 600), (640, 1136), (320, 200), (2560, 1080), (1, 1) };

        /// <summary>
        /// Frames left until each key is let go, indexed by key code; 0 means the monkey is not
        /// holding it.
        /// </summary>
        private readonly int[] _keyFrames = new int[(int)Key.Count];
        private readonly Queue<string> _recent = new();
        private Vector2 _from, _to;
        /// <summary>
        /// An age of -1 means no gesture is running; otherwise it counts the steps since the press,
        /// up to _gestureFrames.
        /// </summary>
        private int _gestureFrames, _gestureAge = -1;
        private int _fingerFrames;
        private Vector2 _finger, _fingerStep;
        private bool _releaseAll;

        public IEnumerable<string> Recent => _recent;

        /// <summary>Lets go of everything on the next step (a relaunch, the end of the run).</summary>
        public void Releasing() => _releaseAll = true;

        /// <summary>
        /// Writes one frame of input. A pending release takes the whole step: it clears the device
        /// together with the matching counters, so no old countdown acts later, and it draws no
        /// random number.
        /// </summary>
        public void Step(Runtime rt)
        {
            var d = (ScriptedInputDevice)rt.Input.Device;
            if (_releaseAll)
            {
                _releaseAll = false;
                d.PointerHeld = false;
                Array.Clear(d.Keys);
                Array.Clear(_keyFrames);
                d.Fingers.Clear();
                d.PadConnected = false;
                Array.Clear(d.PadAxes);
                Array.Clear(d.PadButtons);
                _gestureAge = -1;
                _fingerFrames = 0;
                return;
            }
            PointerStep(rt, d);
            KeyStep(d);
            PadStep(d);
            FingerStep(d);
            // About one frame in a thousand, so roughly a hundred resizes in the full run. The
            // device changes after the gestures, so the next step is the first to aim with the new
            // size.
            if (rng.NextDouble() < 0.001)
            {
                var (w, h) = Sizes[rng.Next(Sizes.Length)];
                d.ScreenWidth = w;
                d.ScreenHeight = h;
                Note($"window {w}x{h}");
            }
        }

        private void PointerStep(Runtime rt, ScriptedInputDevice d)
        {
            if (_gestureAge >= 0)
            {
                _gestureAge++;
                // A gesture of 1 frame presses at _from, is at _to on the next step and lets go on
                // the one after. The return keeps the pointer up for at least one frame before
                // another press.
                if (_gestureAge > _gestureFrames) { d.PointerHeld = false; _gestureAge = -1; return; }
                d.Pointer = Vector2.Lerp(_from, _to, _gestureFrames == 0 ? 1f : _gestureAge / (float)_gestureFrames);
                return;
            }
            if (rng.NextDouble() > 0.1) return;
            _from = RandomPoint(rt, d);
            double kind = rng.NextDouble();
            // Half of the gestures are taps of 1 to 8 frames, 35% are drags of 4 to 69 frames to a
            // second point, and 15% are long presses of 30 to 239 frames that drift by at most 8
            // pixels each way.
            if (kind < 0.5) { _to = _from; _gestureFrames = rng.Next(1, 9); }
            else if (kind < 0.85) { _to = RandomPoint(rt, d); _gestureFrames = rng.Next(4, 70); }
            else { _to = _from + new Vector2(rng.Next(-8, 9), rng.Next(-8, 9)); _gestureFrames = rng.Next(30, 240); }
            _gestureAge = 0;
            d.Pointer = _from;
            d.PointerHeld = true;
            Note($"press {_from.X:0},{_from.Y:0} to {_to.X:0},{_to.Y:0} over {_gestureFrames}");
        }

        private void KeyStep(ScriptedInputDevice d)
        {
            // Counted down before new keys are drawn, so a key held for 1 frame is seen down in
            // that frame and let go at the next step.
            for (int k = 0; k < _keyFrames.Length; k++)
                if (_keyFrames[k] > 0 && --_keyFrames[k] == 0) d.Keys[k] = false;
            if (rng.NextDouble() < 0.04)
            {
                var key = DriveKeys[rng.Next(DriveKeys.Length)];
                Hold(d, key, rng.Next(1, 120));
            }
            if (rng.NextDouble() < 0.002) Hold(d, OneShotKeys[rng.Next(OneShotKeys.Length)], rng.Next(1, 4));
        }

        private void Hold(ScriptedInputDevice d, Key key, int frames)
        {
            d.Keys[(int)key] = true;
            // Drawing a key that is already down replaces its remaining time, which may shorten it
            // as well as lengthen it.
            _keyFrames[(int)key] = frames;
            Note($"key {key} {frames}");
        }

        private void PadStep(ScriptedInputDevice d)
        {
            if (rng.NextDouble() < 0.002)
            {
                // Unplugging leaves the axes and buttons as they were, so a pad that comes back
                // still has its old values until new draws change them.
                d.PadConnected = !d.PadConnected;
                Note(d.PadConnected ? "pad on" : "pad off");
            }
            if (!d.PadConnected) return;
            if (rng.NextDouble() < 0.05)
            {
                int a = rng.Next((int)PadAxis.Count);
                // Axes from LeftTrigger upwards get values from 0 to 1, the ones before it from -1
                // to 1; this relies on the order of PadAxis.
                bool trigger = a >= (int)PadAxis.LeftTrigger;
                d.PadAxes[a] = trigger ? (float)rng.NextDouble() : (float)(rng.NextDouble() * 2 - 1);
            }
            if (rng.NextDouble() < 0.03)
            {
                int b = rng.Next((int)PadButton.Count);
                // A button is flipped, not pressed for a time, so it stays down until the same one
                // is drawn again.
                d.PadButtons[b] = !d.PadButtons[b];
            }
        }

        private void FingerStep(ScriptedInputDevice d)
        {
            if (_fingerFrames > 0)
            {
                _finger += _fingerStep;
                // The list is rebuilt on every step because each entry carries its position. With
                // 5 frames the finger is listed on the starting step and four more, and the fifth
                // step after the start leaves the list empty, which lifts it.
                d.Fingers.Clear();
                if (--_fingerFrames > 0) d.Fingers.Add((1, _finger));
                return;
            }
            if (rng.NextDouble() > 0.002) return;
            _finger = new Vector2(rng.Next(d.ScreenWidth), rng.Next(d.ScreenHeight));
            _fingerStep = new Vector2(rng.Next(-12, 13), rng.Next(-12, 13));
            _fingerFrames = rng.Next(5, 90);
            d.Fingers.Add((1, _finger));
            Note("second finger");
        }

        /// <summary>Most presses land on something that takes them (a button, a draggable icon); the rest anywhere, a few off the window.</summary>
        private Vector2 RandomPoint(Runtime rt, ScriptedInputDevice d)
        {
            // One draw picks the kind, and a kind that finds nothing falls through to the next
            // test. With r = 0.2, no button and no collider, the point comes from the draw that
            // reaches 60 pixels past the window.
            double r = rng.NextDouble();
            if (r < 0.3 && RandomButton(rt, d) is { } b) return b;
            if (r < 0.6 && RandomCollider2D(rt) is { } c) return c;
            if (r < 0.65) return new Vector2(rng.Next(-60, d.ScreenWidth + 60), rng.Next(-60, d.ScreenHeight + 60));
            return new Vector2(rng.Next(d.ScreenWidth), rng.Next(d.ScreenHeight));
        }

        private Vector2? RandomButton(Runtime rt, ScriptedInputDevice d)
        {
            var points = new List<Vector2>();
            foreach (var layer in rt.Input.Layers)
            {
                if (layer is not Canvas c || !c.IsActiveAndEnabled) continue;
                c.Layout(d.ScreenWidth, d.ScreenHeight);
                foreach (var ui in c.Drawn)
                    if (ui.Get<UIButton>() is { IsActiveAndEnabled: true }) points.Add(ui.ScreenRect.Center);
            }
            // Up to 6 pixels off the centre each way, so presses do not all hit the same spot;
            // null when no active button is drawn.
            return points.Count == 0 ? null : points[rng.Next(points.Count)] + new Vector2(rng.Next(-6, 7), rng.Next(-6, 7));
        }

        private Vector2? RandomCollider2D(Runtime rt)
        {
            var objects = new List<SceneObject>();
            foreach (var o in rt.Objects.All)
                if (o.ActiveInTree && o.Get<Collider2D>() is { Enabled: true }) objects.Add(o);
            if (objects.Count == 0) return null;
            // Only one object is tried: if it cannot be located on screen the result is null and
            // RandomPoint falls through, even if others could be.
            return rt.Input.TryLocate(objects[rng.Next(objects.Count)], out var p) ? p : null;
        }

        private void Note(string what)
        {
            _recent.Enqueue(what);
            // Keeps the last 12 inputs for the failure message.
            if (_recent.Count > 12) _recent.Dequeue();
        }
    }
}

using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Input;
using SixFields.Engine.Physics2D;
using SixFields.Engine.UI;

namespace SixFields.Game.Autoplay;

/// <summary>
/// Plays the six field cycles through the real input path only: it looks at the scene and the stored progress
/// (never writing either) and answers with taps, drags, held buttons and keys on the scripted device, exactly as
/// a player's input arrives. It continues from whatever the store holds, and quits at the main menu when done.
/// </summary>
public sealed partial class AutoplayBot : IInputFeeder
{
    private static readonly string[] ProduceIcons = { "WheatSell", "CornSell", "RiceSell", "SunFlowerSell", "PumpkinSell", "CabbageSell" };

    private readonly Runtime _rt;
    private readonly ScriptedInputDevice _device;
    private readonly Gestures _gestures;
    private float _cooldown;
    private int _scene = -1;
    private float _sceneTime;
    private bool _escHeld;
    private readonly bool[] _soldThisRun = new bool[6];

    private AutoplayBot(Runtime rt, ScriptedInputDevice device, AutoplayDriver driver, int seed)
    {
        _rt = rt;
        _device = device;
        _gestures = new Gestures(rt, device);
        Driver = driver;
        _casual = new CasualDriver(seed);
    }

    /// <summary>
    /// Plays on this runtime's input: its scripted device headless, the window's scriptable device otherwise.
    /// The driver decides only how the field is driven; <paramref name="seed"/> seeds the casual driver's hands.
    /// </summary>
    public static AutoplayBot Attach(Runtime rt, AutoplayDriver driver = AutoplayDriver.Lanes, int seed = 1)
    {
        ScriptedInputDevice device = rt.Input.Device switch
        {
            ScriptedInputDevice s => s,
            IScriptableInputDevice h => h.Scripted ??= new ScriptedInputDevice(),
            _ => throw new InvalidOperationException($"the input device {rt.Input.Device.GetType().Name} cannot be driven by the bot"),
        };
        var bot = new AutoplayBot(rt, device, driver, seed);
        rt.Input.AddFeeder(bot);
        rt.Log.Line(driver == AutoplayDriver.Casual ? "autoplay: on (casual driver)" : "autoplay: on");
        return bot;
    }

    /// <summary>Field cycles sold at the market in this run.</summary>
    public int CyclesSold { get; private set; }

    public bool Done { get; private set; }

    public AutoplayDriver Driver { get; }

    public void Feed(Runtime runtime)
    {
        float dt = _rt.Clock.UnscaledDelta;
        if (_rt.SceneIndex != _scene)
        {
            _scene = _rt.SceneIndex;
            _sceneTime = 0f;
            _cooldown = 0.6f; // let the scene settle, as a player looks before acting
            _levelStage = -1;
            _hasLane = false;
            _lanes.Clear();
            _stageClock = -1f;
            _fence.Look();
            ReleaseAll();
        }
        _sceneTime += dt;
        TimeStage();

        if (_escHeld)
        {
            _device.SetKey(Key.Escape, false);
            _escHeld = false;
        }
        if (_gestures.Busy)
        {
            _gestures.Step(dt);
            return;
        }
        if (TipCardOpen())
        {
            StopDriving();
            if (TipCard.Current!.CanClose)
            {
                _device.SetKey(Key.Escape, true);
                _escHeld = true;
                _cooldown = 0.3f;
            }
            return;
        }
        if (_cooldown > 0f)
        {
            _cooldown -= dt;
            if (_scene == GameScenes.FieldLevel) DriveStep(dt);
            return;
        }
        switch (_scene)
        {
            case GameScenes.MainMenu: MainMenu(); break;
            case GameScenes.FarmMap: FarmMap(); break;
            case GameScenes.FieldLevel: FieldLevel(dt); break;
            case GameScenes.HarvesterStore: Store(); break;
            case GameScenes.Market: Market(); break;
            case GameScenes.ScoreTally: Tally(); break;
            default: TapBackOrMenu(); break;
        }
    }

    /// <summary>One log line per decision, stamped with the frame, so a run can be followed and timed.</summary>
    private void Say(string what) => _rt.Log.Line($"autoplay: frame {_rt.Clock.FrameCount}: {what}");

    private static bool TipCardOpen() => TipCard.Current != null;

    // ---- scenes ----

    private void MainMenu()
    {
        if (NextSlot() < 0)
        {
            if (!Done) Say($"all six fields done ({CyclesSold} sold in this run); leaving");
            Done = true;
            _rt.Quit(0);
            return;
        }
        TapHandler("playButton", 1f);
    }

    private void FarmMap()
    {
        int slot = NextSlot();
        if (slot < 0) { TapTag("backButton", 1f); return; }
        var s = FieldSlots.All[slot];
        int stage = s.StageCode;
        if (stage < Stage.Planted || stage > Stage.Harvested)
        {
            // An unplanted field, or a code the map does not know: the map offers no level for it, so plant it.
            // A harvest not yet sold is touched like a field in progress: its level is the selling run.
            var icon = SceneObject.Find(s.CropIcon);
            var area = SceneObject.Find(s.DropArea);
            if (icon != null && area != null && _gestures.ObjectPoint(icon, out var from) && _gestures.ObjectPoint(area, out var to))
            {
                Say($"drag {icon.Name} onto {area.Name}");
                _gestures.Start(from, to, 0.6f);
                _cooldown = 0.5f;
                return;
            }
            Say($"no {s.CropIcon} icon or drop area to plant {s.Slot}");
            _cooldown = 2f;
            return;
        }
        TapTag(s.Slot, 1.5f);
    }

    private void Store()
    {
        string harvester = Preferences.GetString(Keys.Harvester);
        if (harvester == Keys.HarvesterNone)
        {
            bool buy = Preferences.GetInt(Keys.TotalCoins) >= 5000 + 500;
            TapTag(buy ? "Purchase" : "Rent", 1f);
            return;
        }
        if (!TapHandler("NextButton", 1f)) TapTag("backButton", 1f);
    }

    private void Market()
    {
        for (int i = 0; i < ProduceIcons.Length; i++)
        {
            var icon = SceneObject.Find(ProduceIcons[i]);
            var col = icon?.Get<Collider2D>();
            if (icon == null || col == null || !col.Enabled) continue;
            var dump = SceneObject.Find("DumpRect");
            if (dump != null && _gestures.ObjectPoint(icon, out var from) && _gestures.ObjectPoint(dump, out var to))
            {
                Say($"drag {icon.Name} onto DumpRect");
                _gestures.Start(from, to, 0.6f);
                _cooldown = 1f;
                return;
            }
        }
        if (TapHandler("openTally", 1f))
        {
            int slot = Array.FindIndex(FieldSlots.All, f => f.Slot == selectionOfField.field);
            if (slot >= 0 && !_soldThisRun[slot])
            {
                _soldThisRun[slot] = true;
                CyclesSold++;
                Say($"{selectionOfField.field} sold");
            }
            return;
        }
        _cooldown = 0.5f;
    }

    private void Tally()
    {
        if (!TapHandler("nextButton", 1f)) _cooldown = 0.5f;
    }

    private void TapBackOrMenu()
    {
        if (!TapTag("backButton", 1f) && !TapHandler("menuButton", 1f)) _cooldown = 1f;
    }

    /// <summary>The slot the bot works on: the first unlocked field not yet taken through its sale in this save.</summary>
    private int NextSlot()
    {
        for (int i = 0; i < FieldSlots.All.Length; i++)
        {
            var s = FieldSlots.All[i];
            bool unlocked = i == 0 || Preferences.GetInt(Keys.Unlock[i - 1]) == 1;
            if (!unlocked) return -1;
            bool sold = s.StageCode == Stage.Empty && (s.UnlockKey != null ? Preferences.GetInt(s.UnlockKey) == 1 : _soldThisRun[i]);
            if (!sold) return i;
        }
        return -1;
    }

    // ---- taps ----

    private bool TapHandler(string handler, float cooldown)
    {
        if (!_gestures.HandlerPoint(handler, out var p)) return false;
        Say($"tap {handler}");
        _gestures.Tap(p);
        _cooldown = cooldown;
        return true;
    }

    private bool TapTag(string tag, float cooldown)
    {
        var o = SceneObject.FindTagged(tag);
        if (o == null || !_gestures.ObjectPoint(o, out var p)) return false;
        Say($"tap {o.Name} ({tag})");
        _gestures.Tap(p);
        _cooldown = cooldown;
        return true;
    }

    private void ReleaseAll()
    {
        _device.PointerHeld = false;
        StopDriving();
    }
}

/// <summary>How the bot drives a field: lane by lane as planned, or as a person does, piece by piece.</summary>
public enum AutoplayDriver
{
    Lanes,
    Casual,
}

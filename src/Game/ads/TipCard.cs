using System.Globalization;
using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Platform;
using SixFields.Engine.Input;
using SixFields.Engine.UI;
using SixFields.Game.Art;

namespace SixFields.Game;

/// <summary>
/// The full-screen farming tip that stands in for an interstitial on the desktop. It lies over every scene
/// (and survives a scene load, as an interstitial would), takes every press, and touches nothing of the game
/// underneath: the time scale, panels and progress stay as they are. The close button and Esc work after a
/// short moment.
/// </summary>
public sealed class TipCard : Behaviour
{
    /// <summary>Real seconds before the card can be closed.</summary>
    public const float LockSeconds = 1.5f;

    public const string CloseLabel = "Close";

    /// <summary>A farming tip, the field stage codes it speaks to (one bit each) and where it fits: in the field level, off it, or both.</summary>
    public readonly record struct FarmTip(string Text, int Stages, bool OnField, bool OffField);

    private const int Planted = 1 << Stage.Planted, Seeded = 1 << Stage.Seeded, Watered = 1 << Stage.Watered, Harvested = 1 << Stage.Harvested;
    private const int Driving = Planted | Watered | Harvested, AnyStage = -1;

    /// <summary>The farming tips, the game's own.</summary>
    public static readonly FarmTip[] Tips =
    {
        new("Lower the plough before you drive onto the field, or the soil stays hard and nothing gets seeded.", Planted, true, false),
        new("Drive over every seed mound once: each one the drill passes counts, so tidy rows fill the bar fastest.", Planted, true, false),
        new("Hold the watering button and keep it held. Short taps add up too, but steady watering finishes sooner.", Seeded, true, false),
        new("Harvesters can be rented until the next sale, or bought for good. Buying pays off from the third field.", Watered, true, true),
        new("Puddles splash mud on the tyres and leave tracks behind you; speed pads push the tractor on.", Driving, true, false),
        new("Penguins and snowmen wander across the fields. Nudge them gently: a crash knocks the tractor off course.", Driving, true, false),
        new("After the harvest, follow the red arrow to the market: the sale pays all four of the field's scores.", Harvested, true, false),
        new("Every harvest unlocks the next crop on the farm map. Plant it by dragging its icon onto an empty field.", AnyStage, false, true),
    };

    /// <summary>
    /// The tip for the player's moment: on a field, one that speaks to its stage; off the field, one about the
    /// farm (the harvester tip only while the chosen field waits for its harvest). Turns through the fitting tips in order.
    /// </summary>
    public static string TipFor(int scene, int stage, int turn)
    {
        bool onField = scene == GameScenes.FieldLevel;
        int fitting = 0;
        foreach (var t in Tips)
            if (Fits(t, onField, stage)) fitting++;
        if (fitting == 0) return Tips[^1].Text;
        int pick = turn % fitting;
        foreach (var t in Tips)
            if (Fits(t, onField, stage) && pick-- == 0) return t.Text;
        return Tips[^1].Text;
    }

    private static bool Fits(in FarmTip t, bool onField, int stage) =>
        (onField ? t.OnField : t.OffField) && stage is >= 0 and < 31 && (t.Stages & (1 << stage)) != 0;

    private float _age;
    private UIButton? _close;
    private UIText? _closeLabel;
    private string _shownLabel = "";

    /// <summary>The card on screen, or null.</summary>
    public static TipCard? Current
    {
        get
        {
            var open = RunState.Current.openTip;
            return open != null && !open.IsDestroyed ? open : null;
        }
    }

    /// <summary>True in the frame a card was closed (so the same Esc press does not also pause a level).</summary>
    public static bool ClosedThisFrame => Runtime.HasCurrent && RunState.Current.tipClosedFrame == Runtime.Current.Clock.FrameCount;

    public string Tip { get; private set; } = "";
    public string Source { get; private set; } = "";
    public bool CanClose => _age >= LockSeconds;

    /// <summary>Opens a tip card over everything; when one is already open it stays and this one is not shown.</summary>
    public static TipCard? Open(string source)
    {
        if (Current != null)
        {
            Log.Line($"tip card for the {source} not shown: one is already open");
            return null;
        }
        var run = RunState.Current;
        string tip = TipFor(Runtime.Current.SceneIndex, FieldSlots.Selected?.StageCode ?? Stage.Empty, run.nextTip);
        run.nextTip++;
        var root = UiArt.Canvas("TipCard", 1000);
        root.KeepAcrossLoads();
        var card = root.Add<TipCard>();
        card.Tip = tip;
        card.Source = source;
        card.Build(root);
        run.openTip = card;
        Log.Line($"tip card shown for the {source}: {tip}");
        return card;
    }

    /// <summary>The open card and the tip order as text, for a replay that starts mid-session ("" : no card, first tip).</summary>
    internal static string SnapshotText()
    {
        var c = Current;
        string next = RunState.Current.nextTip.ToString(CultureInfo.InvariantCulture);
        if (c == null) return next;
        return next + " " + c._age.ToString("R", CultureInfo.InvariantCulture) + " " + c.Source + "\n" + c.Tip;
    }

    /// <summary>Puts back what <see cref="SnapshotText"/> wrote: the tip order, and the card as it stood. False for text it cannot take.</summary>
    internal static bool Restore(string text)
    {
        int nl = text.IndexOf('\n');
        var head = (nl < 0 ? text : text[..nl]).Split(' ', 3);
        if (!int.TryParse(head[0], NumberStyles.None, CultureInfo.InvariantCulture, out var next)) return false;
        var run = RunState.Current;
        if (nl < 0) { run.nextTip = next; return head.Length == 1; }
        if (head.Length != 3 || !float.TryParse(head[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var age) || age < 0f) return false;
        string tip = text[(nl + 1)..];
        int shown = Array.IndexOf(Tips, tip);
        if (shown < 0) return false;
        Current?.SceneObject.Destroy();
        run.openTip = null;
        run.nextTip = shown;
        var card = Open(head[2])!;
        run.nextTip = next;
        card._age = age;
        card.SceneObject.FindChild("card")?.Get<PopIn>()?.Advance(age);
        if (card._close != null) card._close.Interactable = card.CanClose;
        card.UpdateLabel();
        return true;
    }

    private void Build(SceneObject root)
    {
        UiArt.Dim(root, "dim", 0.62f);
        // The card takes the keys (its own Esc closes it) but leaves what lies under it as it is.
        root.Add<UIScreen>().Covers = false;
        var panel = UiArt.Panel(root, "card", new Vector2(760, 440), UiArt.Center, Vector2.Zero);
        panel.Add<PopIn>();
        var ribbon = UiArt.Rect(panel, "ribbon", UiArt.TopCenter, new Vector2(0, 26), new Vector2(260, 58));
        ribbon.Get<UIRect>()!.Pivot = UiArt.Center;
        UiArt.Fill(ribbon, "lip", new Engine.Rendering.Color(0.55f, 0.33f, 0.1f), 14, 0, new Vector2(0, -4));
        UiArt.Fill(ribbon, "face", Palette.Secondary, 14);
        UiArt.Text(ribbon, "label", "Farm tip", 32, UiArt.Center, Vector2.Zero, new Vector2(260, 58), Engine.Rendering.Color.White);
        // Picture and tip hang from the card's centre, not its edges, so while the card grows in they keep their gap.
        var pic = UiArt.Rect(panel, "picture", UiArt.Center, new Vector2(-340, 20), new Vector2(190, 190));
        pic.Get<UIRect>()!.Pivot = new Vector2(0f, 0.5f);
        pic.Add<UIImage>().Texture = UiArt.Icons.Sprout;
        var text = UiArt.Text(panel, "tip", Tip, 30, UiArt.Center, new Vector2(340, 30), new Vector2(470, 230), Palette.Text,
            TextAlign.MiddleLeft);
        text.SceneObject.Get<UIRect>()!.Pivot = new Vector2(1f, 0.5f);
        UiArt.Text(panel, "from", "A tip from the Six Fields farmers", 20, UiArt.BottomCenter, new Vector2(0, 104), new Vector2(600, 30),
            Palette.PanelOutline);
        var close = UiArt.Button(panel, "close", CloseLabel, ButtonKind.Primary, new Vector2(220, 70), UiArt.BottomCenter, new Vector2(0, 26));
        _close = close.Get<UIButton>();
        _close!.OnClick("close tip card", Close);
        _close.Interactable = false;
        _closeLabel = close.FindChild("label")!.Get<UIText>();
        // The close glyph beside the word, as on every close button; the word moves over to make room.
        var glyph = UiArt.Rect(close, "glyph", new Vector2(0f, 0.5f), new Vector2(16, 0), new Vector2(34, 34));
        glyph.Add<UIImage>().Texture = UiArt.Icons.Close;
        foreach (var name in new[] { "label", "label shadow" })
            if (close.FindChild(name)?.Get<UIRect>() is { } r) r.Position += new Vector2(20, 0);
        UpdateLabel();
    }

    /// <summary>Frame: counts the lock down in real time and takes Esc once it is over.</summary>
    protected override void OnFrame()
    {
        _age += Clock.UnscaledDelta;
        if (_close != null) _close.Interactable = CanClose;
        UpdateLabel();
        if (CanClose && Runtime.Input.KeyDown(Key.Escape)) Close();
    }

    private void UpdateLabel()
    {
        if (_closeLabel == null) return;
        string label = CanClose ? CloseLabel : LockSeconds - _age > 1f ? "Close in 2" : "Close in 1";
        if (ReferenceEquals(label, _shownLabel)) return;
        _shownLabel = label;
        _closeLabel.Text = label;
        var shade = _closeLabel.SceneObject.Parent?.FindChild("label shadow")?.Get<UIText>();
        if (shade != null) shade.Text = label;
    }

    /// <summary>Closes the card once the lock is over; the game goes on as it was.</summary>
    public void Close()
    {
        if (!CanClose || IsDestroyed) return;
        SceneObject.Destroy();
        var run = Runtime.RunState<RunState>();
        if (run.openTip == this) run.openTip = null;
        run.tipClosedFrame = Runtime.Clock.FrameCount;
        Log.Line("tip card closed");
    }
}

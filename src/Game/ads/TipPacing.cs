using SixFields.Engine;
using SixFields.Engine.Input;
using SixFields.Engine.Platform;

namespace SixFields.Game;

/// <summary>What the pacing says about a tip card asked for now.</summary>
public enum TipVerdict
{
    /// <summary>Open the card now.</summary>
    Open,
    /// <summary>Keep the card back until the moment is right (a press is in progress or just ended, a panel is up).</summary>
    Wait,
    /// <summary>Not this one: a card came too recently, or the player has only just started.</summary>
    Drop,
}

/// <summary>Everything the pacing looks at, in seconds of play since the start of the run.</summary>
public readonly record struct TipMoment(float Now, float LastCardAt, bool FirstStart, float LastPressAt, bool PressHeld, bool PanelUp);

/// <summary>
/// When a tip card may open. Cards are rare: at most one in any three minutes of play, none in the first two
/// minutes after the very first start, never right under a press (the card would take a tap meant for the game),
/// and never over a level-complete panel, where the player is reading their result.
/// </summary>
public static class TipPacing
{
    public const float Spacing = 180f, FirstStartQuiet = 120f, AfterPress = 1f;

    /// <summary>No card yet, no press yet.</summary>
    public const float Never = float.NegativeInfinity;

    public static TipVerdict Decide(in TipMoment m)
    {
        if (m.FirstStart && m.Now < FirstStartQuiet) return TipVerdict.Drop;
        if (m.Now - m.LastCardAt < Spacing) return TipVerdict.Drop;
        if (m.PressHeld || m.Now - m.LastPressAt < AfterPress || m.PanelUp) return TipVerdict.Wait;
        return TipVerdict.Open;
    }
}

/// <summary>Marks a panel (the level-complete panels) under which a tip card waits until the panel is left.</summary>
public sealed class HoldsTipCards : Behaviour
{
    /// <summary>Creation step: counted among the panels a card waits for.</summary>
    protected override void OnCreated() => Runtime.RunState<RunState>().tipHolders.Add(this);

    /// <summary>True while some panel of the running scene that holds cards back is on screen.</summary>
    public static bool AnyUp(Runtime rt)
    {
        var live = rt.RunState<RunState>().tipHolders;
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var p = live[i];
            if (p.IsDestroyed)
            {
                live.RemoveAt(i);
                continue;
            }
            if (p.SceneObject.ActiveInTree) return true;
        }
        return false;
    }

}

/// <summary>
/// The run's tip-card clock, on an object kept across loads: it counts play time, notes every press, and opens a
/// card that was kept back once the moment is right (in whatever scene the player is then).
/// </summary>
public sealed class TipCardPacer : Behaviour
{
    private float _now, _lastCard = TipPacing.Never, _lastPress = TipPacing.Never;
    private bool _firstStart;
    private string? _waiting;

    /// <summary>The pacer of the running runtime, made once per run by the first scene.</summary>
    public static TipCardPacer For(Runtime rt)
    {
        var run = rt.RunState<RunState>();
        if (run.tipPacer != null && !run.tipPacer.IsDestroyed) return run.tipPacer;
        var o = SceneObject.Create("TipCardPacer", null, rt);
        o.KeepAcrossLoads();
        var pacer = o.Add<TipCardPacer>();
        // A store with no balance yet is a first start: the main menu has never granted the starting coins.
        pacer._firstStart = !rt.Preferences.HasKey(Keys.TotalCoins);
        run.tipPacer = pacer;
        return pacer;
    }

    /// <summary>Seconds of play in this run.</summary>
    public float PlaySeconds => _now;
    public bool FirstStart => _firstStart;
    /// <summary>The source of the card kept back, or null.</summary>
    public string? Waiting => _waiting;

    /// <summary>Sets the pacing as a later start whose last card was long ago (harnesses that check a call site).</summary>
    public void AsLaterStart()
    {
        _firstStart = false;
        _lastCard = TipPacing.Never;
    }

    /// <summary>A call site asks for a card: it opens now, waits for the right moment, or is let go.</summary>
    public void Request(string source)
    {
        if (TipCard.Current != null)
        {
            Log.Line($"tip card for the {source} not shown: one is already open");
            return;
        }
        NotePresses();
        switch (TipPacing.Decide(Moment()))
        {
            case TipVerdict.Open:
                OpenCard(source);
                break;
            case TipVerdict.Wait:
                if (_waiting == null) Log.Line($"tip card for the {source} waits for a quiet moment");
                _waiting ??= source;
                break;
            default:
                Log.Line($"tip card for the {source} not shown: " + (_firstStart && _now < TipPacing.FirstStartQuiet
                    ? "the first minutes of a first start are left in peace" : "one was shown less than three minutes ago"));
                break;
        }
    }

    /// <summary>Frame: counts play time in real seconds, notes presses, and opens a card kept back once it may.</summary>
    protected override void OnFrame()
    {
        _now += Clock.UnscaledDelta;
        NotePresses();
        if (_waiting == null || TipCard.Current != null) return;
        var verdict = TipPacing.Decide(Moment());
        if (verdict == TipVerdict.Wait) return;
        string source = _waiting;
        _waiting = null;
        if (verdict == TipVerdict.Open) OpenCard(source);
    }

    private TipMoment Moment()
    {
        var input = Runtime.Input;
        return new TipMoment(_now, _lastCard, _firstStart, _lastPress, input.PointerHeld || input.TouchCount > 0, HoldsTipCards.AnyUp(Runtime));
    }

    private void OpenCard(string source)
    {
        if (TipCard.Open(source) != null) _lastCard = _now;
    }

    // A pointer, key or gamepad button going down, or the pointer coming up (where a tap acts), keeps a card
    // from opening right under it.
    private void NotePresses()
    {
        var input = Runtime.Input;
        bool pressed = input.PointerDown || input.PointerUp;
        for (int k = 1; !pressed && k < (int)Key.Count; k++) pressed = input.KeyDown((Key)k);
        for (int b = 0; !pressed && b < (int)PadButton.Count; b++) pressed = input.PadDown((PadButton)b);
        if (pressed) _lastPress = _now;
    }

    /// <summary>The pacing clock as text, for a replay that starts at a later scene load ("" before any scene made it).</summary>
    internal static string SnapshotText()
    {
        if (RunState.Current.tipPacer is not { IsDestroyed: false } p) return "";
        var c = System.Globalization.CultureInfo.InvariantCulture;
        return string.Join(' ', p._now.ToString("R", c), p._lastCard.ToString("R", c), p._lastPress.ToString("R", c), p._firstStart ? "1" : "0",
            p._waiting ?? "");
    }

    /// <summary>Puts back what <see cref="SnapshotText"/> wrote. False for text it cannot take.</summary>
    internal static bool Restore(string text)
    {
        if (text.Length == 0) return true;
        var parts = text.Split(' ', 5);
        var c = System.Globalization.CultureInfo.InvariantCulture;
        const System.Globalization.NumberStyles f = System.Globalization.NumberStyles.Float;
        if (parts.Length != 5 || !float.TryParse(parts[0], f, c, out var now) || !float.TryParse(parts[1], f, c, out var lastCard)
            || !float.TryParse(parts[2], f, c, out var lastPress) || parts[3] is not ("0" or "1"))
            return false;
        var p = For(Runtime.Current);
        p._now = now;
        p._lastCard = lastCard;
        p._lastPress = lastPress;
        p._firstStart = parts[3] == "1";
        p._waiting = parts[4].Length == 0 ? null : parts[4];
        return true;
    }
}

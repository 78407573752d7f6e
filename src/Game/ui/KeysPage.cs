using SixFields.Engine;
using SixFields.Engine.Input;
using SixFields.Engine.Platform;
using SixFields.Engine.UI;

namespace SixFields.Game;

/// <summary>
/// The Keys page of the settings: press a key's button, then the new key. A key another action has is refused
/// with a line naming that action (the page keeps waiting); Esc takes the pick back, and closes the page when
/// nothing is being picked. Each new key is stored and works at once.
/// </summary>
public sealed class KeysPage : Behaviour
{
    public const string PressAKey = "Press a key";

    /// <summary>The key caps, one per slot.</summary>
    public UIText?[] caps = new UIText?[(int)KeySlot.Count];
    public UIText? message;
    public UIScreen? screen;

    private int _picking = -1;
    // After a pick the new key is let go before the UI reads the keys again (it may be the new action key).
    private Key _letGo = Key.None;

    /// <summary>The handler name of a slot's key cap ("pickForward", "pickAction", ...).</summary>
    public static string PickHandler(KeySlot slot)
    {
        string n = KeyBindings.Names[(int)slot];
        return "pick" + char.ToUpperInvariant(n[0]) + n[1..];
    }

    public KeySlot? Picking => _picking < 0 ? null : (KeySlot)_picking;

    protected override void OnEnabled()
    {
        _picking = -1;
        if (message != null) message.Text = "";
        Refresh();
    }

    /// <summary>A key cap pressed: the next key pressed goes there.</summary>
    public void Pick(KeySlot slot)
    {
        _picking = (int)slot;
        if (screen != null) screen.TakesEveryKey = true;
        if (message != null) message.Text = $"Press the new key for {KeyBindings.Words[(int)slot]} (Esc: keep it)";
        Refresh();
    }

    /// <summary>Esc and the Back button: a pick is taken back; with none, back to the settings.</summary>
    public void closeKeys()
    {
        if (_picking >= 0)
        {
            if (message != null) message.Text = "";
            _picking = -1;
            _letGo = Key.Escape;
            Refresh();
            return;
        }
        SceneObject.SetActive(false);
    }

    /// <summary>Every key as it came.</summary>
    public void defaults()
    {
        var s = GameSettings.Current;
        s.Bindings.ResetDefaults();
        Store(s);
        _picking = -1;
        if (message != null) message.Text = "The default keys are back";
        Refresh();
    }

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (_picking < 0)
        {
            if (screen != null && screen.TakesEveryKey && !input.KeyHeld(_letGo)) screen.TakesEveryKey = false;
            return;
        }
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (k == Key.Escape || !input.KeyDown(k)) continue;
            Take((KeySlot)_picking, k);
            return;
        }
    }

    /// <summary>The key pressed while picking: bound and stored, or refused with the reason.</summary>
    public void Take(KeySlot slot, Key key)
    {
        var s = GameSettings.Current;
        if (!s.Bindings.TryBind(slot, key, out var refusal))
        {
            if (message != null) message.Text = refusal;
            return;
        }
        Store(s);
        _picking = -1;
        _letGo = key;
        if (message != null) message.Text = $"{KeyBindings.Words[(int)slot]}: {KeyBindings.Label(key)}";
        Refresh();
    }

    private void Store(GameSettings s)
    {
        s.ApplyKeys();
        s.Save();
        Log.Line("keys " + Describe(s.Bindings));
    }

    private static string Describe(KeyBindings b)
    {
        var parts = new string[(int)KeySlot.Count];
        for (int i = 0; i < parts.Length; i++) parts[i] = KeyBindings.Names[i] + "=" + b[(KeySlot)i];
        return string.Join(" ", parts);
    }

    private void Refresh()
    {
        var b = GameSettings.Current.Bindings;
        for (int i = 0; i < caps.Length; i++)
            if (caps[i] is { } cap) cap.Text = i == _picking ? PressAKey : KeyBindings.Label(b[(KeySlot)i]);
    }
}

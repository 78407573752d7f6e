/*
 * Builds the settings panel under one hidden root and wires it to a SettingsPanel component that
 * sits on that root. Build asks Rows for a point per setting, places the controls there directly
 * or through Toggle and VolumeRow, and stores the texts, bars and marks they give back in the
 * component's fields. Rows keeps a running position, so the calls must come in display order, with
 * NextColumn between the columns and Finish after the last row. The Controls and Keys pages are
 * built last as hidden children of the same root; ControlsPage shares the SettingsPanel, while
 * KeysPage gets a component of its own.
 */
using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Input;
using SixFields.Engine.Rendering;
using SixFields.Engine.UI;
using SixFields.Game.Art;

namespace SixFields.Game;

/// <summary>
/// The settings panel the main menu and the pause panel share, and its Controls page. The panel is a column of
/// rows, each a label on the left and its controls on the right; the card grows with the rows, so a new
/// setting is one more <see cref="Rows"/> call.
/// </summary>
public static class SettingsScreen
{
    public const string PanelName = "controlSelectionPanel", ControlsPageName = "controlsPage", KeysPageName = "keysPage";

    /// <summary>Every key and button, as the Controls page lists them, with the keys as they are bound.</summary>
    public static (string Keys, string Does)[] ControlsList(KeyBindings b, bool tapToWater)
    {
        // The labels are read from the bindings passed in, so the list follows rebinding. The
        // pause label is compared with "Esc" further down so that the key is not named twice: a
        // label of "P" gives "Esc / P", while "Esc" gives just "Esc".
        string action = KeyBindings.Label(b[KeySlot.Action]), pause = KeyBindings.Label(b[KeySlot.Pause]);
        return
        [
            (KeyHint.DriveKeys(b, second: false) + " / " + KeyHint.DriveKeys(b, second: true), "drive and steer"),
            (action, tapToWater ? "seed, harvest; tap to water, again to stop" : "seed, harvest; hold to water"),
            ("Enter / " + action, "press what the ring is round"),
            ("Enter on a field", "plant it, or open it"),
            ("Enter on harvest, trough", "sell it, feed the animals"),
            ("Tab / Shift+Tab / arrows", "move the ring (arrows: not while driving)"),
            (pause == "Esc" ? "Esc" : "Esc / " + pause, "back; pause or resume a field"),
            ("L", "headlights"),
            (KeyBindings.Label(b[KeySlot.Screenshot]) + " / F11", "screenshot / fullscreen"),
            ("Gamepad stick, triggers", "steer, drive and brake"),
            ("Gamepad A / B", "press / back"),
            ("Gamepad Start, d-pad", "pause / move the ring"),
        ];
    }

    /// <summary>Builds the panel (hidden) on a canvas; closing it shows <paramref name="returnTo"/> again.</summary>
    public static SettingsPanel Build(SceneObject canvas, buttons controller, SceneObject? returnTo)
    {
        var root = UiArt.Stretched(canvas, PanelName);
        UiArt.Dim(root);
        // The height of 600 is only a starting value; rows.Finish replaces it once the rows are
        // known and keeps the width.
        var panel = UiArt.Panel(root, "settings card", new Vector2(Rows.CardWidth, 600), UiArt.Center, Vector2.Zero);
        panel.Add<PopIn>();
        var logic = root.Add<SettingsPanel>();
        logic.returnTo = returnTo;
        root.Add<UIScreen>().OnBack(logic, nameof(SettingsPanel.back));
        UiArt.Text(panel, "heading", "Settings", 46, UiArt.TopCenter, new Vector2(0, -20), new Vector2(600, 60));
        UiArt.CloseButton(panel, "close", new Vector2(56, 56), UiArt.TopRight, new Vector2(-18, -18), logic, nameof(SettingsPanel.back));

        // Two columns: play and sound on the left, the screen and the keys on the right.
        var rows = new Rows(panel, -96f);
        // These two buttons call the controller passed in, as does the save replay button below;
        // the other controls call the SettingsPanel. The buttons are 150 wide and 162 apart, which
        // leaves a gap of 12.
        var at = rows.Add("steering", "Steering");
        var arrow = UiArt.Button(panel, "arrow", "Arrows", ButtonKind.Plain, new Vector2(150, 56), UiArt.TopCenter, at + new Vector2(10, 0),
            controller, nameof(buttons.arrowControl), 26);
        var aircraft = UiArt.Button(panel, "aircraft", "Drag pad", ButtonKind.Plain, new Vector2(150, 56), UiArt.TopCenter,
            at + new Vector2(172, 0), controller, nameof(buttons.airCraftControl), 26);
        // Both marks are made and left active here; nothing in this method picks which steering is
        // chosen, it only hands the marks over.
        logic.arrowMark = Mark(arrow);
        logic.aircraftMark = Mark(aircraft);
        logic.arrowFeel = arrow.Get<ButtonFeel>();
        logic.aircraftFeel = aircraft.Get<ButtonFeel>();

        at = rows.Add("music", "Music");
        // The out arguments are fields of the component itself, so the value text and the bar are
        // in place as soon as the call returns.
        VolumeRow(panel, "music", at, logic, nameof(SettingsPanel.musicDown), nameof(SettingsPanel.musicUp), out logic.musicValue, out logic.musicBar);
        at = rows.Add("effects", "Effects");
        VolumeRow(panel, "effects", at, logic, nameof(SettingsPanel.effectsDown), nameof(SettingsPanel.effectsUp), out logic.effectsValue,
            out logic.effectsBar);
        at = rows.Add("tip cards", "Farm tip cards");
        logic.tipCardsValue = Toggle(panel, "tip cards", at, logic, nameof(SettingsPanel.toggleTipCards), out logic.tipCardsFeel);
        at = rows.Add("key hints", "Key hints");
        logic.keyHintsValue = Toggle(panel, "key hints", at, logic, nameof(SettingsPanel.toggleKeyHints), out logic.keyHintsFeel);
        at = rows.Add("replay buffer", "Replay buffer");
        logic.replayBufferValue = Toggle(panel, "replay buffer", at, logic, nameof(SettingsPanel.toggleReplayBuffer), out logic.replayBufferFeel);
        at = rows.Add("watering", "Watering");
        // This toggle's ButtonFeel is dropped, as is the one for graphics; only the text of these
        // two is kept.
        logic.wateringValue = Toggle(panel, "watering", at, logic, nameof(SettingsPanel.toggleWatering), out _);

        // Both columns hold seven rows at present. A row added above this line lands on the left,
        // one added below it on the right.
        rows.NextColumn();
        at = rows.Add("fullscreen", "Fullscreen");
        logic.fullscreenValue = Toggle(panel, "fullscreen", at, logic, nameof(SettingsPanel.toggleFullscreen), out logic.fullscreenFeel);
        at = rows.Add("graphics", "Graphics");
        logic.graphicsValue = Toggle(panel, "graphics", at, logic, nameof(SettingsPanel.toggleGraphics), out _);
        at = rows.Add("ui scale", "UI size");
        UiArt.Button(panel, "ui scale down", "-", ButtonKind.Secondary, new Vector2(56, 56), UiArt.TopCenter, at + new Vector2(-40, 0), logic,
            nameof(SettingsPanel.uiScaleDown), 44);
        logic.uiScaleValue = UiArt.Text(panel, "ui scale value", "", 28, UiArt.TopCenter, at + new Vector2(78, 0), new Vector2(120, 56), Palette.Text);
        UiArt.Button(panel, "ui scale up", "+", ButtonKind.Secondary, new Vector2(56, 56), UiArt.TopCenter, at + new Vector2(196, 0), logic,
            nameof(SettingsPanel.uiScaleUp), 40);
        at = rows.Add("reduce motion", "Reduce motion");
        logic.reduceMotionValue = Toggle(panel, "reduce motion", at, logic, nameof(SettingsPanel.toggleReduceMotion), out logic.reduceMotionFeel);
        at = rows.Add("controls", "Keys and buttons");
        UiArt.Button(panel, "controls", "Controls", ButtonKind.Secondary, new Vector2(190, 56), UiArt.TopCenter, at + new Vector2(80, 0), logic,
            nameof(SettingsPanel.showControls), 28);
        at = rows.Add("keys", "Keys");
        UiArt.Button(panel, "keys", "Change keys", ButtonKind.Secondary, new Vector2(190, 56), UiArt.TopCenter, at + new Vector2(80, 0), logic,
            nameof(SettingsPanel.showKeys), 26);
        at = rows.Add("replay", "Bug report");
        UiArt.Button(panel, "save replay", buttons.SaveReplayLabel, ButtonKind.Plain, new Vector2(370, 56), UiArt.TopCenter, at + new Vector2(105, 0),
            controller, nameof(buttons.saveReplayPressed), 22);
        // Must follow the last Add, since the height comes from the lowest row so far. With seven
        // rows the lowest is at -96 - 6 * 68 = -504, so the card becomes 504 + 56 + 24 = 584 tall.
        rows.Finish(24f);

        // The pages hang on the root, not on the card, so they are centred on the screen whatever
        // height the card ends up with, and they go away with the root.
        logic.controlsPage = ControlsPage(root, logic);
        logic.keysPage = KeysPage(root);
        root.SetActive(false);
        return logic;
    }

    /// <summary>
    /// The rows of the settings card, top down in two columns: each call places a label and answers where its
    /// controls go (anchored at the card's top centre, x the column's middle); the card's height follows the
    /// longest column.
    /// </summary>
    public sealed class Rows
    {
        /// <summary>
        /// A row's pitch is 68 and its controls are 56 tall, which leaves 12 between rows. The card
        /// is 2 * 600 + 40 = 1240 wide.
        /// </summary>
        public const float RowHeight = 68f, ColumnWidth = 600f, CardWidth = 2 * ColumnWidth + 40f;

        private readonly SceneObject _panel;
        private readonly float _top;
        /// <summary>
        /// y goes down as negative numbers from the card's top. _y is the current row, _lowest the
        /// deepest row reached in either column, and _column the x of the column's middle: -300 for
        /// the left, 300 for the right.
        /// </summary>
        private float _y, _lowest, _column = -ColumnWidth / 2f;

        public Rows(SceneObject panel, float top)
        {
            _panel = panel;
            _top = top;
            // Starts one row above the top because Add steps down before it places anything: with
            // top = -96 this is -28, and the first row lands on -96.
            _y = _lowest = top + RowHeight;
        }

        /// <summary>A new row with its label; its controls go at the answered point.</summary>
        public Vector2 Add(string name, string label)
        {
            _y -= RowHeight;
            // Min, because lower on the card means more negative. The value survives NextColumn,
            // so a shorter right-hand column cannot shrink the card.
            _lowest = MathF.Min(_lowest, _y);
            var t = UiArt.Text(_panel, name + " label", label, 28, UiArt.TopCenter, new Vector2(_column - 180f, _y), new Vector2(220, 56),
                Palette.Text, TextAlign.MiddleLeft);
            t.Wrap = false;
            return new Vector2(_column, _y);
        }

        /// <summary>The next rows go down the right-hand column.</summary>
        public void NextColumn()
        {
            _column = ColumnWidth / 2f;
            // Goes back to one row above the top, as in the constructor, so that both columns
            // start level; _lowest is left alone.
            _y = _top + RowHeight;
        }

        /// <summary>Sizes the card to its longest column plus a bottom margin.</summary>
        public void Finish(float margin)
        {
            var rect = _panel.Get<UIRect>()!;
            // _lowest is the top edge of the last row, so its 56 of control height is added before
            // the margin. The minus sign turns the downward position into a size.
            rect.Size = new Vector2(rect.Size.X, -_lowest + 56f + margin);
        }
    }

    /// <summary>
    /// Builds the page from ControlsList and keeps both texts of each row in the SettingsPanel's
    /// arrays, where they can be rewritten later without rebuilding the page.
    /// </summary>
    private static SceneObject ControlsPage(SceneObject root, SettingsPanel logic)
    {
        var page = UiArt.Stretched(root, ControlsPageName);
        UiArt.Dim(page, "dim", 0.3f);
        var card = UiArt.Panel(page, "controls card", new Vector2(860, 684), UiArt.Center, Vector2.Zero);
        page.Add<UIScreen>().OnBack(logic, nameof(SettingsPanel.hideControls));
        UiArt.Text(card, "heading", "Controls", 46, UiArt.TopCenter, new Vector2(0, -20), new Vector2(600, 60));
        float y = -92;
        // Default bindings and hold-to-water only fill the rows at first. They also set the array
        // lengths, which fits later lists because ControlsList returns the same number of entries
        // whatever its arguments.
        var list = ControlsList(new KeyBindings(), tapToWater: false);
        logic.controlsKeys = new UIText[list.Length];
        logic.controlsDoes = new UIText[list.Length];
        for (int i = 0; i < list.Length; i++)
        {
            var (keys, does) = list[i];
            var k = logic.controlsKeys[i] = UiArt.Text(card, "keys", keys, 26, UiArt.TopLeft, new Vector2(44, y), new Vector2(330, 40), Palette.Text, TextAlign.MiddleLeft);
            k.Wrap = false;
            var d = logic.controlsDoes[i] = UiArt.Text(card, "does", does, 26, UiArt.TopLeft, new Vector2(390, y), new Vector2(440, 40), Palette.PanelOutline,
                TextAlign.MiddleLeft);
            d.Wrap = false;
            // Twelve entries put the last row at -92 - 11 * 40 = -532. This card has a fixed
            // height of 684 and does not grow, so check the room above the Back button when adding
            // an entry.
            y -= 40;
        }
        UiArt.Button(card, "back", "Back", ButtonKind.Primary, new Vector2(200, 62), UiArt.BottomCenter, new Vector2(0, 24), logic,
            nameof(SettingsPanel.hideControls), 30);
        page.SetActive(false);
        return page;
    }

    /// <summary>The Keys page: a row per action with its key caps (two for each driving direction), a message line, Defaults and Back.</summary>
    private static SceneObject KeysPage(SceneObject root)
    {
        var page = UiArt.Stretched(root, KeysPageName);
        UiArt.Dim(page, "dim", 0.3f);
        var card = UiArt.Panel(page, "keys card", new Vector2(760, 660), UiArt.Center, Vector2.Zero);
        var logic = page.Add<KeysPage>();
        logic.screen = page.Add<UIScreen>();
        // Game. is needed because KeysPage alone would mean this class's method of that name in an
        // expression, not the component type.
        logic.screen.OnBack(logic, nameof(Game.KeysPage.closeKeys));
        UiArt.Text(card, "heading", "Keys", 46, UiArt.TopCenter, new Vector2(0, -20), new Vector2(600, 60));
        float y = -92;
        // The slot number indexes KeyBindings.Words, KeyBindings.Names and logic.caps alike, so
        // those must stay in the order of KeySlot and have an entry for each slot below Count.
        for (int i = 0; i < (int)KeySlot.Count; i++)
        {
            var slot = (KeySlot)i;
            bool second = slot is KeySlot.Forward2 or KeySlot.Back2 or KeySlot.Left2 or KeySlot.Right2;
            // A second driving key shares the row of the first, so the action's words are written
            // only once.
            if (!second)
            {
                var t = UiArt.Text(card, "action", KeyBindings.Words[i], 28, UiArt.TopLeft, new Vector2(44, y), new Vector2(280, 54), Palette.Text,
                    TextAlign.MiddleLeft);
                t.Wrap = false;
            }
            var cap = UiArt.Button(card, "key " + KeyBindings.Names[i], "", ButtonKind.Plain, new Vector2(170, 54), UiArt.TopLeft,
                new Vector2(second ? 540 : 350, y), fontSize: 26);
            // slot is declared inside the loop, so each handler captures its own value; capturing
            // i instead would leave them all with the final count.
            cap.Get<UIButton>()!.OnClick(Game.KeysPage.PickHandler(slot), () => logic.Pick(slot));
            logic.caps[i] = cap.FindChild("label")!.Get<UIText>();
            // A first driving key does not step down, which leaves the line open for its second
            // key. Forward puts its cap at x = 350, Forward2 at x = 540 on the same y, and only
            // then does y drop by 62. This relies on each second slot coming right after its first
            // in KeySlot; slots from Action on have one cap and step at once.
            if (second || slot >= KeySlot.Action) y -= 62;
        }
        // Uses the y left by the loop, so the message line moves down by itself when slots are
        // added; the card's height of 660 does not.
        logic.message = UiArt.Text(card, "message", "", 26, UiArt.TopCenter, new Vector2(0, y - 4), new Vector2(700, 44), Palette.PanelOutline);
        UiArt.Button(card, "defaults", "Defaults", ButtonKind.Secondary, new Vector2(200, 62), UiArt.BottomCenter, new Vector2(-115, 24), logic,
            nameof(Game.KeysPage.defaults), 28);
        UiArt.Button(card, "back", "Back", ButtonKind.Primary, new Vector2(200, 62), UiArt.BottomCenter, new Vector2(115, 24), logic,
            nameof(Game.KeysPage.closeKeys), 30);
        page.SetActive(false);
        return page;
    }

    /// <summary>
    /// A bar under a steering button. It is anchored to the button's bottom edge with its middle 7
    /// below, so at 6 tall it covers 4 to 10 below the button and fits in the 12 between rows.
    /// </summary>
    private static SceneObject Mark(SceneObject button)
    {
        var mark = UiArt.Rect(button, "chosen", new Vector2(0.5f, 0f), new Vector2(0, -7), new Vector2(110, 6));
        mark.Get<UIRect>()!.Pivot = UiArt.Center;
        var img = mark.Add<UIImage>();
        img.Color = Palette.PanelOutline;
        img.CornerRadius = 4;
        return mark;
    }

    /// <summary>
    /// Lays out minus, bar, plus and value from left to right around the row's point. The two
    /// handlers are method names on the SettingsPanel, and the text and bar go back to the caller
    /// empty and full width, to be set from there.
    /// </summary>
    private static void VolumeRow(SceneObject panel, string name, Vector2 at, SettingsPanel logic, string down, string up, out UIText value,
        out UIRect bar)
    {
        UiArt.Button(panel, name + " down", "-", ButtonKind.Secondary, new Vector2(56, 56), UiArt.TopCenter, at + new Vector2(-40, 0), logic, down, 44);
        var track = UiArt.Rect(panel, name + " track", UiArt.TopCenter, at + new Vector2(80, -16), new Vector2(SettingsPanel.BarWidth, 24));
        // With the pivot on the top edge, the offset of -16 centres the track in its row: 16 + 24
        // / 2 = 28, half of the 56 the buttons take.
        track.Get<UIRect>()!.Pivot = new Vector2(0.5f, 1f);
        var trackImg = track.Add<UIImage>();
        trackImg.Color = Palette.PanelOutline.WithAlpha(0.25f);
        trackImg.CornerRadius = 12;
        var fill = UiArt.Rect(track, name + " level", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(SettingsPanel.BarWidth, 24));
        // Anchor and pivot are both at the left middle, so changing the bar's width moves only its
        // right end and the level grows from the left.
        fill.Get<UIRect>()!.Pivot = new Vector2(0f, 0.5f);
        var fillImg = fill.Add<UIImage>();
        fillImg.Color = Palette.Primary;
        fillImg.CornerRadius = 12;
        bar = fill.Get<UIRect>()!;
        UiArt.Button(panel, name + " up", "+", ButtonKind.Secondary, new Vector2(56, 56), UiArt.TopCenter, at + new Vector2(196, 0), logic, up, 40);
        value = UiArt.Text(panel, name + " value", "", 24, UiArt.TopCenter, at + new Vector2(262, 0), new Vector2(66, 56), Palette.Text);
    }

    /// <summary>
    /// Makes a button with no caption and returns its label text, through which the caller shows
    /// the setting's state. It counts on UiArt.Button creating a child called "label"; feel may
    /// come back null, but the label is taken as present.
    /// </summary>
    private static UIText Toggle(SceneObject panel, string name, Vector2 at, SettingsPanel logic, string handler, out ButtonFeel? feel)
    {
        var b = UiArt.Button(panel, name + " toggle", "", ButtonKind.Plain, new Vector2(150, 56), UiArt.TopCenter, at + new Vector2(80, 0), logic,
            handler, 28);
        feel = b.Get<ButtonFeel>();
        return b.FindChild("label")!.Get<UIText>()!;
    }
}

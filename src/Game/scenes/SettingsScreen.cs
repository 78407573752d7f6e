using System.Numerics;
using SixFields.Engine;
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
    public const string PanelName = "controlSelectionPanel", ControlsPageName = "controlsPage";

    /// <summary>Every key and button, as the Controls page lists them.</summary>
    public static readonly (string Keys, string Does)[] ControlsList =
    {
        ("Arrows / W A S D", "drive and steer"),
        ("Space", "lower the plough; hold to water"),
        ("Enter / Space", "press the ringed button"),
        ("Tab / arrows", "move the ring (arrows: not while driving)"),
        ("Esc", "back; pause or resume a field"),
        ("L", "headlights"),
        ("F9 / F11", "screenshot / fullscreen"),
        ("Gamepad stick, triggers", "steer, drive and brake"),
        ("Gamepad A / B", "press / back"),
        ("Gamepad Start, d-pad", "pause / move the ring"),
    };

    /// <summary>Builds the panel (hidden) on a canvas; closing it shows <paramref name="returnTo"/> again.</summary>
    public static SettingsPanel Build(SceneObject canvas, buttons controller, SceneObject? returnTo)
    {
        var root = UiArt.Stretched(canvas, PanelName);
        UiArt.Dim(root);
        var panel = UiArt.Panel(root, "settings card", new Vector2(720, 600), UiArt.Center, Vector2.Zero);
        panel.Add<PopIn>();
        var logic = root.Add<SettingsPanel>();
        logic.returnTo = returnTo;
        root.Add<UIScreen>().OnBack(logic, nameof(SettingsPanel.back));
        UiArt.Text(panel, "heading", "Settings", 46, UiArt.TopCenter, new Vector2(0, -20), new Vector2(600, 60));
        UiArt.IconButton(panel, "close", CloseIcon(), ButtonKind.Danger, new Vector2(56, 56), UiArt.TopRight, new Vector2(-18, -18), logic,
            nameof(SettingsPanel.back), 0.5f);

        var rows = new Rows(panel, -96f);
        float y = rows.Add("steering", "Steering");
        var arrow = UiArt.Button(panel, "arrow", "Arrows", ButtonKind.Plain, new Vector2(190, 56), UiArt.TopCenter, new Vector2(30, y),
            controller, nameof(buttons.arrowControl), 28);
        var aircraft = UiArt.Button(panel, "aircraft", "Drag pad", ButtonKind.Plain, new Vector2(190, 56), UiArt.TopCenter,
            new Vector2(235, y), controller, nameof(buttons.airCraftControl), 28);
        logic.arrowMark = Mark(arrow);
        logic.aircraftMark = Mark(aircraft);
        logic.arrowFeel = arrow.Get<ButtonFeel>();
        logic.aircraftFeel = aircraft.Get<ButtonFeel>();

        y = rows.Add("music", "Music");
        VolumeRow(panel, "music", y, logic, nameof(SettingsPanel.musicDown), nameof(SettingsPanel.musicUp), out logic.musicValue, out logic.musicBar);
        y = rows.Add("effects", "Effects");
        VolumeRow(panel, "effects", y, logic, nameof(SettingsPanel.effectsDown), nameof(SettingsPanel.effectsUp), out logic.effectsValue,
            out logic.effectsBar);
        y = rows.Add("fullscreen", "Fullscreen");
        logic.fullscreenValue = Toggle(panel, "fullscreen", y, logic, nameof(SettingsPanel.toggleFullscreen), out logic.fullscreenFeel);
        y = rows.Add("tip cards", "Farm tip cards");
        logic.tipCardsValue = Toggle(panel, "tip cards", y, logic, nameof(SettingsPanel.toggleTipCards), out logic.tipCardsFeel);
        y = rows.Add("key hints", "Key hints");
        logic.keyHintsValue = Toggle(panel, "key hints", y, logic, nameof(SettingsPanel.toggleKeyHints), out logic.keyHintsFeel);
        y = rows.Add("ui scale", "UI size");
        UiArt.Button(panel, "ui scale down", "-", ButtonKind.Secondary, new Vector2(56, 56), UiArt.TopCenter, new Vector2(-100, y), logic,
            nameof(SettingsPanel.uiScaleDown), 44);
        logic.uiScaleValue = UiArt.Text(panel, "ui scale value", "", 28, UiArt.TopCenter, new Vector2(50, y), new Vector2(150, 56), Palette.Text);
        UiArt.Button(panel, "ui scale up", "+", ButtonKind.Secondary, new Vector2(56, 56), UiArt.TopCenter, new Vector2(200, y), logic,
            nameof(SettingsPanel.uiScaleUp), 40);
        y = rows.Add("reduce motion", "Reduce motion");
        logic.reduceMotionValue = Toggle(panel, "reduce motion", y, logic, nameof(SettingsPanel.toggleReduceMotion), out logic.reduceMotionFeel);
        y = rows.Add("controls", "Keys and buttons");
        UiArt.Button(panel, "controls", "Controls", ButtonKind.Secondary, new Vector2(190, 56), UiArt.TopCenter, new Vector2(50, y), logic,
            nameof(SettingsPanel.showControls), 28);
        rows.Finish(24f);

        logic.controlsPage = ControlsPage(root, logic);
        root.SetActive(false);
        return logic;
    }

    /// <summary>
    /// The rows of a panel, top down: each call places a label and answers the y its controls go at; the card's
    /// height follows the last row.
    /// </summary>
    public sealed class Rows
    {
        public const float RowHeight = 68f;

        private readonly SceneObject _panel;
        private float _y;

        public Rows(SceneObject panel, float top)
        {
            _panel = panel;
            _y = top + RowHeight;
        }

        /// <summary>A new row with its label; its controls go at the answered y (anchored at the card's top centre).</summary>
        public float Add(string name, string label)
        {
            _y -= RowHeight;
            var t = UiArt.Text(_panel, name + " label", label, 30, UiArt.TopLeft, new Vector2(44, _y), new Vector2(250, 56), Palette.Text,
                TextAlign.MiddleLeft);
            t.Wrap = false;
            return _y;
        }

        /// <summary>Sizes the card to its rows plus a bottom margin.</summary>
        public void Finish(float margin)
        {
            var rect = _panel.Get<UIRect>()!;
            rect.Size = new Vector2(rect.Size.X, -_y + 56f + margin);
        }
    }

    private static SceneObject ControlsPage(SceneObject root, SettingsPanel logic)
    {
        var page = UiArt.Stretched(root, ControlsPageName);
        UiArt.Dim(page, "dim", 0.3f);
        var card = UiArt.Panel(page, "controls card", new Vector2(860, 640), UiArt.Center, Vector2.Zero);
        page.Add<UIScreen>().OnBack(logic, nameof(SettingsPanel.hideControls));
        UiArt.Text(card, "heading", "Controls", 46, UiArt.TopCenter, new Vector2(0, -20), new Vector2(600, 60));
        float y = -92;
        foreach (var (keys, does) in ControlsList)
        {
            var k = UiArt.Text(card, "keys", keys, 26, UiArt.TopLeft, new Vector2(44, y), new Vector2(330, 40), Palette.Text, TextAlign.MiddleLeft);
            k.Wrap = false;
            var d = UiArt.Text(card, "does", does, 26, UiArt.TopLeft, new Vector2(390, y), new Vector2(440, 40), Palette.PanelOutline,
                TextAlign.MiddleLeft);
            d.Wrap = false;
            y -= 44;
        }
        UiArt.Button(card, "back", "Back", ButtonKind.Primary, new Vector2(200, 62), UiArt.BottomCenter, new Vector2(0, 24), logic,
            nameof(SettingsPanel.hideControls), 30);
        page.SetActive(false);
        return page;
    }

    private static SceneObject Mark(SceneObject button)
    {
        var mark = UiArt.Rect(button, "chosen", new Vector2(0.5f, 0f), new Vector2(0, -14), new Vector2(120, 8));
        mark.Get<UIRect>()!.Pivot = UiArt.Center;
        var img = mark.Add<UIImage>();
        img.Color = Palette.PanelOutline;
        img.CornerRadius = 4;
        return mark;
    }

    private static void VolumeRow(SceneObject panel, string name, float y, SettingsPanel logic, string down, string up, out UIText value,
        out UIRect bar)
    {
        UiArt.Button(panel, name + " down", "-", ButtonKind.Secondary, new Vector2(56, 56), UiArt.TopCenter, new Vector2(-100, y), logic, down, 44);
        var track = UiArt.Rect(panel, name + " track", UiArt.TopCenter, new Vector2(50, y - 16), new Vector2(240, 24));
        track.Get<UIRect>()!.Pivot = new Vector2(0.5f, 1f);
        var trackImg = track.Add<UIImage>();
        trackImg.Color = Palette.PanelOutline.WithAlpha(0.25f);
        trackImg.CornerRadius = 12;
        var fill = UiArt.Rect(track, name + " level", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(240, 24));
        fill.Get<UIRect>()!.Pivot = new Vector2(0f, 0.5f);
        var fillImg = fill.Add<UIImage>();
        fillImg.Color = Palette.Primary;
        fillImg.CornerRadius = 12;
        bar = fill.Get<UIRect>()!;
        UiArt.Button(panel, name + " up", "+", ButtonKind.Secondary, new Vector2(56, 56), UiArt.TopCenter, new Vector2(200, y), logic, up, 40);
        value = UiArt.Text(panel, name + " value", "", 26, UiArt.TopCenter, new Vector2(290, y), new Vector2(90, 56), Palette.Text);
    }

    private static UIText Toggle(SceneObject panel, string name, float y, SettingsPanel logic, string handler, out ButtonFeel? feel)
    {
        var b = UiArt.Button(panel, name + " toggle", "", ButtonKind.Plain, new Vector2(150, 56), UiArt.TopCenter, new Vector2(50, y), logic, handler, 28);
        feel = b.Get<ButtonFeel>();
        return b.FindChild("label")!.Get<UIText>()!;
    }

    private static Texture? _close;

    /// <summary>The close glyph of the settings card.</summary>
    public static Texture CloseIcon()
    {
        if (_close != null) return _close;
        var t = Engine.Rendering.Art.Painter.Filled(64, 64, Color.Clear, "close icon");
        Engine.Rendering.Art.Painter.Line(t, new Vector2(16, 16), new Vector2(48, 48), 8, Color.White);
        Engine.Rendering.Art.Painter.Line(t, new Vector2(48, 16), new Vector2(16, 48), 8, Color.White);
        return _close = t;
    }
}

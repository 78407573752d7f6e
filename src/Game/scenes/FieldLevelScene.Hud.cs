using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.UI;
using SixFields.Game.Art;

namespace SixFields.Game;

// The field level's HUD: pause (and Esc) with its panel, the plough and watering buttons, the two instruction
// texts and the two steering control sets. The progress bar and the panels belong to the other parts.
public static partial class FieldLevelScene
{
    public const string HudCanvas = "Canvas", HudMainPanel = "mainPanel", PauseButton = "pause", PausePanel = "pausePanel";
    public const string PloughButton = "plowButton", WateringButtonName = "wateringButton";
    public const string ArrowControlName = "arrowControl", AircraftControlName = "airfcraftControl";
    public const string InstructionName = "instruction", InstructionToTapName = "instructionToTap";
    public const string HudCoveredName = "hudControls", KeyHintName = "keyHint";
    /// <summary>The pause panel lies over the results canvas (20) and under tip cards.</summary>
    public const int PauseCanvasOrder = 30;

    /// <summary>What the HUD part hands on: the canvas, what the level switches on and off, and the button controller.</summary>
    private sealed record HudParts(SceneObject Canvas, SceneObject MainPanel, SceneObject ArrowControl, SceneObject AircraftControl,
        SceneObject WateringButton, UIText Instruction, UIText InstructionToTap, UIText PloughLabel, buttons Buttons);

    /// <summary>Pause, plough button, instruction texts, steering control sets, watering button.</summary>
    private static HudParts BuildHud(Runtime rt, SceneObject root)
    {
        SceneKit.AddCommon(rt);
        var holder = SceneObject.Create("buttons", root);
        var controller = holder.Add<buttons>();

        var canvas = UiArt.Canvas(HudCanvas);
        var main = UiArt.Stretched(canvas, HudMainPanel);
        // What must neither show nor work while a panel lies over the level.
        var covered = UiArt.Stretched(canvas, HudCoveredName);

        // The action buttons sit at the bottom right, above the pedals.
        var plough = UiArt.IconButton(main, PloughButton, UiArt.Icons.Plough, ButtonKind.Secondary, new Vector2(150, 150), UiArt.BottomRight,
            new Vector2(-36, 196), controller, nameof(buttons.pressedPlough), 0.5f);
        plough.FindChild("icon")!.Get<UIRect>()!.Position = new Vector2(0, 14);
        // Worded by the stage's set-up: what lowering the implement does there.
        var ploughLabel = UiArt.Text(plough, "label", "", 26, UiArt.BottomCenter, new Vector2(0, 10), new Vector2(150, 34), Engine.Rendering.Color.White);
        ploughLabel.Wrap = false;

        var water = UiArt.IconButton(covered, WateringButtonName, UiArt.Icons.Drop, ButtonKind.Primary, new Vector2(190, 190), UiArt.BottomRight,
            new Vector2(-36, 196), iconScale: 0.62f);
        var hold = water.Get<UIButton>()!;
        hold.OnPressed(controller, nameof(buttons.wateringButtonPressed));
        hold.OnReleased(controller, nameof(buttons.wateringButtonNotPressed));
        water.Add<StopsWateringWhenHidden>().controller = controller;
        water.SetActive(false);

        var instruction = UiArt.OutlinedText(covered, InstructionName, "", 38, UiArt.TopCenter, new Vector2(0, -104), new Vector2(900, 110),
            Engine.Rendering.Color.White);
        var toTap = UiArt.OutlinedText(covered, InstructionToTapName, "", 30, UiArt.BottomRight, new Vector2(-250, 216), new Vector2(300, 130),
            Engine.Rendering.Color.White, TextAlign.MiddleRight);

        var arrow = BuildArrowControl(canvas);
        var aircraft = BuildAircraftControl(canvas);
        aircraft.SetActive(false);

        UiArt.IconButton(covered, PauseButton, UiArt.Icons.Pause, ButtonKind.Secondary, new Vector2(84, 84), UiArt.TopLeft, new Vector2(24, -24),
            controller, nameof(buttons.pausePressed), 0.55f);
        var hint = UiArt.OutlinedText(covered, KeyHintName, "", 24, UiArt.BottomCenter, new Vector2(0, 20), new Vector2(620, 40),
            Engine.Rendering.Color.White);
        hint.Wrap = false;
        hint.SceneObject.Add<KeyHint>().plough = plough;

        // Keys: Esc and Start pause, Space holds the action button, the arrows drive (Tab still moves the ring).
        var screen = canvas.Add<UIScreen>();
        screen.OnBack(controller, nameof(buttons.pausePressed));
        screen.StartIsBack = true;
        screen.ArrowsMoveFocus = false;
        screen.ActionButtons.Add(plough.Get<UIButton>()!);
        screen.ActionButtons.Add(hold);
        screen.HideWhenCovered = covered;

        var pauseCanvas = UiArt.Canvas("PauseCanvas", PauseCanvasOrder);
        var pause = BuildPausePanel(pauseCanvas, controller);
        // Built after the pause panel, so the settings lie over it.
        var settings = SettingsScreen.Build(pauseCanvas, controller, null);
        UiArt.Button(pause.FindChild("pause card")!, "settings", "Settings", ButtonKind.Secondary, new Vector2(300, 80), UiArt.TopCenter,
            new Vector2(0, -418), settings, nameof(SettingsPanel.open), 34);
        pause.SetActive(false);
        controller.leaveQuestion = BuildLeaveQuestion(pauseCanvas, controller);

        controller.pausePanel = pause;
        controller.MainPanel = main;
        controller.control1 = aircraft;
        controller.control2 = arrow;
        controller.plowButton = plough;
        controller.instructonToTap = toTap;
        return new HudParts(canvas, main, arrow, aircraft, water, instruction, toTap, ploughLabel, controller);
    }

    /// <summary>Left and right at the bottom left, accelerate and brake at the bottom right.</summary>
    private static SceneObject BuildArrowControl(SceneObject canvas)
    {
        var set = UiArt.Stretched(canvas, ArrowControlName);
        AxisKey(set, "left", UiArt.Icons.Left, UiArt.BottomLeft, new Vector2(36, 36), AxisId.Horizontal, -1f, ButtonKind.Plain);
        AxisKey(set, "right", UiArt.Icons.Right, UiArt.BottomLeft, new Vector2(196, 36), AxisId.Horizontal, 1f, ButtonKind.Plain);
        AxisKey(set, "brake", UiArt.Icons.Down, UiArt.BottomRight, new Vector2(-196, 36), AxisId.Vertical, -1f, ButtonKind.Danger);
        AxisKey(set, "accelerate", UiArt.Icons.Up, UiArt.BottomRight, new Vector2(-36, 36), AxisId.Vertical, 1f, ButtonKind.Primary);
        return set;
    }

    private static void AxisKey(SceneObject set, string name, Engine.Rendering.Texture icon, Vector2 anchor, Vector2 position, AxisId axis,
        float value, ButtonKind kind)
    {
        var key = UiArt.IconButton(set, name, icon, kind, new Vector2(140, 140), anchor, position, iconScale: 0.5f);
        key.Get<ButtonFeel>()!.Clicks = false;
        key.Get<UIButton>()!.Focusable = false;
        if (kind == ButtonKind.Plain)
        {
            // The steering keys are see-through so the field shows behind them.
            UiArt.SeeThroughFace(key, Palette.Panel.WithAlpha(0.72f));
            key.FindChild("icon")!.Get<UIImage>()!.Color = Palette.PanelOutline;
        }
        var a = key.Add<AxisButton>();
        a.Axis = axis;
        a.Value = value;
    }

    /// <summary>A round drag pad at the bottom left: the knob's offset steers and drives.</summary>
    private static SceneObject BuildAircraftControl(SceneObject canvas)
    {
        var set = UiArt.Stretched(canvas, AircraftControlName);
        var pad = UiArt.Rect(set, "pad", UiArt.BottomLeft, new Vector2(40, 40), new Vector2(250, 250));
        pad.Add<UIImage>().Texture = UiArt.Icons.PadRing;
        var knob = UiArt.Rect(pad, "knob", UiArt.Center, Vector2.Zero, new Vector2(104, 104));
        knob.Get<UIRect>()!.Pivot = UiArt.Center;
        knob.Add<UIImage>().Texture = UiArt.Icons.PadKnob;
        var drag = pad.Add<AxisDragPad>();
        drag.Radius = 90f;
        drag.Knob = knob.Get<UIRect>();
        return set;
    }

    private static SceneObject BuildPausePanel(SceneObject canvas, buttons controller)
    {
        var root = UiArt.Stretched(canvas, PausePanel);
        UiArt.Dim(root);
        var screen = root.Add<UIScreen>();
        screen.OnBack(controller, nameof(buttons.resumePressed));
        screen.StartIsBack = true;
        var panel = UiArt.Panel(root, "pause card", new Vector2(480, 640), UiArt.Center, Vector2.Zero);
        panel.Add<PopIn>();
        UiArt.Text(panel, "heading", "Paused", 50, UiArt.TopCenter, new Vector2(0, -26), new Vector2(400, 64));
        UiArt.Button(panel, "resume", "Resume", ButtonKind.Primary, new Vector2(300, 80), UiArt.TopCenter, new Vector2(0, -118), controller,
            nameof(buttons.resumePressed), 34);
        UiArt.Button(panel, "restart", "Restart", ButtonKind.Secondary, new Vector2(300, 80), UiArt.TopCenter, new Vector2(0, -218), controller,
            nameof(buttons.restartPressed), 34);
        UiArt.Button(panel, "menu", "Menu", ButtonKind.Danger, new Vector2(300, 80), UiArt.TopCenter, new Vector2(0, -318), controller,
            nameof(buttons.menuPressed), 34);
        UiArt.Button(panel, "save replay", buttons.SaveReplayLabel, ButtonKind.Plain, new Vector2(420, 70), UiArt.TopCenter, new Vector2(0, -516),
            controller, nameof(buttons.saveReplayPressed), 24);
        return root;
    }

    public const string LeavePanel = "leaveQuestion";

    /// <summary>The question before Menu or Restart throws a stage's work away: Leave (danger) and Stay side by side.</summary>
    private static LeaveQuestion BuildLeaveQuestion(SceneObject canvas, buttons controller)
    {
        var root = UiArt.Stretched(canvas, LeavePanel);
        UiArt.Dim(root);
        var card = UiArt.Panel(root, "leave card", new Vector2(560, 330), UiArt.Center, Vector2.Zero);
        card.Add<PopIn>();
        var q = root.Add<LeaveQuestion>();
        q.controller = controller;
        q.panel = root;
        UiArt.Text(card, "question", LeaveQuestion.Heading, 46, UiArt.TopCenter, new Vector2(0, -30), new Vector2(500, 64));
        UiArt.Text(card, "warning", LeaveQuestion.Warning, 30, UiArt.TopCenter, new Vector2(0, -104), new Vector2(500, 50), Palette.PanelOutline);
        UiArt.Button(card, "leave", "Leave", ButtonKind.Danger, new Vector2(220, 80), UiArt.BottomCenter, new Vector2(-125, 40), q,
            nameof(LeaveQuestion.leavePressed), 34);
        var stay = UiArt.Button(card, "stay", "Stay", ButtonKind.Primary, new Vector2(220, 80), UiArt.BottomCenter, new Vector2(125, 40), q,
            nameof(LeaveQuestion.stayPressed), 34);
        // Esc (and Start) on the question is Stay; the ring starts on Stay so Enter never throws work away by accident.
        var screen = root.Add<UIScreen>();
        screen.OnBack(q, nameof(LeaveQuestion.stayPressed));
        screen.StartIsBack = true;
        screen.DefaultFocus = stay.Get<UIButton>();
        root.SetActive(false);
        return q;
    }
}

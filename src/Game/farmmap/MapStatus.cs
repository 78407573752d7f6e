using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Rendering;
using SixFields.Engine.UI;
using SixFields.Game.Art;

namespace SixFields.Game;

/// <summary>
/// What the farm map says: the coin balance (its own readout), each field's stage in a word on the field, and for
/// the field under the pointer or the focus ring what it needs next. Words and the
/// stage pictures' outlines read the same in any colour, so nothing rests on hue.
/// </summary>
public sealed class MapStatus : Behaviour
{
    /// <summary>The stage words on the fields, by slot.</summary>
    public UIText?[] stageLabels = Array.Empty<UIText?>();
    /// <summary>The stage pictures beside the words, by slot.</summary>
    public UIImage?[] stageIcons = Array.Empty<UIImage?>();
    /// <summary>The line that says what the field under the pointer or the ring needs.</summary>
    public UIText? needLine;
    /// <summary>The keys' buttons over the fields, by slot: while the ring is on one, the line speaks of that field.</summary>
    public UIButton?[] fieldKeys = Array.Empty<UIButton?>();

    private readonly int[] _shown = { -2, -2, -2, -2, -2, -2 };
    private int _hovered = -2, _hoveredStage = -2;

    /// <summary>A field's stage in a word; a locked field says so.</summary>
    public static string StageWord(int stage, bool locked) => locked ? "Locked" : stage switch
    {
        Stage.Empty => "Empty",
        Stage.Planted => "Planted",
        Stage.Seeded => "Seeded",
        Stage.Watered => "Watered",
        Stage.Harvested => "Harvested",
        _ => "Unknown",
    };

    /// <summary>What the field needs next, in the player's words; "" for a locked field or a code the map does not know.</summary>
    public static string NextStep(int slot, int stage, bool locked) => locked ? "" : stage switch
    {
        Stage.Empty => PlantLines[slot - 1],
        Stage.Planted => "Seed",
        Stage.Seeded => "Water",
        Stage.Watered => "Harvest",
        Stage.Harvested => "Sell",
        _ => "",
    };

    private static readonly string[] PlantLines = { "Plant wheat", "Plant corn", "Plant rice", "Plant pumpkin", "Plant sunflower", "Plant cabbage" };
    private static readonly string[] NeedLines = BuildNeedLines();

    // Every line the hover can say, made once: "Field 2: Water".
    private static string[] BuildNeedLines()
    {
        var lines = new string[6 * 5];
        for (int slot = 1; slot <= 6; slot++)
            for (int stage = 0; stage <= Stage.Harvested; stage++)
                lines[(slot - 1) * 5 + stage] = $"Field {slot}: {NextStep(slot, stage, false)}";
        return lines;
    }

    public static bool Locked(int slot) => slot > 1 && Preferences.GetInt(Keys.Unlock[slot - 2]) != 1;

    /// <summary>
    /// Start-up: every stage picture is painted and the hover lines are made now, so a field changing stage or the
    /// pointer reaching a field later costs its frame nothing.
    /// </summary>
    protected override void OnStartup()
    {
        for (int code = StageIcons.Locked; code <= Stage.Harvested; code++) StageIcons.Of(code);
        _ = NeedLines.Length;
    }

    /// <summary>Late frame: the words follow the stored stages (planting changes them here), the need line the pointer.</summary>
    protected override void OnLateFrame()
    {
        for (int i = 0; i < 6 && i < stageLabels.Length; i++)
        {
            int stage = FieldSlots.All[i].StageCode;
            int code = Locked(i + 1) ? StageIcons.Locked : stage;
            if (code == _shown[i] || stageLabels[i] == null) continue;
            _shown[i] = code;
            stageLabels[i]!.Text = StageWord(stage, code == StageIcons.Locked);
            if (i < stageIcons.Length && stageIcons[i] != null) stageIcons[i]!.Texture = StageIcons.Of(code);
        }
        int hovered = FieldInQuestion();
        int s = hovered > 0 ? FieldSlots.All[hovered - 1].StageCode : -1;
        // A field planted by key stays in question: its line follows the new stage.
        if ((hovered == _hovered && s == _hoveredStage) || needLine == null) return;
        _hovered = hovered;
        _hoveredStage = s;
        needLine.Text = hovered > 0 && !Locked(hovered) && s is >= 0 and <= Stage.Harvested ? NeedLines[(hovered - 1) * 5 + s] : "";
    }

    /// <summary>The field (1 to 6) the need line speaks of: the ringed one while the ring shows (0 on another button), else the one under the pointer.</summary>
    public int FieldInQuestion()
    {
        var ring = Runtime.Navigation.Ring;
        if (ring == null) return FieldUnderPointer();
        for (int i = 0; i < fieldKeys.Length; i++)
            if (fieldKeys[i] == ring) return i + 1;
        return 0;
    }

    /// <summary>The field (1 to 6) whose plot is under the pointer, or 0.</summary>
    public int FieldUnderPointer()
    {
        var cam = Camera.Main;
        if (cam == null) return 0;
        var p = Runtime.Input.PointerPosition;
        var w = cam.ScreenToWorld(new Vector3(p.X, p.Y, 0f));
        for (int slot = 1; slot <= 6; slot++)
        {
            var c = FarmMapScene.FieldCentre(slot);
            if (MathF.Abs(w.X - c.X) <= Art.FarmMapArt.PlotWidth / 2f && MathF.Abs(w.Y - c.Y) <= Art.FarmMapArt.PlotHeight / 2f) return slot;
        }
        return 0;
    }
}

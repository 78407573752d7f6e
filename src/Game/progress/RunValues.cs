using System.Globalization;
using SixFields.Engine;

namespace SixFields.Game;

/// <summary>
/// The run-wide values by name, over the running runtime's <see cref="RunState"/> (a new run is a new runtime,
/// which starts from the initial values).
/// </summary>
public static class RunValues
{
    /// <summary>The run-wide values that carry game state from scene to scene, by name (a replay that starts mid-session).</summary>
    public static List<KeyValuePair<string, string>> Snapshot() =>
    [
        new("field", selectionOfField.field),
        new("cuttedwheat", F(ColliderDetectionForMesh.cuttedwheat)),
        new("seedQuantity", F(ColliderDetectionForMesh.seedQuantity)),
        new("seedBeforeQuantity", F(ColliderDetectionForMesh.seedBeforeQuantity)),
        new("isLevelCompleted", B(ColliderDetectionForMesh.isLevelCompleted)),
        new("arrowDisable", B(ColliderDetectionForMesh.arrowDisable)),
        new("waterPressed", B(buttons.waterPressed)),
        new("levelScore", F(buttons.levelScore)),
        new("levelN", buttons.levelN.ToString(CultureInfo.InvariantCulture)),
        new("tractorOn", B(buttons.tractorOn)),
        new("isAuto", B(buttons.isAuto)),
        new("counter", F(wateringPlants.counter)),
        // Kept across loads like the real ad networks: the tip card on screen and the caches loading.
        new("tipCard", TipCard.SnapshotText()),
        new("secondNetwork", SecondAdNetwork.SnapshotText()),
        new("tipPacer", TipCardPacer.SnapshotText()),
    ];

    /// <summary>Sets one value a <see cref="Snapshot"/> named; false for a name or text it cannot take.</summary>
    public static bool Restore(string name, string text)
    {
        bool ok = true;
        var run = RunState.Current;
        switch (name)
        {
            case "field": selectionOfField.field = text; break;
            case "cuttedwheat": ok = TryF(text, ref run.cuttedwheat); break;
            case "seedQuantity": ok = TryF(text, ref run.seedQuantity); break;
            case "seedBeforeQuantity": ok = TryF(text, ref run.seedBeforeQuantity); break;
            case "isLevelCompleted": ok = TryB(text, ref run.isLevelCompleted); break;
            case "arrowDisable": ok = TryB(text, ref run.arrowDisable); break;
            case "waterPressed": ok = TryB(text, ref run.waterPressed); break;
            case "levelScore": ok = TryF(text, ref run.levelScore); break;
            case "levelN": ok = int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out run.levelN); break;
            case "tractorOn": ok = TryB(text, ref run.tractorOn); break;
            case "isAuto": ok = TryB(text, ref run.isAuto); break;
            case "counter": ok = TryF(text, ref run.counter); break;
            case "tipCard": ok = TipCard.Restore(text); break;
            case "secondNetwork": ok = SecondAdNetwork.Restore(text); break;
            case "tipPacer": ok = TipCardPacer.Restore(text); break;
            default: ok = false; break;
        }
        return ok;
    }

    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
    private static string B(bool v) => v ? "true" : "false";

    private static bool TryF(string text, ref float into)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return false;
        into = v;
        return true;
    }

    private static bool TryB(string text, ref bool into)
    {
        if (text is not ("true" or "false")) return false;
        into = text == "true";
        return true;
    }
}

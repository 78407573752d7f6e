using System.Globalization;

namespace SixFields.Game;

/// <summary>
/// The run-wide values as a new process starts with them. The game never calls this (they live until the process
/// ends); harnesses that play several runs in one process (tests, benchmarks) do, before each run.
/// </summary>
public static class RunValues
{
    public static void ResetForNewRun()
    {
        selectionOfField.field = "";
        ColliderDetectionForMesh.cuttedwheat = 0;
        ColliderDetectionForMesh.seedQuantity = 0;
        ColliderDetectionForMesh.seedBeforeQuantity = 0;
        ColliderDetectionForMesh.isLevelCompleted = false;
        ColliderDetectionForMesh.arrowDisable = false;
        buttons.waterPressed = false;
        buttons.levelScore = 150;
        buttons.levelN = 0;
        buttons.tractorOn = false;
        buttons.isAuto = false;
        wateringPlants.counter = 0;
        Drag.setPosOnUP = default;
        BgSoundController.instance = null;
        GameManager.instance = null;
        AdService.NoAdsThisRun = false;
        GameSettings.Reset();
        SecondAdNetwork.Reset();
        TipCard.Reset();
    }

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
        switch (name)
        {
            case "field": selectionOfField.field = text; break;
            case "cuttedwheat": ok = TryF(text, ref ColliderDetectionForMesh.cuttedwheat); break;
            case "seedQuantity": ok = TryF(text, ref ColliderDetectionForMesh.seedQuantity); break;
            case "seedBeforeQuantity": ok = TryF(text, ref ColliderDetectionForMesh.seedBeforeQuantity); break;
            case "isLevelCompleted": ok = TryB(text, ref ColliderDetectionForMesh.isLevelCompleted); break;
            case "arrowDisable": ok = TryB(text, ref ColliderDetectionForMesh.arrowDisable); break;
            case "waterPressed": ok = TryB(text, ref buttons.waterPressed); break;
            case "levelScore": ok = TryF(text, ref buttons.levelScore); break;
            case "levelN": ok = int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out buttons.levelN); break;
            case "tractorOn": ok = TryB(text, ref buttons.tractorOn); break;
            case "isAuto": ok = TryB(text, ref buttons.isAuto); break;
            case "counter": ok = TryF(text, ref wateringPlants.counter); break;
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

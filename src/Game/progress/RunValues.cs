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
}

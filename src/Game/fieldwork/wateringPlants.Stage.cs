using System.Collections;
using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Platform;
using SixFields.Engine.UI;

namespace SixFields.Game;

// The watering level: seconds held add up across presses; the field looks watered past 10 s and the stage
// completes at 15.5 s.
public partial class wateringPlants
{
    public SceneObject water1 = null!;
    public SceneObject water2 = null!;
    public SceneObject water3 = null!;
    public SceneObject water4 = null!;
    public SceneObject levelComplete = null!;
    public UIRect objectRectTransform = null!;
    public SceneObject wateredPlane = null!;
    public SceneObject defaultPlane = null!;

    public const float LookChangesAfter = 10f;
    public const float CompletesAt = 15.5f;

    /// <summary>Start-up: watering starts from nothing in every level; the bar is the "progressbar" rectangle.</summary>
    protected override void OnStartup()
    {
        counter = 0f;
        objectRectTransform = SceneObject.Find("progressbar")?.Get<UIRect>()!;
        if (objectRectTransform == null) Log.Line("wateringPlants found no \"progressbar\" rectangle; the bar will not grow");
    }

    /// <summary>Frame: only while the button is held, count the time, grow the bar, change the look, complete.</summary>
    protected override void OnFrame()
    {
        if (!buttons.waterPressed) return;
        counter += Clock.Delta;
        if (objectRectTransform != null)
        {
            var size = objectRectTransform.Size;
            objectRectTransform.Size = new Vector2(size.X + counter / 20f, size.Y);
        }
        if (counter >= CompletesAt) StartRoutine(wateringComplete());
        if (counter > LookChangesAfter)
        {
            wateredPlane.SetActive(true);
            defaultPlane.SetActive(false);
        }
    }

    /// <summary>Marks the level done, lets the spray run half a second more, then opens the panel and stores stage 3.</summary>
    public IEnumerator wateringComplete()
    {
        ColliderDetectionForMesh.isLevelCompleted = true;
        yield return new WaitSeconds(0.5f);
        water1.SetActive(false);
        water2.SetActive(false);
        water3.SetActive(false);
        water4.SetActive(false);
        levelComplete.SetActive(true);
        var slot = FieldSlots.Selected;
        if (slot != null) FieldProgress.Watered(slot);
    }
}

/*
 * Prepares the field level for one job. OnStartup resets the run flags, reads the bar's starting
 * width, shows the chosen driving controls and gathers the tagged pieces, then hands the selected
 * slot to the set-up for its stage. Those set-ups share the two piece lists, seed and wheatSeed,
 * and switch colliders and pictures on or off to decide which pieces can still be worked. They
 * must run after the common part, because they loop over the lists and may override the controls
 * chosen there.
 */
using System.Collections;
using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Platform;
using SixFields.Engine.Audio;
using SixFields.Engine.Physics;
using SixFields.Engine.Rendering;
using SixFields.Engine.UI;

namespace SixFields.Game;

// Start-up: one scene serves every slot; the selected slot's stage decides what the level is for.
public partial class ColliderDetectionForMesh
{
    public List<SceneObject> seed = new();
    public List<SceneObject> wheatSeed = new();
    /// <summary>
    /// FieldGuide subtracts this from seedBeforeQuantity to learn what is left: with a target of 50
    /// and a count of 46, 4 remain, which is within a tenth (5), so its pins come out.
    /// </summary>
    public int seedCount;
    public SceneObject levelComplete = null!;
    public SceneObject plowTool = null!;
    public SceneObject seedingTool = null!;
    public SceneObject airfcraftControl = null!;
    public SceneObject arrowControl = null!;
    public SceneObject carsPakage = null!;
    public SceneObject wateringButton = null!;
    public SceneObject tractor = null!;
    public SceneObject harvester = null!;
    public SceneObject tractorwheel1 = null!;
    public SceneObject tractorwheel2 = null!;
    public SceneObject tractorwheel3 = null!;
    public SceneObject tractorwheel4 = null!;
    public SceneObject DustParticles = null!;
    public SceneObject arrow = null!;
    public AudioClip? tractorOn;
    public AudioClip? TractorRunning;
    public AudioSource audio = null!;
    public UIRect objectRectTransform = null!;
    public float percent;
    /// <summary>
    /// The crop planes and the watering planes below are picked by their object's Name, not by the
    /// field that holds them, so renaming an object in the level breaks the lookup.
    /// </summary>
    public SceneObject wheatPlane = null!;
    public SceneObject cornPlane = null!;
    public SceneObject ricePlane = null!;
    public SceneObject sugarCanePlane = null!;
    public SceneObject cabbagePlane = null!;
    public SceneObject pumpkinPlane = null!;
    public SceneObject wheatWPlane = null!;
    public SceneObject cornWPlane = null!;
    public SceneObject riceWPlane = null!;
    public SceneObject sugarWCanePlane = null!;
    public SceneObject cabbageWPlane = null!;
    public SceneObject pumpkinWPlane = null!;
    public SceneObject mainPanel = null!;
    public SceneObject loadingPanel = null!;
    public SceneObject SellingPoint = null!;
    public SceneObject fadeInPanel = null!;
    public SceneObject stars = null!;
    public SceneObject stars1 = null!;
    public int counter;
    public UIText instruction = null!;
    public UIText instructionToTap = null!;
    /// <summary>The plough button's word: the drill sows, the header cuts.</summary>
    public UIText? ploughLabel;
    /// <summary>Leads the arrow to the pieces still to do while the vehicle is in the field (none: the arrow keeps its targets).</summary>
    public FieldGuide? guide;
    /// <summary>Where the harvester's header cuts, from the implement's own origin: the harvest moves the trigger there.</summary>
    public Vector3 headerCentre;

    /// <summary>Start-up: the common part, then the set-up of the selected slot's stage.</summary>
    protected override void OnStartup()
    {
        // The flag is kept in RunState.Current, not on this object, so it has to be cleared here;
        // while it is true, FieldGuide neither leads nor marks and StageHasProgress is false.
        isLevelCompleted = false;
        Clock.Scale = 1f;
        objectRectTransform = SceneObject.Find("progressbar")?.Get<UIRect>()!;
        if (objectRectTransform == null) Log.Line("the field level has no \"progressbar\" rectangle; the bar will not grow");
        else _barAtStart = objectRectTransform.Size.X;
        audio = Get<AudioSource>()!;
        arrowDisable = false;
        // The two tests have no fallback: any other stored value leaves both control sets as the
        // scene has them.
        if (Preferences.GetString(Keys.Control) == Keys.ControlAircraft)
        {
            airfcraftControl.SetActive(true);
            arrowControl.SetActive(false);
        }
        if (Preferences.GetString(Keys.Control) == Keys.ControlArrow)
        {
            airfcraftControl.SetActive(false);
            arrowControl.SetActive(true);
        }
        // FieldGuide walks these same lists in its own start-up, so they must be filled before it
        // runs.
        seed = SceneObject.FindAllTagged(SeedTag);
        wheatSeed = SceneObject.FindAllTagged(CropTag);

        var slot = FieldSlots.Selected;
        // With no slot selected the level keeps only the common part: no plane is shown and no
        // hint starts.
        if (slot == null) return;
        // The stage code selects the job to do now, and its name can differ from that job: Planted
        // runs the seeding, Seeded the watering and Watered the harvest.
        switch (slot.StageCode)
        {
            case Stage.Planted: SetUpSeeding(slot); break;
            case Stage.Watered: SetUpHarvest(slot); break;
            case Stage.Seeded: SetUpWatering(slot); break;
        }
        if (slot.StageCode == Stage.Harvested) SetUpSellingRun();
    }

    /// <summary>
    /// Width of the bar before any work, the baseline for StageHasProgress: a bar that starts at 20
    /// counts as progress only once it is wider than 20.
    /// </summary>
    private float _barAtStart;

    /// <summary>True while this stage has work done that leaving now would lose: the bar has grown and the stage is not complete.</summary>
    public bool StageHasProgress => !isLevelCompleted && objectRectTransform != null && objectRectTransform.Size.X > _barAtStart;

    public const string SeedTag = "seed", CropTag = "cuttingReady", CountedTag = "changed", ShopTag = "sellingShop", FieldAreaTag = "field1";

    private void SetUpSeeding(FieldSlot slot)
    {
        StartRoutine(textInstructions());
        instructionToTap.Text = "Tap to \nSeed";
        if (ploughLabel != null) ploughLabel.Text = KeyHint.ActionWord(Stage.Planted);
        plowTool.SetActive(false);
        seedingTool.SetActive(true);
        CropPlaneOf(slot).SetActive(true);
        if (slot.TallCrop)
            foreach (var s in seed) s.Transform.LocalScale = new Vector3(1f, 1.5f, 1f);
        // Says which renderer draws this slot's crop pieces, since the helper for the other kind
        // would find nothing to hide.
        bool byMesh = slot.CropIsMeshes;
        foreach (var c in wheatSeed)
        {
            SetCollider(c, false);
            if (byMesh) SetMesh(c, false);
            else SetSprite(c, false);
        }
    }

    /// <summary>
    /// What gets cut depends on the crop. Sprite crops hide the seeds and enable wheatSeed; mesh
    /// crops turn the seeds themselves into the crop and leave wheatSeed untouched.
    /// </summary>
    private void SetUpHarvest(FieldSlot slot)
    {
        StartRoutine(textInstructions());
        tractor.SetActive(false);
        harvester.SetActive(true);
        tractorwheel1.SetActive(false);
        tractorwheel2.SetActive(false);
        tractorwheel3.SetActive(false);
        tractorwheel4.SetActive(false);
        CropPlaneOf(slot).SetActive(true);
        // The header cuts what the harvester drives into, not what it has already run over.
        if (Get<BoxCollider>() is { } cutter) cutter.Center = headerCentre;
        instructionToTap.Text = "Tap to \nHarvest";
        if (ploughLabel != null) ploughLabel.Text = KeyHint.ActionWord(Stage.Watered);
        if (!slot.CropIsMeshes)
        {
            foreach (var s in seed)
            {
                SetCollider(s, false);
                SetMesh(s, false);
            }
            foreach (var c in wheatSeed)
            {
                SetCollider(c, true);
                SetSprite(c, true);
            }
            // Without this return the seeds just hidden would be switched on again, enlarged and
            // tagged as crop.
            return;
        }
        // Corn: the planted seeds grow into the crop that is cut.
        foreach (var s in seed)
        {
            SetCollider(s, true);
            SetMesh(s, true);
            s.Transform.LocalScale = new Vector3(120f, 120f, 120f);
            // The piece changes its tag but stays in the seed list, so code looking for harvest
            // pieces has to walk both lists, as FieldGuide does.
            s.Tag = CropTag;
        }
    }

    private void SetUpWatering(FieldSlot slot)
    {
        arrowControl.SetActive(false);
        // OnStartup may have just switched one control set on, so both are turned off here, after
        // that choice.
        airfcraftControl.SetActive(false);
        // ProgressFill checks whether this button is active: if so, it shows the time watered
        // instead of the bar's width.
        wateringButton.SetActive(true);
        WateringPlaneOf(slot).SetActive(true);
        mainPanel.SetActive(false);
        instruction.Text = "";
        instructionToTap.Text = "Tap and hold\nto Water";
        foreach (var s in seed)
        {
            // The seeds stay visible but without boxes, so none of them counts as a piece to do.
            SetCollider(s, false);
            SetMesh(s, true);
        }
        carsPakage.SetActive(false);
    }

    private void SetUpSellingRun()
    {
        StartRoutine(seelingText());
        instructionToTap.Text = "";
        foreach (var s in seed)
        {
            SetMesh(s, false);
            SetCollider(s, false);
        }
        foreach (var c in wheatSeed)
        {
            SetCollider(c, false);
            // Corn pieces are meshes without a sprite: hide whichever picture the piece has.
            if (c.Get<SpriteRenderer>() != null) SetSprite(c, false);
            else SetMesh(c, false);
        }
        SellingPoint.SetActive(true);
        // This is the controller's own box, switched on while those of the pieces are off.
        SetCollider(SceneObject, true);
        plowTool.SetActive(false);
        seedingTool.SetActive(false);
        mainPanel.SetActive(false);
    }

    /// <summary>The timed hint of the driving levels.</summary>
    public IEnumerator textInstructions()
    {
        // Each hint stays 3 seconds, so the text is emptied after 6; anything else written to it
        // meanwhile is overwritten at the next step.
        instruction.Text = "'Drive Tractor\nto the field'";
        yield return new WaitSeconds(3f);
        instruction.Text = "'Follow the\nred arrow'";
        yield return new WaitSeconds(3f);
        instruction.Text = "";
    }

    /// <summary>The timed hint of the selling run.</summary>
    public IEnumerator seelingText()
    {
        instruction.Text = "Follow the \n red arrow";
        yield return new WaitSeconds(5f);
        instruction.Text = "";
    }

    private SceneObject CropPlaneOf(FieldSlot slot) =>
        Named(slot.CropPlane, [wheatPlane, cornPlane, ricePlane, pumpkinPlane, sugarCanePlane, cabbagePlane]);

    private SceneObject WateringPlaneOf(FieldSlot slot) =>
        Named(slot.WateringPlane, [wheatWPlane, cornWPlane, riceWPlane, pumpkinWPlane, sugarWCanePlane, cabbageWPlane]);

    // The level makes each plane under the slot table's name for it.
    private static SceneObject Named(string name, ReadOnlySpan<SceneObject> planes)
    {
        foreach (var p in planes)
            if (p.Name == name) return p;
        // Stops start-up with the missing name in the message, instead of handing the caller a
        // null to activate.
        throw new InvalidOperationException($"the field level has no plane named \"{name}\"");
    }

    /// <summary>
    /// A piece without the component is skipped, here and in the two helpers below, so the lists
    /// may mix sprite and mesh pieces.
    /// </summary>
    private static void SetCollider(SceneObject o, bool on)
    {
        var box = o.Get<BoxCollider>();
        if (box != null) box.Enabled = on;
    }

    private static void SetMesh(SceneObject o, bool on)
    {
        var mesh = o.Get<MeshRenderer>();
        if (mesh != null) mesh.Enabled = on;
    }

    private static void SetSprite(SceneObject o, bool on)
    {
        var sprite = o.Get<SpriteRenderer>();
        if (sprite != null) sprite.Enabled = on;
    }
}

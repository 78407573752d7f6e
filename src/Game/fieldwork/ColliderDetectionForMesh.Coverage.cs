using System.Collections;
using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Physics;
using SixFields.Engine.Rendering;

namespace SixFields.Game;

// During play: pieces met by the implement are counted once each and grow the bar; completion repeats every
// frame while its condition holds, which keeps a harvested slot at 4 after the panel has written 0 (FieldProgress).
public partial class ColliderDetectionForMesh
{
    /// <summary>How far the bar grows over one whole stage, in UI units.</summary>
    public const float FullBar = 346f;

    /// <summary>Frame: the watering bar step, the guidance arrow, then the two completion checks.</summary>
    protected override void OnFrame()
    {
        if (buttons.waterPressed)
        {
            counter++;
            GrowBar(counter);
        }
        PointArrow();
        var slot = FieldSlots.Selected;
        if (seedBeforeQuantity <= seedCount && slot != null && FieldProgress.Seeded(slot)) Complete();
        if (cuttedwheat <= 1f && slot != null && (_harvestDone ? FieldProgress.HarvestHeld(slot) : FieldProgress.Harvested(slot)))
        {
            _harvestDone = true;
            Complete();
            if (slot.HarvestStopsTime) Clock.Scale = 0f;
        }
    }

    // Set on the frame this level completes its harvest: from then on it holds the field at 4 (the panel's 0 included).
    private bool _harvestDone;

    private void Complete()
    {
        stars.SetActive(true);
        stars1.SetActive(true);
        levelComplete.SetActive(true);
        isLevelCompleted = true;
    }

    /// <summary>
    /// Inside the field the arrow leads to the nearest piece still to do; elsewhere any slot at stage 4 sends it to
    /// the market road, and otherwise it points at the field.
    /// </summary>
    private void PointArrow()
    {
        var piece = guide?.NearestInField();
        if (piece != null)
        {
            var at = arrow.Transform.Position;
            var p = piece.Transform.Position;
            // Level with the arrow, so it turns only about the upright and never noses into the ground.
            if ((p.X - at.X) * (p.X - at.X) + (p.Z - at.Z) * (p.Z - at.Z) > 1e-4f) arrow.Transform.LookAt(new Vector3(p.X, at.Y, p.Z));
            return;
        }
        bool anyHarvested = false;
        var stages = Keys.Stage;
        for (int i = 0; i < stages.Length; i++)
            if (Preferences.GetInt(stages[i]) == Stage.Harvested) anyHarvested = true;
        var target = SceneObject.Find(anyHarvested ? "arrowPositions" : "arrowPosition");
        if (target != null) arrow.Transform.LookAt(target.Transform.Position);
    }

    private void GrowBar(float step)
    {
        if (objectRectTransform == null) return;
        var size = objectRectTransform.Size;
        objectRectTransform.Size = new Vector2(size.X + step, size.Y);
    }

    /// <summary>Trigger entry: plant a seed, cut a crop piece, or arrive at the selling point.</summary>
    protected override void OnTriggerEntry(Collider other)
    {
        var c = other.SceneObject;
        if (c.CompareTag(SeedTag))
        {
            percent = FullBar / seedBeforeQuantity;
            GrowBar(percent);
            SetMesh(c, true);
            c.Tag = CountedTag;
            seedCount++;
        }
        if (c.CompareTag(CropTag))
        {
            percent = FullBar / seedQuantity;
            GrowBar(percent);
            arrowDisable = true;
            if (FieldSlots.Selected is { TallCrop: true })
            {
                SetSprite(c, false);
                c.Get<BoxCollider>()?.Destroy();
            }
            else if (c.Get<SpriteRenderer>() == null) SetMesh(c, false);
            else SetSprite(c, false);
            cuttedwheat -= 1f;
            c.Tag = CountedTag;
        }
        if (c.CompareTag(ShopTag)) StartRoutine(fadeIn());
    }

    /// <summary>Trigger exit: leaving the field area settles the dust.</summary>
    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.CompareTag(FieldAreaTag)) DustParticles.SetActive(false);
    }

    /// <summary>The selling run's end: fade out, show the loading screen, open the market.</summary>
    public IEnumerator fadeIn()
    {
        fadeInPanel.SetActive(true);
        airfcraftControl.SetActive(false);
        arrowControl.SetActive(false);
        yield return new WaitSeconds(1f);
        loadingPanel.SetActive(true);
        yield return new WaitSeconds(0.5f);
        Scenes.Load(GameScenes.Market);
    }

    /// <summary>The tractor's engine: the start-up sound once, then after 5 s the running sound, looping.</summary>
    public IEnumerator tractorSound()
    {
        buttons.tractorOn = false;
        Play(tractorOn, loop: false);
        yield return new WaitSeconds(5f);
        Play(TractorRunning, loop: true);
    }

    private void Play(Engine.Audio.AudioClip? clip, bool loop)
    {
        if (audio == null) return;
        audio.Clip = clip;
        audio.Loop = loop;
        audio.Play();
    }
}

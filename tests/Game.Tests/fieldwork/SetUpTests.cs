/*
 * Checks the state a field level takes on in its first frame for a given slot, stage and control
 * scheme. A level is built but not yet started when FieldLevel returns, so tests can read the
 * scene's own values or plant leftover static ones before calling Frames. After that frame they
 * compare tools, panels, texts, pieces and quantities with what the stage calls for. The timed
 * tests then let seconds pass to see texts and engine sounds change.
 */
using System.Numerics;
using SixFields.Engine;
using static SixFields.Game.Tests.Fieldwork.FieldLevel;

namespace SixFields.Game.Tests.Fieldwork;

/// <summary>What the field level turns into for each slot and stage, and what it leaves alone.</summary>
public class SetUpTests
{
    /// <summary>
    /// Pairs each slot with stages 0 to 4 and with 7, which is no known stage. The two extra rows
    /// name no slot at all or one that does not exist, and both must behave as if nothing were
    /// selected.
    /// </summary>
    public static TheoryData<string, int> Cases()
    {
        var d = new TheoryData<string, int>();
        foreach (var s in FieldSlots.All)
            foreach (int stage in new[] { 0, 1, 2, 3, 4, 7 })
                d.Add(s.Slot, stage);
        d.Add("", 1);
        d.Add("field9", 3);
        return d;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_stage_code_of_the_selected_slot_decides_the_level(string slot, int stage)
    {
        using var l = new FieldLevel(slot, stage);
        var c = l.C;
        var selected = FieldSlots.Find(slot);
        // With no slot found the stage becomes -1, so the row for field9 at stage 3 must not bring
        // out the harvester.
        int s = selected == null ? -1 : stage;
        // Read before the first frame, because stages 0, 7 and -1 must leave these texts as the
        // scene made them.
        string tapBefore = c.instructionToTap.Text, saidBefore = c.instruction.Text;
        l.Frames(1);

        SceneObject[] crop = { c.wheatPlane, c.cornPlane, c.ricePlane, c.pumpkinPlane, c.sugarCanePlane, c.cabbagePlane };
        SceneObject[] wet = { c.wheatWPlane, c.cornWPlane, c.riceWPlane, c.pumpkinWPlane, c.sugarWCanePlane, c.cabbageWPlane };
        for (int i = 0; i < 6; i++)
        {
            bool mine = selected != null && selected.Number == i + 1;
            // The pattern 1 or 3 is tested as a whole, so a crop plane is on only for the selected
            // slot, in seeding and in harvest. Watering uses the other set of planes.
            Assert.Equal(mine && s is 1 or 3, crop[i].ActiveSelf);
            Assert.Equal(mine && s == 2, wet[i].ActiveSelf);
        }
        Assert.Equal(s == 1, c.seedingTool.ActiveSelf);
        // The plough tool is hidden only for seeding and selling. In the harvest it is on together
        // with the harvester, while the tractor and its wheels are off.
        Assert.Equal(s is not (1 or 4), c.plowTool.ActiveSelf);
        Assert.Equal(s == 3, c.harvester.ActiveSelf);
        Assert.Equal(s != 3, c.tractor.ActiveSelf);
        foreach (var wheel in new[] { c.tractorwheel1, c.tractorwheel2, c.tractorwheel3, c.tractorwheel4 })
            Assert.Equal(s != 3, wheel.ActiveSelf);
        Assert.Equal(s == 2, c.wateringButton.ActiveSelf);
        Assert.Equal(s is not (2 or 4), c.mainPanel.ActiveSelf);
        Assert.Equal(s != 2, c.carsPakage.ActiveSelf);
        Assert.Equal(s == 4, c.SellingPoint.ActiveSelf);
        // Only a harvested slot starts with the implement's box on. In the other stages it stays
        // off until the implement is lowered.
        Assert.Equal(s == 4, l.Box.Enabled);
        string tap = s switch
        {
            1 => "Tap to \nSeed",
            2 => "Tap and hold\nto Water",
            3 => "Tap to \nHarvest",
            4 => "",
            _ => tapBefore,
        };
        Assert.Equal(tap, c.instructionToTap.Text);
        string said = s switch
        {
            1 or 3 => "'Drive Tractor\nto the field'",
            2 => "",
            4 => "Follow the \n red arrow",
            _ => saidBefore,
        };
        Assert.Equal(said, c.instruction.Text);
        AssertPieces(c, selected, s);
    }

    /// <summary>
    /// Checks both piece lists against the stage. Corn is the exception throughout, because its
    /// seeds double as the crop and its wheatSeed pieces stay hidden without colliders.
    /// </summary>
    private static void AssertPieces(ColliderDetectionForMesh c, FieldSlot? slot, int s)
    {
        if (slot == null)
        {
            Assert.Empty(c.seed);
            Assert.Empty(c.wheatSeed);
            return;
        }
        bool corn = slot.Slot == "field2";
        // With fewer seeds than the target, seeding could never complete.
        Assert.True(c.seed.Count >= slot.SeedingTarget);
        // Enough to cut for the harvest to complete: corn is cut from the grown seeds.
        Assert.True((corn ? c.seed.Count : c.wheatSeed.Count) >= slot.HarvestCount - 1);
        foreach (var p in c.seed)
        {
            bool shown = s == 2 || (s == 3 && corn);
            Assert.Equal(shown, MeshShown(p));
            // Reads as corn in harvest, or any stage other than 2, 3 and 4. Seeds can thus be met
            // at stages 0, 1 and 7 but not while watering or selling.
            Assert.Equal(s == 3 && corn || s is not (2 or 3 or 4), ColliderOn(p));
            Assert.Equal(s == 3 && corn ? ColliderDetectionForMesh.CropTag : ColliderDetectionForMesh.SeedTag, p.Tag);
            var scale = p.Transform.LocalScale;
            // Three outcomes: grown corn is scaled to 120, wheat and rice seeds are stretched to
            // 1.5 in height while seeding, and every other case must not have that stretched
            // scale.
            if (s == 3 && corn) Assert.Equal(new Vector3(120f), scale);
            else if (s == 1 && slot.Slot is "field1" or "field3") Assert.Equal(new Vector3(1f, 1.5f, 1f), scale);
            else Assert.NotEqual(new Vector3(1f, 1.5f, 1f), scale);
        }
        foreach (var p in c.wheatSeed)
        {
            bool cut = s == 3 && !corn;
            // Corn's pieces are drawn by meshes and the other crops' by sprites, so visibility is
            // read from a different renderer.
            Assert.Equal(cut, corn ? MeshShown(p) : SpriteShown(p));
            Assert.Equal(cut, ColliderOn(p));
        }
    }

    /// <summary>
    /// Each change is bracketed by a wait that ends just before it and a short one that passes it:
    /// 2.9 then 3.1 seconds, and 4.9 then 5.1 for the selling hint.
    /// </summary>
    [Fact]
    public void The_instruction_changes_after_three_and_six_seconds_and_the_selling_hint_after_five()
    {
        using var l = new FieldLevel("field3", 1);
        l.Frames(1);
        l.Seconds(2.9f);
        Assert.Equal("'Drive Tractor\nto the field'", l.C.instruction.Text);
        l.Seconds(0.2f);
        Assert.Equal("'Follow the\nred arrow'", l.C.instruction.Text);
        l.Seconds(3f);
        Assert.Equal("", l.C.instruction.Text);

        using var selling = new FieldLevel("field3", 4);
        selling.Frames(1);
        selling.Seconds(4.9f);
        Assert.Equal("Follow the \n red arrow", selling.C.instruction.Text);
        selling.Seconds(0.2f);
        Assert.Equal("", selling.C.instruction.Text);
    }

    // null: as the scene made it. Watering is done with its button: neither scheme's controls show.
    [Theory]
    [InlineData("", 1, null, null)]
    [InlineData("arrow", 1, false, true)]
    [InlineData("aircraft", 1, true, false)]
    [InlineData("joystick", 1, null, null)]
    [InlineData("aircraft", 2, false, false)]
    [InlineData("arrow", 2, false, false)]
    public void The_stored_scheme_picks_the_steering_controls(string control, int stage, bool? aircraft, bool? arrow)
    {
        using var l = new FieldLevel("field1", stage, control);
        // These are the values a null in the row falls back to, so they have to be taken before
        // the level's first frame can switch the controls.
        bool aircraftBefore = l.C.airfcraftControl.ActiveSelf, arrowBefore = l.C.arrowControl.ActiveSelf;
        l.Frames(1);
        Assert.Equal(aircraft ?? aircraftBefore, l.C.airfcraftControl.ActiveSelf);
        Assert.Equal(arrow ?? arrowBefore, l.C.arrowControl.ActiveSelf);
    }

    [Fact]
    public void Starting_the_level_resets_the_flags_and_the_time_scale()
    {
        using var l = new FieldLevel("field5", 1);
        // Stands in for flags left by an earlier level. The level clears them in its first frame,
        // so they must be dirtied before it.
        ColliderDetectionForMesh.isLevelCompleted = true;
        ColliderDetectionForMesh.arrowDisable = true;
        l.Fx.Runtime.Clock.Scale = 0f;
        l.Frames(1);
        Assert.False(ColliderDetectionForMesh.isLevelCompleted);
        Assert.False(ColliderDetectionForMesh.arrowDisable);
        Assert.Equal(1f, l.Fx.Runtime.Clock.Scale);
        Assert.Same(Engine.SceneObject.Find("progressbar")!.Get<Engine.UI.UIRect>(), l.C.objectRectTransform);
        Assert.Same(l.Plough.Get<Engine.Audio.AudioSource>(), l.C.audio);
    }

    /// <summary>
    /// The columns are the pieces left to cut, the divisor for the harvest bar and the seeding
    /// target. Cut and divisor start equal, and only the first goes down during the harvest.
    /// </summary>
    [Theory]
    [InlineData("field1", 600f, 600f, 360f)]
    [InlineData("field2", 200f, 200f, 180f)]
    [InlineData("field3", 600f, 600f, 360f)]
    [InlineData("field4", 200f, 200f, 180f)]
    [InlineData("field5", 600f, 600f, 360f)]
    [InlineData("field6", 600f, 600f, 360f)]
    [InlineData("", 7f, 8f, 9f)]
    public void The_selected_field_is_shown_and_sets_its_quantities(string slot, float cut, float divisor, float target)
    {
        using var l = new FieldLevel(slot, 0);
        // With no slot the quantities stay as an earlier level left them.
        (ColliderDetectionForMesh.cuttedwheat, ColliderDetectionForMesh.seedQuantity, ColliderDetectionForMesh.seedBeforeQuantity) = (7f, 8f, 9f);
        var chooser = l.Fx.Find("selectedField").Get<selectedField>()!;
        // Starting from a stopped clock proves that the level itself sets the scale back to 1.
        l.Fx.Runtime.Clock.Scale = 0f;
        l.Frames(1);
        Assert.Equal(1f, l.Fx.Runtime.Clock.Scale);
        // An empty slot name matches none of the names field1 to field6, so no field may be shown.
        for (int i = 0; i < 6; i++) Assert.Equal(slot == "field" + (i + 1), chooser.fields[i].ActiveSelf);
        Assert.Equal((cut, divisor, target),
            (ColliderDetectionForMesh.cuttedwheat, ColliderDetectionForMesh.seedQuantity, ColliderDetectionForMesh.seedBeforeQuantity));
    }

    [Fact]
    public void The_tractor_turns_over_when_the_level_starts_and_runs_five_seconds_later()
    {
        using var l = new FieldLevel("field1", Stage.Planted);
        // A flag left on from before must be cleared by the level's start.
        buttons.tractorOn = true;
        l.Frames(1);
        Assert.False(buttons.tractorOn);
        Assert.Same(l.C.tractorOn, l.C.audio.Clip);
        Assert.True(l.C.audio.IsPlaying);
        // Still under five seconds, so the starting sound must be the current clip. The next 0.2
        // seconds pass the mark and bring in the running sound.
        l.Seconds(4.9f);
        Assert.Same(l.C.tractorOn, l.C.audio.Clip);
        l.Seconds(0.2f);
        Assert.Same(l.C.TractorRunning, l.C.audio.Clip);
        Assert.True(l.C.audio.IsPlaying);
    }
}

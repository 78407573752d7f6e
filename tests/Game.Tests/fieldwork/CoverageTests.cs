/*
 * Drives the implement over seeds and crops and checks the counts, the progress bar, the stored
 * stage and the completion panel. A typical test builds a level, runs one frame so that the level
 * sets its quantities, lowers the implement and then touches pieces one by one. Counts and
 * completion flags are static on the controller, so a test sets or reads them only after that
 * first frame. Other tests cover the watering button, the arrow, the dust and the drive to the
 * market.
 */
using System.Numerics;
using SixFields.Engine;
using static SixFields.Game.Tests.Fieldwork.FieldLevel;

namespace SixFields.Game.Tests.Fieldwork;

/// <summary>Counting the pieces the implement meets, the bar, the arrow and stage completion.</summary>
public class CoverageTests
{
    /// <summary>
    /// Allows for float rounding in a few bar steps. Checks made after hundreds of steps use 0.05
    /// instead, because the error adds up.
    /// </summary>
    private const float Tolerance = 0.01f;

    /// <summary>
    /// Seeding counts upward, and the bar grows by 346 divided by the target for each seed: about
    /// 0.96 for 360 seeds and 1.92 for 180.
    /// </summary>
    [Theory]
    [InlineData("field1", 360)]
    [InlineData("field4", 180)]
    public void Seeding_counts_each_seed_once_and_completes_at_the_target_with_a_full_bar(string slot, int target)
    {
        using var l = new FieldLevel(slot, Stage.Planted);
        l.Frames(1);
        l.Lower();
        float start = l.Bar.Size.X;
        var first = l.C.seed[0];
        l.Touch(first);
        // Moving off the seed makes the next touch a new contact, so the count staying at 1 shows
        // that a counted seed is passed over.
        l.Away();
        l.Touch(first);
        Assert.Equal(1, l.C.seedCount);
        Assert.True(MeshShown(first));
        Assert.Equal(ColliderDetectionForMesh.CountedTag, first.Tag);
        Assert.Equal(346f / target, l.C.percent, Tolerance);
        Assert.Equal(start + 346f / target, l.Bar.Size.X, Tolerance);

        // Seed 0 is already counted, so the loop starts at 1 and stops one short: 359 of 360 for
        // field1, with the stage still Planted.
        for (int i = 1; i < target - 1; i++) l.Touch(l.C.seed[i]);
        Assert.Equal(target - 1, l.C.seedCount);
        Assert.Equal(Stage.Planted, l.Prefs.GetInt(FieldSlots.Find(slot)!.StageKey));
        Assert.False(l.C.levelComplete.ActiveSelf);

        l.Touch(l.C.seed[target - 1]);
        Assert.Equal(Stage.Seeded, l.Prefs.GetInt(FieldSlots.Find(slot)!.StageKey));
        Assert.True(l.C.levelComplete.ActiveSelf && l.C.stars.ActiveSelf && l.C.stars1.ActiveSelf);
        Assert.True(ColliderDetectionForMesh.isLevelCompleted);
        Assert.Equal(start + 346f, l.Bar.Size.X, 0.05f);
    }

    [Theory]
    [InlineData("field1", true)]
    [InlineData("field3", true)]
    [InlineData("field4", false)]
    [InlineData("field6", false)]
    public void A_cut_crop_piece_is_hidden_and_only_wheat_and_rice_lose_their_collider(string slot, bool loses)
    {
        using var l = new FieldLevel(slot, Stage.Watered);
        l.Frames(1);
        l.Lower();
        var piece = l.C.wheatSeed[0];
        l.Touch(piece);
        l.Away();
        l.Touch(piece);
        Assert.False(SpriteShown(piece));
        // A missing component is expected for wheat and rice, not merely a disabled one. The other
        // crops keep theirs and rely on the tag to be counted once.
        Assert.Equal(loses, piece.Get<Engine.Physics.BoxCollider>() == null);
        Assert.Equal(ColliderDetectionForMesh.CountedTag, piece.Tag);
        // The harvest counts down from HarvestCount, so two touches of one piece in field1 leave
        // 599, not 598.
        Assert.Equal(FieldSlots.Find(slot)!.HarvestCount - 1, ColliderDetectionForMesh.cuttedwheat);
        Assert.True(ColliderDetectionForMesh.arrowDisable);
    }

    /// <summary>
    /// Corn has no separate crop pieces to cut: the harvest works on the seed list, hides the mesh
    /// and leaves the collider on.
    /// </summary>
    [Fact]
    public void Corn_is_cut_from_the_grown_seeds_through_their_meshes()
    {
        using var l = new FieldLevel("field2", Stage.Watered);
        l.Frames(1);
        l.Lower();
        var grown = l.C.seed[0];
        l.Touch(grown);
        Assert.False(MeshShown(grown));
        Assert.True(ColliderOn(grown));
        Assert.Equal(ColliderDetectionForMesh.CountedTag, grown.Tag);
        Assert.Equal(199f, ColliderDetectionForMesh.cuttedwheat);
        Assert.Equal(346f / 200f, l.C.percent, Tolerance);
    }

    [Theory]
    [InlineData("field1", 600)]
    [InlineData("field4", 200)]
    public void The_harvest_completes_after_all_cuts_but_one_and_keeps_writing_4(string slot, int count)
    {
        using var l = new FieldLevel(slot, Stage.Watered);
        l.Frames(1);
        l.Lower();
        float start = l.Bar.Size.X;
        var key = FieldSlots.Find(slot)!.StageKey;
        // Touching all but two pieces leaves the counter at 2, as 600 - 598, which is still one
        // cut too early to complete.
        for (int i = 0; i < count - 2; i++) l.Touch(l.C.wheatSeed[i]);
        Assert.Equal(2f, ColliderDetectionForMesh.cuttedwheat);
        Assert.Equal(Stage.Watered, l.Prefs.GetInt(key));
        Assert.False(l.C.levelComplete.ActiveSelf);

        // This cut brings the counter to 1, which completes the harvest with one piece standing.
        // The bar therefore ends just short of full: 346 * 599 / 600 is about 345.4.
        l.Touch(l.C.wheatSeed[count - 2]);
        Assert.Equal(Stage.Harvested, l.Prefs.GetInt(key));
        Assert.True(l.C.levelComplete.ActiveSelf && l.C.stars.ActiveSelf && ColliderDetectionForMesh.isLevelCompleted);
        Assert.Equal(start + 346f * (count - 1) / count, l.Bar.Size.X, 0.05f);

        // The panel writes 0 on a harvested slot; the level puts 4 back on the next frame.
        l.Prefs.SetInt(key, 0);
        // Time is set running again so that the next frame shows whether the level stops it:
        // field4 goes back to 0, while field1 stays at 1.
        l.Fx.Runtime.Clock.Scale = 1f;
        l.Frames(1);
        Assert.Equal(Stage.Harvested, l.Prefs.GetInt(key));
        Assert.Equal(slot == "field4" ? 0f : 1f, l.Fx.Runtime.Clock.Scale);
    }

    [Theory]
    [InlineData(Stage.Watered, Stage.Harvested, true)]
    [InlineData(Stage.Harvested, Stage.Harvested, true)]
    [InlineData(Stage.Planted, Stage.Planted, false)]
    public void A_leftover_harvest_count_completes_a_harvest_only_where_the_field_is_watered_or_harvested(int stage, int after, bool completes)
    {
        using var l = new FieldLevel("field3", stage);
        l.Frames(1);
        // Set after the first frame, because starting a level with a slot overwrites the counter.
        // The value 1 is the one at which a harvest completes.
        ColliderDetectionForMesh.cuttedwheat = 1f;
        l.Frames(3);
        Assert.Equal(after, l.Prefs.GetInt("levelNumber3"));
        Assert.Equal(completes, l.C.levelComplete.ActiveSelf);
        // A planted field never skips seeding and watering; the refusal is said once, not every frame.
        Assert.Equal(completes ? 0 : 1, l.Fx.Runtime.Log.CountOf("field3: Harvested refused at stage 1; \"levelNumber3\" keeps 1"));

        // With no slot a satisfied condition has no effect.
        using var none = new FieldLevel("", 0);
        none.Frames(2);
        Assert.False(none.C.levelComplete.ActiveSelf);
        Assert.False(ColliderDetectionForMesh.isLevelCompleted);
    }

    /// <summary>
    /// Frame n adds n units, so 60 frames add 1 + 2 + ... + 60 = 60 * 61 / 2 = 1830.
    /// </summary>
    [Fact]
    public void Holding_the_watering_button_grows_the_bar_by_one_more_unit_each_frame()
    {
        using var l = new FieldLevel("field1", 0);
        l.Frames(1);
        float start = l.Bar.Size.X;
        buttons.waterPressed = true;
        l.Frames(60);
        buttons.waterPressed = false;
        // Frames after the release must add nothing, so the counter stays at 60.
        l.Frames(5);
        Assert.Equal(60, l.C.counter);
        Assert.Equal(start + 1830f, l.Bar.Size.X, Tolerance);

        // What the player sees stops at the frame: one full stage.
        l.Seconds(1f);
        // The bar used for counting runs on past the full width. The fill is a separate rectangle,
        // and it stops at FullBar.
        var fill = Engine.SceneObject.Find("progressFill")!.Get<Engine.UI.UIRect>()!;
        Assert.Equal(ColliderDetectionForMesh.FullBar, fill.Size.X);
    }

    [Theory]
    [InlineData(0, "arrowPosition")]
    [InlineData(4, "arrowPositions")]
    public void The_arrow_points_at_the_market_road_while_any_slot_is_harvested(int otherStage, string target)
    {
        // The level itself is at Planted, so only the stage stored for slot 6 can turn the arrow
        // to the other target.
        using var l = new FieldLevel("field1", Stage.Planted, prefs: p => p.SetInt("levelNumber6", otherStage));
        l.Frames(2);
        var at = Engine.SceneObject.Find(target)!.Transform.Position;
        var arrow = l.C.arrow.Transform;
        var toward = Vector3.Normalize(at - arrow.Position);
        // A dot product above 0.999 allows the arrow to be off by about two and a half degrees.
        Assert.True(Vector3.Dot(arrow.Forward, toward) > 0.999f, $"arrow faces {arrow.Forward}, target lies {toward}");
    }

    [Fact]
    public void Leaving_the_field_area_settles_the_dust()
    {
        using var l = new FieldLevel("field1", Stage.Planted);
        l.Frames(1);
        l.Lower();
        l.TouchAt(FieldLevelScene.FieldCentre);
        Assert.True(l.C.DustParticles.ActiveSelf);
        l.Away();
        Assert.False(l.C.DustParticles.ActiveSelf);
    }

    [Theory]
    [InlineData("arrow")]
    [InlineData("aircraft")]
    public void Driving_into_the_selling_point_fades_out_and_opens_the_market_after_one_and_a_half_seconds(string control)
    {
        using var l = new FieldLevel("field1", Stage.Harvested, control);
        l.Frames(1);
        // The box is already on without Lower, since a harvested slot enables it at the start. The
        // selling point could not be met otherwise.
        Assert.True(l.Box.Enabled);
        Assert.True(control == "arrow" ? l.C.arrowControl.ActiveSelf : l.C.airfcraftControl.ActiveSelf);
        l.TouchAt(FieldLevelScene.MarketPoint);
        Assert.True(l.C.fadeInPanel.ActiveSelf);
        Assert.False(l.C.arrowControl.ActiveSelf || l.C.airfcraftControl.ActiveSelf);
        Assert.False(l.C.loadingPanel.ActiveSelf);
        l.Seconds(1f);
        Assert.True(l.C.loadingPanel.ActiveSelf);
        Assert.Equal(GameScenes.FieldLevel, l.Fx.Runtime.SceneIndex);
        // Together with the first second this passes the 1.5 second mark, so the scene changes
        // between the two checks.
        l.Seconds(0.55f);
        Assert.Equal(GameScenes.Market, l.Fx.Runtime.SceneIndex);
    }
}

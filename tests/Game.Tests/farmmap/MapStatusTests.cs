/*
 * Builds the farm map scene from stored preferences and checks what its status object reports for
 * one field. Each case writes the coins, stage and unlock keys before the scene exists, then runs
 * frames so that the labels and icons fill in. The pointer then moves onto the field and off it
 * again, with two frames after each move before the need line is read.
 */
using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Rendering;
using SixFields.Engine.UI;
using SixFields.Game.Tests.Ui;

namespace SixFields.Game.Tests.Farmmap;

/// <summary>What the farm map says: the balance, each field's stage in a word, what the field under the pointer needs.</summary>
public class MapStatusTests
{
    // slot, stored stage, unlocked → the word on the field, the need line under the pointer
    [Theory]
    [InlineData(1, 0, true, "Empty", "Field 1: Plant wheat")]
    [InlineData(1, 1, true, "Planted", "Field 1: Seed")]
    [InlineData(3, 2, true, "Seeded", "Field 3: Water")]
    [InlineData(4, 3, true, "Watered", "Field 4: Harvest")]
    [InlineData(6, 4, true, "Harvested", "Field 6: Sell")]
    [InlineData(2, 0, true, "Empty", "Field 2: Plant corn")]
    [InlineData(3, 0, true, "Empty", "Field 3: Plant rice")]
    [InlineData(4, 0, true, "Empty", "Field 4: Plant pumpkin")]
    [InlineData(5, 0, true, "Empty", "Field 5: Plant sunflower")]
    [InlineData(6, 0, true, "Empty", "Field 6: Plant cabbage")]
    [InlineData(2, 0, false, "Locked", "")]
    [InlineData(2, 9, true, "Unknown", "")]
    public void Each_field_says_its_stage_and_what_it_needs_next(int slot, int stage, bool unlocked, string word, string need)
    {
        var s = FieldSlots.All[slot - 1];
        using var f = new GameFixture(GameScenes.FarmMap, p =>
        {
            p.SetInt(Keys.TotalCoins, 1234);
            p.SetInt(s.StageKey, stage);
            // Unlock keys begin with slot 2, which uses index 0, and slot 6 uses index 4. Slot 1
            // has no key and is open from the start.
            if (slot > 1 && unlocked) p.SetInt(Keys.Unlock[slot - 2], 1);
        });
        f.Frames(2);
        var status = SceneObject.FindFirst<MapStatus>()!;
        Assert.Equal(word, status.stageLabels[slot - 1]!.Text);
        // A locked field shows the lock picture whatever stage is stored. Stage 9 goes to Of
        // unchanged.
        Assert.Same(Art.StageIcons.Of(unlocked ? stage : Art.StageIcons.Locked), status.stageIcons[slot - 1]!.Texture);
        Assert.Equal(slot == 1 ? "Locked" : "Empty", status.stageLabels[slot == 1 ? 1 : 0]!.Text); // a neighbour: field 2 locked, field 1 empty

        var cam = Camera.Main!;
        var c = FarmMapScene.FieldCentre(slot);
        // Going through the camera keeps the pointer on the field if the map or the view moves.
        var p = cam.WorldToScreen(new Vector3(c.X, c.Y, 0));
        f.Device().Pointer = new Vector2(p.X, p.Y);
        f.Frames(2);
        Assert.Equal(need, status.needLine!.Text);
        Assert.Equal(slot, status.FieldUnderPointer());

        f.Device().Pointer = new Vector2(5, 700); // off every field
        f.Frames(2);
        Assert.Equal("", status.needLine.Text);
        Assert.Equal("1234", f.Find("coins").FindChild("amount")!.Get<UIText>()!.Text);
    }
}

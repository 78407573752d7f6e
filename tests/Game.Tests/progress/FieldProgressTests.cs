/*
 * Checks the rules by which a field's stored stage changes, using a table of every listed move
 * against seven stored stages. FieldProgress.Make takes a slot and a move, returns whether it was
 * allowed, and writes the new stage under the slot's key or logs a refusal. The named methods,
 * such as Planted, are tried in a sequence that also tests how repeated refusals are logged. Each
 * test needs a running fixture, which supplies the preferences and the log.
 */
using SixFields.Engine;

namespace SixFields.Game.Tests.Progress;

/// <summary>Which moves a field may make from which stored stage, and what each stores.</summary>
public class FieldProgressTests
{
    /// <summary>
    /// The order is tied to the columns of the table below by index, so a new stage needs a new
    /// entry in each row. -1 and 7 lie outside the 0 to 4 that the moves store; Planted accepts
    /// both and brings them back to 1.
    /// </summary>
    private static readonly int[] Stages = { -1, 0, 1, 2, 3, 4, 7 };

    // One row a move; one column a stored stage (-1, 0, 1, 2, 3, 4, 7): the stage afterwards, "." where it is refused.
    [Theory]
    [InlineData(FieldMove.Planted, "1 1 1 . . . 1")]
    [InlineData(FieldMove.Seeded, ". . 2 2 . . .")]
    [InlineData(FieldMove.Watered, ". . . 3 3 . .")]
    [InlineData(FieldMove.Harvested, ". . . . 4 4 .")]
    [InlineData(FieldMove.HarvestBooked, ". . . . . 0 .")]
    [InlineData(FieldMove.HarvestHeld, ". 4 . . . 4 .")]
    [InlineData(FieldMove.Sold, ". 0 . . . 0 .")]
    public void A_move_is_made_only_from_the_stages_it_may_follow(FieldMove move, string row)
    {
        var expected = row.Split(' ');
        // Index 4 is the fifth field, hence "field5" and "levelNumber5" in the expected log line.
        var slot = FieldSlots.All[4];
        for (int i = 0; i < Stages.Length; i++)
        {
            // A new game for each stage keeps an earlier refusal or stored value from affecting
            // the next count.
            using var fx = new GameFixture(prefs: p => p.SetInt(slot.StageKey, Stages[i]));
            bool made = FieldProgress.Make(slot, move);
            bool refused = expected[i] == ".";
            // In the Watered row, stage 1 is refused and stays 1, while stage 2 becomes 3. Stage 3
            // is accepted and stays 3, so the stored number alone cannot tell a refusal from a
            // move; the returned value is checked too.
            int after = refused ? Stages[i] : int.Parse(expected[i]);
            Assert.True(made == !refused, $"{move} at stage {Stages[i]}: made {made}");
            Assert.Equal(after, fx.Prefs.GetInt(slot.StageKey));
            Assert.Equal(refused ? 1 : 0, fx.Runtime.Log.CountOf($"field5: {move} refused at stage {Stages[i]}; \"levelNumber5\" keeps {Stages[i]}"));
            // Only the moved field's key is written.
            foreach (var other in FieldSlots.All)
                if (other != slot) Assert.Equal(0, fx.Prefs.GetInt(other.StageKey));
        }
    }

    [Fact]
    public void A_refusal_repeated_every_frame_is_said_once_and_again_after_a_move_is_made()
    {
        var slot = FieldSlots.All[0];
        using var fx = new GameFixture(prefs: p => p.SetInt(slot.StageKey, Stage.Watered));
        string line = "field1: Planted refused at stage 3; \"levelNumber\" keeps 3";
        for (int i = 0; i < 5; i++) Assert.False(FieldProgress.Planted(slot));
        Assert.Equal(1, fx.Runtime.Log.CountOf(line));
        // Three allowed moves take the stage from 3 to 4, to 0 and back to 4, which makes the next
        // refusal count as new.
        Assert.True(FieldProgress.Harvested(slot));
        Assert.True(FieldProgress.HarvestBooked(slot));
        Assert.True(FieldProgress.HarvestHeld(slot));
        // The stage is written directly so that the next refusal produces exactly the same line as
        // before, raising its count from 1 to 2.
        fx.Prefs.SetInt(slot.StageKey, Stage.Watered);
        Assert.False(FieldProgress.Planted(slot));
        Assert.Equal(2, fx.Runtime.Log.CountOf(line));
    }

    [Fact]
    public void A_whole_cycle_in_the_order_the_game_makes_its_moves_ends_empty()
    {
        var slot = FieldSlots.All[1];
        using var fx = new GameFixture();
        // There are eight places for seven moves, so the last one keeps its 0 and the expected
        // list ends in an extra zero. Booking empties the field, holding the harvest sets it back
        // to 4, and selling empties it again.
        int[] seen = new int[8];
        FieldMove[] cycle = { FieldMove.Planted, FieldMove.Seeded, FieldMove.Watered, FieldMove.Harvested, FieldMove.HarvestBooked, FieldMove.HarvestHeld, FieldMove.Sold };
        for (int i = 0; i < cycle.Length; i++)
        {
            Assert.True(FieldProgress.Make(slot, cycle[i]), cycle[i].ToString());
            seen[i] = fx.Prefs.GetInt("levelNumber2");
        }
        Assert.Equal(new[] { 1, 2, 3, 4, 0, 4, 0, 0 }, seen);
        Assert.Equal(0, fx.Runtime.ErrorCount);
    }
}

/*
 * Checks the named, run-wide values that can be written out as text and put back.
 * RunValues.Snapshot lists them as name and text pairs, and RunValues.Restore sets one from text
 * and returns whether it was accepted. The tests compare snapshots before and after, and look at
 * two of the static fields behind them. Each starts a new fixture first, because the defaults are
 * those of a new run.
 */
namespace SixFields.Game.Tests.Progress;

/// <summary>The run-wide values a replay carries into a session it starts in the middle of.</summary>
public class RunValuesTests
{
    /// <summary>
    /// Takes a fresh snapshot on each call, so it shows the present value. Single throws when a
    /// name is missing or listed twice.
    /// </summary>
    private static string Value(string name) => RunValues.Snapshot().Single(kv => kv.Key == name).Value;

    [Fact]
    public void A_new_run_starts_with_no_field_no_quantities_and_a_level_score_of_150()
    {
        using var fx = new GameFixture();
        var expected = new Dictionary<string, string>
        {
            ["field"] = "", ["cuttedwheat"] = "0", ["seedQuantity"] = "0", ["seedBeforeQuantity"] = "0",
            ["isLevelCompleted"] = "false", ["arrowDisable"] = "false", ["waterPressed"] = "false",
            ["levelScore"] = "150", ["levelN"] = "0", ["tractorOn"] = "false", ["isAuto"] = "false", ["counter"] = "0",
        };
        // Comparing text fixes the written form as well: truth values are lower case, which
        // matters because "True" is refused on restoring. The message names the entry that
        // differs.
        foreach (var (name, text) in expected) Assert.True(text == Value(name), $"{name}: {Value(name)}");
    }

    // name, text restored, accepted; a refused text keeps the value the run had.
    [Theory]
    [InlineData("field", "field4", true)]
    [InlineData("cuttedwheat", "599.5", true)]
    [InlineData("seedQuantity", "200", true)]
    [InlineData("seedBeforeQuantity", "180", true)]
    [InlineData("levelScore", "57.9", true)]
    [InlineData("counter", "15.5", true)]
    [InlineData("levelN", "-3", true)]
    [InlineData("isLevelCompleted", "true", true)]
    [InlineData("arrowDisable", "true", true)]
    [InlineData("waterPressed", "true", true)]
    [InlineData("tractorOn", "true", true)]
    [InlineData("isAuto", "true", true)]
    [InlineData("tractorOn", "false", true)]
    [InlineData("counter", "fast", false)]
    [InlineData("levelN", "2.5", false)]
    [InlineData("waterPressed", "True", false)]
    [InlineData("isAuto", "1", false)]
    [InlineData("coins", "500", false)]
    public void A_restored_value_reads_back_as_written_and_a_bad_one_is_refused(string name, string text, bool accepted)
    {
        using var fx = new GameFixture();
        // Taken before restoring, so that it holds the starting value of each name for the
        // comparison below.
        var before = RunValues.Snapshot();
        Assert.Equal(accepted, RunValues.Restore(name, text));
        // The loop covers the whole snapshot, so a restore that changed a second value would fail
        // too. For "counter" with "fast" nothing may change, and "coins" is refused because it is
        // not one of the names.
        foreach (var (key, value) in before)
            Assert.Equal(accepted && key == name ? text : value, Value(key));
        // A snapshot could match even if Restore only kept the text. These two checks read the
        // static fields used by the game, and 599.5 has an exact float value, so plain equality is
        // enough.
        if (name == "waterPressed" && accepted) Assert.True(buttons.waterPressed);
        if (name == "cuttedwheat" && accepted) Assert.Equal(599.5f, ColliderDetectionForMesh.cuttedwheat);
    }
}

/*
 * Compares the stage pictures as silhouettes, turning each texture into covered or uncovered
 * pixels and measuring every pair against each other. A second test checks that the known codes
 * share no picture and that codes outside the list fall back to the empty one. Both tests open a
 * game fixture before they ask for a picture.
 */
using SixFields.Engine.Rendering;
using SixFields.Game.Art;

namespace SixFields.Game.Tests.Farmmap;

/// <summary>The farm map's stage pictures tell the stages apart by their outline alone, without colour.</summary>
public class StageIconTests
{
    private static readonly int[] Codes = { StageIcons.Locked, Stage.Empty, Stage.Planted, Stage.Seeded, Stage.Watered, Stage.Harvested };

    /// <summary>
    /// A pixel counts as covered from half opacity up, so two pictures that differ only in colour
    /// give equal shapes.
    /// </summary>
    private static bool[] Shape(Texture t) => t.Pixels.Select(p => p.A >= 128).ToArray();

    [Fact]
    public void Every_two_stages_differ_in_outline_by_a_good_part_of_their_pictures()
    {
        using var game = new GameFixture();
        var shapes = Codes.Select(c => Shape(StageIcons.Of(c))).ToArray();
        foreach (var s in shapes) Assert.True(s.Count(b => b) > 80, "a stage picture is nearly empty");
        for (int i = 0; i < shapes.Length; i++)
            for (int j = i + 1; j < shapes.Length; j++)
            {
                // With 300 pixels covered by either picture, 100 covered by just one of them is
                // enough to pass.
                int differ = 0, either = 0;
                for (int k = 0; k < shapes[i].Length; k++)
                {
                    if (shapes[i][k] != shapes[j][k]) differ++;
                    if (shapes[i][k] || shapes[j][k]) either++;
                }
                // At least a third of the covered pixels are covered by only one of the two.
                Assert.True(differ * 3 >= either, $"stage pictures {Codes[i]} and {Codes[j]} share too much of their outline ({differ} of {either})");
            }
    }

    [Fact]
    public void Each_code_has_its_own_picture_and_an_unknown_code_shows_the_empty_ring()
    {
        using var game = new GameFixture();
        Assert.Equal(Codes.Length, Codes.Select(StageIcons.Of).Distinct().Count());
        Assert.Same(StageIcons.Of(Stage.Empty), StageIcons.Of(9));
        Assert.Same(StageIcons.Of(Stage.Empty), StageIcons.Of(-5));
    }
}

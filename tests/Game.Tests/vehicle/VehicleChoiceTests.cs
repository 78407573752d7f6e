/*
 * Checks both ends of the stored vehicle choice: a field level reads the text under Keys.Vehicle
 * to paint its tractor, and the farm map's carousel reads the same key and writes it when a move
 * changes the centre. Each test builds its own fixture, presets the preferences where it needs
 * them, and runs a frame or two so that start-up has acted before anything is read. Results are
 * taken from the scene objects and from the preferences.
 */
using SixFields.Engine;
using SixFields.Engine.Rendering;
using SixFields.Engine.UI;
using SixFields.Game.Tests.Fieldwork;

namespace SixFields.Game.Tests.Vehicle;

/// <summary>The vehicle at the garage carousel's centre is stored under "vehicle" and worn by the field level's tractor.</summary>
public class VehicleChoiceTests
{
    /// <summary>
    /// One vertex with the paint's red, green and blue is enough, and alpha is ignored. A true
    /// result therefore does not rule out other paints on the mesh.
    /// </summary>
    private static bool Wears(Mesh m, Color paint)
    {
        Color32 c = paint;
        foreach (var v in m.Colors)
            if (v.R == c.R && v.G == c.G && v.B == c.B) return true;
        return false;
    }

    // stored "vehicle" (null: absent) → the carousel item whose paint the level's tractor wears
    [Theory]
    [InlineData(null, 0)]
    [InlineData("", 0)]
    [InlineData("tractor", 0)]
    [InlineData("blue tractor", 1)]
    [InlineData("green tractor", 2)]
    [InlineData("yellow tractor", 3)]
    [InlineData("Blue Tractor", 0)]
    [InlineData("harvester", 0)]
    [InlineData("hovercraft", 0)]
    public void The_field_level_tractor_wears_the_stored_vehicle_and_an_unknown_or_absent_one_is_the_red_tractor(string? stored, int item)
    {
        // A null leaves the key unset, while "" stores an empty text; both rows must end at item
        // 0.
        using var level = new FieldLevel("field1", Stage.Planted, prefs: p => { if (stored != null) p.SetString(Keys.Vehicle, stored); });
        level.Frames(1);
        var paint = level.Fx.Find("tractor").Get<VehiclePaint>()!;
        Assert.Equal(item, paint.painted);
        var body = paint.body!.Mesh!;
        // Wears accepts a single vertex, so the loop also demands that the other paints are
        // absent: for item 2, only i = 2 may match.
        for (int i = 0; i < VehicleChoice.Paints.Length; i++)
            Assert.Equal(i == item, Wears(body, VehicleChoice.Paints[i].paint));
        Assert.Equal(stored ?? "", level.Prefs.GetString(Keys.Vehicle)); // reading it writes nothing
    }

    [Fact]
    public void The_farm_map_opens_with_the_stored_vehicle_at_the_centre_and_each_move_stores_the_new_centre()
    {
        using var f = new GameFixture(GameScenes.FarmMap, p => p.SetString(Keys.Vehicle, "green tractor"));
        f.Frames(1);
        var b = SceneObject.FindFirst<buttons>()!;
        float X(int i) => f.Find($"vehicle{i}").Transform.Position.X;
        Assert.Equal((2, 3, 1), (b.current, b.next, b.previous));
        // Items 0 and 1 both lie before the centre and share the one left position.
        Assert.Equal(new[] { buttons.CarouselLeft, buttons.CarouselLeft, buttons.CarouselCentre, buttons.CarouselRight }, new[] { X(0), X(1), X(2), X(3) });
        var label = f.Find("vehicleLabel").Get<UIText>()!;
        Assert.Equal("Green tractor", label.Text);

        // From item 2 the presses lead to 3, then back through 2 and 1 to 0.
        b.pressedNext();
        Assert.Equal("yellow tractor", f.Prefs.GetString(Keys.Vehicle));
        Assert.Equal("Yellow tractor", label.Text);
        b.pressedPrevious();
        b.pressedPrevious();
        b.pressedPrevious();
        Assert.Equal("tractor", f.Prefs.GetString(Keys.Vehicle));
        Assert.Equal("Red tractor", label.Text);
        b.pressedPrevious(); // at the first item: no move, nothing stored anew
        Assert.Equal((0, 1, -1), (b.current, b.next, b.previous));
        Assert.Equal("tractor", f.Prefs.GetString(Keys.Vehicle));
    }

    [Fact]
    public void A_fresh_farm_map_shows_the_red_tractor_and_stores_nothing_until_the_carousel_moves()
    {
        using var f = new GameFixture(GameScenes.FarmMap);
        f.Frames(2);
        Assert.Equal(buttons.CarouselCentre, f.Find("vehicle0").Transform.Position.X);
        Assert.Equal("Red tractor", f.Find("vehicleLabel").Get<UIText>()!.Text);
        // GetString gives "" for an absent key, so only a look at the keys themselves shows that
        // nothing was stored.
        Assert.False(f.Prefs.Strings.ContainsKey(Keys.Vehicle));
    }
}

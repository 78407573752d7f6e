/*
 * Carries a produce icon across the market scene with a scripted finger and checks that touching
 * the selling area empties the field's stored stage and hides the icon.
 */
using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Input;

namespace SixFields.Game.Tests.Farmmap;

/// <summary>The same drag control on the market's produce icons.</summary>
public class DragSellTests
{
    [Fact]
    public void Dropping_the_produce_on_the_selling_area_sells_it_once_and_the_icon_is_gone()
    {
        using var fx = new GameFixture(prefs: p => p.SetInt("levelNumber3", Stage.Harvested));
        // The chosen field is static and is set before the market loads, so the scene starts with
        // field 3 and its harvested stage.
        selectionOfField.field = "field3";
        fx.Runtime.LoadNow(GameScenes.Market);
        fx.Frames(1);
        var finger = (ScriptedInputDevice)fx.Runtime.Backend.Input;
        var icon = fx.Find("RiceSell");
        Assert.True(fx.Runtime.Input.TryLocate(icon, out var from));
        Assert.True(fx.Runtime.Input.TryLocate(fx.Find("DumpRect"), out var to));

        finger.Pointer = from;
        finger.PointerHeld = true;
        fx.Frames(1);
        for (int i = 1; i <= 8; i++)
        {
            finger.Pointer = Vector2.Lerp(from, to, i / 8f);
            fx.Frames(1);
        }
        // The finger is still down here, so the sale happens on contact; the release afterwards
        // must not bring the icon back.
        Assert.False(icon.ActiveSelf);
        Assert.Equal(Stage.Empty, fx.Prefs.GetInt("levelNumber3"));
        finger.PointerHeld = false;
        fx.Frames(1);
        Assert.False(icon.ActiveSelf);
    }
}

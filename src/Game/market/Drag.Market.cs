using SixFields.Engine;

namespace SixFields.Game;

// The market's side of the drag control: every produce icon sells through the one sale handler.
public partial class Drag
{
    partial void SellAt(SceneObject market)
    {
        var selling = market.Get<SellingScript>();
        if (selling == null) Missing("\"SellingScene\" has no market controller");
        else selling.WheatSold();
    }
}

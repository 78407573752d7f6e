using SixFields.Engine;

namespace SixFields.Game;

public partial class Drag
{
    /// <summary>A produce icon dropped on the selling area: the market sells it and the icon is gone for this visit (the keys sell through here too).</summary>
    internal void Sell()
    {
        var market = SceneObject.Find("SellingScene")?.Get<SellingScript>();
        if (market == null)
        {
            Missing("no object named \"SellingScene\" with the market");
            return;
        }
        // Every produce icon sells through the one market operation.
        market.WheatSold();
        SceneObject.SetActive(false);
    }
}

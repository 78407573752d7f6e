using SixFields.Engine;

namespace SixFields.Game;

public partial class Drag
{
    /// <summary>A produce icon dropped on the selling area: the market sells it and the icon is gone for this visit.</summary>
    private void Sell()
    {
        var market = SceneObject.Find("SellingScene");
        if (market == null)
        {
            Missing("no object named \"SellingScene\"");
            return;
        }
        var selling = market.Get<SellingScript>();
        if (selling == null)
        {
            Missing("\"SellingScene\" has no market controller");
            return;
        }
        // Every produce icon sells through the one market operation.
        selling.WheatSold();
        SceneObject.SetActive(false);
    }
}

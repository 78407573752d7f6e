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
        SellAt(market);
        SceneObject.SetActive(false);
    }

    // The market's sale handler; filled in once the market's controller is on the tree.
    partial void SellAt(SceneObject market);
}

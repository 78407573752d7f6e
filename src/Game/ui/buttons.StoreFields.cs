using SixFields.Engine;

namespace SixFields.Game;

// TEMPORARY until the menus helper's buttons.cs lands with the full field list: the store fields only.
public partial class buttons
{
    public SceneObject? StorePanel;
    public SceneObject? rentSuccessful;
    public SceneObject? purchaseSuccessful;
    public SceneObject? PurchaseFailed;
}

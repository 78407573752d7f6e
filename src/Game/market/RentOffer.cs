using SixFields.Engine;
using SixFields.Engine.Rendering;
using SixFields.Engine.UI;

namespace SixFields.Game;

/// <summary>
/// The rent offer of a store: while a harvester is rented it reads "Rented" and takes no press, so one harvest
/// is never paid twice; the way straight to the field shows once a harvester is held for a field waiting for it.
/// </summary>
public sealed class RentOffer : Behaviour
{
    public const string RentLabel = "Rent", RentedLabel = "Rented";

    public UIButton? rentButton;
    /// <summary>The offer's label: a UI text on a panel, or a text mesh on the stall.</summary>
    public UIText? label;
    public TextMesh? stallLabel;
    /// <summary>Shown while a harvester is held and the chosen field waits for its harvest (the store scene).</summary>
    public SceneObject? toField;

    private bool _shown, _rented, _ready;

    /// <summary>Frame: the offer follows the stored harvester state (a rent, a purchase or a sale may change it).</summary>
    protected override void OnFrame()
    {
        string harvester = Preferences.GetString(Keys.Harvester);
        bool rented = harvester == Keys.HarvesterRented;
        bool ready = harvester != Keys.HarvesterNone && FieldSlots.Selected?.StageCode == Stage.Watered;
        if (_shown && rented == _rented && ready == _ready) return;
        _shown = true;
        _rented = rented;
        _ready = ready;
        string text = rented ? RentedLabel : RentLabel;
        if (rentButton != null) rentButton.Interactable = !rented;
        if (label != null) label.Text = text;
        var shade = label?.SceneObject.Parent?.FindChild("label shadow")?.Get<UIText>();
        if (shade != null) shade.Text = text;
        if (stallLabel != null) stallLabel.Text = text;
        toField?.SetActive(ready);
    }
}

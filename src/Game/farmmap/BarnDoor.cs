using SixFields.Engine;
using SixFields.Engine.Platform;
using SixFields.Engine.Rendering;

namespace SixFields.Game;

/// <summary>
/// The barn on the farm map: its doors open once a field has been chosen in this run, and a touch then takes the
/// player to the feeding level, which feeds the animals of that field's trough.
/// </summary>
public sealed class BarnDoor : Behaviour
{
    public int closedLook;
    public int openLook;
    public SceneObject? loadingPanel;

    private bool Open => selectionOfField.field.Length > 0;

    protected override void OnStartup()
    {
        var sprite = Get<SpriteRenderer>();
        if (sprite != null) sprite.SpriteId = Open ? openLook : closedLook;
    }

    protected override void OnPress() => enterBarn();

    /// <summary>A touch on the barn, or Enter on its key button.</summary>
    public void enterBarn()
    {
        if (!Open)
        {
            Log.Line("barn closed: choose a field first");
            return;
        }
        loadingPanel?.SetActive(true);
        Scenes.Load(GameScenes.FeedingLevel);
    }
}

using SixFields.Engine;
using SixFields.Engine.Platform;
using SixFields.Engine.Input;
using SixFields.Engine.UI;

namespace SixFields.Game;

/// <summary>The screenshot key (F9 unless rebound) saves the screen as "screenshot" + n + ".png" in the screenshots folder, never over an older one.</summary>
public sealed class TakeScreenshot : Behaviour
{
    public const float NoteSeconds = 2f;

    /// <summary>The last number tried by this component.</summary>
    public int screenshotCount;
    /// <summary>The "Saved screenshotN.png" note; shown from the frame after the save, so it is not in the picture.</summary>
    public UIText? note;

    private string? _pendingNote;
    private float _noteLeft;

    /// <summary>Frame: the note of the last save comes up (or goes); on the frame the screenshot key goes down, the next free number is saved.</summary>
    protected override void OnFrame()
    {
        ShowNote();
        // While a key is being picked for binding, the screenshot key is only a candidate.
        if (!Runtime.Input.KeyDown(Runtime.Input.Bindings[KeySlot.Screenshot]) || Runtime.Navigation.Top is { TakesEveryKey: true }) return;
        string name;
        do
        {
            screenshotCount++;
            name = "screenshot" + screenshotCount + ".png";
        }
        while (App.FileExists(Path.Combine(App.ScreenshotsDir, name)));
        if (App.Screenshot(name)) _pendingNote = "Saved " + name;
    }

    private void ShowNote()
    {
        if (note == null) return;
        if (_pendingNote != null)
        {
            note.Text = _pendingNote;
            _pendingNote = null;
            _noteLeft = NoteSeconds;
            note.SceneObject.SetActive(true);
            return;
        }
        if (_noteLeft <= 0f) return;
        _noteLeft -= Clock.UnscaledDelta;
        if (_noteLeft <= 0f) note.SceneObject.SetActive(false);
    }
}

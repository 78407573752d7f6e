using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Platform;
using SixFields.Engine.UI;
using SixFields.Game.Art;

namespace SixFields.Game;

// "Save a replay of this session": the pause panel and the settings panel both call this one handler.
public partial class buttons
{
    public const string SaveReplayLabel = "Save a replay of this session";

    /// <summary>Writes the replay buffer to the data folder's replays/ as the next free replayN.txt and says so on screen.</summary>
    public void saveReplayPressed()
    {
        var rt = Runtime;
        var recorder = rt.Recorder;
        string note;
        if (recorder == null || string.IsNullOrEmpty(App.DataDir))
        {
            note = "No replay: this run keeps none";
            Log.Line("replay not saved: this run keeps no replay buffer");
        }
        else
        {
            var name = recorder.SaveRing(Path.Combine(App.DataDir, "replays"), out var problem);
            note = name != null ? "Replay saved: " + name : "Replay not saved: " + problem;
        }
        ReplayNote.Show(note);
    }
}

/// <summary>A short line at the top of the screen naming the saved replay; it goes after a few seconds, also while paused.</summary>
public sealed class ReplayNote : Behaviour
{
    public const string ObjectName = "ReplayNote";
    public const float ShownFor = 3f;

    public UIText? text;
    private float _left;

    public static void Show(string message)
    {
        var o = SceneObject.Find(ObjectName);
        ReplayNote note;
        if (o == null)
        {
            // Above the pause panel (30) and the tip cards, so it is read wherever the button was.
            o = UiArt.Canvas(ObjectName, 60);
            note = o.Add<ReplayNote>();
            // At the top, clear of the button just pressed and of the panels' own lines.
            var pill = UiArt.Panel(o, "note", new Vector2(560, 64), UiArt.TopCenter, new Vector2(0, -6));
            note.text = UiArt.Text(pill, "text", "", 26, UiArt.Center, Vector2.Zero, new Vector2(530, 56));
            note.text.Wrap = false;
        }
        else note = o.Get<ReplayNote>()!;
        note.text!.Text = message;
        note._left = ShownFor;
    }

    /// <summary>Frame: counts unscaled time (the pause panel stops the game clock) and removes the note when it is up.</summary>
    protected override void OnFrame()
    {
        _left -= Clock.UnscaledDelta;
        if (_left <= 0f) SceneObject.Destroy();
    }
}

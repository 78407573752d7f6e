using SixFields.Engine;
using SixFields.Engine.Platform;
using SixFields.Engine.Input;

namespace SixFields.Game;

/// <summary>F9 saves the screen as "screenshot" + n + ".png" in the screenshots folder, never over an older one.</summary>
public sealed class TakeScreenshot : Behaviour
{
    /// <summary>The last number tried by this component.</summary>
    public int screenshotCount;

    /// <summary>Frame: on the frame F9 goes down, finds the next free number and saves.</summary>
    protected override void OnFrame()
    {
        if (!Runtime.Input.KeyDown(Key.F9)) return;
        string name;
        do
        {
            screenshotCount++;
            name = "screenshot" + screenshotCount + ".png";
        }
        while (App.FileExists(Path.Combine(App.ScreenshotsDir, name)));
        App.Screenshot(name);
    }
}

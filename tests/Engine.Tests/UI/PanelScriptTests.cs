/*
 * Runs one test in which an input script clicks a button twice inside a full run of the engine.
 * The handler changes a label and a bar, and the test then paints the canvas into a recorder to
 * read back what a player would see. The small behaviour in the test holds the references that its
 * handler needs, so they must be set before the run starts.
 */
using System.Numerics;
using SixFields.Engine.Input;
using SixFields.Engine.Tests.Input;
using SixFields.Engine.UI;

namespace SixFields.Engine.Tests.UI;

public class PanelScriptTests
{
    /// <summary>A small HUD: a button that counts taps into a label and grows a progress bar.</summary>
    private sealed class Hud : Behaviour
    {
        public UIText? Label;
        public UIRect? Bar;
        public int Taps;

        /// <summary>
        /// The button is wired to this method by name, and the script's handler: line looks for
        /// that same name, so a rename must reach the script text too.
        /// </summary>
        public void addTap()
        {
            Taps++;
            Label!.Text = $"Taps: {Taps}";
            Bar!.Size = new Vector2(Bar.Size.X + 100, Bar.Size.Y);
        }
    }

    [Fact]
    public void A_scripted_click_on_a_button_changes_the_label_and_the_bar_that_the_next_paint_shows()
    {
        using var w = new InputWorld();
        var canvas = w.MakeCanvas();
        var panel = SceneObject.Create("panel", canvas.SceneObject).Add<UIRect>();
        panel.Size = new Vector2(600, 400);
        panel.SceneObject.Add<UIImage>().CornerRadius = 12;
        var hud = panel.SceneObject.Add<Hud>();
        var label = SceneObject.Create("label", panel.SceneObject).Add<UIRect>();
        label.Position = new Vector2(0, 120);
        label.Size = new Vector2(500, 60);
        hud.Label = label.SceneObject.Add<UIText>();
        hud.Label.Text = "Taps: 0";
        var button = SceneObject.Create("button", panel.SceneObject).Add<UIRect>();
        button.Size = new Vector2(200, 80);
        button.SceneObject.Add<UIImage>();
        button.SceneObject.Add<UIButton>().OnClick(hud, nameof(Hud.addTap));
        hud.Bar = InputWorld.Rect(panel.SceneObject, "bar", 50, 40, 0, 20);
        hud.Bar.SceneObject.Add<UIImage>();

        // The two taps find the button in different ways, first by its handler and then by its
        // object name, so a count of 2 proves both.
        InputScriptRunner.Attach(w.Rt, InputScript.Parse("tap handler:addTap\ntap button\nframes 1\nquit", "hud.txt"));
        w.Device.ScreenWidth = 1920; // hit-testing follows the window size
        w.Device.ScreenHeight = 1080;
        w.Rt.Run(200);

        Assert.Equal(0, w.Rt.ExitCode);
        Assert.Equal(2, hud.Taps);
        var draw = new RecordingDraw(1920, 1080);
        canvas.Paint(draw);
        Assert.Contains(draw.Texts, t => t.Text == "Taps: 2");
        // Two taps take the width from 0 to 200 canvas units, and a 1920-wide window shows them at
        // 1.5 times, so 300 pixels.
        Assert.Equal(200f * 1.5f, hud.Bar.ScreenRect.Width, 3);
    }
}

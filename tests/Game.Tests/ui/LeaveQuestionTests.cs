/*
 * Pauses a field level and checks when leaving it asks for confirmation. With one seed sown, Menu
 * and Restart open a question in place of the pause panel and load nothing; staying or Escape
 * restores the panel, and leaving performs the button pressed first. With no work done, or with
 * the stage completed, Menu goes straight to the main menu. SeedingWithOneSeed prepares the paused
 * level for the first two tests, and its caller disposes it.
 */
using SixFields.Engine;
using SixFields.Engine.Input;
using SixFields.Game.Tests.Fieldwork;

namespace SixFields.Game.Tests.Ui;

/// <summary>Menu and Restart from the pause panel ask first while the stage has work to lose.</summary>
public class LeaveQuestionTests
{
    /// <summary>
    /// Searches again on each call, so after a scene load it yields the new scene's controller and
    /// not the destroyed one.
    /// </summary>
    private static buttons Controller() => SceneObject.Find("buttons")!.Get<buttons>()!;

    private static FieldLevel SeedingWithOneSeed()
    {
        var l = new FieldLevel("field1", Stage.Planted, control: "arrow", noAds: true);
        l.Frames(1);
        l.Lower();
        l.Touch(l.C.seed[0]);
        // Confirms that there really is work to lose; without it a missed touch would show up
        // later as a question that never opened.
        Assert.Equal(1, l.C.seedCount);
        l.Fx.Tap(l.Fx.Find(FieldLevelScene.PauseButton));
        return l;
    }

    [Theory]
    [InlineData(nameof(buttons.menuPressed), "stay")]
    [InlineData(nameof(buttons.menuPressed), "esc")]
    [InlineData(nameof(buttons.restartPressed), "stay")]
    [InlineData(nameof(buttons.restartPressed), "esc")]
    public void Stay_and_Esc_go_back_to_the_pause_panel_with_the_stage_as_it_was(string handler, string answer)
    {
        using var l = SeedingWithOneSeed();
        var b = Controller();
        l.Fx.Tap(UiKit.Button(handler).SceneObject);
        var question = b.leaveQuestion!;
        Assert.True(question.IsOpen);
        Assert.False(b.pausePanel!.ActiveSelf);
        // The press must not have queued a scene load behind the open question.
        Assert.Null(l.Fx.Runtime.PendingLoad);
        var card = question.panel.FindChild("leave card")!;
        Assert.Equal("Leave this field? This stage's work will be lost.",
            card.FindChild("question")!.Get<Engine.UI.UIText>()!.Text + " " + card.FindChild("warning")!.Get<Engine.UI.UIText>()!.Text);

        if (answer == "esc") l.Fx.Key(Key.Escape);
        else l.Fx.Tap(UiKit.Button(nameof(LeaveQuestion.stayPressed)).SceneObject);

        Assert.False(question.IsOpen);
        Assert.True(b.pausePanel.ActiveSelf);
        // A scale of 0 means the game is still paused: closing the question returns to the pause
        // panel, not to play.
        Assert.Equal(0f, l.Fx.Runtime.Clock.Scale);
        Assert.False(l.C.IsDestroyed);
        Assert.Equal(1, l.C.seedCount);
        Assert.True(l.C.StageHasProgress);
    }

    [Theory]
    [InlineData(nameof(buttons.menuPressed), GameScenes.MainMenu)]
    [InlineData(nameof(buttons.restartPressed), GameScenes.FieldLevel)]
    public void Leave_does_what_was_pressed(string handler, int scene)
    {
        using var l = SeedingWithOneSeed();
        // Restart loads the same scene index again, so the index alone cannot prove a reload. The
        // old controller is kept to check that it was destroyed.
        var old = l.C;
        l.Fx.Tap(UiKit.Button(handler).SceneObject);
        l.Fx.Tap(UiKit.Button(nameof(LeaveQuestion.leavePressed)).SceneObject);
        Assert.Equal(scene, l.Fx.Runtime.SceneIndex);
        Assert.True(old.IsDestroyed);
    }

    [Theory]
    [InlineData(false)] // nothing done yet
    [InlineData(true)]  // work done, but the stage has completed: nothing left to lose
    public void With_nothing_to_lose_Menu_leaves_without_asking(bool completed)
    {
        using var l = new FieldLevel("field1", Stage.Planted, control: "arrow", noAds: true);
        l.Frames(1);
        if (completed)
        {
            l.Lower();
            l.Touch(l.C.seed[0]);
            // The static flag is set directly instead of sowing the whole field, which leaves
            // progress on the stage but marks it as completed.
            ColliderDetectionForMesh.isLevelCompleted = true;
        }
        l.Fx.Tap(l.Fx.Find(FieldLevelScene.PauseButton));
        l.Fx.Tap(UiKit.Button(nameof(buttons.menuPressed)).SceneObject);
        // The main menu is loaded by now, so this may find a controller that has no leave
        // question; a missing one counts as not open.
        Assert.False(Controller()?.leaveQuestion?.IsOpen ?? false);
        Assert.Equal(GameScenes.MainMenu, l.Fx.Runtime.SceneIndex);
    }
}

using SixFields.Engine;

namespace SixFields.Game;

/// <summary>What the player asked for from the pause panel before the leave question came up.</summary>
public enum LeaveChoice
{
    None,
    Menu,
    Restart,
}

/// <summary>
/// "Leave this field?" over the pause panel: Menu and Restart ask it first while the stage has work done that
/// leaving would throw away. Leave goes on with what was pressed; Stay (and Esc) goes back to the pause panel.
/// </summary>
public sealed class LeaveQuestion : Behaviour
{
    public const string Heading = "Leave this field?", Warning = "This stage's work will be lost.";
    /// <summary>The whole question as the player reads it, heading first.</summary>
    public const string Question = Heading + " " + Warning;

    public buttons controller = null!;
    /// <summary>The question's own panel, shown in place of the pause panel.</summary>
    public SceneObject panel = null!;

    /// <summary>What Leave will do.</summary>
    public LeaveChoice Pending { get; private set; }

    public bool IsOpen => panel != null && panel.ActiveSelf;

    /// <summary>Opens the question for a choice when the stage has work to lose; false means go ahead at once.</summary>
    public bool Ask(LeaveChoice choice)
    {
        // Only the pause panel asks: the level-complete panel's Menu has nothing left to lose.
        if (controller.pausePanel == null || !controller.pausePanel.ActiveSelf) return false;
        var level = SceneObject.FindFirst<ColliderDetectionForMesh>();
        if (level == null || !level.StageHasProgress) return false;
        Pending = choice;
        controller.pausePanel?.SetActive(false);
        panel.SetActive(true);
        return true;
    }

    /// <summary>Leave: the question closes and the choice goes ahead as if it had been pressed with nothing to lose.</summary>
    public void leavePressed()
    {
        var choice = Pending;
        Pending = LeaveChoice.None;
        panel.SetActive(false);
        if (choice == LeaveChoice.Menu) controller.LeaveForMenu();
        else if (choice == LeaveChoice.Restart) controller.LeaveForRestart();
    }

    /// <summary>Stay: back to the pause panel, the level as it was.</summary>
    public void stayPressed()
    {
        Pending = LeaveChoice.None;
        panel.SetActive(false);
        controller.pausePanel?.SetActive(true);
    }
}

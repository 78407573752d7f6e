using SixFields.Engine;

namespace SixFields.Game;

/// <summary>The sale banner's next button: on to the score tally.</summary>
public class TallyLink : Behaviour
{
    public void openTally() => Scenes.Load(GameScenes.ScoreTally);
}

using SixFields.Engine;

namespace SixFields.Game;

/// <summary>The root of the feeding level (the level itself is the feed's <see cref="Drag3d"/>): the way back to the farm map.</summary>
public sealed class FeedingScene : Behaviour
{
    /// <summary>The back button, Esc and the pad's B (the canvas's back action): back to the farm map.</summary>
    public void backToFarm() => Scenes.Load(GameScenes.FarmMap);
}

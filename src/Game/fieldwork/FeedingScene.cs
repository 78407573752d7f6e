using SixFields.Engine;
using SixFields.Engine.Input;

namespace SixFields.Game;

/// <summary>The root of the feeding level (the level itself is the feed's <see cref="Drag3d"/>): the way back to the farm map.</summary>
public sealed class FeedingScene : Behaviour
{
    /// <summary>The back button and Esc: back to the farm map.</summary>
    public void backToFarm() => Scenes.Load(GameScenes.FarmMap);

    /// <summary>Frame: Esc backs out, unless it closed a tip card. The one place the barn reads Esc.</summary>
    protected override void OnFrame()
    {
        if (Runtime.Input.KeyDown(Key.Escape) && TipCard.Current == null && !TipCard.ClosedThisFrame) backToFarm();
    }
}

using SixFields.Engine;

namespace SixFields.Game;

/// <summary>Marks the root of the feeding level; the level itself is the feed's <see cref="Drag3d"/>.</summary>
public sealed class FeedingScene : Behaviour
{
}

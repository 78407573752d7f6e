using SixFields.Engine;
using SixFields.Engine.Rendering;

namespace SixFields.Game;

/// <summary>The sprinkler spray: emits exactly while the watering button is held.</summary>
public class emisionTurnOff : Behaviour
{
    private ParticleSystem? _spray;

    /// <summary>Frame: emission follows the watering button.</summary>
    protected override void OnFrame()
    {
        _spray ??= Get<ParticleSystem>();
        if (_spray != null) _spray.Emitting = buttons.waterPressed;
    }
}

using SixFields.Engine;
using SixFields.Engine.Rendering;

namespace SixFields.Game;

/// <summary>Moves its particle effect on by hand every physics step, so it keeps pace with the vehicle.</summary>
public class fireTrail : Behaviour
{
    public ParticleSystem? particles;

    /// <summary>Start-up: takes the particle system on this object.</summary>
    protected override void OnStartup() => particles = Get<ParticleSystem>();

    /// <summary>Physics step: advances the effect and its children by the step.</summary>
    protected override void OnPhysicsStep() => particles?.Advance(Clock.Delta, true);
}

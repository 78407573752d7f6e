using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Physics;
using SixFields.Engine.Rendering;

namespace SixFields.Game;

/// <summary>A puddle on the track: grows in place, marks every tyre that drives through it, and goes once unseen.</summary>
public class puddle : Behaviour
{
    public Material? tireTrailMat;
    public bool cleanup;

    private Renderer? _renderer;

    /// <summary>Start-up: starts small and stops growing after 5 s.</summary>
    private Vector3 _full = Vector3.One;

    protected override void OnStartup()
    {
        CallLater(nameof(startCleanup), 5f);
        // The scene's own stretch is the full size; the puddle grows from a fifth of it, keeping its shape.
        _full = Transform.LocalScale;
        Transform.LocalScale = _full * 0.2f;
        _renderer = Get<Renderer>();
    }

    /// <summary>Frame: grows toward full size, or leaves once no camera sees it.</summary>
    protected override void OnFrame()
    {
        if (cleanup)
        {
            if (_renderer == null || !_renderer.IsVisible) SceneObject.Destroy();
            return;
        }
        Transform.LocalScale = MathX.Lerp(Transform.LocalScale, _full, Clock.Delta * 3f);
    }

    /// <summary>Trigger entry: a tyre gets a trail; anything else is ignored.</summary>
    protected override void OnTriggerEntry(Collider other)
    {
        if (vehicleParts.IsTyre(other.SceneObject.Name)) other.Get<wheel>()?.hitPuddle(tireTrailMat);
    }

    /// <summary>Delayed call: the puddle stops growing and waits to be out of sight.</summary>
    public void startCleanup() => cleanup = true;
}

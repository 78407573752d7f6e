using SixFields.Engine;
using SixFields.Engine.Platform;
using SixFields.Engine.Rendering;

namespace SixFields.Game;

/// <summary>
/// Switches a house's windows on when the target comes within <see cref="onDistLessThan"/> and off when it goes
/// beyond <see cref="offDistGreaterThan"/>, leaving one random window lit; in between nothing changes.
/// The materials are the shared ones, so every window using them changes together.
/// </summary>
public sealed class houseLights : Behaviour
{
    public Transform? targetObj;
    public List<Renderer> lights = new();
    public float onDistLessThan = 150f;
    public float offDistGreaterThan = 200f;
    public Material? houseLightON;
    public Material? houseLightOFF;
    public bool randomLeftOn = true;
    public bool lightsON = true;

    /// <summary>Start-up: every window lit.</summary>
    protected override void OnStartup() => SetAll(houseLightON);

    /// <summary>Frame: switches the group by the target's distance, with the gap between the two distances as hysteresis.</summary>
    protected override void OnFrame()
    {
        if (lights.Count == 0 || targetObj == null || targetObj.SceneObject.IsDestroyed) return;
        float d = System.Numerics.Vector3.Distance(Transform.Position, targetObj.Position);
        if (d < onDistLessThan)
        {
            if (lightsON) return;
            SetAll(houseLightON);
            lightsON = true;
        }
        else if (d > offDistGreaterThan && lightsON)
        {
            SetAll(houseLightOFF);
            if (randomLeftOn && lights.Count > 1) lights[Rng.Range(0, lights.Count)].SharedMaterial = houseLightON;
            lightsON = false;
        }
    }

    private void SetAll(Material? m)
    {
        for (int i = lights.Count - 1; i >= 0; i--)
            if (lights[i] != null) lights[i].SharedMaterial = m;
    }
}

using System.Collections;
using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Physics;
using SixFields.Engine.Rendering;

namespace SixFields.Game;

/// <summary>
/// The feeding level, on the feed object: the feed follows the finger at <see cref="distance"/> from the camera;
/// resting in the trough that belongs to the selected field (the only one whose collider is switched on) feeds
/// the animals, opens the level-complete panel 2 s later and shows an interstitial 2 s after that.
/// </summary>
public sealed class Drag3d : Behaviour
{
    public SceneObject? greenPlane1;
    public SceneObject? greenPlane2;
    public SceneObject? greenPlane3;
    public SceneObject? levelComplete;
    public SceneObject? hand;
    public SceneObject? trough1;
    public SceneObject? trough2;
    public SceneObject? trough3;
    public float distance = 127f;

    /// <summary>Start-up: asks for an interstitial and opens the selected field's trough.</summary>
    protected override void OnStartup()
    {
        AdService.Named("Admob")?.RequestInterstitial();
        var trough = FieldSlots.Selected?.Trough switch
        {
            "trough1" => trough1,
            "trough2" => trough2,
            "trough3" => trough3,
            _ => null,
        };
        var box = trough?.Get<BoxCollider>();
        if (box != null) box.Enabled = true;
    }

    /// <summary>Drag: the feed goes to the finger, <see cref="distance"/> units in front of the camera.</summary>
    protected override void OnDrag()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var p = Runtime.Input.PointerPosition;
        Transform.Position = cam.ScreenToWorld(new Vector3(p.X, p.Y, distance));
    }

    /// <summary>Trigger stay: every physics step in an open trough starts a completion (by the trough's tag).</summary>
    protected override void OnTriggerStay(Collider other)
    {
        var m = other.SceneObject.Tag switch
        {
            "trough" => greenPlane1,
            "trough1" => greenPlane2,
            "trough2" => greenPlane3,
            _ => null,
        };
        if (m != null) StartRoutine(levelCompletion(m));
    }

    private IEnumerator levelCompletion(SceneObject m)
    {
        var own = Get<MeshRenderer>();
        if (own != null) own.Enabled = false;
        m.SetActive(true);
        hand?.SetActive(false);
        yield return new WaitSeconds(2f);
        foreach (var key in Keys.LowerStage)
            if (Preferences.GetInt(key) == Stage.Harvested) Preferences.SetInt(key, Stage.Empty);
        levelComplete?.SetActive(true);
        yield return new WaitSeconds(2f);
        AdService.Named("Admob")?.ShowInterstitial();
    }
}

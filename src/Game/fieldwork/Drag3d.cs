using System.Collections;
using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Audio;
using SixFields.Engine.Physics;
using SixFields.Engine.Platform;
using SixFields.Engine.Tweens;
using SixFields.Engine.Rendering;
using SixFields.Engine.UI;

namespace SixFields.Game;

/// <summary>
/// The feeding level, on the feed object: the feed follows the finger at <see cref="distance"/> from the camera;
/// resting in the trough that belongs to the selected field (the only one whose collider is switched on) feeds
/// the animals once, opens the level-complete panel 2 s later and shows an interstitial 2 s after that. The hint
/// arrow points at that trough; a sack let go over another trough springs back to where it waited, with a bump.
/// The keys put the sack into the accepting trough through a button laid over it.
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
    /// <summary>The hint arrow beside the sack; it turns to point at the accepting trough.</summary>
    public SceneObject? arrow;
    /// <summary>The bump a sack makes when a trough turns it away.</summary>
    public AudioSource? bump;
    /// <summary>The keys' button over the accepting trough: Enter on it puts the sack in.</summary>
    public UIButton? troughKey;

    public const float SpringBackSeconds = 0.25f, DropSeconds = 0.35f;

    private bool _fed;
    private Vector3 _home;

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
        _home = Transform.Position;
        if (trough == null) return;
        AimArrow(trough);
        if (troughKey == null) return;
        troughKey.Get<UIRect>()!.Over = trough.Get<MeshRenderer>();
        troughKey.SceneObject.SetActive(true);
    }

    /// <summary>
    /// Enter on the accepting trough: the sack moves into its space, and resting there feeds the animals as a
    /// sack carried there does. Only that trough has a key button, so the keys cannot pick a wrong one.
    /// </summary>
    public void feedTrough()
    {
        int i = AcceptingTrough();
        if (_fed || i < 0) return;
        var trough = Troughs()[i]!;
        var inside = trough.Transform.TransformPoint(trough.Get<BoxCollider>()!.Center);
        Tween.MoveTo(SceneObject, "position", inside, "time", DropSeconds, "easeType", EaseType.easeOutQuad);
    }

    /// <summary>The trough index (0 to 2) whose accepting space holds the point, open or not; −1 for none.</summary>
    public int TroughUnder(Vector3 world)
    {
        var all = Troughs();
        for (int i = 0; i < 3; i++)
        {
            var box = all[i]?.Get<BoxCollider>();
            if (box == null) continue;
            var local = all[i]!.Transform.InverseTransformPoint(world) - box.Center;
            var half = box.Size * 0.5f;
            if (MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z) return i;
        }
        return -1;
    }

    /// <summary>The trough (0 to 2) that takes the selected field's feed, or −1.</summary>
    public int AcceptingTrough()
    {
        var all = Troughs();
        for (int i = 0; i < 3; i++)
            if (all[i]?.Get<BoxCollider>() is { Enabled: true }) return i;
        return -1;
    }

    private SceneObject?[] Troughs() => _troughs ??= new[] { trough1, trough2, trough3 };
    private SceneObject?[]? _troughs;

    /// <summary>Release: a sack let go over a trough that does not take it goes back to where it waited.</summary>
    protected override void OnRelease()
    {
        if (_fed) return;
        int under = TroughUnder(Transform.Position);
        if (under < 0 || under == AcceptingTrough()) return;
        Log.Line($"feed turned away at trough {under + 1}");
        bump?.Play();
        Tween.MoveTo(SceneObject, "position", _home, "time", SpringBackSeconds, "easeType", EaseType.easeOutBack);
    }

    // The arrow turns in the screen's plane from where it stands toward the middle of the trough's opening.
    private void AimArrow(SceneObject trough)
    {
        var cam = Camera.Main;
        if (arrow == null || cam == null) return;
        var from = cam.WorldToScreen(arrow.Transform.Position);
        var to = cam.WorldToScreen(trough.Transform.Position + new Vector3(0f, 1f, 0f));
        float degrees = MathF.Atan2(from.Y - to.Y, to.X - from.X) * 180f / MathF.PI;
        var e = arrow.Transform.EulerAngles;
        arrow.Transform.EulerAngles = new Vector3(e.X, e.Y, degrees);
    }

    /// <summary>Drag: the feed goes to the finger, <see cref="distance"/> units in front of the camera.</summary>
    protected override void OnDrag()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var p = Runtime.Input.PointerPosition;
        Transform.Position = cam.ScreenToWorld(new Vector3(p.X, p.Y, distance));
    }

    /// <summary>Trigger stay: the first physics step in an open trough starts the completion (by the trough's tag).</summary>
    protected override void OnTriggerStay(Collider other)
    {
        var m = other.SceneObject.Tag switch
        {
            "trough" => greenPlane1,
            "trough1" => greenPlane2,
            "trough2" => greenPlane3,
            _ => null,
        };
        // The feed goes in once: later steps of the same overlap change nothing.
        if (m == null || _fed) return;
        _fed = true;
        Tween.StopAll(SceneObject);
        if (troughKey != null) troughKey.Interactable = false;
        StartRoutine(levelCompletion(m));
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

using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Physics;
using SixFields.Engine.Rendering;
using SixFields.Engine.UI;

namespace SixFields.Game.Tests.Fieldwork;

/// <summary>
/// Scene 2 built by the real builder with a slot selected and stage keys stored, before its first frame.
/// The implement is moved by hand onto pieces; a touch lasts two frames so one physics step sees it.
/// </summary>
public sealed class FieldLevel : IDisposable
{
    public FieldLevel(string slot, int stage, string control = "", Action<Engine.Storage.PreferenceStore>? prefs = null, bool noAds = false)
    {
        Fx = new GameFixture(prefs: p =>
        {
            var s = FieldSlots.Find(slot);
            if (s != null) p.SetInt(s.StageKey, stage);
            if (control.Length > 0) p.SetString(Keys.Control, control);
            prefs?.Invoke(p);
        });
        selectionOfField.field = slot;
        AdService.NoAdsThisRun = noAds;
        Fx.Runtime.LoadNow(GameScenes.FieldLevel);
        Plough = Fx.Find("Plough");
        C = Plough.Get<ColliderDetectionForMesh>()!;
    }

    public GameFixture Fx { get; }
    public SceneObject Plough { get; }
    public ColliderDetectionForMesh C { get; }
    public BoxCollider Box => Plough.Get<BoxCollider>()!;
    public UIRect Bar => C.objectRectTransform;
    public Engine.Storage.PreferenceStore Prefs => Fx.Prefs;

    public void Frames(int n) => Fx.Frames(n);
    public void Seconds(float s) => Fx.Seconds(s);

    /// <summary>Lowers the implement as the plough button does, made small so each touch meets one piece.</summary>
    public void Lower(float size = 0.2f)
    {
        Box.Size = new Vector3(size, 2f, size);
        Box.Enabled = true;
    }

    /// <summary>Puts the implement's trigger (under the header in the harvest) on a point for two frames (at least one physics step).</summary>
    public void TouchAt(Vector3 p)
    {
        var t = Plough.Transform;
        var offset = t.TransformPoint(Box.Center) - t.Position;
        t.Position = p + new Vector3(0, 0.3f, 0) - offset;
        Frames(2);
    }

    public void Touch(SceneObject piece) => TouchAt(piece.Transform.Position);

    /// <summary>Moves the implement well away from every piece.</summary>
    public void Away() => TouchAt(new Vector3(0, 0, -30f));

    public static bool MeshShown(SceneObject o) => o.Get<MeshRenderer>() is { Enabled: true };
    public static bool SpriteShown(SceneObject o) => o.Get<SpriteRenderer>() is { Enabled: true };
    public static bool ColliderOn(SceneObject o) => o.Get<BoxCollider>() is { Enabled: true };

    public void Dispose() => Fx.Dispose();
}

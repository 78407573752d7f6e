using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Physics;
using SixFields.Engine.Rendering;

namespace SixFields.Game;

/// <summary>
/// Leads the player to the pieces still to do in a seeding or harvest level. While the vehicle is inside the
/// field the controller's arrow takes the nearest such piece; once a tenth or less of the stage is left, every
/// piece still to do carries a pulsing pin that can be seen from anywhere in the field. The pieces and the
/// field's bounds are read from the scene, so any layout of the field works.
/// </summary>
public sealed class FieldGuide : Behaviour
{
    public ColliderDetectionForMesh controller = null!;
    /// <summary>Where "inside the field" and "nearest" are measured from.</summary>
    public SceneObject vehicle = null!;
    public Mesh? pinMesh;
    public Material? pinMaterial;
    /// <summary>The share of the stage left at which the pins appear.</summary>
    public float markShare = 0.1f;
    /// <summary>How far above the top of a piece a pin's tip hovers.</summary>
    public float pinClearance = 1.2f;
    /// <summary>
    /// "Nearest" is measured from this far ahead of the vehicle, so the piece next in the lane wins over one the
    /// same distance away beside it, and the arrow points along the way the vehicle is going.
    /// </summary>
    public float lookAhead = 4f;

    private readonly List<(Transform area, BoxCollider box)> _areas = new();
    private SceneObject[] _pins = Array.Empty<SceneObject>();
    private float _pieceTop;
    private float _pulse;
    private bool _harvest;

    /// <summary>True in a seeding or harvest level, the two that have pieces to find.</summary>
    public bool Working { get; private set; }

    /// <summary>True while the pins are out: a tenth or less of the stage is left.</summary>
    public bool Marking { get; private set; }

    /// <summary>Start-up, after the controller's: which job this level is, the field's areas, and the pins.</summary>
    protected override void OnStartup()
    {
        var slot = FieldSlots.Selected;
        int stage = slot?.StageCode ?? Stage.Empty;
        Working = stage is Stage.Planted or Stage.Watered;
        _harvest = stage == Stage.Watered;
        _areas.Clear();
        foreach (var o in SceneObject.FindAllTagged(ColliderDetectionForMesh.FieldAreaTag))
            if (o.Get<BoxCollider>() is { } box) _areas.Add((o.Transform, box));
        if (!Working) return;

        int pieces = 0;
        _pieceTop = 0f;
        ForEachPiece(p =>
        {
            pieces++;
            var r = (Renderer?)p.Get<SpriteRenderer>() ?? p.Get<MeshRenderer>();
            if (r != null && r.TryGetWorldBounds(out var b)) _pieceTop = MathF.Max(_pieceTop, b.Max.Y - p.Transform.Position.Y);
        });
        // The pins needed at most: every piece beyond what the stage needs, plus the tenth left when they appear.
        int needed = (int)StageTotal();
        int pins = Math.Clamp(pieces - needed + (int)(needed * markShare) + 1, 0, pieces);
        _pins = new SceneObject[pins];
        for (int i = 0; i < pins; i++)
        {
            var pin = SceneObject.Create("piecePin", SceneObject);
            var r = pin.Add<MeshRenderer>();
            r.Mesh = pinMesh;
            r.SharedMaterial = pinMaterial;
            r.CastShadows = false;
            pin.SetActive(false);
            _pins[i] = pin;
        }
    }

    /// <summary>What the whole stage takes: seeds to plant, or cuts to make (the last piece is never needed).</summary>
    private float StageTotal() => _harvest ? ColliderDetectionForMesh.seedQuantity - 1f : ColliderDetectionForMesh.seedBeforeQuantity;

    /// <summary>What is left of the stage, in pieces.</summary>
    public float Left => _harvest ? ColliderDetectionForMesh.cuttedwheat - 1f : ColliderDetectionForMesh.seedBeforeQuantity - controller.seedCount;

    /// <summary>A piece the implement would still count: it carries a counting tag, is in play and its box is on.</summary>
    public static bool ToDo(SceneObject piece) =>
        (piece.CompareTag(ColliderDetectionForMesh.SeedTag) || piece.CompareTag(ColliderDetectionForMesh.CropTag)) &&
        piece.ActiveInTree && piece.Get<BoxCollider>() is { Enabled: true };

    private void ForEachPiece(Action<SceneObject> act)
    {
        foreach (var p in controller.seed) if (ToDo(p)) act(p);
        foreach (var p in controller.wheatSeed) if (ToDo(p)) act(p);
    }

    /// <summary>True when the point lies over the field (any of its areas), whatever its height.</summary>
    public bool InField(Vector3 p)
    {
        for (int i = 0; i < _areas.Count; i++)
        {
            var (area, box) = _areas[i];
            if (!area.SceneObject.ActiveInTree) continue;
            var local = area.InverseTransformPoint(p) - box.Center;
            if (MathF.Abs(local.X) <= box.Size.X / 2 && MathF.Abs(local.Z) <= box.Size.Z / 2) return true;
        }
        return false;
    }

    /// <summary>The nearest piece still to do, seen from just ahead of the vehicle, while the vehicle is in the field; else null.</summary>
    public SceneObject? NearestInField()
    {
        // A finished stage leaves its last piece standing: nothing more to lead to.
        if (!Working || vehicle == null || ColliderDetectionForMesh.isLevelCompleted) return null;
        var v = vehicle.Transform;
        if (!InField(v.Position)) return null;
        var from = v.Position + v.Forward * lookAhead;
        SceneObject? best = null;
        float bestD = float.MaxValue;
        Nearest(controller.seed, from, ref best, ref bestD);
        Nearest(controller.wheatSeed, from, ref best, ref bestD);
        return best;
    }

    private static void Nearest(List<SceneObject> pieces, Vector3 from, ref SceneObject? best, ref float bestD)
    {
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (!ToDo(p)) continue;
            var d = p.Transform.Position - from;
            float d2 = d.X * d.X + d.Z * d.Z;
            if (d2 < bestD)
            {
                bestD = d2;
                best = p;
            }
        }
    }

    /// <summary>Late frame, after the pieces of this frame are counted: the pins follow what is left.</summary>
    protected override void OnLateFrame()
    {
        if (!Working) return;
        float left = Left;
        Marking = left > 0f && left <= StageTotal() * markShare && !ColliderDetectionForMesh.isLevelCompleted;
        int used = 0;
        if (Marking)
        {
            _pulse += Clock.UnscaledDelta;
            float wave = MathF.Sin(_pulse * MathF.Tau * 1.4f);
            var scale = new Vector3(1f + 0.22f * wave);
            var lift = new Vector3(0f, _pieceTop + pinClearance + 0.3f * wave, 0f);
            used = Place(controller.seed, used, scale, lift);
            used = Place(controller.wheatSeed, used, scale, lift);
        }
        for (int i = used; i < _pins.Length; i++)
            if (_pins[i].ActiveSelf) _pins[i].SetActive(false);
    }

    private int Place(List<SceneObject> pieces, int used, Vector3 scale, Vector3 lift)
    {
        for (int i = 0; i < pieces.Count && used < _pins.Length; i++)
        {
            var p = pieces[i];
            if (!ToDo(p)) continue;
            var pin = _pins[used++];
            if (!pin.ActiveSelf) pin.SetActive(true);
            pin.Transform.Position = p.Transform.Position + lift;
            pin.Transform.LocalScale = scale;
        }
        return used;
    }

    /// <summary>The pins, shown or parked.</summary>
    public IReadOnlyList<SceneObject> Pins => _pins;
}

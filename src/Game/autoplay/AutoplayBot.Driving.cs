using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Input;

namespace SixFields.Game.Autoplay;

// The field level: lower the implement, drive toward the nearest piece still to count, hold the watering
// button, answer the level-complete and store panels, and drive the harvest to the selling point.
public sealed partial class AutoplayBot
{
    private int _levelStage = -1;
    private SceneObject? _target;
    private float _retarget, _stuckFor, _reverseFor;
    private bool _driving;
    private float _reverseSteer;

    private void FieldLevel(float dt)
    {
        // The job of this visit is fixed by the stage stored when it began.
        if (_levelStage < 0) _levelStage = FieldSlots.Selected?.StageCode ?? 0;

        // Panels first, as a player answers what is in front of them.
        if (_gestures.HandlerPoint("rentHarvester", out _))
        {
            StopDriving();
            if (Preferences.GetString(Keys.Harvester) == Keys.HarvesterNone)
            {
                bool buy = Preferences.GetInt(Keys.TotalCoins) >= 5000 + 500;
                TapHandler(buy ? "purchaseHarvester" : "rentHarvester", 1f);
            }
            else TapHandler("storeClosed", 1f);
            return;
        }
        if (TapHandler("levelComplete", 1.5f))
        {
            StopDriving();
            _levelStage = -1;
            return;
        }

        switch (_levelStage)
        {
            case Stage.Planted:
            case Stage.Watered:
                if (TapHandler("pressedPlough", 0.5f)) return;
                _driving = true;
                DriveStep(dt);
                break;
            case Stage.Seeded:
                StopDriving();
                if (_gestures.HandlerPoint("wateringButtonPressed", out var p))
                {
                    _gestures.Start(p, p, 16.5f);
                    _cooldown = 1f;
                }
                break;
            case Stage.Harvested:
                _driving = true;
                DriveStep(dt);
                break;
            default:
                TapBackOrMenu();
                break;
        }
    }

    private void StopDriving()
    {
        _driving = false;
        _target = null;
        _device.SetKey(Key.Up, false);
        _device.SetKey(Key.Down, false);
        _device.SetKey(Key.Left, false);
        _device.SetKey(Key.Right, false);
    }

    private void DriveStep(float dt)
    {
        if (!_driving) return;
        var vc = SceneObject.FindFirst<vehicleController>();
        var chassis = vc?.rbody?.Transform;
        if (vc == null || chassis == null) { StopDriving(); return; }
        var reference = SceneObject.Find("Plough")?.Transform ?? chassis;

        _retarget -= dt;
        if (_target == null || _retarget <= 0f || !StillToCount(_target))
        {
            _target = PickTarget(reference.Position, chassis.Forward);
            _retarget = 0.25f;
        }
        if (_target == null) { HoldKeys(false, false, false, false); return; }

        var to = AimPoint(reference.Position) - reference.Position;
        var local = chassis.InverseTransformDirection(to);
        float angle = MathF.Atan2(local.X, local.Z) * MathX.Rad2Deg;
        float speed = vc.rbody!.Velocity.Length();

        if (_reverseFor > 0f)
        {
            _reverseFor -= dt;
            HoldKeys(false, true, _reverseSteer < 0, _reverseSteer > 0);
            return;
        }
        _stuckFor = speed < 0.4f ? _stuckFor + dt : 0f;
        if (_stuckFor > 1.5f)
        {
            // Nose in a fence or a post: back out, turning the other way.
            _stuckFor = 0f;
            _reverseFor = 1.2f;
            _reverseSteer = angle > 0 ? -1 : 1;
            return;
        }
        bool sharp = MathF.Abs(angle) > 60f;
        bool throttle = !sharp || speed < 3f;
        HoldKeys(throttle, false, angle < -6f, angle > 6f);
    }

    private void HoldKeys(bool up, bool down, bool left, bool right)
    {
        _device.SetKey(Key.Up, up);
        _device.SetKey(Key.Down, down);
        _device.SetKey(Key.Left, left);
        _device.SetKey(Key.Right, right);
    }

    private string TargetTag => _levelStage switch
    {
        Stage.Planted => "seed",
        Stage.Watered => "cuttingReady",
        _ => "",
    };

    private bool StillToCount(SceneObject o) =>
        _levelStage == Stage.Harvested ? !o.IsDestroyed && o.ActiveInTree : Countable(o, TargetTag);

    /// <summary>A piece the implement can still count: tagged for this stage, with a collider that meets it.</summary>
    private static bool Countable(SceneObject o, string tag) =>
        o.CompareTag(tag) && o.ActiveInTree && o.Get<SixFields.Engine.Physics.Collider>() is { IsActive: true };

    // Rows run along z; the bot works one lane (a column of pieces at one x) at a time, end to end, as a
    // farmer sweeps a field, instead of chasing single pieces.
    private float _laneX;
    private bool _hasLane;
    private float _laneDir = 1f;
    private const float LaneHalfWidth = 0.9f;

    private SceneObject? PickTarget(Vector3 from, Vector3 forward)
    {
        if (_levelStage == Stage.Harvested) return SceneObject.Find("SellingPoint");
        string tag = TargetTag;
        if (_hasLane)
        {
            var ahead = NearestInLane(tag, from, ahead: true);
            if (ahead != null) return ahead;
            var behind = NearestInLane(tag, from, ahead: false);
            if (behind != null) { _laneDir = -_laneDir; return behind; }
            _hasLane = false;
        }
        // A new lane: the nearest piece left, across first, so the next lane is the neighbouring one.
        SceneObject? best = null;
        float bestScore = float.MaxValue;
        var all = _rt.Objects.All;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (!Countable(o, tag)) continue;
            var p = o.Transform.Position;
            float score = MathF.Abs(p.X - from.X) * 3f + MathF.Abs(p.Z - from.Z) * 0.5f;
            if (score < bestScore) { bestScore = score; best = o; }
        }
        if (best == null) return null;
        _hasLane = true;
        _laneX = best.Transform.Position.X;
        _laneDir = best.Transform.Position.Z >= from.Z ? 1f : -1f;
        return best;
    }

    private SceneObject? NearestInLane(string tag, Vector3 from, bool ahead)
    {
        SceneObject? best = null;
        float bestDist = float.MaxValue;
        var all = _rt.Objects.All;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (!Countable(o, tag)) continue;
            var p = o.Transform.Position;
            if (MathF.Abs(p.X - _laneX) > LaneHalfWidth) continue;
            float along = (p.Z - from.Z) * _laneDir;
            if (ahead ? along < -0.5f : along >= -0.5f) continue;
            float d = MathF.Abs(along);
            if (d < bestDist) { bestDist = d; best = o; }
        }
        return best;
    }

    /// <summary>Where to steer: a point a little ahead on the lane, so the implement runs down the row's middle.</summary>
    private Vector3 AimPoint(Vector3 from)
    {
        var t = _target!.Transform.Position;
        if (_levelStage == Stage.Harvested || !_hasLane) return t;
        float offLane = MathF.Abs(from.X - _laneX);
        float lead = MathF.Max(3f, offLane * 1.5f);
        float z = from.Z + _laneDir * lead;
        // Never aim past the piece's row end by much; the lane's end is where the turn begins.
        if ((z - t.Z) * _laneDir > 2f) z = t.Z + _laneDir * 2f;
        return new Vector3(_laneX, t.Y, z);
    }
}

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
    private readonly FenceRoute _fence = new();

    // Game seconds since the implement went down in this visit; below 0 while no stage is being driven.
    private float _stageClock = -1f;
    private readonly List<StageTime> _stageTimes = new();

    /// <summary>Each driving stage finished in this run: game seconds from lowering the implement to the level-complete panel.</summary>
    public IReadOnlyList<StageTime> StageTimes => _stageTimes;

    private void TimeStage()
    {
        if (_stageClock < 0f) return;
        if (_scene != GameScenes.FieldLevel) { _stageClock = -1f; return; }
        _stageClock += _rt.Clock.Delta;
        if (!ColliderDetectionForMesh.isLevelCompleted) return;
        _stageTimes.Add(new StageTime(selectionOfField.field, _levelStage, _stageClock));
        Say($"{selectionOfField.field} {(_levelStage == Stage.Planted ? "seeded" : "harvested")} in {_stageClock:F1} s");
        _stageClock = -1f;
    }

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
                if (TapHandler("pressedPlough", 0.5f)) { _stageClock = 0f; return; }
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
        _casual.Clear();
        HoldKeys(DriveKeys.None);
    }

    private void DriveStep(float dt)
    {
        if (!_driving) return;
        var vc = SceneObject.FindFirst<vehicleController>();
        var chassis = vc?.rbody?.Transform;
        if (vc == null || chassis == null) { StopDriving(); return; }
        var reference = SceneObject.Find("Plough")?.Transform ?? chassis;
        var keys = Decide(dt, vc, chassis, reference);
        // A person's hands follow what they saw a moment ago.
        if (Driver == AutoplayDriver.Casual) keys = _casual.Delayed(keys, dt);
        HoldKeys(keys);
    }

    private DriveKeys Decide(float dt, vehicleController vc, Transform chassis, Transform reference)
    {
        _retarget -= dt;
        bool lost = _target == null || !StillToCount(_target);
        if (lost && _target != null && Driver == AutoplayDriver.Casual) _casual.Reached();
        if (lost || _retarget <= 0f)
        {
            _target = Driver == AutoplayDriver.Casual && _levelStage != Stage.Harvested
                ? CasualTarget(chassis)
                : PickTarget(reference.Position, chassis.Forward);
            _retarget = Driver == AutoplayDriver.Casual ? 2f : 0.25f;
        }
        if (_target == null) return DriveKeys.None;

        // Steered from the driver's seat: the implement trails behind and swings the other way in a turn.
        var aim = Driver == AutoplayDriver.Casual && _levelStage != Stage.Harvested ? _target.Transform.Position : AimPoint(chassis.Position);
        // The selling run has its own way out through both gates.
        if (_levelStage != Stage.Harvested) aim = _fence.Route(chassis.Position, aim);
        var local = chassis.InverseTransformDirection(aim - chassis.Position);
        float angle = MathF.Atan2(local.X, local.Z) * MathX.Rad2Deg;
        float speed = vc.rbody!.Velocity.Length();

        if (_reverseFor > 0f)
        {
            _reverseFor -= dt;
            return DriveKeys.Down | (_reverseSteer < 0 ? DriveKeys.Left : _reverseSteer > 0 ? DriveKeys.Right : DriveKeys.None);
        }
        _stuckFor = speed < 0.4f ? _stuckFor + dt : 0f;
        if (_stuckFor > 1.5f)
        {
            // Nose in a fence or a post: back out, turning the other way.
            _stuckFor = 0f;
            _reverseFor = 1.2f;
            _reverseSteer = angle > 0 ? -1 : 1;
            return DriveKeys.Down;
        }
        float deadband = 6f;
        if (Driver == AutoplayDriver.Casual)
        {
            if (_casual.Overshooting(dt)) return DriveKeys.Up;
            // Circling a piece inside the turn: run on straight, then come back at it square.
            if (_casual.Circling(MathF.Abs(angle) > 50f && local.Length() < 8f, dt)) return DriveKeys.Up;
            angle += _casual.SteerNoise(dt);
            deadband = _casual.Deadband;
        }
        // A sharp turn (a lane's end) is taken slowly: off the throttle, and braking while still fast.
        bool sharp = MathF.Abs(angle) > 60f;
        bool throttle = !sharp || speed < 3f;
        // Near the fence, slow down as a driver does before the headland turn.
        bool fenceClose = _fence.RoomAhead(chassis.Position, chassis.Forward) < speed * 0.45f + 2f && speed > 4f;
        bool brake = (sharp && speed > 5f) || fenceClose;
        if (fenceClose) throttle = false;
        return (throttle ? DriveKeys.Up : brake ? DriveKeys.Down : DriveKeys.None)
             | (angle < -deadband ? DriveKeys.Left : DriveKeys.None)
             | (angle > deadband ? DriveKeys.Right : DriveKeys.None);
    }

    private void HoldKeys(DriveKeys keys)
    {
        _device.SetKey(Key.Up, (keys & DriveKeys.Up) != 0);
        _device.SetKey(Key.Down, (keys & DriveKeys.Down) != 0);
        _device.SetKey(Key.Left, (keys & DriveKeys.Left) != 0);
        _device.SetKey(Key.Right, (keys & DriveKeys.Right) != 0);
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

    // Rows run along z; the bot works one lane (a band of columns as wide as the implement) at a time, end to
    // end, as a farmer sweeps a field, instead of chasing single pieces.
    private float _laneX;
    private bool _hasLane;
    private float _laneDir = 1f;
    private float _laneHalfWidth = 0.9f;

    /// <summary>Half the implement's working width, as a driver knows their own drill.</summary>
    private static float ImplementHalfWidth()
    {
        var plough = SceneObject.Find("Plough");
        var box = plough?.Get<SixFields.Engine.Physics.BoxCollider>();
        return box == null ? 1f : box.Size.X * plough!.Transform.LossyScale.X * 0.5f;
    }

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
        // The band starts at that piece and reaches over the neighbours on the side where more are left.
        float bx = best.Transform.Position.X;
        int left = 0, right = 0;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (!Countable(o, tag)) continue;
            float x = o.Transform.Position.X;
            if (x > bx + 0.5f) right++;
            else if (x < bx - 0.5f) left++;
        }
        float half = ImplementHalfWidth();
        float shift = MathF.Max(0f, half - 1f);
        _hasLane = true;
        _laneHalfWidth = MathF.Max(0.9f, half - 0.3f);
        _laneX = bx + (right >= left ? shift : -shift);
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
            if (MathF.Abs(p.X - _laneX) > _laneHalfWidth) continue;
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
        if (_levelStage == Stage.Harvested) return _fence.TowardMarket(from, t);
        if (!_hasLane) return t;
        float offLane = MathF.Abs(from.X - _laneX);
        float lead = MathF.Max(5f, offLane * 1.5f);
        float z = from.Z + _laneDir * lead;
        // Never aim far past the lane's last piece (the implement trails the seat by a few metres); the lane's
        // end is where the turn begins.
        if ((z - t.Z) * _laneDir > 4f) z = t.Z + _laneDir * 4f;
        if ((z - from.Z) * _laneDir < 3f) z = from.Z + _laneDir * 3f;
        return new Vector3(_laneX, t.Y, z);
    }
}

/// <summary>One driven stage: the slot, the stage code it started at (1 seeding, 3 harvest), and its game seconds.</summary>
public readonly record struct StageTime(string Slot, int Stage, float Seconds);

/// <summary>The arrow keys held for driving.</summary>
[Flags]
internal enum DriveKeys : byte
{
    None = 0,
    Up = 1,
    Down = 2,
    Left = 4,
    Right = 8,
}

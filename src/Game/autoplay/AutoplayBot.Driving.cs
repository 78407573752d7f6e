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
        _hasLane = false;
        _lanes.Clear();
        _casual.Clear();
        HoldKeys(DriveKeys.None);
    }

    private void DriveStep(float dt)
    {
        if (!_driving) return;
        var vc = SceneObject.FindFirst<vehicleController>();
        var chassis = vc?.rbody?.Transform;
        if (vc == null || chassis == null) { StopDriving(); return; }
        var keys = Decide(dt, vc, chassis, WorkingPoint(chassis));
        // A person's hands follow what they saw a moment ago.
        if (Driver == AutoplayDriver.Casual) keys = _casual.Delayed(keys, dt);
        HoldKeys(keys);
    }

    private DriveKeys Decide(float dt, vehicleController vc, Transform chassis, Vector3 work)
    {
        _retarget -= dt;
        bool lost = _target == null || !StillToCount(_target);
        if (lost && _target != null && Driver == AutoplayDriver.Casual) _casual.Reached();
        if (lost || _retarget <= 0f)
        {
            _target = Driver == AutoplayDriver.Casual && _levelStage != Stage.Harvested
                ? CasualTarget(chassis)
                : PickTarget(work, chassis.Forward);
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
        // Down to turning speed by the lane's end, so the headland turn is tight.
        if (Driver == AutoplayDriver.Lanes && _hasLane && _levelStage != Stage.Harvested && !sharp)
        {
            float allowed = MathF.Sqrt(TurnSpeed * TurnSpeed + 2f * Braking * MathF.Max(0f, LaneLeft(work)));
            if (speed > allowed) throttle = false;
            if (speed > allowed + 1f) brake = true;
        }
        return (throttle ? DriveKeys.Up : brake ? DriveKeys.Down : DriveKeys.None)
             | (angle < -deadband ? DriveKeys.Left : DriveKeys.None)
             | (angle > deadband ? DriveKeys.Right : DriveKeys.None);
    }

    /// <summary>The speed a headland turn is taken at, and the slowing the bot counts on when braking for it (m/s, m/s²).</summary>
    private const float TurnSpeed = 5f, Braking = 9f;

    // The player's driving keys, whatever they are bound to.
    private void HoldKeys(DriveKeys keys)
    {
        var b = _rt.Input.Bindings;
        _device.SetKey(b[KeySlot.Forward], (keys & DriveKeys.Up) != 0);
        _device.SetKey(b[KeySlot.Back], (keys & DriveKeys.Down) != 0);
        _device.SetKey(b[KeySlot.Left], (keys & DriveKeys.Left) != 0);
        _device.SetKey(b[KeySlot.Right], (keys & DriveKeys.Right) != 0);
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

    // Rows run along z; the bot works one lane (a strip as wide as the implement) at a time, end to end, as a
    // farmer sweeps a field, instead of chasing single pieces. The strips are laid over the pieces once per stage,
    // side by side, so each pass takes in whole columns and none is left for a second pass.
    private readonly List<float> _lanes = new();
    private float _laneX;
    private bool _hasLane;
    private float _laneDir = 1f;
    private float _laneHalfWidth = 0.9f;
    // The lane's last piece still to do, along the way it is driven: where the headland turn begins.
    private float _laneEndZ;

    /// <summary>Half the implement's working width, as a driver knows their own drill.</summary>
    private static float ImplementHalfWidth()
    {
        var plough = SceneObject.Find("Plough");
        var box = plough?.Get<SixFields.Engine.Physics.BoxCollider>();
        return box == null ? 1f : box.Size.X * plough!.Transform.LossyScale.X * 0.5f;
    }

    /// <summary>The middle of the implement's working area (the header's, in the harvest), on the ground.</summary>
    private static Vector3 WorkingPoint(Transform fallback)
    {
        var plough = SceneObject.Find("Plough");
        if (plough == null) return fallback.Position;
        var box = plough.Get<SixFields.Engine.Physics.BoxCollider>();
        return box == null ? plough.Transform.Position : plough.Transform.TransformPoint(box.Center);
    }

    /// <summary>Strips as wide as the implement laid side by side over the pieces still to do, centred on them.</summary>
    private void PlanLanes(string tag)
    {
        _lanes.Clear();
        float min = float.MaxValue, max = float.MinValue;
        var all = _rt.Objects.All;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (!Countable(o, tag)) continue;
            float x = o.Transform.Position.X;
            min = MathF.Min(min, x);
            max = MathF.Max(max, x);
        }
        if (min > max) return;
        float width = 2f * ImplementHalfWidth();
        // A piece needs a little room inside its strip's edge; a strip more only when the pieces spread wider.
        int n = Math.Max(1, (int)MathF.Ceiling((max - min + 0.8f) / width - 0.01f));
        float mid = (min + max) * 0.5f;
        for (int k = 0; k < n; k++) _lanes.Add(mid + (k - (n - 1) * 0.5f) * width);
        _laneHalfWidth = width * 0.5f;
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
        if (_lanes.Count == 0) PlanLanes(tag);
        // The next strip: the nearest across that still has pieces (the neighbour, as a rule).
        int lane = -1;
        float bestAcross = float.MaxValue;
        for (int k = 0; k < _lanes.Count; k++)
        {
            float across = MathF.Abs(_lanes[k] - from.X);
            if (across >= bestAcross || !AnyInStrip(tag, _lanes[k])) continue;
            bestAcross = across;
            lane = k;
        }
        if (lane < 0)
        {
            // Pieces outside every strip (none as the field is laid out): lay the strips again over what is left.
            _lanes.Clear();
            return null;
        }
        _laneX = _lanes[lane];
        // Into the strip from its nearer end.
        SceneObject? best = null;
        float bestAlong = float.MaxValue;
        var all = _rt.Objects.All;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (!Countable(o, tag)) continue;
            var p = o.Transform.Position;
            if (MathF.Abs(p.X - _laneX) > _laneHalfWidth) continue;
            float d = MathF.Abs(p.Z - from.Z);
            if (d < bestAlong) { bestAlong = d; best = o; }
        }
        if (best == null) return null;
        _hasLane = true;
        _laneDir = best.Transform.Position.Z >= from.Z ? 1f : -1f;
        NearestInLane(tag, from, ahead: true);
        return best;
    }

    private bool AnyInStrip(string tag, float x)
    {
        var all = _rt.Objects.All;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (Countable(o, tag) && MathF.Abs(o.Transform.Position.X - x) <= _laneHalfWidth) return true;
        }
        return false;
    }

    /// <summary>The nearest piece of the lane ahead of (or behind) <paramref name="from"/>; ahead, also notes the lane's last piece.</summary>
    private SceneObject? NearestInLane(string tag, Vector3 from, bool ahead)
    {
        SceneObject? best = null;
        float bestDist = float.MaxValue, farthest = float.MinValue;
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
            if (ahead && along > farthest) { farthest = along; _laneEndZ = p.Z; }
        }
        return best;
    }

    /// <summary>Metres left to the lane's last piece from the working point; below 0 once it is passed.</summary>
    private float LaneLeft(Vector3 work) => (_laneEndZ - work.Z) * _laneDir;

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

using System.Numerics;
using SixFields.Engine;

namespace SixFields.Game.Autoplay;

/// <summary>
/// The field's fence as a driver sees it: a rectangle that lets the vehicle in and out only at its north and
/// south gates. Steering goals on the other side of it are replaced by the way through the nearer gate.
/// </summary>
internal sealed class FenceRoute
{
    private bool _known;
    private float _x0, _x1, _z0, _z1, _gateX, _gateHalf;

    /// <summary>Reads the fence of the scene just loaded (none: goals are taken as they are).</summary>
    public void Look()
    {
        var west = SceneObject.Find("fenceWest");
        var east = SceneObject.Find("fenceEast");
        var northWest = SceneObject.Find("fenceNorthWest");
        var northEast = SceneObject.Find("fenceNorthEast");
        var southWest = SceneObject.Find("fenceSouthWest");
        _known = west != null && east != null && northWest != null && northEast != null && southWest != null;
        if (!_known) return;
        _x0 = west!.Transform.Position.X;
        _x1 = east!.Transform.Position.X;
        _z1 = northWest!.Transform.Position.Z;
        _z0 = southWest!.Transform.Position.Z;
        _gateX = (northWest.Transform.Position.X + northEast!.Transform.Position.X) * 0.5f;
        // The gap between the two north runs, read from their ends.
        float westEnd = northWest.Get<Engine.Physics.BoxCollider>() is { } b ? northWest.Transform.Position.X + b.Size.X * 0.5f : _gateX - 2f;
        _gateHalf = MathF.Max(1f, _gateX - westEnd);
    }

    private bool Inside(Vector3 p) => p.X > _x0 && p.X < _x1 && p.Z > _z0 && p.Z < _z1;

    /// <summary>The goal itself when the fence does not stand between; otherwise the next point on the way through a gate.</summary>
    public Vector3 Route(Vector3 from, Vector3 goal)
    {
        if (!_known) return goal;
        bool fromInside = Inside(from);
        if (fromInside == Inside(goal)) return goal;
        float gateZ = MathF.Abs(from.Z - _z1) < MathF.Abs(from.Z - _z0) ? _z1 : _z0;
        float outward = gateZ == _z1 ? 1f : -1f;
        var gate = new Vector3(_gateX, goal.Y, gateZ);
        var outer = gate + new Vector3(0f, 0f, outward * 5f);
        var inner = gate - new Vector3(0f, 0f, outward * 5f);
        bool inGate = MathF.Abs(from.X - _gateX) < _gateHalf - 1.2f && MathF.Abs(from.Z - gateZ) < 5f;
        if (inGate) return fromInside ? outer : inner;
        return fromInside ? inner : outer;
    }

    /// <summary>Metres to the fence straight ahead from a point inside it (no fence known, or outside it: no limit).</summary>
    public float RoomAhead(Vector3 from, Vector3 forward)
    {
        if (!_known || !Inside(from)) return float.MaxValue;
        float room = float.MaxValue;
        if (forward.X > 1e-3f) room = MathF.Min(room, (_x1 - from.X) / forward.X);
        if (forward.X < -1e-3f) room = MathF.Min(room, (_x0 - from.X) / forward.X);
        // The gates are open: only the fence runs either side of them stop the vehicle.
        bool inGateLine = MathF.Abs(from.X - _gateX) < _gateHalf - 1.2f;
        if (!inGateLine && forward.Z > 1e-3f) room = MathF.Min(room, (_z1 - from.Z) / forward.Z);
        if (!inGateLine && forward.Z < -1e-3f) room = MathF.Min(room, (_z0 - from.Z) / forward.Z);
        return room;
    }

    /// <summary>The selling run: from the start south of the field, up the road through both gates, then on to the market.</summary>
    public Vector3 TowardMarket(Vector3 from, Vector3 market)
    {
        if (!_known) return market;
        bool southOfNorthGate = from.Z < _z1 + 3f && from.X > _x0 - 3f && from.X < _x1 + 3f;
        if (!southOfNorthGate) return market;
        var beyond = new Vector3(_gateX, market.Y, _z1 + 6f);
        // Line up on the road first when off to one side of it, so the vehicle meets each gate square on.
        if (MathF.Abs(from.X - _gateX) > _gateHalf - 1.5f && (from.Z < _z0 || Inside(from)))
            return new Vector3(_gateX, market.Y, from.Z + 5f);
        return beyond;
    }
}

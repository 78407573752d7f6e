using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Platform;
using SixFields.Engine.Rendering;

namespace SixFields.Game;

/// <summary>
/// Makes a flat icon follow the finger and drops it on a target found by name: crop icons plant their field on
/// the farm map, produce icons sell at the market. On release the icon jumps back to where it was picked up.
/// </summary>
public partial class Drag
{
    /// <summary>Screen depth of the pointer; only z is used.</summary>
    public Vector3 screenPoint;

    /// <summary>Icon position minus the pointer's world point at the press, so the grab point stays under the finger.</summary>
    public Vector3 offset;

    public event Action? ActionDownEvent;
    public event Action? ActionMoveEvent;
    public event Action? ActionUpEvent;

    /// <summary>Where produce icons are dropped to be sold.</summary>
    public const string SellTarget = "DumpRect";

    /// <summary>The sorting order a crop icon takes once it has been dropped on its field.</summary>
    public const int PlantedSortingOrder = -10;

    // One message per press about a missing target, not one per frame.
    private bool _reportedMissing;

    /// <summary>Start-up: remember where this icon sits, for the release.</summary>
    protected override void OnStartup()
    {
        var p = Transform.Position;
        setPosOnUP = new Vector2(p.X, p.Y);
        ActionDownEvent?.Invoke();
    }

    /// <summary>Press: keep the grab point and the place to return to.</summary>
    protected override void OnPress()
    {
        var p = Transform.Position;
        offset = p - PointerWorld();
        setPosOnUP = new Vector2(p.X, p.Y);
        _reportedMissing = false;
        ActionDownEvent?.Invoke();
    }

    /// <summary>Drag step: follow the pointer, then try every drop target of this icon.</summary>
    protected override void OnDrag()
    {
        var pos = PointerWorld() + offset;
        Transform.Position = pos;
        // Each icon has one drop target: a crop icon its field's drop area, a produce icon the market's basket.
        string name = SceneObject.Name;
        foreach (var slot in FieldSlots.All)
        {
            if (string.Equals(slot.CropIcon, name, StringComparison.Ordinal) && Inside(slot.DropArea, pos)) Plant(slot);
            if (string.Equals(slot.Produce, name, StringComparison.Ordinal) && Inside(SellTarget, pos)) Sell();
        }
        ActionMoveEvent?.Invoke();
    }

    /// <summary>Release: back to the press position, at depth 0.</summary>
    protected override void OnRelease()
    {
        App.CursorVisible = true;
        Transform.Position = new Vector3(setPosOnUP.X, setPosOnUP.Y, 0f);
        ActionUpEvent?.Invoke();
    }

    private Vector3 PointerWorld()
    {
        var cam = Camera.Main;
        var p = Runtime.Input.PointerPosition;
        if (cam == null) return new Vector3(p.X, p.Y, screenPoint.Z);
        return cam.ScreenToWorld(new Vector3(p.X, p.Y, screenPoint.Z));
    }

    /// <summary>Strictly inside the target renderer's box in x and y (an edge does not count).</summary>
    private bool Inside(string target, Vector3 pos)
    {
        var o = SceneObject.Find(target);
        var r = o?.Get<Renderer>();
        if (r == null)
        {
            Missing(o == null ? $"no object named \"{target}\"" : $"\"{target}\" has no renderer");
            return false;
        }
        var b = r.WorldBounds;
        var min = b.Min;
        var max = b.Max;
        return min.X < pos.X && pos.X < max.X && min.Y < pos.Y && pos.Y < max.Y;
    }

    /// <summary>This crop icon dropped on its field (the keys plant through here too).</summary>
    internal void Plant(FieldSlot slot)
    {
        var selection = SceneObject.Find("selection")?.Get<selectionOfField>();
        if (selection == null)
        {
            Missing("no object named \"selection\" with the farm map");
            return;
        }
        selection.Planting(slot);
        var sprite = Get<SpriteRenderer>();
        if (sprite != null) sprite.SortingOrder = PlantedSortingOrder;
    }

    private void Missing(string what)
    {
        if (_reportedMissing) return;
        _reportedMissing = true;
        Log.Line($"drag of \"{SceneObject.Name}\": {what}; the drop does nothing");
    }
}

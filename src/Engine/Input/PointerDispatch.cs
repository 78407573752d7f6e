using System.Numerics;

namespace SixFields.Engine.Input;

// Stage 4: a press goes to the UI when a UI element there takes clicks, else to the topmost collider.
public sealed partial class InputSystem
{
    private readonly List<IPointerPicker> _pickers = new();
    private readonly List<IPointerLayer> _layers = new();
    private readonly List<IScreenLocator> _locators = new();
    private readonly List<Behaviour> _hookScratch = new();
    private IPointerLayer? _pressedLayer;
    private SceneObject? _pressedObject;

    /// <summary>The object that took the current press (null when none, or when the UI took it).</summary>
    public SceneObject? PressedObject => _pressedObject;

    /// <summary>Registered by the physics world and the 2D layer; asked in registration order for ties.</summary>
    public void AddPicker(IPointerPicker picker) { if (!_pickers.Contains(picker)) _pickers.Add(picker); }
    public void RemovePicker(IPointerPicker picker) => _pickers.Remove(picker);

    /// <summary>UI canvases register here while enabled; kept by order, the highest asked first.</summary>
    public void AddLayer(IPointerLayer layer)
    {
        if (_layers.Contains(layer)) return;
        int i = 0;
        while (i < _layers.Count && _layers[i].Order <= layer.Order) i++;
        _layers.Insert(i, layer);
    }
    public void RemoveLayer(IPointerLayer layer)
    {
        _layers.Remove(layer);
        if (_pressedLayer == layer) _pressedLayer = null;
    }

    public IReadOnlyList<IPointerLayer> Layers => _layers;

    /// <summary>Registered by the main camera's owner; input scripts aim at world objects through it.</summary>
    public void AddLocator(IScreenLocator locator) { if (!_locators.Contains(locator)) _locators.Add(locator); }
    public void RemoveLocator(IScreenLocator locator) => _locators.Remove(locator);

    /// <summary>Where the object shows on screen, through the first locator that can tell.</summary>
    public bool TryLocate(SceneObject target, out Vector2 point)
    {
        for (int i = 0; i < _locators.Count; i++)
            if (_locators[i].TryGetScreenPoint(target, out point)) return true;
        point = default;
        return false;
    }

    /// <summary>The topmost collider object under the point: highest sorting order, the earlier picker on ties.</summary>
    public bool TryPick(Vector2 point, out SceneObject? hit)
    {
        hit = null;
        int best = 0;
        for (int i = 0; i < _pickers.Count; i++)
        {
            if (!_pickers[i].TryPick(point, out var h, out int order) || h == null) continue;
            if (hit == null || order > best) { hit = h; best = order; }
        }
        return hit != null;
    }

    private void HoverLayers()
    {
        for (int i = 0; i < _layers.Count; i++) _layers[i].Hover(State.Pointer, State.PointerHeld);
    }

    /// <summary>Stage 4 of the frame.</summary>
    internal void DispatchPointer()
    {
        var p = State.Pointer;
        if (PointerDown)
        {
            _pressedLayer = null;
            _pressedObject = null;
            for (int i = _layers.Count - 1; i >= 0; i--)
            {
                if (!_layers[i].TryPress(p)) continue;
                _pressedLayer = _layers[i];
                break;
            }
            if (_pressedLayer == null && TryPick(p, out var hit) && hit != null)
            {
                _pressedObject = hit;
                CallPointerHook(hit, PointerHook.Press);
            }
            return;
        }
        if (PointerHeld)
        {
            _pressedLayer?.Drag(p);
            if (_pressedObject != null) CallPointerHook(_pressedObject, PointerHook.Drag);
            return;
        }
        if (PointerUp)
        {
            var layer = _pressedLayer;
            var obj = _pressedObject;
            _pressedLayer = null;
            _pressedObject = null;
            layer?.Release(p);
            if (obj != null) CallPointerHook(obj, PointerHook.Release);
        }
    }

    private enum PointerHook { Press, Drag, Release }

    private void CallPointerHook(SceneObject o, PointerHook hook)
    {
        if (o.IsDestroyed || !o.ActiveInTree) return;
        // Copy first: a handler may add or remove components on its own object.
        _hookScratch.Clear();
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && (b.HookSet & Hooks.Pointer) != 0) _hookScratch.Add(b);
        for (int i = 0; i < _hookScratch.Count; i++)
        {
            var b = _hookScratch[i];
            if (!b.IsActiveAndEnabled) continue;
            try
            {
                switch (hook)
                {
                    case PointerHook.Press: b.OnPress(); break;
                    case PointerHook.Drag: b.OnDrag(); break;
                    default: b.OnRelease(); break;
                }
            }
            catch (Exception e) { _rt.ReportError(b, hook.ToString().ToLowerInvariant(), e); }
        }
        _hookScratch.Clear();
    }
}

/*
 * Links the input system to the scene's colliders through three small adapters, registered from
 * the Runtime constructor. The two pickers turn a screen point into the object hit and its sorting
 * order; the locator goes the other way, from an object to its screen point. Each looks up
 * Camera.Main on every call, so a change of main camera needs no new registration.
 */
using System.Numerics;
using SixFields.Engine.Input;
using SixFields.Engine.Rendering;

namespace SixFields.Engine;

// Presses reach colliders through the main camera: 2D colliders by a point query on the map plane,
// 3D colliders by the screen ray. Both only look when their world exists.
public sealed partial class Runtime
{
    private void RegisterPickers()
    {
        Input.AddPicker(new Layer2DPicker(this));
        Input.AddPicker(new World3DPicker(this));
        Input.AddLocator(new CameraLocator());
    }

    private sealed class Layer2DPicker(Runtime rt) : IPointerPicker
    {
        public bool TryPick(Vector2 screenPoint, out SceneObject hit, out int sortingOrder)
        {
            hit = null!;
            sortingOrder = 0;
            // Tested before Layer2D is read, because that getter creates the layer and a mere
            // press would bring one into being.
            if (!rt.HasLayer2D) return false;
            var cam = Camera.Main;
            if (cam == null) return false;
            // The map lies on z = 0 in front of the camera.
            float depth = MathF.Abs(cam.Transform.Position.Z);
            // A camera at z = -10 gives depth 10, which puts the point on the map plane when it
            // looks straight along z.
            var w = cam.ScreenToWorld(new Vector3(screenPoint, depth));
            var c = rt.Layer2D.PointQuery(new Vector2(w.X, w.Y));
            if (c == null) return false;
            hit = c.SceneObject;
            sortingOrder = c.EffectiveSortingOrder;
            return true;
        }
    }

    private sealed class World3DPicker(Runtime rt) : IPointerPicker
    {
        public bool TryPick(Vector2 screenPoint, out SceneObject hit, out int sortingOrder)
        {
            hit = null!;
            sortingOrder = InputSystem.WorldOrder;
            if (!rt.HasPhysics) return false;
            var cam = Camera.Main;
            if (cam == null) return false;
            var ray = cam.ScreenPointToRay(screenPoint);
            if (!SixFields.Engine.Physics.PhysicsQuery.Raycast(ray.Origin, ray.Direction, out var h, cam.Far)) return false;
            hit = h.SceneObject;
            return true;
        }
    }

    private sealed class CameraLocator : IScreenLocator
    {
        public bool TryGetScreenPoint(SceneObject target, out Vector2 screenPoint)
        {
            screenPoint = default;
            var cam = Camera.Main;
            if (cam == null) return false;
            var s = cam.WorldToScreen(target.Transform.Position);
            screenPoint = new Vector2(s.X, s.Y);
            // Only depth decides the result: a point off the window's sides still returns true,
            // and screenPoint is filled even on false.
            return cam.Orthographic ? s.Z >= cam.Near && s.Z <= cam.Far : s.Z > 0;
        }
    }
}

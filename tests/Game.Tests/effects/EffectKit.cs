using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Rendering;

namespace SixFields.Game.Tests.Effects;

/// <summary>Small scenes built in the test itself, on the real runtime with no scene loaded.</summary>
public static class EffectKit
{
    public static SceneObject Thing(string name, Vector3 at, SceneObject? parent = null)
    {
        var o = SceneObject.Create(name, parent);
        o.Transform.Position = at;
        return o;
    }

    public static MeshRenderer Cube(SceneObject parent, string name, Vector3 at, float size = 0.5f)
    {
        var o = Thing(name, at, parent);
        var r = o.Add<MeshRenderer>();
        r.Mesh = MeshShapes.Box(size);
        r.SharedMaterial = new Material("cube");
        return r;
    }

    /// <summary>A camera at the origin looking along +z, seeing what stands in front of it.</summary>
    public static Camera CameraLooking(Vector3 at, Vector3 towards)
    {
        var o = Thing("camera", at);
        o.Transform.LookAt(towards);
        return o.Add<Camera>();
    }
}

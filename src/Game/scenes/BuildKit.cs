using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Rendering;

namespace SixFields.Game;

/// <summary>
/// The few placing steps every scene builder shares: put an object somewhere, hang a mesh or a sprite on it.
/// The art itself comes from art/; a builder only says where it goes.
/// </summary>
public static class BuildKit
{
    /// <summary>Puts the object at a world position, turned about the upright by <paramref name="yaw"/> degrees.</summary>
    public static void Place(SceneObject o, Vector3 position, float yaw = 0f)
    {
        o.Transform.Position = position;
        if (yaw != 0f) o.Transform.EulerAngles = new Vector3(0, yaw, 0);
    }

    /// <summary>
    /// Puts a flat-map object at a point of the map. Depth follows the sorting order, so nearer layers draw on top;
    /// order 0 stays at depth 0, where a dragged icon is put back on release.
    /// </summary>
    public static void Place(SceneObject o, Vector2 at, int order) =>
        o.Transform.Position = new Vector3(at.X, at.Y, order == 0 ? 0f : -order * 0.05f);

    /// <summary>A new object at a position in its parent's space.</summary>
    public static SceneObject Child(string name, SceneObject? parent, Vector3 localPosition)
    {
        var o = SceneObject.Create(name, parent);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    /// <summary>Draws the mesh with the material on the object.</summary>
    public static MeshRenderer Draw(SceneObject o, Mesh mesh, Material material)
    {
        var r = o.Add<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>A new object at a world position (turned by <paramref name="yaw"/> degrees) showing the mesh.</summary>
    public static SceneObject Visual(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, float yaw = 0f)
    {
        var o = SceneObject.Create(name, parent);
        Place(o, position, yaw);
        Draw(o, mesh, material);
        return o;
    }

    /// <summary>A new object at a world position and rotation showing the mesh.</summary>
    public static SceneObject Visual(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Quaternion rotation)
    {
        var o = SceneObject.Create(name, parent);
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        Draw(o, mesh, material);
        return o;
    }

    /// <summary>A new object at a world position showing one sprite of the collection, drawn in the given order.</summary>
    public static SpriteRenderer Sprite(SceneObject? parent, string name, SpriteCollection collection, int id, Vector3 position, int order)
    {
        var o = SceneObject.Create(name, parent);
        o.Transform.Position = position;
        return Sprite(o, collection, id, order);
    }

    /// <summary>Shows one sprite of the collection on the object, drawn in the given order.</summary>
    public static SpriteRenderer Sprite(SceneObject o, SpriteCollection collection, int id, int order)
    {
        var s = o.Add<SpriteRenderer>();
        s.Collection = collection;
        s.SpriteId = id;
        s.SortingOrder = order;
        return s;
    }
}

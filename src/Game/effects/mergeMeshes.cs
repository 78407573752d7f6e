using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Physics;
using SixFields.Engine.Rendering;

namespace SixFields.Game;

/// <summary>
/// Combines every mesh below its object into one, with the corners snapped to a 0.1 grid in the world, and gives
/// the object one mesh collider of that shape (a fence line that collides as one piece).
/// </summary>
public sealed class mergeMeshes : Behaviour
{
    public string Note = "Read/Write Enabled must be set to true on the import settings of each mesh";

    /// <summary>The merged mesh once the scene has started, in the object's own space.</summary>
    public Mesh? Merged { get; private set; }

    /// <summary>Start-up: merge, snap, collide.</summary>
    protected override void OnStartup()
    {
        var holders = SceneObject.GetAllInChildren<MeshRenderer>();
        var parts = new List<(Mesh, Matrix4x4)>(holders.Count);
        foreach (var h in holders)
            if (h.Mesh != null) parts.Add((h.Mesh, h.Transform.LocalToWorld));
        var combined = Mesh.Combine(parts, Name + " merged");
        var v = combined.Vertices;
        for (int i = 0; i < v.Length; i++) v[i] = Snap(v[i]);
        // Snapped in the world; kept in the object's own space so the collider lies where the meshes are.
        Matrix4x4.Invert(Transform.LocalToWorld, out var toLocal);
        for (int i = 0; i < v.Length; i++) v[i] = Vector3.Transform(v[i], toLocal);
        combined.Vertices = v;
        combined.RecalculateNormals();
        Merged = combined;

        // engine gap: no mesh holder without drawing; a switched-off renderer keeps the merged mesh.
        var holder = SceneObject.Add<MeshRenderer>();
        holder.Mesh = combined;
        holder.Enabled = false;

        var collider = SceneObject.Add<MeshCollider>();
        collider.ClearMesh();
        collider.SetMesh(combined.Vertices, combined.Triangles);
    }

    /// <summary>Each coordinate to the nearest tenth, halves to the even tenth (0.25 → 0.2, 0.75 → 0.8).</summary>
    public static Vector3 Snap(Vector3 p) => new(Snap(p.X), Snap(p.Y), Snap(p.Z));

    public static float Snap(float c) => MathF.Round(10f * c, MidpointRounding.ToEven) * 0.1f;
}

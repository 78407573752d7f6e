using System.Numerics;

namespace SixFields.Engine.Rendering;

/// <summary>
/// Something the cameras draw. Disabling it hides it. It records whether some camera saw it in the frame just drawn.
/// Materials: the shared ones are the scene's (changing one changes every renderer that uses it); asking for
/// <see cref="Material"/> or <see cref="GetMaterial"/> gives this renderer its own copy the first time.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material?[] _materials = [null];
    private bool[] _owned = [false];
    internal int WorldIndex = -1;

    /// <summary>Set by the renderer of the frame: its world bounds met a running camera's view.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>Kept as a setting; the game's look uses blob shadows, not cast ones.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Among see-through things, higher orders draw later (on top).</summary>
    public int SortingOrder { get; set; }

    public int MaterialCount => _materials.Length;

    /// <summary>The first material slot as shared with others.</summary>
    public Material? SharedMaterial
    {
        get => _materials[0];
        set => SetSharedMaterial(0, value);
    }

    public Material? GetSharedMaterial(int index) => (uint)index < (uint)_materials.Length ? _materials[index] : null;

    public void SetSharedMaterial(int index, Material? material)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index));
        if (index >= _materials.Length) Resize(index + 1);
        _materials[index] = material;
        _owned[index] = false;
    }

    /// <summary>All slots at once (the number of slots follows the array).</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            var v = value is { Length: > 0 } ? value : [null];
            _materials = (Material?[])v.Clone();
            _owned = new bool[_materials.Length];
        }
    }

    /// <summary>This renderer's own copy of the first material, made on first access; setting it makes it this renderer's own.</summary>
    public Material Material
    {
        get => GetMaterial(0);
        set
        {
            _materials[0] = value;
            _owned[0] = true;
        }
    }

    /// <summary>This renderer's own copy of a slot's material, made on first access.</summary>
    public Material GetMaterial(int index)
    {
        if ((uint)index >= (uint)_materials.Length)
            throw new ArgumentOutOfRangeException(nameof(index), $"'{SceneObject.Name}' has {_materials.Length} material slot(s), not slot {index}");
        if (!_owned[index])
        {
            var src = _materials[index];
            _materials[index] = src == null ? new Material($"{SceneObject.Name} (own)") : new Material(src, src.Name + " (own)");
            _owned[index] = true;
        }
        return _materials[index]!;
    }

    /// <summary>Own copies of every slot.</summary>
    public Material[] Materials
    {
        get
        {
            var all = new Material[_materials.Length];
            for (int i = 0; i < all.Length; i++) all[i] = GetMaterial(i);
            return all;
        }
    }

    /// <summary>True when slot i holds this renderer's own copy.</summary>
    public bool OwnsMaterial(int index) => (uint)index < (uint)_owned.Length && _owned[index];

    private void Resize(int n)
    {
        Array.Resize(ref _materials, n);
        Array.Resize(ref _owned, n);
    }

    /// <summary>Where the drawn thing lies in the world; false when there is nothing to draw.</summary>
    public abstract bool TryGetWorldBounds(out Bounds bounds);

    /// <summary>World bounds, or an empty box at the object's position.</summary>
    public Bounds WorldBounds => TryGetWorldBounds(out var b) ? b : new Bounds(Transform.Position, Vector3.Zero);

    protected internal override void OnEnabled() => Runtime.Rendering.Add(this);

    protected internal override void OnDisabled()
    {
        IsVisible = false;
        Runtime.Rendering.Remove(this);
    }

    protected internal override void OnCopied(Component original)
    {
        _materials = (Material?[])_materials.Clone();
        _owned = new bool[_materials.Length];
        WorldIndex = -1;
        IsVisible = false;
    }
}

/// <summary>Draws a mesh with one material per slot (a mesh of several parts is drawn with slot 0 for all of it).</summary>
public sealed class MeshRenderer : Renderer
{
    // The last world bounds and what they came from: most pieces stand still while the camera moves, and the
    // visibility pass asks every frame (the pose behind an unchanged version is unchanged).
    private int _boundsVersion = int.MinValue;
    private Bounds _meshBounds, _worldBounds;
    private Transform? _transform;

    public Mesh? Mesh { get; set; }

    public override bool TryGetWorldBounds(out Bounds bounds)
    {
        var mesh = Mesh;
        if (mesh == null || mesh.VertexCount == 0) { bounds = default; return false; }
        var t = _transform ??= Transform;
        var local = mesh.Bounds;
        if (t.Version != _boundsVersion || local.Center != _meshBounds.Center || local.Extents != _meshBounds.Extents)
        {
            _worldBounds = local.Transformed(t.LocalToWorld);
            _meshBounds = local;
            _boundsVersion = t.Version;
        }
        bounds = _worldBounds;
        return true;
    }

    protected internal override void OnCopied(Component original)
    {
        base.OnCopied(original);
        _boundsVersion = int.MinValue; // the copy's transform may be at the same version number
    }
}

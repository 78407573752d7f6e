using System.Numerics;
using System.Text;

namespace SixFields.Engine.Rendering;

/// <summary>One picture inside a collection's texture.</summary>
public sealed class Sprite
{
    public Sprite(int id, string name, RectF rect, Vector2 pivot, float pixelsPerUnit)
    {
        Id = id;
        Name = name;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit <= 0 ? 1f : pixelsPerUnit;
    }

    public int Id { get; }
    public string Name { get; }
    /// <summary>Where it is in the collection's texture, in pixels (origin top left).</summary>
    public RectF Rect { get; }
    /// <summary>The point the object's position stands on, 0 … 1 from the bottom left.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);
}

/// <summary>Sprites with integer ids sharing one texture (drawn at start-up, see the art helpers).</summary>
public sealed class SpriteCollection
{
    private readonly Dictionary<int, Sprite> _sprites = new();

    public SpriteCollection(string name, Texture texture)
    {
        Name = name;
        Texture = texture;
    }

    public string Name { get; }
    public Texture Texture { get; }
    public IReadOnlyCollection<Sprite> Sprites => _sprites.Values;

    public Sprite Add(int id, string name, RectF rect, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        if (rect.X < 0 || rect.Y < 0 || rect.Right > Texture.Width || rect.Bottom > Texture.Height || rect.Width <= 0 || rect.Height <= 0)
            throw new ArgumentException($"sprite {id} '{name}' lies outside the {Texture.Width}×{Texture.Height} texture of '{Name}'");
        if (_sprites.ContainsKey(id)) throw new ArgumentException($"sprite collection '{Name}' already has sprite id {id}");
        var s = new Sprite(id, name, rect, pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit);
        _sprites[id] = s;
        return s;
    }

    public bool Contains(int id) => _sprites.ContainsKey(id);
    public Sprite? Get(int id) => _sprites.TryGetValue(id, out var s) ? s : null;

    public Sprite? Find(string name)
    {
        foreach (var s in _sprites.Values)
            if (s.Name == name) return s;
        return null;
    }
}

/// <summary>
/// A sprite from a collection, drawn as a flat picture in the object's x-y plane (facing a camera that looks
/// along +z; under an orthographic top-down camera, turn the object to face it), or turned toward the camera.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private SpriteCollection? _collection;
    private int _spriteId = -1;

    public SpriteCollection? Collection
    {
        get => _collection;
        set { _collection = value; CheckId(); }
    }

    /// <summary>The id of the picture shown; an id the collection lacks is kept, logged, and shows nothing.</summary>
    public int SpriteId
    {
        get => _spriteId;
        set
        {
            if (_spriteId == value) return;
            _spriteId = value;
            CheckId();
        }
    }

    public Sprite? Sprite => _collection?.Get(_spriteId);
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    /// <summary>Turned to face the camera about its vertical axis (upright crops).</summary>
    public bool Billboard { get; set; }

    private void CheckId()
    {
        if (_collection != null && _spriteId >= 0 && !_collection.Contains(_spriteId) && Runtime.HasCurrent)
            Runtime.Current.Log.Line($"sprite id {_spriteId} is not in sprite collection '{_collection.Name}'; nothing is drawn");
    }

    /// <summary>The picture's corners in the object's space: bottom left, bottom right, top right, top left.</summary>
    public bool TryGetLocalCorners(out Vector3 bl, out Vector3 br, out Vector3 tr, out Vector3 tl)
    {
        var s = Sprite;
        if (s == null) { bl = br = tr = tl = default; return false; }
        var size = s.Size;
        float x0 = -s.Pivot.X * size.X, y0 = -s.Pivot.Y * size.Y;
        bl = new Vector3(x0, y0, 0);
        br = new Vector3(x0 + size.X, y0, 0);
        tr = new Vector3(x0 + size.X, y0 + size.Y, 0);
        tl = new Vector3(x0, y0 + size.Y, 0);
        return true;
    }

    public override bool TryGetWorldBounds(out Bounds bounds)
    {
        if (!TryGetLocalCorners(out var bl, out var br, out var tr, out var tl)) { bounds = default; return false; }
        var m = Transform.LocalToWorld;
        if (Billboard)
        {
            // Turned toward the camera: any turn about y stays inside the circle of the widest corner.
            var s = Transform.LossyScale;
            float r = MathF.Max(MathF.Max(MathF.Abs(bl.X), MathF.Abs(br.X)) * MathF.Abs(s.X), 1e-4f);
            var c = m.Translation;
            bounds = Bounds.FromMinMax(c + new Vector3(-r, bl.Y * s.Y, -r), c + new Vector3(r, tl.Y * s.Y, r));
            return true;
        }
        var p = Vector3.Transform(bl, m);
        bounds = new Bounds(p, Vector3.Zero);
        bounds.Encapsulate(Vector3.Transform(br, m));
        bounds.Encapsulate(Vector3.Transform(tr, m));
        bounds.Encapsulate(Vector3.Transform(tl, m));
        return true;
    }
}

/// <summary>Where a text mesh's position sits on its text block.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// Text placed in the world, facing the camera, one line high <see cref="CharacterSize"/> world units
/// (times the object's scale). The UTF-8 bytes are kept so drawing never converts the string again.
/// </summary>
public sealed class TextMesh : Renderer
{
    private TextBytes _bytes;

    public string Text
    {
        get => _bytes.Text;
        set => _bytes.Set(value ?? "");
    }

    /// <summary>Shows a whole number; a read-out that changes often (a coin balance) makes no string for it.</summary>
    public void SetNumber(long value) => _bytes.SetNumber(value);

    /// <summary>The text's UTF-8 bytes without the terminating zero.</summary>
    public ReadOnlySpan<byte> Utf8 => _bytes.Utf8;
    /// <summary>The bytes with a terminating zero, for native drawing calls (the array may be longer).</summary>
    internal byte[] Utf8WithZero => _bytes.WithZero;

    public float CharacterSize { get; set; } = 1f;
    public Color Color { get; set; } = Color.White;
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Block size in world units, estimated from the character count (the window measures exactly).</summary>
    public Vector2 EstimatedSize
    {
        get
        {
            // Counted on the bytes, in UTF-16 units as the string would (a 4-byte sequence is two), so no string is made.
            int lines = 1, longest = 0, run = 0;
            foreach (byte b in _bytes.Utf8)
            {
                if (b == (byte)'\n') { lines++; run = 0; continue; }
                if ((b & 0xC0) == 0x80) continue;
                run += b >= 0xF0 ? 2 : 1;
                if (run > longest) longest = run;
            }
            float h = CharacterSize * Transform.LossyScale.Y;
            return new Vector2(longest * 0.55f * CharacterSize * Transform.LossyScale.X, lines * h);
        }
    }

    public override bool TryGetWorldBounds(out Bounds bounds)
    {
        if (_bytes.Length == 0) { bounds = default; return false; }
        var size = EstimatedSize;
        float r = MathF.Max(size.X, size.Y);
        bounds = new Bounds(Transform.Position, new Vector3(r * 2, r * 2, r * 2));
        return true;
    }

    protected internal override void OnCopied(Component original)
    {
        base.OnCopied(original);
        _bytes.Unshare();
    }
}

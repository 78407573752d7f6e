using System.Numerics;

namespace SixFields.Engine.Rendering;

/// <summary>
/// How a material's pixels combine with what is behind them. Cutout: each pixel is either drawn or not (at
/// half opacity), so such sprites are drawn with the opaque world in any order instead of sorted and blended.
/// </summary>
public enum BlendMode { Opaque, Alpha, Additive, Cutout }

/// <summary>A texture in a material slot, with its own offset and scale of the texture coordinates.</summary>
public sealed class TextureSlot
{
    public Texture? Texture;
    public Vector2 Offset;
    public Vector2 Scale = Vector2.One;

    internal TextureSlot CopySlot() => new() { Texture = Texture, Offset = Offset, Scale = Scale };
}

/// <summary>
/// How a surface looks: named colours ("_Color", "_EmissionColor", …) and named textures ("_MainTex", …),
/// each texture with an offset and a scale. One material may be shared by many renderers; changing it
/// changes all of them. A renderer's own copy is made when code first asks the renderer for its material.
/// </summary>
public sealed class Material
{
    public const string ColorName = "_Color";
    public const string EmissionName = "_EmissionColor";
    public const string MainTextureName = "_MainTex";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextureSlot> _textures = new(StringComparer.Ordinal);
    private TextureSlot _main;

    public Material(string name = "material")
    {
        Name = name;
        _colors[ColorName] = Color.White;
        _colors[EmissionName] = Color.Black;
        _main = new TextureSlot();
        _textures[MainTextureName] = _main;
    }

    /// <summary>A copy with its own colours and texture slots (textures themselves are shared).</summary>
    public Material(Material source, string? name = null)
    {
        Name = name ?? source.Name;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value.CopySlot();
        _main = _textures[MainTextureName];
        Blend = source.Blend;
        Lit = source.Lit;
        DoubleSided = source.DoubleSided;
        Color = source.Color;
        EmissionColor = source.EmissionColor;
    }

    public string Name { get; set; }
    public BlendMode Blend { get; set; } = BlendMode.Opaque;
    /// <summary>Shaded by the sun and ambient light; unlit materials show their colour as it is.</summary>
    public bool Lit { get; set; } = true;
    /// <summary>Drawn from both sides (leaves, flat cards).</summary>
    public bool DoubleSided { get; set; }

    // The backend reads these two every draw; kept in fields beside the table.
    public Color Color { get; private set; } = Color.White;
    public Color EmissionColor { get; private set; } = Color.Black;

    public TextureSlot MainTextureSlot => _main;
    public Texture? MainTexture { get => _main.Texture; set => _main.Texture = value; }
    public Vector2 MainTextureOffset { get => _main.Offset; set => _main.Offset = value; }
    public Vector2 MainTextureScale { get => _main.Scale; set => _main.Scale = value; }

    public bool HasColor(string name) => _colors.ContainsKey(name);
    public bool HasTexture(string name) => _textures.ContainsKey(name);

    /// <summary>A colour property; an unknown name reads clear black.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.Clear;

    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        if (name == ColorName) Color = value;
        else if (name == EmissionName) EmissionColor = value;
    }

    public void SetColor(Color value) => SetColor(ColorName, value);

    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;
    public void SetFloat(string name, float value) => _floats[name] = value;

    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var s) ? s.Texture : null;
    public void SetTexture(string name, Texture? texture) => Slot(name).Texture = texture;

    /// <summary>Offset of a texture property's coordinates; (0, 0) for a name never set.</summary>
    public Vector2 GetTextureOffset(string name) => _textures.TryGetValue(name, out var s) ? s.Offset : Vector2.Zero;
    public void SetTextureOffset(string name, Vector2 offset) => Slot(name).Offset = offset;

    /// <summary>Scale of a texture property's coordinates; (1, 1) for a name never set.</summary>
    public Vector2 GetTextureScale(string name) => _textures.TryGetValue(name, out var s) ? s.Scale : Vector2.One;
    public void SetTextureScale(string name, Vector2 scale) => Slot(name).Scale = scale;

    private TextureSlot Slot(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a texture property needs a name", nameof(name));
        if (!_textures.TryGetValue(name, out var s))
        {
            s = new TextureSlot();
            _textures[name] = s;
        }
        return s;
    }

    public override string ToString() => $"material '{Name}'";
}

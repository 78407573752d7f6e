namespace SixFields.Engine.Rendering;

/// <summary>
/// A picture drawn by code at start-up: CPU pixels, row 0 at the top. A backend uploads it on first use and
/// again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new Color32[width * height];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public Color32[] Pixels { get; }
    public int Version { get; private set; }

    private bool _smooth = true, _repeat = true;

    /// <summary>Smooth (bilinear) or blocky sampling.</summary>
    public bool Smooth { get => _smooth; set { Unfrozen(); _smooth = value; } }
    /// <summary>Repeat outside 0 … 1 (for scrolling textures) or clamp.</summary>
    public bool Repeat { get => _repeat; set { Unfrozen(); _repeat = value; } }

    /// <summary>Call after changing pixels so the backend uploads them again.</summary>
    public void Changed()
    {
        Unfrozen();
        Version++;
    }

    public Color32 this[int x, int y]
    {
        get => Pixels[y * Width + x];
        set { Unfrozen(); Pixels[y * Width + x] = value; }
    }

    /// <summary>
    /// A picture shared by a whole run: it never changes again, so every scene may show it and a renderer may keep
    /// its upload across scene loads.
    /// </summary>
    public bool IsFrozen { get; private set; }

    public void Freeze() => IsFrozen = true;

    private void Unfrozen()
    {
        if (IsFrozen) throw new InvalidOperationException($"texture '{Name}' is shared art and cannot change; change a copy");
    }
}

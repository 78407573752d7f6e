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

    /// <summary>Smooth (bilinear) or blocky sampling.</summary>
    public bool Smooth { get; set; } = true;
    /// <summary>Repeat outside 0 … 1 (for scrolling textures) or clamp.</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>Call after changing pixels so the backend uploads them again.</summary>
    public void Changed() => Version++;

    public Color32 this[int x, int y]
    {
        get => Pixels[y * Width + x];
        set => Pixels[y * Width + x] = value;
    }
}

using SixFields.Engine.Rendering;

namespace SixFields.Engine.UI;

/// <summary>
/// A picture on its object's rectangle: a region of a texture (a sprite), or a flat colour when there is no
/// texture. The colour's alpha fades it.
/// </summary>
public sealed class UIImage : Component
{
    public Texture? Texture;
    /// <summary>Region of the texture in texture pixels; empty means the whole texture.</summary>
    public RectF Source;
    public Color Color = Color.White;
    /// <summary>Rounded corners for flat panels, in reference pixels.</summary>
    public float CornerRadius;
    /// <summary>When set, presses on the image go to the UI and not to the world behind it.</summary>
    public bool BlocksPointer;

    public void SetSprite(Texture texture, RectF source)
    {
        Texture = texture;
        Source = source;
    }

    internal void Paint(IDraw2D draw, RectF r, float rotation, float scale, Color tint)
    {
        var c = Color * tint;
        if (c.A <= 0f) return;
        if (Texture != null)
        {
            var src = Source.Width == 0 || Source.Height == 0 ? new RectF(0, 0, Texture.Width, Texture.Height) : Source;
            draw.DrawTexture(Texture, src, r, rotation, c);
        }
        else if (CornerRadius > 0f) draw.FillRoundedRect(r, CornerRadius * scale, c);
        else draw.FillRect(r, c);
    }
}

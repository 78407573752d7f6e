using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Platform;
using SixFields.Engine.Rendering;

namespace SixFields.Game;

/// <summary>Scrolls a texture of one of its renderer's own materials (water, belts); the offset keeps growing.</summary>
public sealed class ScrollingUVs : Behaviour
{
    public int materialIndex = 0;
    public Vector2 uvAnimationRate = new(1f, 0f);
    public string textureName = Material.MainTextureName;
    public Vector2 uvOffset = Vector2.Zero;

    private Renderer? _renderer;
    private bool _warned;

    protected override void OnStartup() => _renderer = Get<Renderer>();

    /// <summary>Late frame: the offset grows by the rate; it shows while the renderer is enabled.</summary>
    protected override void OnLateFrame()
    {
        uvOffset += uvAnimationRate * Clock.Delta;
        var r = _renderer;
        if (r == null || !r.Enabled) return;
        if ((uint)materialIndex >= (uint)r.MaterialCount)
        {
            if (!_warned) Log.Line($"ScrollingUVs on '{Name}': the renderer has no material {materialIndex}; nothing scrolls");
            _warned = true;
            return;
        }
        r.GetMaterial(materialIndex).SetTextureOffset(textureName, uvOffset);
    }
}

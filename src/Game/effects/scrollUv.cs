using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Platform;
using SixFields.Engine.Rendering;

namespace SixFields.Game;

/// <summary>
/// Scrolls a texture continuously (clouds, water). A material given in the scene is scrolled itself, for every
/// object that uses it; otherwise the renderer's own copy is.
/// </summary>
public sealed class scrollUv : Behaviour
{
    public Vector2 uvAnimationRate = new(1f, 0f);
    public string textureName = Material.MainTextureName;
    public Material? mat;
    public Vector2 uvOffset = Vector2.Zero;

    /// <summary>Start-up: without a material of its own it takes the renderer's.</summary>
    protected override void OnStartup()
    {
        if (mat != null) return;
        mat = Get<Renderer>()?.Material;
        if (mat == null) Log.Line($"scrollUv on '{Name}' has no material and no renderer; nothing scrolls");
    }

    /// <summary>Late frame: the offset grows by the rate, whether or not the renderer is showing.</summary>
    protected override void OnLateFrame()
    {
        uvOffset += uvAnimationRate * Clock.Delta;
        mat?.SetTextureOffset(textureName, uvOffset);
    }
}

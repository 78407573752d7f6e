namespace SixFields.Engine;

public sealed partial class Runtime
{
    private Rendering.RenderWorld? _rendering;

    /// <summary>The running cameras and renderers, and the visibility test the backends share.</summary>
    public Rendering.RenderWorld Rendering => _rendering ??= new Rendering.RenderWorld(this);

    /// <summary>The game's drawn art for this run, kept across scene loads (see <see cref="Rendering.ArtSlot{T}"/>).</summary>
    public Rendering.ArtStore Art { get; } = new();
}

namespace SixFields.Engine;

public sealed partial class Runtime
{
    private Rendering.RenderWorld? _rendering;

    /// <summary>The running cameras and renderers, and the visibility test the backends share.</summary>
    public Rendering.RenderWorld Rendering => _rendering ??= new Rendering.RenderWorld(this);
}

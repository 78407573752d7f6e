using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Rendering;

namespace SixFields.Game;

/// <summary>
/// Keeps a flat stall scene whole in any window shape: a narrow window shows the full 1280 units of width
/// (more sky above and road below, which the scene fills), a wide one keeps the 720 units of height and
/// widens the backdrop sideways.
/// </summary>
public class StageFit : Behaviour
{
    public const float Width = 1280f, Height = 720f;

    public Camera? view;
    public SceneObject? backdrop;

    protected override void OnStartup() => Fit();

    /// <summary>Late frame: after everything moved and before the picture is drawn.</summary>
    protected override void OnLateFrame() => Fit();

    private void Fit()
    {
        if (view == null) return;
        float aspect = view.Aspect;
        view.OrthographicSize = MathF.Max(Height / 2f, Width / 2f / MathF.Max(aspect, 0.01f));
        if (backdrop == null) return;
        float cover = MathF.Max(1f, view.OrthographicSize * aspect / (Width / 2f));
        backdrop.Transform.LocalScale = new Vector3(cover, 1f, 1f);
    }
}

using SixFields.Engine;
using SixFields.Engine.Rendering;
using SixFields.Engine.UI;

namespace SixFields.Game;

/// <summary>
/// Keeps the whole 1280 × 720 map in view when the window has another shape, and the map's canvas at the same
/// scale as the camera, so a canvas point from the centre stays a world point.
/// </summary>
public sealed class MapFit : Behaviour
{
    public const float HalfWidth = 640f, HalfHeight = 360f;

    public Canvas? canvas;

    private Camera? _camera;

    protected override void OnStartup()
    {
        _camera = Get<Camera>();
        Fit();
    }

    /// <summary>Frame: the window may have been resized since the last one.</summary>
    protected override void OnFrame() => Fit();

    private void Fit()
    {
        if (_camera == null) return;
        float aspect = _camera.Aspect;
        bool narrow = aspect < HalfWidth / HalfHeight;
        _camera.OrthographicSize = narrow ? HalfWidth / aspect : HalfHeight;
        // A narrow window fits the width, a wide one the height; the canvas follows the same side.
        if (canvas != null) canvas.MatchHeight = narrow ? 0f : 1f;
    }
}

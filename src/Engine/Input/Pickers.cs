using System.Numerics;

namespace SixFields.Engine.Input;

/// <summary>
/// Finds the collider object under a screen point for press/drag/release. The 3D physics world (through the
/// main camera's screen ray) and the 2D collision layer (point query) each register one.
/// </summary>
public interface IPointerPicker
{
    /// <summary>
    /// The topmost object under the point. 2D hits report their sorting order; 3D hits report
    /// <see cref="InputSystem.WorldOrder"/> so that any 2D hit above them wins.
    /// </summary>
    bool TryPick(Vector2 screenPoint, out SceneObject hit, out int sortingOrder);
}

/// <summary>Where an object appears on screen (the main camera); input scripts aim at objects through it.</summary>
public interface IScreenLocator
{
    bool TryGetScreenPoint(SceneObject target, out Vector2 screenPoint);
}

/// <summary>Something that sets the scripted device before each poll (input scripts, the autoplay bot).</summary>
public interface IInputFeeder
{
    /// <summary>Runs at the start of stage 1, before the device is read; frame time is already known.</summary>
    void Feed(Runtime runtime);
}

/// <summary>A layer over the world that takes presses first (the UI canvases).</summary>
public interface IPointerLayer
{
    /// <summary>Higher orders are asked first (and draw on top).</summary>
    int Order { get; }
    /// <summary>True when something at the point takes the press; it then gets drag and release too.</summary>
    bool TryPress(Vector2 screenPoint);
    void Drag(Vector2 screenPoint);
    void Release(Vector2 screenPoint);
    /// <summary>Pointer position each frame (hover looks).</summary>
    void Hover(Vector2 screenPoint, bool held);
}

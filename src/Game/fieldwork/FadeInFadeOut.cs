using SixFields.Engine;
using SixFields.Engine.Platform;
using SixFields.Engine.Rendering;
using SixFields.Engine.UI;

namespace SixFields.Game;

/// <summary>Fades its object's image away in two frames as soon as the object is active (the curtain on scene entry).</summary>
public sealed class FadeInFadeOut : Behaviour
{
    public UIImage? image;
    public Color c;

    /// <summary>Start-up: takes the image and its colour.</summary>
    protected override void OnStartup()
    {
        image = Get<UIImage>();
        if (image == null) Log.Line($"FadeInFadeOut on '{Name}' has no image to fade");
        else c = image.Color;
    }

    /// <summary>Frame: half the opacity goes each frame, whatever the frame's length.</summary>
    protected override void OnFrame()
    {
        if (image == null) return;
        c = c.WithAlpha(c.A - 0.5f);
        image.Color = c;
    }
}

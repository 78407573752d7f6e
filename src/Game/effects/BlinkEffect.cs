using System.Collections;
using SixFields.Engine;
using SixFields.Engine.Platform;
using SixFields.Engine.Rendering;

namespace SixFields.Game;

/// <summary>Hides and shows the object's sprite for random spells of 0 to 1 s each, for as long as the object is active.</summary>
public sealed class BlinkEffect : Behaviour
{
    private float time;
    private SpriteRenderer? _sprite;

    /// <summary>Start-up: the first blink begins.</summary>
    protected override void OnStartup()
    {
        _sprite = Get<SpriteRenderer>();
        if (_sprite == null)
        {
            Log.Line($"BlinkEffect on '{Name}' has no sprite to blink");
            return;
        }
        StartRoutine(blink());
    }

    private IEnumerator blink()
    {
        _sprite!.Color = Color.White.WithAlpha(0f);
        time = Rng.Value;
        yield return new WaitSeconds(time);
        _sprite.Color = Color.White;
        time = Rng.Value;
        yield return new WaitSeconds(time);
        // A fresh routine for the next cycle, as the blink has always done.
        StartRoutine(blink());
    }
}

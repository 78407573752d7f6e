using System.Collections;
using SixFields.Engine;
using SixFields.Engine.Platform;
using SixFields.Engine.Audio;

namespace SixFields.Game;

/// <summary>Silences its object's sound for five seconds at a time, every five seconds.</summary>
public sealed class AudioHandling : Behaviour
{
    private AudioSource? _source;

    /// <summary>Start-up: registers the repeating silence, first after 5 s of game time.</summary>
    protected override void OnStartup()
    {
        _source = SceneObject.Get<AudioSource>();
        if (_source == null)
        {
            Log.Line($"AudioHandling on '{Name}' has no sound source to silence");
            return;
        }
        CallRepeating(nameof(Silence), 5f, 5f);
    }

    /// <summary>Delayed call: starts one silence routine.</summary>
    private void Silence() => StartRoutine(SilenceFor5());

    private IEnumerator SilenceFor5()
    {
        _source!.Enabled = false;
        yield return new WaitSeconds(5f);
        _source.Enabled = true;
    }
}

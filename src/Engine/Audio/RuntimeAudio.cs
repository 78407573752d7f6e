using SixFields.Engine.Audio;

namespace SixFields.Engine;

public sealed partial class Runtime
{
    private AudioSystem? _audio;

    /// <summary>Sound: the device or silence, and the master, music and effects volume settings.</summary>
    public AudioSystem Audio => _audio ??= new AudioSystem(this);
}

namespace SixFields.Engine.Audio;

/// <summary>The sound output of a backend.</summary>
public interface IAudioDevice
{
    /// <summary>False when no sound device could be opened (everything then plays silently).</summary>
    bool Ready { get; }
}

/// <summary>No sound at all: headless runs, --no-sound, or no device.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool Ready => false;
}

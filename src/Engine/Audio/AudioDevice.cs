namespace SixFields.Engine.Audio;

/// <summary>
/// The sound output of a backend. Every playing source has a voice; the engine keeps the playing state
/// itself (so silent runs behave the same) and tells the device what to do. Called on the game thread only.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Opens the device if it is not open yet; false when there is no sound device.</summary>
    bool Open();

    /// <summary>A voice for a clip, or −1 when none can be made.</summary>
    int OpenVoice(AudioClip clip);
    void CloseVoice(int voice);

    /// <summary>Starts the voice from the clip's beginning.</summary>
    void Start(int voice, bool loop);
    void Halt(int voice);
    /// <summary>Volume 0 … 1 (settings already applied) and pitch (1 is the clip's own).</summary>
    void Set(int voice, float volume, float pitch);

    /// <summary>Once a frame while the voice plays: keep it fed. Must not allocate.</summary>
    void Feed(int voice);

    /// <summary>Closes the device and every voice (end of the run).</summary>
    void Close();
}

/// <summary>No sound at all: headless runs, --no-sound, or no device.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool Open() => false;
    public int OpenVoice(AudioClip clip) => -1;
    public void CloseVoice(int voice) { }
    public void Start(int voice, bool loop) { }
    public void Halt(int voice) { }
    public void Set(int voice, float volume, float pitch) { }
    public void Feed(int voice) { }
    public void Close() { }
}

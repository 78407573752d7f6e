namespace SixFields.Engine.Audio;

/// <summary>
/// Plays a clip on its object: play, stop, loop, pitch, volume and the enabled flag. A disabled source is
/// silent; enabled again, a looping source resumes. The playing state is kept here, so it is the same with
/// and without a sound device.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private int _voice = -1;
    private AudioClip? _voiceClip;
    private bool _playing;
    private bool _resumeLoop;
    private float _elapsed;
    private float _sentVolume = -1f, _sentPitch = -1f;
    private int _sentSettings = -1;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value) return;
            if (_playing) Stop();
            _clip = value;
        }
    }

    public bool Loop;
    public float Pitch = 1f;
    public float Volume = 1f;
    public SoundChannel Channel = SoundChannel.Effects;
    /// <summary>Starts playing at start-up (music, engine hum).</summary>
    public bool PlayOnStartup;

    public bool IsPlaying => _playing;
    /// <summary>Seconds into the clip (at its own rate).</summary>
    public float PlayPosition => _elapsed;

    /// <summary>Starts the clip from its beginning. A disabled source or one without a clip stays silent.</summary>
    public void Play()
    {
        if (_clip == null || !IsActiveAndEnabled) return;
        var device = Runtime.Audio.Device;
        if (_voice < 0 || _voiceClip != _clip)
        {
            CloseVoice(device);
            _voice = device.OpenVoice(_clip);
            _voiceClip = _clip;
        }
        _playing = true;
        _elapsed = 0f;
        PushSettings(device, force: true);
        if (_voice >= 0) device.Start(_voice, Loop);
    }

    public void Stop()
    {
        _resumeLoop = false;
        Halt();
    }

    private void Halt()
    {
        if (!_playing) return;
        _playing = false;
        if (_voice >= 0) Runtime.Audio.Device.Halt(_voice);
    }

    /// <summary>Start-up: plays when asked to.</summary>
    protected internal override void OnStartup()
    {
        if (PlayOnStartup) Play();
    }

    protected internal override void OnEnabled()
    {
        if (!_resumeLoop) return;
        _resumeLoop = false;
        Play();
    }

    protected internal override void OnDisabled()
    {
        bool resume = _playing && Loop;
        Halt();
        _resumeLoop = resume;
    }

    /// <summary>Frame: a one-shot ends after its length over its pitch (real time); the device is kept fed.</summary>
    protected internal override void OnFrame()
    {
        if (!_playing || _clip == null) return;
        _elapsed += Runtime.Clock.UnscaledDelta * MathF.Max(Pitch, 0f);
        if (_elapsed >= _clip.Length)
        {
            if (!Loop) { Halt(); return; }
            _elapsed %= MathF.Max(_clip.Length, 1e-6f);
        }
        if (_voice < 0) return;
        var device = Runtime.Audio.Device;
        PushSettings(device, force: false);
        device.Feed(_voice);
    }

    private void PushSettings(IAudioDevice device, bool force)
    {
        if (_voice < 0) return;
        var audio = Runtime.Audio;
        float volume = Math.Clamp(Volume, 0f, 1f) * audio.VolumeOf(Channel);
        float pitch = Math.Clamp(Pitch, 0.05f, 8f);
        if (!force && volume == _sentVolume && pitch == _sentPitch && _sentSettings == audio.SettingsVersion) return;
        _sentVolume = volume;
        _sentPitch = pitch;
        _sentSettings = audio.SettingsVersion;
        device.Set(_voice, volume, pitch);
    }

    private void CloseVoice(IAudioDevice device)
    {
        if (_voice >= 0) device.CloseVoice(_voice);
        _voice = -1;
        _voiceClip = null;
    }

    protected internal override void OnDestroying()
    {
        _playing = false;
        _resumeLoop = false;
        if (_voice >= 0) CloseVoice(Runtime.Audio.Device);
    }

    protected internal override void OnCopied(Component original)
    {
        _voice = -1;
        _voiceClip = null;
        _playing = false;
        _resumeLoop = false;
        _sentVolume = _sentPitch = -1f;
        _sentSettings = -1;
    }
}

namespace SixFields.Engine.Audio;

/// <summary>Which volume setting a source answers to.</summary>
public enum SoundChannel { Effects, Music }

/// <summary>
/// The runtime's sound: the device (or silence) and the volume settings. With --no-sound, or when no device
/// opens, everything plays silently and one line says so.
/// </summary>
public sealed class AudioSystem
{
    private readonly Runtime _rt;
    private IAudioDevice? _device;
    private float _master = 1f, _music = 1f, _effects = 1f;

    internal AudioSystem(Runtime rt) => _rt = rt;

    /// <summary>Bumps when a volume setting changes, so sources push new volumes to the device.</summary>
    public int SettingsVersion { get; private set; }

    public float MasterVolume { get => _master; set { _master = Math.Clamp(value, 0f, 1f); SettingsVersion++; } }
    public float MusicVolume { get => _music; set { _music = Math.Clamp(value, 0f, 1f); SettingsVersion++; } }
    public float EffectsVolume { get => _effects; set { _effects = Math.Clamp(value, 0f, 1f); SettingsVersion++; } }

    public float VolumeOf(SoundChannel channel) => _master * (channel == SoundChannel.Music ? _music : _effects);

    /// <summary>False when sound is off (silent device); sources still keep their state.</summary>
    public bool Audible => Device is not SilentAudioDevice;

    /// <summary>The device sources play through; opened at first use, on the game thread.</summary>
    public IAudioDevice Device
    {
        get
        {
            if (_device != null) return _device;
            if (_rt.Options.NoSound)
            {
                _rt.Log.Line("sound off (--no-sound)");
                return _device = new SilentAudioDevice();
            }
            var device = _rt.Backend.Audio;
            bool open;
            try { open = device is not SilentAudioDevice && device.Open(); }
            catch (Exception e)
            {
                _rt.Log.Line($"sound off: the sound device failed to open ({e.GetType().Name}: {e.Message})");
                return _device = new SilentAudioDevice();
            }
            if (!open)
            {
                _rt.Log.Line("sound off: no sound device");
                return _device = new SilentAudioDevice();
            }
            return _device = device;
        }
    }

    internal void Close()
    {
        if (_device == null) return;
        try { _device.Close(); }
        catch (Exception e) { _rt.Log.Line($"closing the sound device failed: {e.Message}"); }
    }
}

namespace SixFields.Engine.Audio;

/// <summary>A sound made from samples in −1 … 1 (the art folder synthesises them at start-up).</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 22050, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        CheckFormat(sampleRate, channels);
        if (samples.Length % channels != 0) throw new ArgumentException("the samples do not fill whole frames for the channel count", nameof(samples));
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        Frames = samples.Length / channels;
    }

    /// <summary>
    /// A clip whose length is known now and whose samples are made when they are first read, by whichever
    /// thread reads first (the others wait): a scene can take a slow clip while it is still being made.
    /// </summary>
    public AudioClip(string name, int frames, Func<float[]> make, int sampleRate = 22050, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(make);
        if (frames < 0) throw new ArgumentOutOfRangeException(nameof(frames), "a clip cannot have a negative length");
        CheckFormat(sampleRate, channels);
        Name = name;
        _make = make;
        SampleRate = sampleRate;
        Channels = channels;
        Frames = frames;
    }

    private static void CheckFormat(int sampleRate, int channels)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "a clip needs a positive sample rate");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "a clip has one or two channels");
    }

    private float[]? _samples;
    private Func<float[]>? _make;
    private readonly object _gate = new();

    public string Name { get; }
    /// <summary>Interleaved when there are two channels. Kept alive and unchanged while the clip is in use.</summary>
    public float[] Samples => Volatile.Read(ref _samples) ?? MakeSamples();
    public int SampleRate { get; }
    public int Channels { get; }
    public int Frames { get; }

    private float[] MakeSamples()
    {
        lock (_gate)
        {
            if (_samples != null) return _samples;
            var made = _make!();
            if (made == null || made.Length != Frames * Channels)
                throw new InvalidOperationException($"clip {Name}: {made?.Length ?? 0} samples made where {Frames * Channels} were promised");
            _make = null;
            Volatile.Write(ref _samples, made);
            return made;
        }
    }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)Frames / SampleRate;

    /// <summary>A clip of the given length whose samples a function of time gives.</summary>
    public static AudioClip Synthesise(string name, float seconds, Func<float, float> sample, int sampleRate = 22050)
    {
        int n = Math.Max(1, (int)MathF.Round(seconds * sampleRate));
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = Math.Clamp(sample((float)i / sampleRate), -1f, 1f);
        return new AudioClip(name, s, sampleRate);
    }
}

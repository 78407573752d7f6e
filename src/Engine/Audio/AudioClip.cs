namespace SixFields.Engine.Audio;

/// <summary>A sound made from samples in −1 … 1 (the art folder synthesises them at start-up).</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 22050, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "a clip needs a positive sample rate");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "a clip has one or two channels");
        if (samples.Length % channels != 0) throw new ArgumentException("the samples do not fill whole frames for the channel count", nameof(samples));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }
    /// <summary>Interleaved when there are two channels. Kept alive and unchanged while the clip is in use.</summary>
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public int Frames => Samples.Length / Channels;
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

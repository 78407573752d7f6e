using Raylib_cs;
using SixFields.Engine.Audio;

namespace SixFields.Engine.Desktop;

/// <summary>
/// Sound through Raylib: each voice is an audio stream fed from its clip's samples a chunk at a time, so
/// loops are seamless and pitch and volume apply at once. Opened at first use on the window's thread.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    // 2048 frames at 22 kHz is about 90 ms: enough to cover a slow frame, short enough to stop promptly.
    private const int Chunk = 2048;

    private sealed class Voice
    {
        public AudioStream Stream;
        public required AudioClip Clip;
        public int Cursor;
        public bool Loop;
        public bool Playing;
    }

    private readonly List<Voice?> _voices = new();
    private readonly float[] _silence = new float[Chunk * 2];
    private bool _tried, _ready;

    public bool Open()
    {
        if (_tried) return _ready;
        _tried = true;
        Raylib.SetAudioStreamBufferSizeDefault(Chunk);
        Raylib.InitAudioDevice();
        // Some validity checks say true without a device; only this one is to be trusted.
        _ready = Raylib.IsAudioDeviceReady();
        return _ready;
    }

    public int OpenVoice(AudioClip clip)
    {
        if (!_ready) return -1;
        var stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, (uint)clip.Channels);
        var v = new Voice { Stream = stream, Clip = clip };
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i] == null) { _voices[i] = v; return i; }
        _voices.Add(v);
        return _voices.Count - 1;
    }

    private Voice? Get(int voice) => (uint)voice < (uint)_voices.Count ? _voices[voice] : null;

    public void CloseVoice(int voice)
    {
        var v = Get(voice);
        if (v == null) return;
        Raylib.StopAudioStream(v.Stream);
        Raylib.UnloadAudioStream(v.Stream);
        _voices[voice] = null;
    }

    public void Start(int voice, bool loop)
    {
        var v = Get(voice);
        if (v == null) return;
        Raylib.StopAudioStream(v.Stream);
        v.Cursor = 0;
        v.Loop = loop;
        v.Playing = true;
        Raylib.PlayAudioStream(v.Stream);
        Feed(voice);
    }

    public void Halt(int voice)
    {
        var v = Get(voice);
        if (v == null) return;
        v.Playing = false;
        Raylib.StopAudioStream(v.Stream);
    }

    public void Set(int voice, float volume, float pitch)
    {
        var v = Get(voice);
        if (v == null) return;
        Raylib.SetAudioStreamVolume(v.Stream, volume);
        Raylib.SetAudioStreamPitch(v.Stream, pitch);
    }

    public void Feed(int voice)
    {
        var v = Get(voice);
        if (v == null || !v.Playing) return;
        // Both halves of the stream's buffer may be free (at start); fill what is asked for.
        for (int guard = 0; guard < 2 && Raylib.IsAudioStreamProcessed(v.Stream); guard++) FeedChunk(v);
    }

    private void FeedChunk(Voice v)
    {
        var clip = v.Clip;
        int ch = clip.Channels;
        int frames = clip.Frames;
        if (frames == 0 || (!v.Loop && v.Cursor >= frames))
        {
            fixed (float* p = _silence) Raylib.UpdateAudioStream(v.Stream, p, Chunk);
            return;
        }
        int take = Math.Min(Chunk, frames - v.Cursor);
        if (take == Chunk || !v.Loop)
        {
            if (take < Chunk)
            {
                // The end of a one-shot: pad with silence so the stream stays in step.
                Array.Clear(_silence);
                Array.Copy(clip.Samples, v.Cursor * ch, _silence, 0, take * ch);
                fixed (float* p = _silence) Raylib.UpdateAudioStream(v.Stream, p, Chunk);
                Array.Clear(_silence);
            }
            else
            {
                fixed (float* p = &clip.Samples[v.Cursor * ch]) Raylib.UpdateAudioStream(v.Stream, p, Chunk);
            }
            v.Cursor += take;
            return;
        }
        // A loop wraps inside the chunk.
        int filled = 0;
        while (filled < Chunk)
        {
            int n = Math.Min(Chunk - filled, frames - v.Cursor);
            Array.Copy(clip.Samples, v.Cursor * ch, _silence, filled * ch, n * ch);
            filled += n;
            v.Cursor += n;
            if (v.Cursor >= frames) v.Cursor = 0;
        }
        fixed (float* p = _silence) Raylib.UpdateAudioStream(v.Stream, p, Chunk);
        Array.Clear(_silence);
    }

    public void Close()
    {
        if (!_ready) return;
        for (int i = 0; i < _voices.Count; i++) CloseVoice(i);
        Raylib.CloseAudioDevice();
        _ready = false;
    }
}

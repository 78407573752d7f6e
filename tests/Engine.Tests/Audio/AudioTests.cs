/*
 * Tests audio sources, volume settings and clips, with sound output replaced by a recorder or left
 * out. RecordingDevice notes the calls it receives, and Backend puts it into a runtime that has no
 * window and a headless renderer. Runtimes created without that backend have no sound device, so
 * there a source's playing state rests on elapsed time alone. Most expected times build on the
 * half-second clip from Beep.
 */
using SixFields.Engine.Audio;

namespace SixFields.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>A device that opens and records what it is told.</summary>
    private sealed class RecordingDevice(bool opens) : IAudioDevice
    {
        /// <summary>
        /// Holds voice calls in order for exact comparison; volume and pitch updates stay out of
        /// it, so their number does not matter to the lists.
        /// </summary>
        public readonly List<string> Calls = new();
        public int Opens;
        public float Volume, Pitch;
        /// <summary>
        /// Counts the attempt before answering, so a device that refuses to open still shows one.
        /// </summary>
        public bool Open() { Opens++; return opens; }
        /// <summary>
        /// Every clip gets voice 0, so the recorded calls do not tell which source they belong to.
        /// </summary>
        public int OpenVoice(AudioClip clip) { Calls.Add("voice " + clip.Name); return 0; }
        public void CloseVoice(int voice) => Calls.Add("close");
        public void Start(int voice, bool loop) => Calls.Add(loop ? "start loop" : "start");
        public void Halt(int voice) => Calls.Add("halt");
        public void Set(int voice, float volume, float pitch) { Volume = volume; Pitch = pitch; }
        public void Feed(int voice) { }
        public void Close() { }
    }

    private sealed class Backend(IAudioDevice audio) : IBackend
    {
        public IWindow? Window => null;
        public IRenderer Renderer { get; } = new HeadlessRenderer();
        public Engine.Input.IInputDevice Input { get; } = new Engine.Input.ScriptedInputDevice();
        public IAudioDevice Audio { get; } = audio;
        public void Dispose() { }
    }

    /// <summary>
    /// The durations in the playing-state cases are chosen around this default length; changing it
    /// shifts them.
    /// </summary>
    private static AudioClip Beep(float seconds = 0.5f) => AudioClip.Synthesise("beep", seconds, t => MathF.Sin(t * 2000f));

    private static AudioSource Source(Runtime rt, bool loop, float pitch = 1f)
    {
        var s = SceneObject.Create("speaker").Add<AudioSource>();
        s.Clip = Beep();
        s.Loop = loop;
        s.Pitch = pitch;
        // Gives the new source one frame in the scene before a test plays it.
        rt.RunFrames(1);
        return s;
    }

    /// <summary>
    /// The first two cases straddle the 0.5 s length. Pitch 2 shortens it to 0.25 s, so 0.3 s is
    /// past the end, and 3 s is six rounds of the loop.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0.45f, true)]
    [InlineData(false, 1f, 0.55f, false)]  // a one-shot ends after its length
    [InlineData(false, 2f, 0.3f, false)]   // twice the pitch, half the length
    [InlineData(true, 1f, 3f, true)]       // a loop goes on
    public void Without_a_device_a_source_keeps_its_playing_state(bool loop, float pitch, float after, bool playing)
    {
        using var rt = new Runtime(new RuntimeOptions { RethrowErrors = true });
        var s = Source(rt, loop, pitch);
        s.Play();
        Assert.True(s.IsPlaying);
        rt.RunSeconds(after);
        Assert.Equal(playing, s.IsPlaying);
        // Playing state and audibility are separate: the source counted as playing although
        // nothing could be heard.
        Assert.False(rt.Audio.Audible);
        Assert.Equal(1, rt.Log.CountOf("sound off: no sound device"));
    }

    [Fact]
    public void A_disabled_source_is_silent_and_a_looping_one_resumes_when_enabled_again()
    {
        var device = new RecordingDevice(opens: true);
        using var rt = new Runtime(new RuntimeOptions { Backend = new Backend(device), RethrowErrors = true });
        var music = Source(rt, loop: true);
        var shot = Source(rt, loop: false);
        music.Play();
        shot.Play();
        Assert.Equal(new[] { "voice beep", "start loop", "voice beep", "start" }, device.Calls);
        device.Calls.Clear();

        // Silences one source through its component and the other through its object; each way
        // must halt the voice.
        music.Enabled = false;
        shot.SceneObject.SetActive(false);
        Assert.False(music.IsPlaying || shot.IsPlaying);
        music.Play(); // a disabled source stays silent
        Assert.False(music.IsPlaying);
        // Ten clip lengths pass while both are off.
        rt.RunSeconds(5f);

        music.Enabled = true;
        shot.SceneObject.SetActive(true);
        Assert.True(music.IsPlaying);
        Assert.False(shot.IsPlaying); // a one-shot does not come back
        // The refused Play left no call, and the loop resumes with a start alone, on the voice it
        // already had.
        Assert.Equal(new[] { "halt", "halt", "start loop" }, device.Calls);

        // Switching off and on resumes only what was playing when it was switched off, so Stop
        // must clear that state.
        music.Stop();
        music.Enabled = false;
        music.Enabled = true;
        Assert.False(music.IsPlaying); // stopped by hand: stays stopped
        Assert.True(rt.Audio.Audible);
    }

    [Fact]
    public void Volume_settings_multiply_into_what_the_device_plays()
    {
        var device = new RecordingDevice(opens: true);
        using var rt = new Runtime(new RuntimeOptions { Backend = new Backend(device), RethrowErrors = true });
        var s = Source(rt, loop: true, pitch: 1.5f);
        s.Channel = SoundChannel.Music;
        s.Volume = 0.5f;
        s.Play();
        // The source's own 0.5 arrives unchanged, so the master and music volumes start out
        // neutral.
        Assert.Equal((0.5f, 1.5f), (device.Volume, device.Pitch));
        rt.Audio.MasterVolume = 0.5f;
        rt.Audio.MusicVolume = 0.4f;
        rt.Audio.EffectsVolume = 0f; // not this source's channel
        rt.RunFrames(1);
        // 0.5 source * 0.5 master * 0.4 music = 0.1; counting the effects volume in would give 0.
        Assert.Equal(0.1f, device.Volume, 5);
        // Values above 1 are clamped to 1.
        rt.Audio.MasterVolume = 7f;
        Assert.Equal(1f, rt.Audio.MasterVolume);
    }

    /// <summary>
    /// In the first case the device would open if asked, so zero attempts proves that the option
    /// alone kept it untouched.
    /// </summary>
    [Theory]
    [InlineData(true, true, "sound off (--no-sound)")]
    [InlineData(false, false, "sound off: no sound device")]
    public void No_sound_means_silence_with_one_log_line_and_the_device_left_alone_when_asked(bool noSound, bool opens, string line)
    {
        var device = new RecordingDevice(opens);
        using var rt = new Runtime(new RuntimeOptions { Backend = new Backend(device), NoSound = noSound, RethrowErrors = true });
        var s = Source(rt, loop: true);
        s.Play();
        // A repeated Play must neither try the device again nor log a second line.
        s.Play();
        rt.RunFrames(5);
        Assert.True(s.IsPlaying);
        Assert.Empty(device.Calls);
        Assert.Equal(noSound ? 0 : 1, device.Opens);
        Assert.Equal(1, rt.Log.CountOf(line));
    }

    [Fact]
    public void Clips_reject_buffers_that_cannot_be_played()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", new float[10], 0));
        // Three samples cannot be shared evenly between two channels.
        Assert.Throws<ArgumentException>(() => new AudioClip("x", new float[3], 22050, 2));
        // 44100 samples over two channels are 22050 per channel, which at a rate of 22050 last 1
        // s.
        var c = new AudioClip("x", new float[44100], 22050, 2);
        Assert.Equal(1f, c.Length, 5);
    }

    [Fact]
    public void A_clip_made_later_plays_out_its_promised_length_and_its_samples_are_made_once_on_first_read()
    {
        int made = 0;
        // Holds the sample maker back until the test opens it; if playing the clip read the
        // samples, the scene part below would hang here.
        using var gate = new ManualResetEventSlim();
        var clip = new AudioClip("slow tune", 11025, () =>
        {
            Interlocked.Increment(ref made);
            gate.Wait();
            return new float[11025];
        });
        // The length comes from the promised 11025 samples, before any exist.
        Assert.Equal(0.5f, clip.Length, 5);

        // A scene takes it and plays it through without the samples (no device reads them).
        using (var rt = new Runtime(new RuntimeOptions { RethrowErrors = true }))
        {
            var s = SceneObject.Create("speaker").Add<AudioSource>();
            s.Clip = clip;
            s.Play();
            rt.RunSeconds(0.45f);
            Assert.True(s.IsPlaying);
            rt.RunSeconds(0.1f);
            Assert.False(s.IsPlaying);
        }
        Assert.Equal(0, made);

        // Readers on several threads wait for the one making.
        var readers = Enumerable.Range(0, 4).Select(_ => Task.Run(() => clip.Samples)).ToArray();
        // Gives the readers time to pile up while the maker is blocked, so that the single count
        // below covers concurrent first reads.
        Thread.Sleep(50);
        gate.Set();
        Task.WaitAll(readers);
        Assert.Equal(1, made);
        // Readers must share one array, not equal copies.
        Assert.All(readers, r => Assert.Same(readers[0].Result, r.Result));
    }

    [Fact]
    public void A_clip_made_later_that_makes_another_length_than_promised_says_which_clip()
    {
        // The wrong count can only show once the samples are made, so the constructor accepts the
        // clip and the first read throws.
        var clip = new AudioClip("short tune", 100, () => new float[99]);
        var e = Assert.Throws<InvalidOperationException>(() => clip.Samples);
        Assert.Contains("short tune", e.Message);
        // Three channels are refused by the constructor itself, without a read of the samples.
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("odd", 10, () => new float[20], channels: 3));
    }
}

using SixFields.Engine.Audio;

namespace SixFields.Game.Art;

/// <summary>
/// Every sound of the game, synthesised once per process: the looping tune, the tractor start-up, button
/// clicks, the completion chime, the cash-register ding, the splash and the birdsong of the menu. The
/// vehicle makes its own engine hum. Levels are balanced so the music sits under the effects.
/// </summary>
public static class Sounds
{
    public const int Rate = 22050;

    // Each made once, by whichever thread asks first; the others wait for it.
    private static readonly Lazy<AudioClip> _music = new(MakeMusic), _tractorStart = new(MakeTractorStart),
        _click = new(MakeClick), _chime = new(MakeChime), _cash = new(MakeCash), _splash = new(MakeSplash),
        _birds = new(MakeBirdsong), _bump = new(MakeBump);
    private static int _preparing;

    // The tune takes longer to make than the window takes to open: the scene takes its clip at once and the
    // samples follow (the first to play it waits for them).
    private static readonly AudioClip _musicLater = new("music", MusicFrames, () => _music.Value.Samples, Rate);

    public static AudioClip Music => _musicLater;
    public static AudioClip TractorStart => _tractorStart.Value;
    public static AudioClip Click => _click.Value;
    public static AudioClip Chime => _chime.Value;
    public static AudioClip CashRegister => _cash.Value;
    public static AudioClip Splash => _splash.Value;
    public static AudioClip Birdsong => _birds.Value;
    /// <summary>A short soft knock: something was turned away.</summary>
    public static AudioClip Bump => _bump.Value;

    /// <summary>
    /// Starts synthesising every clip on a worker thread, the menu's first: the tune alone takes longer than
    /// opening the window, so a start that waits for it shows the window late. Once per process.
    /// </summary>
    public static void PrepareInBackground()
    {
        if (Interlocked.Exchange(ref _preparing, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            foreach (var clip in new[] { _music, _birds, _click, _tractorStart, _chime, _cash, _splash }) _ = clip.Value;
        }, null);
    }

    // ---- the tune: I–V–vi–IV in C, a plucked arpeggio, a round bass, a soft melody and a light beat ----

    public const float Bpm = 104f;
    private static readonly int[][] Chords =
    {
        new[] { 60, 64, 67 }, // C
        new[] { 55, 59, 62 }, // G
        new[] { 57, 60, 64 }, // Am
        new[] { 53, 57, 60 }, // F
    };

    // Melody per bar: eight eighth-notes, 0 = rest (MIDI numbers).
    private static readonly int[][] Melody =
    {
        new[] { 72, 0, 76, 0, 79, 0, 76, 74 },
        new[] { 74, 0, 71, 0, 67, 0, 71, 74 },
        new[] { 76, 0, 72, 0, 69, 0, 72, 76 },
        new[] { 77, 0, 76, 0, 72, 0, 69, 0 },
        new[] { 72, 0, 74, 76, 79, 0, 81, 79 },
        new[] { 79, 0, 74, 0, 71, 0, 74, 0 },
        new[] { 76, 0, 79, 0, 81, 0, 79, 76 },
        new[] { 77, 0, 74, 0, 72, 0, 0, 0 },
    };

    private const int Bars = 8;
    private static int MusicFrames
    {
        get
        {
            float beat = 60f / Bpm;
            return (int)(Bars * 4 * beat * Rate);
        }
    }

    private static AudioClip MakeMusic()
    {
        float beat = 60f / Bpm, eighth = beat / 2;
        var buf = new float[MusicFrames];
        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = Chords[bar % 4];
            float t0 = bar * 4 * beat;
            // Arpeggio: root, third, fifth, octave, fifth, third, … on a soft pluck.
            int[] pattern = { 0, 1, 2, 3, 2, 1, 2, 1 };
            for (int i = 0; i < 8; i++)
            {
                int p = pattern[i];
                int note = p == 3 ? chord[0] + 12 : chord[p];
                AddPluck(buf, t0 + i * eighth, Freq(note), 0.9f, 0.11f);
            }
            // Bass on beats one and three.
            AddBass(buf, t0, Freq(chord[0] - 24), beat * 1.8f, 0.22f);
            AddBass(buf, t0 + 2 * beat, Freq(chord[0] - 12 - 12), beat * 1.8f, 0.18f);
            // Melody.
            var line = Melody[bar];
            for (int i = 0; i < 8; i++)
                if (line[i] > 0) AddLead(buf, t0 + i * eighth, Freq(line[i]), eighth * 1.7f, 0.085f);
            // Beat: kick on one and three, a brushed snare on two and four, hats on the off-beats.
            for (int b = 0; b < 4; b++)
            {
                float tb = t0 + b * beat;
                if (b % 2 == 0) AddKick(buf, tb, 0.28f);
                else AddSnare(buf, tb, 0.07f, bar * 4 + b);
                AddHat(buf, tb + eighth, 0.035f, bar * 8 + b);
            }
        }
        Normalise(buf, 0.55f);
        return new AudioClip("music", buf, Rate);
    }

    private static float Freq(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    // Notes that ring past the loop's end wrap round to its start, so the loop joins without a click.
    private static void Add(float[] buf, int i, float v) => buf[((i % buf.Length) + buf.Length) % buf.Length] += v;

    private static void AddPluck(float[] buf, float start, float f, float length, float amp)
    {
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float env = MathF.Exp(-t * 6f) * MathF.Min(1f, t * 400f);
            float w = MathF.Sin(MathF.Tau * f * t) + 0.45f * MathF.Sin(MathF.Tau * 2 * f * t) * MathF.Exp(-t * 9f)
                      + 0.2f * MathF.Sin(MathF.Tau * 3 * f * t) * MathF.Exp(-t * 14f);
            Add(buf, s0 + i, amp * env * w);
        }
    }

    private static void AddBass(float[] buf, float start, float f, float length, float amp)
    {
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float env = MathF.Min(1f, t * 80f) * MathF.Exp(-t * 2.2f) * MathF.Min(1f, (length - t) * 20f);
            Add(buf, s0 + i, amp * env * (MathF.Sin(MathF.Tau * f * t) + 0.25f * MathF.Sin(MathF.Tau * 2 * f * t)));
        }
    }

    private static void AddLead(float[] buf, float start, float f, float length, float amp)
    {
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float env = MathF.Min(1f, t * 60f) * MathF.Exp(-t * 3f) * MathF.Min(1f, (length - t) * 30f);
            float vib = 1f + 0.004f * MathF.Sin(MathF.Tau * 5.5f * t);
            float ph = MathF.Tau * f * vib * t;
            // A soft square-ish flute: odd harmonics, gently.
            Add(buf, s0 + i, amp * env * (MathF.Sin(ph) + 0.18f * MathF.Sin(3 * ph) + 0.06f * MathF.Sin(5 * ph)));
        }
    }

    private static void AddKick(float[] buf, float start, float amp)
    {
        int s0 = (int)(start * Rate), n = (int)(0.25f * Rate);
        float phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float f = 48f + 90f * MathF.Exp(-t * 30f);
            phase += MathF.Tau * f / Rate;
            Add(buf, s0 + i, amp * MathF.Exp(-t * 14f) * MathF.Sin(phase));
        }
    }

    private static void AddSnare(float[] buf, float start, float amp, int seed)
    {
        int s0 = (int)(start * Rate), n = (int)(0.18f * Rate);
        float lp = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            lp += (Noise(i, seed) - lp) * 0.35f;
            Add(buf, s0 + i, amp * MathF.Exp(-t * 22f) * (lp + 0.3f * MathF.Sin(MathF.Tau * 190f * t)));
        }
    }

    private static void AddHat(float[] buf, float start, float amp, int seed)
    {
        int s0 = (int)(start * Rate), n = (int)(0.05f * Rate);
        float prev = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float x = Noise(i, seed + 991);
            Add(buf, s0 + i, amp * MathF.Exp(-t * 70f) * (x - prev));
            prev = x;
        }
    }

    // ---- effects ----

    private static AudioClip MakeTractorStart()
    {
        float length = 1.9f;
        int n = (int)(length * Rate);
        var buf = new float[n];
        float phase = 0, lp = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float v;
            if (t < 0.7f)
            {
                // The starter cranks: a whirr that chugs faster.
                float crank = 7f + t * 6f;
                float chug = 0.5f + 0.5f * MathF.Sin(MathF.Tau * crank * t);
                phase += MathF.Tau * (95f + 20f * t) / Rate;
                v = 0.35f * chug * Saw(phase);
            }
            else
            {
                // The engine catches, revs up and settles to idle.
                float u = t - 0.7f;
                float f = 38f + 34f * MathF.Exp(-MathF.Pow(u - 0.35f, 2) * 12f) + 6f * u;
                phase += MathF.Tau * f / Rate;
                float putt = 0.6f + 0.4f * MathF.Sin(phase * 0.5f);
                v = 0.55f * putt * Saw(phase) * MathF.Min(1f, u * 30f);
            }
            lp += (v + 0.12f * Noise(i, 5) - lp) * 0.25f;
            float fade = MathF.Min(1f, (length - t) * 4f);
            buf[i] = lp * fade;
        }
        Normalise(buf, 0.8f);
        return new AudioClip("tractor start-up", buf, Rate);
    }

    private static float Saw(float phase)
    {
        float x = phase / MathF.Tau;
        return 2f * (x - MathF.Floor(x + 0.5f));
    }

    private static AudioClip MakeClick() => AudioClip.Synthesise("click", 0.06f, t =>
        0.6f * MathF.Exp(-t * 90f) * MathF.Sin(MathF.Tau * 1500f * t) + 0.3f * MathF.Exp(-t * 160f) * MathF.Sin(MathF.Tau * 3100f * t), Rate);

    private static AudioClip MakeBump() => AudioClip.Synthesise("bump", 0.16f, t =>
        0.7f * MathF.Exp(-t * 28f) * MathF.Sin(MathF.Tau * (150f - 260f * t) * t), Rate);

    private static AudioClip MakeChime()
    {
        float length = 1.8f;
        var buf = new float[(int)(length * Rate)];
        int[] notes = { 72, 76, 79, 84 };
        for (int k = 0; k < notes.Length; k++) AddBell(buf, k * 0.12f, Freq(notes[k]), 1.5f, 0.3f);
        Normalise(buf, 0.8f);
        return new AudioClip("completion chime", buf, Rate);
    }

    private static void AddBell(float[] buf, float start, float f, float length, float amp)
    {
        int s0 = (int)(start * Rate), n = Math.Min((int)(length * Rate), buf.Length - s0);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float env = MathF.Exp(-t * 3.2f) * MathF.Min(1f, t * 500f);
            float w = MathF.Sin(MathF.Tau * f * t) + 0.5f * MathF.Sin(MathF.Tau * f * 2.76f * t) * MathF.Exp(-t * 6f)
                      + 0.25f * MathF.Sin(MathF.Tau * f * 5.4f * t) * MathF.Exp(-t * 10f);
            buf[s0 + i] += amp * env * w;
        }
    }

    private static AudioClip MakeCash()
    {
        float length = 1.2f;
        var buf = new float[(int)(length * Rate)];
        // The drawer's rattle, then the bell.
        for (int i = 0; i < (int)(0.12f * Rate); i++)
        {
            float t = (float)i / Rate;
            float rattle = 0.5f + 0.5f * MathF.Sign(MathF.Sin(MathF.Tau * 38f * t));
            buf[i] += 0.25f * MathF.Exp(-t * 18f) * rattle * Noise(i, 77);
        }
        AddBell(buf, 0.1f, 2093f, 1.05f, 0.5f);
        AddBell(buf, 0.1f, 2637f, 1.0f, 0.3f);
        Normalise(buf, 0.85f);
        return new AudioClip("cash register", buf, Rate);
    }

    private static AudioClip MakeSplash()
    {
        float length = 0.9f;
        var buf = new float[(int)(length * Rate)];
        float lp = 0, bp = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = (float)i / Rate;
            float x = Noise(i, 31);
            lp += (x - lp) * 0.5f;
            bp += (lp - bp) * 0.12f;
            float env = MathF.Min(1f, t * 120f) * MathF.Exp(-t * 5.5f);
            buf[i] = 0.7f * env * (lp - bp);
        }
        // A few bubbles rising after the splash.
        for (int k = 0; k < 5; k++)
        {
            float start = 0.12f + k * 0.11f, f0 = 500f + 140f * k;
            int s0 = (int)(start * Rate);
            for (int i = 0; i < (int)(0.08f * Rate) && s0 + i < buf.Length; i++)
            {
                float t = (float)i / Rate;
                buf[s0 + i] += 0.18f * MathF.Exp(-t * 40f) * MathF.Sin(MathF.Tau * (f0 + 2500f * t) * t);
            }
        }
        Normalise(buf, 0.75f);
        return new AudioClip("splash", buf, Rate);
    }

    private static AudioClip MakeBirdsong()
    {
        float length = 6f;
        var buf = new float[(int)(length * Rate)];
        // A soft breeze under a few chirps.
        float lp = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            lp += (Noise(i, 3) - lp) * 0.02f;
            float t = (float)i / Rate;
            buf[i] = 0.25f * lp * (0.7f + 0.3f * MathF.Sin(MathF.Tau * t / length));
        }
        float[] starts = { 0.4f, 0.55f, 0.7f, 2.1f, 2.22f, 3.6f, 3.72f, 3.84f, 5.0f };
        for (int k = 0; k < starts.Length; k++)
        {
            int s0 = (int)(starts[k] * Rate);
            float f0 = 3200f + 400f * (k % 3), sweep = k % 2 == 0 ? 1800f : -1200f;
            int n = (int)(0.09f * Rate);
            for (int i = 0; i < n && s0 + i < buf.Length; i++)
            {
                float t = (float)i / Rate;
                float env = MathF.Sin(MathF.PI * t / 0.09f);
                buf[s0 + i] += 0.2f * env * env * MathF.Sin(MathF.Tau * (f0 + sweep * t / 0.09f * 0.5f) * t);
            }
        }
        Normalise(buf, 0.35f);
        return new AudioClip("birdsong", buf, Rate);
    }

    // ---- helpers ----

    /// <summary>Repeatable white noise in −1 … 1 (the art is the same on every start).</summary>
    private static float Noise(int i, int seed)
    {
        uint h = (uint)(i * 374761393 + seed * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }

    private static void Normalise(float[] buf, float peak)
    {
        float max = 1e-6f;
        foreach (var v in buf) max = MathF.Max(max, MathF.Abs(v));
        float k = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
    }
}

/*
 * Checks the generated clips sample by sample for length, level and looping, then follows the
 * tractor's AudioSource through its change from start-up to running sound. The clip checks need no
 * runtime; the tractor test plays a field level and steers its clock scale.
 */
using SixFields.Engine.Audio;
using SixFields.Game.Art;

namespace SixFields.Game.Tests.Ui;

public class SoundTests
{
    public static TheoryData<string, float, float> Clips => new()
    {
        // name, shortest and longest length in seconds
        { nameof(Sounds.Music), 15f, 25f },
        { nameof(Sounds.TractorStart), 1f, 3f },
        { nameof(Sounds.Click), 0.02f, 0.2f },
        { nameof(Sounds.Chime), 1f, 3f },
        { nameof(Sounds.CashRegister), 0.5f, 2f },
        { nameof(Sounds.Splash), 0.3f, 2f },
        { nameof(Sounds.Birdsong), 3f, 10f },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_sound_is_finite_audible_unclipped_and_of_a_sensible_length(string name, float shortest, float longest)
    {
        // The row carries only the property's name, and the clip is fetched by reflection. Using
        // nameof in the table turns a renamed property into a build error.
        var clip = (AudioClip)typeof(Sounds).GetProperty(name)!.GetValue(null)!;
        Assert.InRange(clip.Length, shortest, longest);
        float peak = 0, energy = 0;
        foreach (var v in clip.Samples)
        {
            Assert.True(float.IsFinite(v));
            peak = MathF.Max(peak, MathF.Abs(v));
            energy += v * v;
        }
        Assert.InRange(peak, 0.2f, 1f);
        // Energy divided by the sample count is the mean square, so the 1e-4 floor means an RMS
        // level of 0.01.
        Assert.True(energy / clip.Samples.Length > 1e-4f, $"{name} is nearly silent");
    }

    [Fact]
    public void The_tune_loops_on_whole_bars_and_sits_under_the_effects()
    {
        // Four beats to the bar: at 120 beats a minute a bar would last 4 × 60 / 120 = 2 s. A
        // fractional bar count would make the loop jump off the beat.
        float bar = 4 * 60f / Sounds.Bpm;
        float bars = Sounds.Music.Length / bar;
        Assert.Equal(MathF.Round(bars), bars, 2);
        float Peak(AudioClip c) => c.Samples.Max(MathF.Abs);
        Assert.True(Peak(Sounds.Music) < Peak(Sounds.Chime));
        Assert.True(Peak(Sounds.Music) < Peak(Sounds.CashRegister));
    }

    [Fact]
    public void The_tractor_start_up_sound_plays_once_and_the_running_sound_loops_after_five_seconds()
    {
        using var level = new Fieldwork.FieldLevel("field1", Stage.Planted);
        level.Frames(1);
        var engine = level.Plough.Get<AudioSource>()!;
        Assert.Same(FieldSounds.TractorStart, engine.Clip);
        Assert.False(engine.Loop);
        Assert.True(engine.IsPlaying);

        // Paused, the wait for the running sound stands still: the start-up sound ends and does not come round again.
        level.Fx.Runtime.Clock.Scale = 0f;
        level.Seconds(FieldSounds.TractorStart.Length + 1.5f);
        Assert.Same(FieldSounds.TractorStart, engine.Clip);
        Assert.False(engine.IsPlaying);

        level.Fx.Runtime.Clock.Scale = 1f;
        // Just over the five-second wait, counted with the clock running again.
        level.Seconds(5.2f);
        Assert.Same(FieldSounds.TractorRunning, engine.Clip);
        Assert.True(engine.Loop);
        Assert.True(engine.IsPlaying);
    }
}

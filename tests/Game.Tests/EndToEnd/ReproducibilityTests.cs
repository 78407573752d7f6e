/*
 * Plays the game headless under the autoplay bot twice with one seed, and compares the logged
 * decisions and the end state. Each run builds and disposes its own fixture, so nothing but seed
 * and frame count is handed to it.
 */
using SixFields.Game.Autoplay;

namespace SixFields.Game.Tests.EndToEnd;

[LongRun]
public class ReproducibilityTests
{
    private static (string[] decisions, string state) SeededRun(int seed, int frames)
    {
        using var g = new GameFixture(GameScenes.MainMenu, seed: seed);
        AutoplayBot.Attach(g.Runtime);
        g.Frames(frames);
        var decisions = g.Runtime.Log.Recent.Where(l => l.StartsWith("autoplay: frame")).ToArray();
        // Ordinal key order keeps the store's enumeration order out of the comparison.
        var state = string.Join(";", g.Prefs.Ints.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => $"{k.Key}={k.Value}"))
                    + "|" + string.Join(";", g.Prefs.Strings.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => $"{k.Key}={k.Value}"))
                    + $"|{ColliderDetectionForMesh.cuttedwheat}|{g.Runtime.SceneIndex}";
        return (decisions, state);
    }

    [Fact]
    public void The_same_seeded_autoplay_run_twice_makes_the_same_decisions_on_the_same_frames_and_stores_the_same_state()
    {
        var a = SeededRun(7, 16_000);
        var b = SeededRun(7, 16_000);
        // Two empty lists would compare equal, so at least nine decisions are demanded first.
        Assert.True(a.decisions.Length > 8, "the bot hardly played: " + string.Join("\n", a.decisions));
        Assert.Equal(a.decisions, b.decisions);
        Assert.Equal(a.state, b.state);
    }
}

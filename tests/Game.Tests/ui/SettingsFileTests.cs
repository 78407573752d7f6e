/*
 * Exercises the settings file in a game's data folder: its creation, reading, handling of bad
 * content and saving, and the path from its graphics entry to the renderer and the settings panel.
 * Each test opens a DataDirGame, which puts any given text in the file before it builds the
 * runtime, and then reads GameSettings.Current. The settings are reached through static members,
 * so a test that must prove a value came from disk calls GameSettings.Reset() before reading
 * Current again.
 */
using SixFields.Engine;
using SixFields.Engine.UI;

namespace SixFields.Game.Tests.Ui;

public class SettingsFileTests
{
    [Fact]
    public void A_missing_file_is_written_with_the_defaults()
    {
        using var g = new DataDirGame();
        var s = GameSettings.Current;
        Assert.Equal(GameSettings.DefaultMoreGamesAddress, s.MoreGamesAddress);
        var text = File.ReadAllText(Path.Combine(g.Dir, GameSettings.FileName));
        Assert.Contains("\"interstitialAdUnitId\": \"sixfields-interstitial-test\"", text);
        Assert.Contains("\"tipCards\": true", text);
    }

    [Fact]
    public void Settings_are_read_and_unknown_keys_survive_a_save()
    {
        using var g = new DataDirGame("""{"moreGamesAddress": "https://farm.example/all", "tipCards": false, "musicVolume": 0.25, "future": {"a": 1}}""");
        var s = GameSettings.Current;
        Assert.Equal("https://farm.example/all", s.MoreGamesAddress);
        Assert.False(s.TipCards);
        Assert.Equal(0.25f, s.MusicVolume);
        Assert.False(AdService.CardsOn);

        s.EffectsVolume = 0.5f;
        s.Save();
        // Without the reset, Current could hand back the object just changed in memory, and the
        // check would say nothing about the file.
        GameSettings.Reset();
        var again = GameSettings.Current;
        Assert.Equal(0.5f, again.EffectsVolume);
        Assert.Contains("\"future\"", File.ReadAllText(Path.Combine(g.Dir, GameSettings.FileName)));
    }

    /// <summary>
    /// Three kinds of damage: broken syntax, valid JSON whose root is an array instead of an
    /// object, and an empty file. DataDirGame skips writing only for null, so "" really creates a
    /// file and is not the missing-file case.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void A_damaged_file_is_kept_aside_and_the_defaults_are_used(string content)
    {
        using var g = new DataDirGame(content);
        var s = GameSettings.Current;
        Assert.Equal(GameSettings.DefaultInterstitialUnitId, s.InterstitialUnitId);
        Assert.True(s.TipCards);
        // The name ends in a part that varies, hence the pattern. The single match also shows that
        // one load sets aside one copy.
        var aside = Directory.GetFiles(g.Dir, GameSettings.FileName + ".damaged-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Contains(g.Runtime.Log.Recent, l => l.StartsWith("settings.json is damaged", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("bad byte in a text", new byte[] { 0x7B, 0x22, 0x61, 0x70, 0x70, 0x6C, 0x69, 0x63, 0x61, 0x74, 0x69, 0x6F, 0x6E, 0x49, 0x64, 0x22, 0x3A, 0x22, 0xFF, 0x22, 0x7D })]
    [InlineData("bad byte in a name", new byte[] { 0x7B, 0x22, 0xC3, 0x28, 0x22, 0x3A, 0x31, 0x7D })]
    [InlineData("lone surrogate in an unknown key", new byte[] { 0x7B, 0x22, 0x5C, 0x75, 0x64, 0x38, 0x30, 0x30, 0x22, 0x3A, 0x31, 0x7D })]
    [InlineData("lone surrogate in a text", new byte[] { 0x7B, 0x22, 0x66, 0x22, 0x3A, 0x22, 0x5C, 0x75, 0x64, 0x63, 0x30, 0x30, 0x22, 0x7D })]
    public void Bytes_that_are_not_valid_text_make_the_file_damaged_and_a_save_works_after(string name, byte[] content)
    {
        using var g = new DataDirGame();
        var file = Path.Combine(g.Dir, GameSettings.FileName);
        // Written as raw bytes because WriteAllText would encode a string as valid UTF-8 and could
        // not produce a malformed byte. The content arrives after the runtime is built, so the
        // test depends on the settings being loaded no earlier than the read of Current below.
        File.WriteAllBytes(file, content);
        var s = GameSettings.Current;
        Assert.Equal(GameSettings.DefaultApplicationId, s.ApplicationId);
        var aside = Directory.GetFiles(g.Dir, GameSettings.FileName + ".damaged-*");
        Assert.True(aside.Length == 1, name);
        Assert.Equal(content, File.ReadAllBytes(aside[0]));
        s.TipCards = false;
        s.Save();
        GameSettings.Reset();
        Assert.False(GameSettings.Current.TipCards);
        // A finished save must leave no temporary file beside the settings.
        Assert.False(File.Exists(file + ".tmp"));
    }

    [Fact]
    public void Values_of_the_wrong_kind_keep_their_defaults_with_a_line_each()
    {
        // Three bad entries beside one good one: text for a flag, a number outside 0 to 1, and a
        // number for text. "app-7" must still be taken, so a bad entry costs only its own value
        // and not the whole file.
        using var g = new DataDirGame("""{"tipCards": "yes", "musicVolume": 3, "testDeviceId": 12, "applicationId": "app-7"}""");
        var s = GameSettings.Current;
        Assert.True(s.TipCards);
        Assert.Equal(0.6f, s.MusicVolume);
        Assert.Equal(GameSettings.DefaultTestDeviceId, s.TestDeviceId);
        Assert.Equal("app-7", s.ApplicationId);
        var log = g.Runtime.Log;
        Assert.True(log.Contains("settings.json: \"tipCards\" should be true or false; keeping true"));
        Assert.True(log.Contains("settings.json: \"musicVolume\" should be a number from 0 to 1; keeping 0.6"));
        Assert.True(log.Contains("settings.json: \"testDeviceId\" should be text; keeping \"sixfields-test-device\""));
    }

    /// <summary>
    /// The stored value is raw JSON, so the quotes belong to it and 3 is a number; null means no
    /// file is written. A missing entry, "auto", an unknown word and a wrong kind all end at the
    /// suited quality.
    /// </summary>
    [Theory]
    [InlineData(null, GraphicsQuality.Fast, GraphicsQuality.Fast)]
    [InlineData(null, GraphicsQuality.Nice, GraphicsQuality.Nice)]
    [InlineData("\"auto\"", GraphicsQuality.Fast, GraphicsQuality.Fast)]
    [InlineData("\"nice\"", GraphicsQuality.Fast, GraphicsQuality.Nice)]
    [InlineData("\"fast\"", GraphicsQuality.Nice, GraphicsQuality.Fast)]
    [InlineData("\"ultra\"", GraphicsQuality.Fast, GraphicsQuality.Fast)]
    [InlineData("3", GraphicsQuality.Nice, GraphicsQuality.Nice)]
    public void Graphics_follows_the_file_else_what_the_GPU_suits(string? stored, GraphicsQuality suited, GraphicsQuality drawn)
    {
        using var g = new DataDirGame(stored == null ? null : "{\"graphics\": " + stored + "}");
        var renderer = (FileShotBackend.ShotRenderer)g.Backend.Renderer;
        renderer.SuitedQuality = suited;
        // Starts the renderer on the opposite of the suited quality. Where the suited one is
        // expected, the test passes only if loading the scene sets it: suited Fast starts at Nice
        // and must end at Fast.
        renderer.Quality = suited == GraphicsQuality.Fast ? GraphicsQuality.Nice : GraphicsQuality.Fast;
        g.Runtime.LoadNow(GameScenes.MainMenu);
        Assert.Equal(drawn, renderer.Quality);
        // Only the unknown word and the number may be reported; a missing entry and "auto" must
        // stay silent.
        bool bad = stored is "\"ultra\"" or "3";
        Assert.Equal(bad, g.Runtime.Log.Recent.Any(l => l.StartsWith("settings.json: \"graphics\" should be", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_graphics_button_switches_the_drawing_at_once_and_stores_the_choice()
    {
        using var g = new DataDirGame();
        var renderer = (FileShotBackend.ShotRenderer)g.Backend.Renderer;
        renderer.SuitedQuality = GraphicsQuality.Fast;
        g.Runtime.LoadNow(GameScenes.MainMenu);
        var panel = g.Runtime.Objects.All.Select(o => o.Get<SettingsPanel>()).First(p => p != null)!;
        var label = g.Runtime.Objects.All.First(o => o.Name == "graphics toggle").FindChild("label")!.Get<UIText>()!;
        panel.SceneObject.SetActive(true);
        Assert.Equal("Fast", label.Text);

        // No frame runs between the press and the checks, so the renderer, the label and the file
        // must all change within the call itself.
        panel.toggleGraphics();
        Assert.Equal(GraphicsQuality.Nice, renderer.Quality);
        Assert.Equal("Nice", label.Text);
        Assert.Contains("\"graphics\": \"nice\"", File.ReadAllText(Path.Combine(g.Dir, GameSettings.FileName)));

        panel.toggleGraphics();
        Assert.Equal(GraphicsQuality.Fast, renderer.Quality);
        // Reading back from disk shows that the second press stores the fast choice as such.
        GameSettings.Reset();
        Assert.Equal(GameSettings.GraphicsFast, GameSettings.Current.Graphics);
    }
}

using SixFields.Engine.Platform;
using SixFields.Engine.Storage;

namespace SixFields.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("prefs-").FullName;
    private readonly GameLog _log = new(null, echo: false);
    private string FilePath => Path.Combine(_dir, PreferenceStore.FileName);

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Absent_keys_read_zero_and_empty_and_each_key_holds_one_type()
    {
        var s = PreferenceStore.Open(_dir, _log);
        Assert.Equal(0, s.GetInt("TotalCoins"));
        Assert.Equal("", s.GetString("control"));
        s.SetInt("k", 5);
        Assert.Equal("", s.GetString("k"));
        s.SetString("k", "arrow");
        Assert.Equal(0, s.GetInt("k"));
        Assert.Equal("arrow", s.GetString("k"));
        s.SetInt("min", int.MinValue);
        s.SetInt("max", int.MaxValue);
        s.Save();
        var again = PreferenceStore.Open(_dir, _log);
        Assert.Equal("arrow", again.GetString("k"));
        Assert.Equal(0, again.GetInt("k"));
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal(int.MaxValue, again.GetInt("max"));
    }

    [Fact]
    public void Writing_the_value_already_stored_costs_no_disk_write()
    {
        var s = PreferenceStore.Open(_dir, _log);
        s.SetInt("levelNumber", 4);
        s.SaveIfChanged();
        Assert.Equal(1, s.WriteCount);
        for (int i = 0; i < 100; i++)
        {
            s.SetInt("levelNumber", 4);
            s.SaveIfChanged();
        }
        Assert.Equal(1, s.WriteCount);
        s.SetInt("levelNumber", 0);
        s.SaveIfChanged();
        Assert.Equal(2, s.WriteCount);
    }

    [Theory]
    [InlineData("{\"ints\": {\"TotalCoins\": 5")] // truncated
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": [1, 2]}")]
    [InlineData("{\"ints\": {}, \"strings\": \"arrow\"}")]
    [InlineData("\0\0\0\0")]
    public void A_damaged_file_is_kept_aside_and_the_game_starts_from_defaults(string content)
    {
        File.WriteAllText(FilePath, content);
        var s = PreferenceStore.Open(_dir, _log);
        Assert.Equal(0, s.GetInt("TotalCoins"));
        Assert.False(File.Exists(FilePath));
        var aside = Directory.GetFiles(_dir, PreferenceStore.FileName + ".damaged-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Single(_log.Recent, l => l.Contains("damaged"));
        s.SetInt("TotalCoins", 500);
        s.Save();
        Assert.Equal(500, PreferenceStore.Open(_dir, _log).GetInt("TotalCoins"));
    }

    [Fact]
    public void Values_of_the_wrong_type_inside_a_good_file_are_skipped_and_the_rest_loads()
    {
        File.WriteAllText(FilePath,
            "{\"ints\": {\"TotalCoins\": 700, \"levelNumber\": \"3\", \"big\": 99999999999, \"half\": 1.5},"
            + " \"strings\": {\"control\": \"aircraft\", \"Harvester\": 7}, \"extra\": true}");
        var s = PreferenceStore.Open(_dir, _log);
        Assert.Equal(700, s.GetInt("TotalCoins"));
        Assert.Equal(0, s.GetInt("levelNumber"));
        Assert.Equal(0, s.GetInt("big"));
        Assert.Equal(0, s.GetInt("half"));
        Assert.Equal("aircraft", s.GetString("control"));
        Assert.Equal("", s.GetString("Harvester"));
        Assert.Equal(4, _log.Recent.Count(l => l.StartsWith("preferences: skipped")));
        Assert.True(File.Exists(FilePath));
    }

    [Fact]
    public void A_crash_between_the_temp_write_and_the_rename_leaves_the_previous_file_intact()
    {
        var s = PreferenceStore.Open(_dir, _log);
        s.SetInt("TotalCoins", 500);
        s.Save();
        s.SetInt("TotalCoins", 999);
        s.BeforeRename = () => throw new IOException("power cut");
        s.Save();
        Assert.Equal(500, PreferenceStore.Open(_dir, _log).GetInt("TotalCoins"));
        Assert.True(s.HasUnsavedChanges);
        s.BeforeRename = null;
        s.Save();
        Assert.Equal(999, PreferenceStore.Open(_dir, _log).GetInt("TotalCoins"));
    }

    [Fact]
    public void Each_save_writes_the_whole_file_anew_even_when_it_shrinks()
    {
        var s = PreferenceStore.Open(_dir, _log);
        s.SetString("harvester", new string('r', 300));
        s.SetInt("TotalCoins", 123456);
        s.Save();
        s.SetString("harvester", "");
        s.SetInt("TotalCoins", 7);
        s.Save();
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(FilePath));
        Assert.Equal(7, doc.RootElement.GetProperty("ints").GetProperty("TotalCoins").GetInt32());
        Assert.Equal("", doc.RootElement.GetProperty("strings").GetProperty("harvester").GetString());
    }

    [Fact]
    public void The_file_has_the_documented_shape()
    {
        var s = PreferenceStore.Open(_dir, _log);
        s.SetInt("TotalCoins", 500);
        s.SetString("control", "arrow");
        s.Save();
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(FilePath));
        Assert.Equal(500, doc.RootElement.GetProperty("ints").GetProperty("TotalCoins").GetInt32());
        Assert.Equal("arrow", doc.RootElement.GetProperty("strings").GetProperty("control").GetString());
        Assert.False(File.Exists(FilePath + ".tmp"));
    }
}

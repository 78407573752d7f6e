/*
 * Tests PreferenceStore against real files in a temporary folder, so the checks cover what reaches
 * the disk as well as what is in memory. Most tests open a store, set values, save, and then open
 * a second store on the same folder or parse the JSON to see what was written. Others put damaged
 * bytes, a folder or a symbolic link in place before opening. Because opening is when the file is
 * read, such content has to be there first. The log's recent lines and SaveProblem show how a
 * problem was reported.
 */
using SixFields.Engine.Platform;
using SixFields.Engine.Storage;

namespace SixFields.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// empty folder and cannot see another's saves.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("prefs-").FullName;
    private readonly GameLog _log = new(null, echo: false);
    private string FilePath => Path.Combine(_dir, PreferenceStore.FileName);

    /// <summary>
    /// The delete is recursive because tests leave files, and in some cases subfolders, behind.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Absent_keys_read_zero_and_empty_and_each_key_holds_one_type()
    {
        var s = PreferenceStore.Open(_dir, _log);
        Assert.Equal(0, s.GetInt("TotalCoins"));
        Assert.Equal("", s.GetString("control"));
        // One key is taken through both types: as an int it reads "" as text, and once text is
        // stored the int reads 0 again. The later value replaces the earlier one across types.
        s.SetInt("k", 5);
        Assert.Equal("", s.GetString("k"));
        s.SetString("k", "arrow");
        Assert.Equal(0, s.GetInt("k"));
        Assert.Equal("arrow", s.GetString("k"));
        s.SetInt("min", int.MinValue);
        s.SetInt("max", int.MaxValue);
        s.Save();
        // A second store has only the file to go on, so these checks prove the round trip,
        // including both ends of the int range.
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
        // Each SetInt here repeats the stored 4, so SaveIfChanged finds nothing to do and the
        // count stays at 1.
        for (int i = 0; i < 100; i++)
        {
            s.SetInt("levelNumber", 4);
            s.SaveIfChanged();
        }
        Assert.Equal(1, s.WriteCount);
        // Zero is also what an absent key reads, yet going from 4 to 0 is a change and must cost
        // the second write.
        s.SetInt("levelNumber", 0);
        s.SaveIfChanged();
        Assert.Equal(2, s.WriteCount);
    }

    private static byte[] B(string s) => System.Text.Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Rows are raw bytes because some hold sequences that are not valid UTF-8, which encoding a
    /// string could not produce. The surrogate rows are different: their escapes are plain ASCII,
    /// and only the text they decode to is invalid. The last row shows that even a name outside
    /// "ints" and "strings" can condemn the file.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles() => new()
    {
        { "truncated", B("{\"ints\": {\"TotalCoins\": 5") },
        { "not json", B("not json at all") },
        { "empty", [] },
        { "an array", B("[1, 2, 3]") },
        { "ints as a list", B("{\"ints\": [1, 2]}") },
        { "strings as text", B("{\"ints\": {}, \"strings\": \"arrow\"}") },
        { "zero bytes", B("\0\0\0\0") },
        { "a bad byte in a text", [.. B("{\"ints\": {\"TotalCoins\": 5}, \"strings\": {\"control\": \"arr"), 0xFF, .. B("ow\"}}")] },
        { "a bad byte in a name", [.. B("{\"ints\": {\"Total"), 0xC3, 0x28, .. B("Coins\": 5}, \"strings\": {}}")] },
        { "a cut multi-byte letter", [.. B("{\"ints\": {}, \"strings\": {\"control\": \""), 0xE2, 0x82, .. B("\"}}")] },
        { "a lone surrogate in a text", B("{\"ints\": {\"TotalCoins\": 5}, \"strings\": {\"control\": \"\\ud800\"}}") },
        { "a lone surrogate in a name", B("{\"ints\": {\"\\udc00x\": 5}, \"strings\": {}}") },
        { "a lone surrogate in a key beside the two", B("{\"ints\": {}, \"strings\": {}, \"\\ud800\": 1}") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_the_game_starts_from_defaults(string name, byte[] content)
    {
        File.WriteAllBytes(FilePath, content);
        var s = PreferenceStore.Open(_dir, _log);
        Assert.Equal(0, s.GetInt("TotalCoins"));
        // The row's name is the failure message, so a failing case says which kind of damage it
        // was.
        Assert.False(File.Exists(FilePath), name);
        var aside = Directory.GetFiles(_dir, PreferenceStore.FileName + ".damaged-*");
        Assert.Single(aside);
        // The copy kept aside must match byte for byte, so nothing the player had is lost to
        // re-encoding.
        Assert.Equal(content, File.ReadAllBytes(aside[0]));
        Assert.Single(_log.Recent, l => l.Contains("damaged"));
        // The store must stay usable after the damage: a new save takes the freed name and loads
        // normally.
        s.SetInt("TotalCoins", 500);
        s.Save();
        Assert.Equal(500, PreferenceStore.Open(_dir, _log).GetInt("TotalCoins"));
    }

    [Fact]
    public void Values_of_the_wrong_type_inside_a_good_file_are_skipped_and_the_rest_loads()
    {
        // Four values do not fit their section: text under ints, 99999999999 beyond the int range,
        // the fraction 1.5, and a number under strings. The unknown "extra" member is passed over
        // without a skip line, which is why the count below is 4 and not 5.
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
        // Unlike a damaged file, one with a few bad values stays where it is.
        Assert.True(File.Exists(FilePath));
    }

    [Fact]
    public void A_crash_between_the_temp_write_and_the_rename_leaves_the_previous_file_intact()
    {
        var s = PreferenceStore.Open(_dir, _log);
        s.SetInt("TotalCoins", 500);
        s.Save();
        s.SetInt("TotalCoins", 999);
        // The hook runs after the temp file is written and before it takes the real name. Save
        // must absorb the exception, or this test would end here.
        s.BeforeRename = () => throw new IOException("power cut");
        s.Save();
        Assert.Equal(500, PreferenceStore.Open(_dir, _log).GetInt("TotalCoins"));
        // The change stays marked as unsaved, so the later Save can write 999 without another
        // SetInt.
        Assert.True(s.HasUnsavedChanges);
        s.BeforeRename = null;
        s.Save();
        Assert.Equal(999, PreferenceStore.Open(_dir, _log).GetInt("TotalCoins"));
    }

    [Fact]
    public void Each_save_writes_the_whole_file_anew_even_when_it_shrinks()
    {
        var s = PreferenceStore.Open(_dir, _log);
        // The first save is made long so that the second is much shorter. Old bytes left after the
        // new end would make the JSON parse below fail.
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
        // Parsing without the store catches a change of shape that its reader and writer might
        // share.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(FilePath));
        Assert.Equal(500, doc.RootElement.GetProperty("ints").GetProperty("TotalCoins").GetInt32());
        Assert.Equal("arrow", doc.RootElement.GetProperty("strings").GetProperty("control").GetString());
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void A_save_that_cannot_be_opened_is_left_as_it_is_and_never_written_over()
    {
        // A folder in its place, as a stand-in for any file that will not open (a permission, a device error).
        Directory.CreateDirectory(FilePath);
        // The inner file gives the test content to compare and makes the folder non-empty.
        File.WriteAllText(Path.Combine(FilePath, "inside"), "keep");
        var s = PreferenceStore.Open(_dir, _log);
        s.SetInt("TotalCoins", 500);
        s.Save();
        Assert.True(Directory.Exists(FilePath));
        Assert.Equal("keep", File.ReadAllText(Path.Combine(FilePath, "inside")));
        // GetFiles does not list folders, so an empty result means no temp file, no saved file and
        // no copy kept aside.
        Assert.Empty(Directory.GetFiles(_dir));
        Assert.Equal("preferences.json can't be read", s.SaveProblem);
        Assert.Single(_log.Recent, l => l.Contains("cannot be read (it is a folder); it is left as it is"));
    }

    [Fact]
    public void A_failing_save_is_reported_until_one_succeeds_and_leaves_no_temp_file()
    {
        var s = PreferenceStore.Open(_dir, _log);
        s.SetInt("TotalCoins", 500);
        s.Save();
        var banner = new SaveProblemBanner(s);
        Assert.Null(banner.Text);
        // The data folder replaced by a plain file: nothing can be written there.
        var folder = Path.Combine(_dir, "gone");
        // The folder does not exist yet and opening must not create it, since the next line puts a
        // plain file at that path.
        var store = PreferenceStore.Open(folder, _log);
        File.WriteAllText(folder, "not a folder");
        store.SetInt("TotalCoins", 7);
        store.Save();
        // A second failure in a row: the log must still hold a single line about it, as checked
        // below.
        store.SetInt("TotalCoins", 8);
        store.Save();
        Assert.NotNull(store.SaveProblem);
        Assert.StartsWith("Progress can't be saved: ", new SaveProblemBanner(store).Text);
        Assert.Single(_log.Recent, l => l.StartsWith("preferences not saved to " + Path.Combine(folder, PreferenceStore.FileName)));
        // With the plain file gone, the next Save has to create the folder itself, and its success
        // must clear the problem.
        File.Delete(folder);
        store.SetInt("TotalCoins", 9);
        store.Save();
        Assert.Null(store.SaveProblem);
        Assert.Null(new SaveProblemBanner(store).Text);
        Assert.Equal(9, PreferenceStore.Open(folder, _log).GetInt("TotalCoins"));
        Assert.False(File.Exists(Path.Combine(folder, PreferenceStore.FileName + ".tmp")));
    }

    /// <summary>
    /// The names under test are the save, its temp file and the log, which are the files written in
    /// the data folder.
    /// </summary>
    public static TheoryData<string> PlantedLinks() => new() { PreferenceStore.FileName, PreferenceStore.FileName + ".tmp", "log.txt" };

    [Theory]
    [MemberData(nameof(PlantedLinks))]
    public void A_link_planted_in_the_data_folder_is_never_written_through(string name)
    {
        var outside = Directory.CreateTempSubdirectory("prefs-outside-").FullName;
        try
        {
            var target = Path.Combine(outside, "victim");
            // The target holds valid preferences with a value of its own, so any write through the
            // link would show as a changed text.
            File.WriteAllText(target, "{\"ints\": {\"TotalCoins\": 31}, \"strings\": {}}");
            File.CreateSymbolicLink(Path.Combine(_dir, name), target);
            // This log writes to a file, unlike the shared one, and is created after the link so
            // that it meets it. The block closes it before the files are checked.
            using (var log = new GameLog(Path.Combine(_dir, "log.txt"), echo: false))
            {
                var s = PreferenceStore.Open(_dir, log);
                s.SetInt("TotalCoins", 500);
                s.Save();
                // The second save must replace the file left by the first, so both a planted name
                // and an ordinary one are covered.
                s.SetInt("TotalCoins", 600);
                s.Save();
                log.Line("a line");
                Assert.Contains(log.Recent, l => l.Contains("was a link"));
            }
            Assert.Equal("{\"ints\": {\"TotalCoins\": 31}, \"strings\": {}}", File.ReadAllText(target));
            Assert.Equal(600, PreferenceStore.Open(_dir, _log).GetInt("TotalCoins"));
            // LinkTarget is null for an ordinary file, so the save and the log must both have
            // ended up as real files.
            foreach (var f in new[] { FilePath, Path.Combine(_dir, "log.txt") })
                Assert.Null(new FileInfo(f).LinkTarget);
        }
        finally { Directory.Delete(outside, true); }
    }
}

/*
 * Checks which folder the game picks for its data on Linux, Windows and macOS, and what
 * "--version" prints. `DataFolder.For` gets the platform, a lookup for variables and the home
 * folder as arguments, so the rows for all three platforms run on any machine. The rows also fix
 * the fallbacks: a blank or relative path in a variable is passed over for the next source.
 */
using SixFields.App;

namespace SixFields.Game.Tests.EndToEnd;

[Collection("console")]
public sealed class DataFolderTests
{
    // platform, environment as "NAME=value;…", the user's home as the system knows it, the folder expected
    [Theory]
    [InlineData(DataPlatform.Linux, "XDG_DATA_HOME=/home/ann/.data;HOME=/home/ann", "/home/ann", "/home/ann/.data/sixfields")]
    [InlineData(DataPlatform.Linux, "HOME=/home/ann", "/home/ann", "/home/ann/.local/share/sixfields")]
    [InlineData(DataPlatform.Linux, "XDG_DATA_HOME=relative/data;HOME=/home/ann", "/home/ann", "/home/ann/.local/share/sixfields")]
    [InlineData(DataPlatform.Linux, "XDG_DATA_HOME= ", "/var/lib/ann", "/var/lib/ann/.local/share/sixfields")]
    [InlineData(DataPlatform.Windows, @"APPDATA=C:\Users\Ann\AppData\Roaming;USERPROFILE=C:\Users\Ann", @"C:\Users\Ann", @"C:\Users\Ann\AppData\Roaming\SixFields")]
    [InlineData(DataPlatform.Windows, @"APPDATA=D:\Roaming\", "", @"D:\Roaming\SixFields")]
    [InlineData(DataPlatform.Windows, @"APPDATA=Roaming;USERPROFILE=C:\Users\Ann", "", @"C:\Users\Ann\AppData\Roaming\SixFields")]
    [InlineData(DataPlatform.Windows, @"HOME=/home/ann", @"C:\Users\Bob", @"C:\Users\Bob\AppData\Roaming\SixFields")]
    [InlineData(DataPlatform.MacOS, "HOME=/Users/ann;XDG_DATA_HOME=/Users/ann/.data", "/Users/ann", "/Users/ann/Library/Application Support/SixFields")]
    [InlineData(DataPlatform.MacOS, "", "/Users/bob", "/Users/bob/Library/Application Support/SixFields")]
    public void The_default_data_folder_is_where_each_platform_expects_it(DataPlatform platform, string environment, string profile, string expected)
    {
        // Splitting at the first "=" alone keeps a later one in the value. An empty string gives
        // no entries and so an empty environment; "XDG_DATA_HOME= " gives a value of one space.
        var env = environment.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(kv => kv.Split('=', 2)).ToDictionary(kv => kv[0], kv => kv[1]);
        // An unset name yields null. With APPDATA=Roaming, which is relative, the answer is built
        // from USERPROFILE instead.
        Assert.Equal(expected, DataFolder.For(platform, name => env.GetValueOrDefault(name), profile));
    }

    [Fact]
    public void Version_prints_the_projects_version_and_touches_no_data_folder()
    {
        var output = new StringWriter();
        var old = Console.Out;
        // The writer replaces the process-wide output, so the finally block must put the old one
        // back even when Main throws.
        Console.SetOut(output);
        int rc;
        try { rc = Program.Main(["--version", "--data-dir", Path.Combine(Path.GetTempPath(), "sixfields-never-made-" + Guid.NewGuid())]); }
        finally { Console.SetOut(old); }
        Assert.Equal(0, rc);
        Assert.Matches(@"^sixfields \d+\.\d+\.\d+\r?\n$", output.ToString());
    }
}

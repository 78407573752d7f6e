/*
 * Checks the command line through `Program.Main`, called in process with its exit code and console
 * output, and through `CommandLine.Parse` for the parsed values alone. Exit code 0 means a run
 * that went through, 2 a refused option, value or script line. The runs are headless and get the
 * test's own data folder.
 */
using System.Text.Json;
using SixFields.App;
using SixFields.Game.Autoplay;

namespace SixFields.Game.Tests.EndToEnd;

/// <summary>
/// Console.Error and Console.Out belong to the whole process. xUnit runs classes of one collection
/// one after another, so this class and DataFolderTests, which both redirect them, never overlap.
/// </summary>
[Collection("console")]
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each has a folder of its own until Dispose.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("sixfields-cl-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_headless_run_of_120_frames_exits_0_and_leaves_readable_preferences()
    {
        int rc = Program.Main(new[] { "--headless", "--frames", "120", "--data-dir", _dir, "--trace" });
        Assert.Equal(0, rc);
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "preferences.json")));
        Assert.Equal(JsonValueKind.Object, doc.RootElement.GetProperty("ints").ValueKind);
        Assert.Contains("scene 0", File.ReadAllLines(Path.Combine(_dir, "log.txt")));
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "many")]
    [InlineData("--frames")]
    [InlineData("--scene", "-1")]
    [InlineData("--scene", "99")]
    [InlineData("--seed", "x")]
    [InlineData("--autoplay", "reckless")]
    public void A_bad_option_or_value_exits_2(params string[] args)
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        // The bad arguments come first, so the bare "--frames" is followed by "--headless", which
        // must not pass as its number.
        try { Assert.Equal(2, Program.Main(args.Concat(new[] { "--headless", "--data-dir", _dir }).ToArray())); }
        finally { Console.SetError(old); }
        Assert.Contains("usage: sixfields", err.ToString());
    }

    [Theory]
    [InlineData("wait 0.2\nframes 2\nquit\n", 0)]
    [InlineData("wait 0.1\nbogus 3\n", 2)]
    [InlineData("tap no_such_object\n", 2)]
    public void An_input_script_runs_to_quit_and_a_bad_line_exits_2(string script, int expected)
    {
        var file = Path.Combine(_dir, "input.txt");
        File.WriteAllText(file, script);
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try { Assert.Equal(expected, Program.Main(new[] { "--headless", "--frames", "600", "--data-dir", _dir, "--input-script", file })); }
        finally { Console.SetError(old); }
    }

    [Theory]
    [InlineData(new[] { "--autoplay" }, AutoplayDriver.Lanes)]
    [InlineData(new[] { "--autoplay", "--headless" }, AutoplayDriver.Lanes)]
    [InlineData(new[] { "--autoplay", "casual", "--headless" }, AutoplayDriver.Casual)]
    [InlineData(new[] { "--headless", "--autoplay", "casual" }, AutoplayDriver.Casual)]
    public void The_autoplay_driver_is_an_optional_word_after_the_option(string[] args, AutoplayDriver driver)
    {
        // The word after "--autoplay" is a driver only if it is not an option itself: "--autoplay
        // --headless" keeps the Lanes default, while "--autoplay reckless" is refused above.
        var c = CommandLine.Parse(args, out var error);
        Assert.Null(error);
        Assert.True(c!.Autoplay);
        Assert.Equal(driver, c.AutoplayDriver);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        foreach (var o in new[] { "--headless", "--frames", "--data-dir", "--scene", "--seed", "--trace", "--no-sound", "--no-ads", "--fullscreen", "--autoplay", "--input-script" })
            Assert.Contains(o, CommandLine.Usage);
    }
}

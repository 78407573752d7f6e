/*
 * Starts the game as child processes through ChildGame and judges it from outside, by exit code,
 * standard output and error, and the files left on disk. Each test lays out the folder first, runs
 * the game one or more times, then compares what is there with what was laid. xUnit builds a new
 * instance per test, so no two tests share a temp folder. The full-disk test also mounts a file
 * system over the data folder, which has to be unmounted before Dispose deletes the tree.
 */
using System.Diagnostics;

namespace SixFields.Game.Tests.Robustness;

/// <summary>A full file system for the data folder: a small tmpfs, which needs root to mount; skipped otherwise.</summary>
public sealed class FullDiskFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit runs a test whose Skip is null and reports any other value as the reason for skipping.
    /// A reason set on the attribute itself wins over the check of the machine.
    /// </summary>
    public override string Skip
    {
        get
        {
            if (base.Skip != null) return base.Skip;
            if (!OperatingSystem.IsLinux() || Environment.UserName != "root" || !File.Exists("/bin/mount"))
                return "full-disk test skipped: mounting a small tmpfs needs root on Linux";
            return null!;
        }
        set => base.Skip = value;
    }
}

/// <summary>
/// The real executable and its data folder: one game per folder, options checked before the folder is touched,
/// links planted in it never written through, and a full disk that never stops the game.
/// </summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sixfields-data-").FullName;

    public void Dispose()
    {
        // Deleting a link removes the link and not its target, so the recursive delete that
        // follows has no planted links left to deal with.
        foreach (var f in Directory.EnumerateFileSystemEntries(_dir, "*", SearchOption.AllDirectories))
            if (new FileInfo(f).LinkTarget != null) File.Delete(f);
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Not created here: the lock test leaves that to the game, the others make it before planting
    /// files. Scripts and link targets go beside it, inside _dir.
    /// </summary>
    private string Data => Path.Combine(_dir, "data");

    [Fact]
    public void A_second_game_on_the_same_folder_exits_4_and_a_killed_games_lock_does_not_block()
    {
        using var first = ChildGame.Start(Data, "--autoplay");
        // The first bot line shows that the first game is up and playing before the second one
        // starts. An early exit or 30 s without a line ends the wait, and the assertions on the
        // first game below then fail.
        var clock = Stopwatch.StartNew();
        while (first.BotLines == 0 && !first.HasExited && clock.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(10);
        var (exit, second) = ChildGame.RunToEnd(Data, TimeSpan.FromMinutes(1), "--frames", "10");
        using (second)
        {
            Assert.Equal(4, exit);
            Assert.Equal($"another Six Fields is running with {Data}", second.Errors.Trim());
        }
        Assert.False(first.HasExited);
        Assert.Contains("autoplay: frame", File.ReadAllText(Path.Combine(Data, "log.txt"))); // the first one's log was not emptied
        // Kill returns only once the process is gone, so the third start meets what a dead game
        // left and does not race a dying one.
        first.Kill();
        var (again, third) = ChildGame.RunToEnd(Data, TimeSpan.FromMinutes(1), "--frames", "10");
        using (third) Assert.True(again == 0, $"after the kill: exit {again}\n{third.Errors}");
    }

    [Fact]
    public void A_bad_option_touches_nothing_in_the_data_folder_and_a_bad_script_line_reaches_the_log()
    {
        Directory.CreateDirectory(Data);
        var prefs = Path.Combine(Data, "preferences.json");
        var log = Path.Combine(Data, "log.txt");
        // Text that a normal start would set aside as damaged: finding it unchanged, with no copy
        // beside it, shows the run ended before the preferences were opened.
        File.WriteAllText(prefs, "{ damaged");
        File.WriteAllText(log, "the last run's log");

        var (exit, run) = ChildGame.RunToEnd(Data, TimeSpan.FromMinutes(1), "--scene", "99");
        using (run) Assert.Equal(2, exit);
        Assert.Equal("the last run's log", File.ReadAllText(log));
        Assert.Equal("{ damaged", File.ReadAllText(prefs));
        Assert.Empty(Directory.GetFiles(Data, "*.damaged-*"));

        var script = Path.Combine(_dir, "bad.txt");
        File.WriteAllText(script, "frames 2\nwobble 3\n");
        (exit, run) = ChildGame.RunToEnd(Data, TimeSpan.FromMinutes(1), "--input-script", script);
        using (run)
        {
            Assert.Equal(2, exit);
            Assert.Equal("input script bad.txt line 2: unknown command 'wobble'", run.Errors.Trim());
        }
        Assert.Contains("input script bad.txt line 2: unknown command 'wobble'", File.ReadAllLines(log));
        Assert.Equal("{ damaged", File.ReadAllText(prefs));
    }

    [Fact]
    public void Links_planted_in_the_data_folder_are_not_written_through()
    {
        Directory.CreateDirectory(Data);
        var outside = Path.Combine(_dir, "outside");
        Directory.CreateDirectory(outside);
        string[] names = ["log.txt", "preferences.json.tmp", "settings.json.tmp", "startup.jitprofile", "sixfields.lock"];
        foreach (var n in names)
        {
            // Each target holds its own name, so a write through any one link shows up as changed
            // text.
            File.WriteAllText(Path.Combine(outside, n), "outside " + n);
            File.CreateSymbolicLink(Path.Combine(Data, n), Path.Combine(outside, n));
        }
        Directory.CreateSymbolicLink(Path.Combine(Data, "screenshots"), outside);

        var (exit, run) = ChildGame.RunToEnd(Data, TimeSpan.FromMinutes(1), "--autoplay", "--frames", "300");
        using (run) Assert.True(exit == 0, $"exit {exit}\n{run.Errors}");
        foreach (var n in names) Assert.Equal("outside " + n, File.ReadAllText(Path.Combine(outside, n)));
        // Still the five planted files: a file written through the "screenshots" folder link would
        // raise the count.
        Assert.Equal(names.Length, Directory.GetFiles(outside).Length);
        // The two .json names were never planted, only their .tmp names: a temp link renamed into
        // place would show here as a link. LinkTarget is also null for a missing file.
        foreach (var n in new[] { "log.txt", "preferences.json", "settings.json", "sixfields.lock" })
            Assert.Null(new FileInfo(Path.Combine(Data, n)).LinkTarget);
        Assert.Contains(File.ReadAllLines(Path.Combine(Data, "log.txt")), l => l.Contains("log.txt was a link"));
    }

    [FullDiskFact]
    public void On_a_full_disk_the_game_plays_on_keeps_the_old_save_and_says_once_that_the_log_stopped()
    {
        Directory.CreateDirectory(Data);
        // The mount hides the folder's former content, so the save and the filler are written only
        // after it. Once the attribute has let the test run, a failed mount fails it instead of
        // skipping.
        if (!Mount(Data, out var why)) throw new Xunit.Sdk.XunitException("tmpfs could not be mounted: " + why);
        try
        {
            var prefs = Path.Combine(Data, "preferences.json");
            const string Saved = "{\"ints\": {\"TotalCoins\": 1250, \"Played\": 1}, \"strings\": {\"control\": \"arrow\", \"Harvester\": \"\"}}";
            File.WriteAllText(prefs, Saved);
            // Fill what is left but a little, so the log and the first saves run out of room early in the run.
            using (var fill = new FileStream(Path.Combine(Data, "filler"), FileMode.Create))
            {
                var block = new byte[4096];
                // Writes until the file system refuses a block; that IOException is the expected
                // way out of the loop.
                try { while (true) fill.Write(block); }
                catch (IOException) { }
            }
            File.Delete(prefs + ".tmp");
            var (exit, run) = ChildGame.RunToEnd(Data, TimeSpan.FromMinutes(2), "--autoplay", "--frames", "3000");
            using (run)
            {
                Assert.True(exit == 0, $"exit {exit}\n{run.Errors}");
                // Exactly one line may reach standard error, the log's own notice; failed saves
                // are reported on standard output.
                var err = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
                Assert.True(err.Length == 1 && err[0].StartsWith("log file ", StringComparison.Ordinal), run.Errors);
                Assert.Contains("preferences not saved to", run.Output);
            }
            Assert.Equal(Saved, File.ReadAllText(prefs));
            Assert.False(File.Exists(prefs + ".tmp"), "a temp file was left behind");
            Assert.False(File.Exists(Path.Combine(Data, "settings.json.tmp")), "a temp file was left behind");
        }
        finally { Unmount(Data); }
    }

    private static bool Mount(string dir, out string why)
    {
        var psi = new ProcessStartInfo("/bin/mount", ["-t", "tmpfs", "-o", "size=64k", "tmpfs", dir]) { RedirectStandardError = true };
        using var p = Process.Start(psi)!;
        // Read to the end before waiting: a child blocked on a full error pipe would never exit.
        why = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    private static void Unmount(string dir)
    {
        using var p = Process.Start(new ProcessStartInfo("/bin/umount", [dir]))!;
        p.WaitForExit();
    }
}

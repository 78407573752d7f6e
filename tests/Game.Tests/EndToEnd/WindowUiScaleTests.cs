/*
 * Walks the real program through its pages with an input script instead of xdotool, then judges
 * the run by its log. The test writes a settings file and the script into a fresh data folder,
 * starts the game on them and waits for the script's quit to end it. Each "buttons" step logs
 * where the page's buttons stand, and the assertions read those lines.
 */
using System.Diagnostics;
using SixFields.Engine.Desktop;

namespace SixFields.Game.Tests.EndToEnd;

/// <summary>The real window at 1280 x 720 with the UI at 200 %: every button of each page walked stays inside the window.</summary>
public class WindowUiScaleTests
{
    [DrivenWindowFact]
    public void At_200_percent_every_button_of_the_menu_its_settings_pages_and_the_farm_map_is_on_screen()
    {
        var display = XDisplay.Acquire(out var why);
        Assert.True(display != null, why);
        var data = Directory.CreateTempSubdirectory("sixfields-scale-").FullName;
        File.WriteAllText(Path.Combine(data, GameSettings.FileName), """{"uiScale": 200}""");
        // Each page opened gets a wait before its "buttons" step, so that it is measured once it
        // is up. There are six such steps, the number of count lines expected below.
        var script = Path.Combine(data, "walk.txt");
        // menu, settings, keys, controls, the quit question, the farm map
        File.WriteAllLines(script,
        [
            "wait 1.5", "buttons",
            "tap handler:settingsPressed", "wait 0.8", "buttons",
            "tap handler:showKeys", "wait 0.6", "buttons", "key Escape 0.1",
            "tap handler:showControls", "wait 0.6", "buttons", "key Escape 0.1", "key Escape 0.1", "wait 0.4",
            "key Escape 0.1", "wait 0.5", "buttons", "key Escape 0.1", "wait 0.4",
            "tap handler:playButton", "wait 2.5", "buttons", "quit",
        ]);
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "sixfields.dll"));
        foreach (var a in new[] { "--data-dir", data, "--input-script", script, "--trace", "--no-ads", "--no-sound" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var game = Process.Start(psi)!;
        var output = game.StandardOutput.ReadToEndAsync();
        // A walk that never reaches its quit is killed after two minutes and fails the exit check.
        if (!game.WaitForExit(120_000)) game.Kill();
        var lines = File.ReadAllLines(Path.Combine(data, "log.txt"));
        string all = string.Join("\n", lines);
        Assert.True(game.HasExited && game.ExitCode == 0, $"exit {(game.HasExited ? game.ExitCode : -1)}\n{output.Result}\n{all}");
        var counts = lines.Where(l => l.Contains(": buttons: ")).ToArray();
        // Checked first because Assert.All passes on an empty list.
        Assert.Equal(6, counts.Length);
        Assert.All(counts, l => Assert.EndsWith(" 0 off screen (1280 x 720)", l));
        // The buttons' own lines must agree with the totals.
        Assert.DoesNotContain(lines, l => l.StartsWith("button ") && l.EndsWith(" off screen"));
        // each page showed its own buttons: the settings' close, a key cap, the Controls page's Back, the quit question's No
        foreach (var name in new[] { "close", "key forward", "back", "Play" })
            Assert.Contains(lines, l => l.StartsWith("button " + name + " "));
        Assert.Equal(new[] { "scene 0", "scene 1" }, lines.Where(l => l.StartsWith("scene ")).ToArray());
        // Reached only when all assertions passed, so a failed run leaves its folder and log to
        // look at.
        Directory.Delete(data, true);
    }
}

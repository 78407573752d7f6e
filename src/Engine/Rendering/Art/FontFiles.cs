using System.Diagnostics;

namespace SixFields.Engine.Rendering.Art;

/// <summary>Finds the game's font, DejaVu Sans, on this machine: in the usual folders, then through fontconfig.</summary>
public static class FontFiles
{
    public static readonly string[] UsualPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
    ];

    /// <summary>The TTF path, or null when there is none (the caller then uses the built-in font).</summary>
    public static string? FindDejaVuSans()
    {
        // The usual folders first: asking fontconfig starts a process, which costs the start-up a few tens of ms.
        foreach (var p in UsualPaths)
            if (File.Exists(p)) return p;
        var viaFontconfig = AskFontconfig("DejaVuSans");
        return viaFontconfig != null && viaFontconfig.Contains("DejaVuSans", StringComparison.OrdinalIgnoreCase) ? viaFontconfig : null;
    }

    private static string? AskFontconfig(string family)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(family);
            using var p = Process.Start(psi);
            if (p == null) return null;
            string path = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            return p.ExitCode == 0 && path.Length > 0 && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}

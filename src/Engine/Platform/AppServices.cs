/*
 * Gives game code its link to the desktop: quitting, web addresses, frame rate, cursor, file
 * checks and screenshots. AppServices belongs to one Runtime and hands the work to that runtime's
 * window, renderer and log. App is a static front that looks up the current runtime's services on
 * each call, so a runtime must be current before it is used. Refused addresses and screenshot
 * names return false with a log line.
 */
using System.Diagnostics;

namespace SixFields.Engine.Platform;

/// <summary>Quit, web addresses, frame rate, cursor, files and screenshots.</summary>
public sealed class AppServices
{
    private readonly Runtime _rt;
    private int _targetFrameRate = 60;
    private bool _cursorVisible = true;

    internal AppServices(Runtime rt) { _rt = rt; }

    /// <summary>Starts a web address in the desktop's browser; tests replace it to see what would open.</summary>
    public Func<Uri, bool> Opener { get; set; } = DefaultOpener;

    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            // Stored before the window is told, so the getter reports the last value set even when
            // there is no window.
            _targetFrameRate = value;
            _rt.Backend.Window?.SetTargetFrameRate(value);
        }
    }

    public bool CursorVisible
    {
        get => _cursorVisible;
        set
        {
            _cursorVisible = value;
            _rt.Backend.Window?.SetCursorVisible(value);
        }
    }

    public string DataDir => _rt.Options.DataDir;
    /// <summary>
    /// An empty data folder falls back to the working directory, giving "./screenshots".
    /// </summary>
    public string ScreenshotsDir => Path.Combine(string.IsNullOrEmpty(DataDir) ? "." : DataDir, "screenshots");

    /// <summary>Opens an http or https address without a shell; anything else is refused with a log line.</summary>
    public bool OpenAddress(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _rt.Log.Line($"not opening \"{address}\": only http and https addresses are opened");
            return false;
        }
        bool ok = Opener(uri);
        if (!ok) _rt.Log.Line($"could not open {uri.AbsoluteUri}");
        return ok;
    }

    private static bool DefaultOpener(Uri uri)
    {
        try
        {
            // With no shell, the address travels as a single argument, so characters such as & or
            // ; in a query are not interpreted.
            var psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
            // True means the launcher process started; its exit code is not awaited, so a later
            // failure in the browser goes unseen.
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }

    public bool FileExists(string path) => File.Exists(path);

    /// <summary>Saves the next frame as a PNG named <paramref name="fileName"/> inside the screenshots folder.</summary>
    public bool Screenshot(string fileName)
    {
        var name = Path.GetFileName(fileName);
        // GetFileName strips any folder part, so a difference from the input reveals one:
        // "a/b.png" becomes "b.png" and is refused.
        if (string.IsNullOrWhiteSpace(name) || name != fileName || name is "." or "..")
        {
            _rt.Log.Line($"screenshot name \"{fileName}\" refused: a plain file name is needed");
            return false;
        }
        if (_rt.Backend.Window == null)
        {
            // Nothing is drawn without a window: say so, and leave no empty screenshots folder behind.
            return _rt.Backend.Renderer.RequestScreenshot(Path.GetFullPath(Path.Combine(ScreenshotsDir, name)));
        }
        // Must come before CreateDirectory, which accepts a link to an existing folder without
        // complaint.
        if (DataFile.IsLink(ScreenshotsDir))
        {
            _rt.Log.Line($"screenshot not saved: {ScreenshotsDir} is a link, and nothing is written through it");
            return false;
        }
        try { Directory.CreateDirectory(ScreenshotsDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _rt.Log.Line($"screenshot not saved: {ScreenshotsDir} cannot be made ({e.Message})");
            return false;
        }
        return _rt.Backend.Renderer.RequestScreenshot(Path.GetFullPath(Path.Combine(ScreenshotsDir, name)));
    }

    public void Quit(int exitCode = 0) => _rt.Quit(exitCode);
}

/// <summary>Application services as game code calls them.</summary>
public static class App
{
    /// <summary>
    /// Resolved anew at each call and not cached, so calls follow a change of current runtime.
    /// </summary>
    private static AppServices S => Runtime.Current.Services;

    public static void Quit() => S.Quit();
    public static bool OpenAddress(string address) => S.OpenAddress(address);
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }
    public static bool CursorVisible { get => S.CursorVisible; set => S.CursorVisible = value; }
    public static bool FileExists(string path) => S.FileExists(path);
    public static bool Screenshot(string fileName) => S.Screenshot(fileName);
    public static string DataDir => S.DataDir;
    public static string ScreenshotsDir => S.ScreenshotsDir;
}

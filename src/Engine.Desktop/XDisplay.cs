/*
 * Supplies an X display and runs child programs, capturing what they print. The first Acquire call
 * runs Start through a lazy value, and later calls get the same answer, failure included. An Xvfb
 * started here is held in a static field until the process-exit handler kills it. The two classes
 * do not call each other: that server's display reaches a child only if the caller puts it in the
 * env dictionary as DISPLAY.
 */
using System.Diagnostics;

namespace SixFields.Engine.Desktop;

/// <summary>
/// A display for window tests and benchmarks: the session's own when DISPLAY is set, else one Xvfb started
/// for the whole process (and stopped when it ends).
/// </summary>
internal static class XDisplay
{
    /// <summary>
    /// Lazy's default locking lets one thread run Start while others wait, so parallel callers
    /// share one server.
    /// </summary>
    private static readonly Lazy<(string? display, string why)> Shared = new(Start);
    private static Process? _server;

    /// <summary>A DISPLAY value for child processes, or null and the reason there is none.</summary>
    public static string? Acquire(out string why)
    {
        var (display, reason) = Shared.Value;
        why = reason;
        return display;
    }

    public static bool XvfbOnPath() => FindOnPath("Xvfb") != null;

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    private static (string?, string) Start()
    {
        var own = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(own)) return (own, "");
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null) return (null, "no display and no Xvfb on PATH");
        try
        {
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // With -displayfd 1 Xvfb picks a free display number itself and writes it to standard
            // output once it is ready.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi);
            if (p == null) return (null, "Xvfb did not start");
            // The empty handler discards error output; left unread, a full pipe could block the
            // server.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var line = p.StandardOutput.ReadLineAsync();
            // A server that exits early ends the stream, giving a null line that fails here just
            // like a timeout.
            if (!line.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrWhiteSpace(line.Result))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                return (null, "Xvfb gave no display number");
            }
            _server = p;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            // A printed 99 becomes ":99".
            return (":" + line.Result.Trim(), "");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return (null, $"Xvfb could not start: {e.Message}");
        }
    }

    private static void Stop()
    {
        var p = _server;
        _server = null;
        if (p == null) return;
        try { if (!p.HasExited) p.Kill(); }
        catch (InvalidOperationException) { }
        p.Dispose();
    }
}

/// <summary>Runs the game executable, or another beside it, as a child process (Raylib wants its own main thread) and collects what it prints.</summary>
internal static class ChildRun
{
    public sealed record Result(int ExitCode, string Out, string Err, bool TimedOut);

    public static Result Sixfields(IReadOnlyDictionary<string, string?> env, TimeSpan timeout, params string[] args) =>
        Of("sixfields.dll", env, timeout, args);

    /// <summary>Runs the named program from this program's own folder.</summary>
    public static Result Of(string fileName, IReadOnlyDictionary<string, string?> env, TimeSpan timeout, params string[] args)
    {
        var app = Path.Combine(AppContext.BaseDirectory, fileName);
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(app);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var kv in env)
        {
            // The child inherits this process's environment; a null value removes a variable from
            // it, any other value overrides it.
            if (kv.Value == null) psi.Environment.Remove(kv.Key);
            else psi.Environment[kv.Key] = kv.Value;
        }
        using var p = Process.Start(psi)!;
        // Both streams are read before the wait, since a child blocked on a full pipe would never
        // exit.
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        bool done = p.WaitForExit(timeout);
        // Kills descendants too: one still holding the pipes open would keep the reads below from
        // finishing.
        if (!done) { try { p.Kill(true); } catch (InvalidOperationException) { } p.WaitForExit(); }
        return new Result(done ? p.ExitCode : -1, o.Result, e.Result, !done);
    }
}

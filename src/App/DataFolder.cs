namespace SixFields.App;

/// <summary>The platforms whose usual place for a game's data the default data folder follows.</summary>
public enum DataPlatform
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// Where the game keeps its data when no --data-dir is given: the XDG data home on Linux,
/// %APPDATA%\SixFields on Windows, ~/Library/Application Support/SixFields on macOS.
/// </summary>
public static class DataFolder
{
    /// <summary>The platform this process runs on (anything not Windows or macOS is treated as Linux).</summary>
    public static DataPlatform ThisPlatform =>
        OperatingSystem.IsWindows() ? DataPlatform.Windows : OperatingSystem.IsMacOS() ? DataPlatform.MacOS : DataPlatform.Linux;

    /// <summary>The default folder of this machine, from its own environment.</summary>
    public static string ForThisMachine() =>
        For(ThisPlatform, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// The default folder of the platform, reading its environment through <paramref name="env"/>; a variable
    /// that is unset, blank or not an absolute path is passed over. <paramref name="profile"/> is the user's home
    /// as the system knows it, used when the environment names none.
    /// </summary>
    public static string For(DataPlatform platform, Func<string, string?> env, string profile)
    {
        switch (platform)
        {
            case DataPlatform.Windows:
            {
                var appData = Rooted(env("APPDATA"), platform);
                if (appData != null) return Join(platform, appData, "SixFields");
                var home = Rooted(env("USERPROFILE"), platform) ?? profile;
                return Join(platform, home, "AppData", "Roaming", "SixFields");
            }
            case DataPlatform.MacOS:
                return Join(platform, Rooted(env("HOME"), platform) ?? profile, "Library", "Application Support", "SixFields");
            default:
            {
                var xdg = Rooted(env("XDG_DATA_HOME"), platform);
                if (xdg != null) return Join(platform, xdg, "sixfields");
                return Join(platform, Rooted(env("HOME"), platform) ?? profile, ".local", "share", "sixfields");
            }
        }
    }

    private static string? Rooted(string? path, DataPlatform platform)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        if (platform != DataPlatform.Windows) return path.StartsWith('/') ? path : null;
        // C:\ or C:/ , or a share \\server\name
        bool drive = path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/';
        bool share = path.StartsWith(@"\\", StringComparison.Ordinal);
        return drive || share ? path : null;
    }

    // Joined with the platform's own separator, whatever machine computes it.
    private static string Join(DataPlatform platform, string root, params string[] parts)
    {
        char sep = platform == DataPlatform.Windows ? '\\' : '/';
        var s = root.TrimEnd('/', sep);
        foreach (var p in parts) s += sep + p;
        return s;
    }
}

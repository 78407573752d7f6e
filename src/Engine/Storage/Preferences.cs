namespace SixFields.Engine;

/// <summary>The preferences store as game code reads and writes it: by key, at the moment of need.</summary>
public static class Preferences
{
    private static Storage.PreferenceStore S => Runtime.Current.Preferences;

    public static int GetInt(string key) => S.GetInt(key);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static string GetString(string key) => S.GetString(key);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
}

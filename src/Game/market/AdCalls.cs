using SixFields.Engine;

namespace SixFields.Game;

/// <summary>The results and market screens' calls to the ad service, found by object name at each call; a missing object skips the call.</summary>
internal static class AdCalls
{
    public const string LevelObject = "Admob", MarketObject = "Admobs";

    public static void Request(string objectName)
    {
        var o = SceneObject.Find(objectName);
        if (o == null) return;
    }

    public static void Show(string objectName)
    {
        var o = SceneObject.Find(objectName);
        if (o == null) return;
    }
}

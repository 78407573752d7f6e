using SixFields.Engine;

namespace SixFields.Game;

/// <summary>The farm map's ad calls: each goes to the ad service on "Admob", and is skipped when that object is not in the scene.</summary>
internal static partial class MapAds
{
    public const string ServiceObject = "Admob";

    public static void Request() => Call(AdCall.Request);
    public static void Show() => Call(AdCall.Show);
    public static void HideNative() => Call(AdCall.HideNative);

    internal enum AdCall { Request, Show, HideNative }

    private static void Call(AdCall call)
    {
        var admob = SceneObject.Find(ServiceObject);
        if (admob == null) return;
        Send(admob, call);
    }

    // The ad service's own operations; filled in once the service is on the tree.
    static partial void Send(SceneObject admob, AdCall call);
}

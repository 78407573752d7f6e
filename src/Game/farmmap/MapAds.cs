using SixFields.Engine;

namespace SixFields.Game;

/// <summary>The farm map's ad calls: each goes to the ad service on "Admob", and is skipped when that object is not in the scene.</summary>
internal static class MapAds
{
    public const string ServiceObject = "Admob";

    public static void Request() => Call(AdCall.Request);
    public static void Show() => Call(AdCall.Show);
    public static void HideNative() => Call(AdCall.HideNative);

    private enum AdCall { Request, Show, HideNative }

    private static void Call(AdCall call)
    {
        var ads = AdService.Named(ServiceObject);
        if (ads == null) return;
        switch (call)
        {
            case AdCall.Request: ads.RequestInterstitial(); break;
            case AdCall.Show: ads.ShowInterstitial(); break;
            default: ads.HideNativeAd(); break;
        }
    }
}

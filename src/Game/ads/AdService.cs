using SixFields.Engine;
using SixFields.Engine.Platform;

namespace SixFields.Game;

/// <summary>
/// The ad service on the object named "Admob" ("Admobs" at the market). On the desktop the first network is
/// a stand-in: a request loads an interstitial after a short real-time delay and logs how it went; showing a
/// loaded one asks the pacing for a farming tip card; the native ad view does not exist, so hiding it does nothing.
/// </summary>
public sealed class AdService : Behaviour
{
    /// <summary>How long the stand-in takes to load an interstitial, in real seconds.</summary>
    public const float LoadSeconds = 0.3f;

    /// <summary>Set by --no-ads: no tip cards for this run, whatever the settings say.</summary>
    public static bool NoAdsThisRun { get => RunState.Current.noAdsThisRun; set => RunState.Current.noAdsThisRun = value; }

    /// <summary>Tip cards may be shown: not turned off by the option or by the settings.</summary>
    public static bool CardsOn => !NoAdsThisRun && GameSettings.Current.TipCards;

    private enum LoadState { None, Loading, Loaded, Failed }

    private LoadState _state;
    private float _loadLeft;

    /// <summary>The last request built (tests read its fields).</summary>
    public AdRequest? LastRequest { get; private set; }
    public bool IsLoaded => _state == LoadState.Loaded;
    public bool IsLoading => _state == LoadState.Loading;
    /// <summary>How many times the native ad view was asked to hide (the level scenes ask every frame).</summary>
    public int HideRequests { get; private set; }

    /// <summary>The ad service on the object of that name, or null when there is none (the call is then skipped).</summary>
    public static AdService? Named(string objectName) => SceneObject.Find(objectName)?.Get<AdService>();

    /// <summary>Drops any earlier interstitial and starts loading a new one.</summary>
    public void RequestInterstitial()
    {
        _state = LoadState.None;
        if (!CardsOn)
        {
            Log.Line("interstitial not requested: tip cards are off");
            return;
        }
        LastRequest = AdRequest.Build(GameSettings.Current);
        Log.Line("interstitial requested (kept on this machine, not sent): " + LastRequest.Describe());
        _state = LoadState.Loading;
        _loadLeft = LoadSeconds;
    }

    /// <summary>Shows the interstitial when it has loaded; otherwise says it is not ready.</summary>
    public void ShowInterstitial()
    {
        if (_state != LoadState.Loaded)
        {
            Log.Line("Interstitial is not ready yet");
            return;
        }
        _state = LoadState.None;
        TipCardPacer.For(Runtime).Request("interstitial");
    }

    /// <summary>There is no native ad view on the desktop: nothing to hide.</summary>
    public void HideNativeAd() => HideRequests++;

    /// <summary>Frame: a loading interstitial finishes after its delay, in real time (loads go on during pause).</summary>
    protected override void OnFrame()
    {
        if (_state != LoadState.Loading) return;
        _loadLeft -= Clock.UnscaledDelta;
        if (_loadLeft > 0f) return;
        if (string.IsNullOrWhiteSpace(LastRequest?.AdUnitId))
        {
            _state = LoadState.Failed;
            Log.Line("interstitial failed to load: no ad unit id in settings.json");
            return;
        }
        _state = LoadState.Loaded;
        Log.Line("interstitial loaded");
    }
}

using SixFields.Engine;
using SixFields.Engine.Platform;

namespace SixFields.Game;

/// <summary>
/// The second ad network, called by location name. Like the real one it lives for the whole process, so its
/// cached interstitials survive scene loads; on the desktop a cache loads after a short delay and a show
/// opens a farming tip card.
/// </summary>
public static class SecondAdNetwork
{
    public const string DefaultLocation = "Default";

    private static SecondNetworkHost Host => SecondNetworkHost.Get();

    /// <summary>Starts loading an interstitial for the location.</summary>
    public static void CacheInterstitial(string location)
    {
        if (!AdService.CardsOn)
        {
            Log.Line($"second network: interstitial at {location} not cached: tip cards are off");
            return;
        }
        Log.Line($"second network: caching an interstitial at {location} for app {GameSettings.Current.SecondNetworkApplicationId}");
        Host.StartLoading(location);
    }

    /// <summary>Shows the location's interstitial when it is cached; otherwise says it is not ready.</summary>
    public static void ShowInterstitial(string location)
    {
        if (!Host.Take(location))
        {
            Log.Line("Interstitial is not ready yet");
            return;
        }
        TipCardPacer.For(Runtime.Current).Request("second network at " + location);
    }

    public static bool HasInterstitial(string location) => Host.IsCached(location);

    /// <summary>The caches loading (with their real seconds left) and loaded, a line each, for a replay that starts mid-session.</summary>
    internal static string SnapshotText() => SecondNetworkHost.Existing?.SnapshotText() ?? "";

    /// <summary>Puts back what <see cref="SnapshotText"/> wrote. False for text it cannot take.</summary>
    internal static bool Restore(string text) => text.Length == 0 || Host.Restore(text);
}

/// <summary>The second network's state: an object kept across loads that times the caches in real seconds.</summary>
internal sealed class SecondNetworkHost : Behaviour
{
    private readonly List<string> _loading = new();
    private readonly List<float> _left = new();
    private readonly HashSet<string> _cached = new(StringComparer.Ordinal);

    internal static SecondNetworkHost Get()
    {
        var run = RunState.Current;
        if (run.secondNetwork == null || run.secondNetwork.IsDestroyed)
        {
            var o = SceneObject.Create("second ad network");
            o.KeepAcrossLoads();
            run.secondNetwork = o.Add<SecondNetworkHost>();
        }
        return run.secondNetwork;
    }

    internal static SecondNetworkHost? Existing => RunState.Current.secondNetwork is { IsDestroyed: false } h ? h : null;

    internal string SnapshotText()
    {
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < _loading.Count; i++)
            sb.Append("loading ").Append(_left[i].ToString("R", System.Globalization.CultureInfo.InvariantCulture)).Append(' ').Append(_loading[i]).Append('\n');
        foreach (var c in _cached.Order(StringComparer.Ordinal)) sb.Append("cached ").Append(c).Append('\n');
        return sb.ToString();
    }

    internal bool Restore(string text)
    {
        _loading.Clear();
        _left.Clear();
        _cached.Clear();
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = line.Split(' ', 3);
            if (p.Length == 3 && p[0] == "loading" &&
                float.TryParse(p[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var left))
            {
                _loading.Add(p[2]);
                _left.Add(left);
            }
            else if (p.Length >= 2 && p[0] == "cached") _cached.Add(line[7..]);
            else return false;
        }
        return true;
    }

    internal void StartLoading(string location)
    {
        _cached.Remove(location);
        int i = _loading.IndexOf(location);
        if (i >= 0) { _left[i] = AdService.LoadSeconds; return; }
        _loading.Add(location);
        _left.Add(AdService.LoadSeconds);
    }

    internal bool Take(string location) => _cached.Remove(location);
    internal bool IsCached(string location) => _cached.Contains(location);

    /// <summary>Frame: caches finish after their delay, in real time.</summary>
    protected override void OnFrame()
    {
        for (int i = _loading.Count - 1; i >= 0; i--)
        {
            _left[i] -= Clock.UnscaledDelta;
            if (_left[i] > 0f) continue;
            _cached.Add(_loading[i]);
            Log.Line($"second network: interstitial cached at {_loading[i]}");
            _loading.RemoveAt(i);
            _left.RemoveAt(i);
        }
    }
}

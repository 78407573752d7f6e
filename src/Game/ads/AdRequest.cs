using System.Globalization;
using System.Text;

namespace SixFields.Game;

/// <summary>What an interstitial request carries. On the desktop it is built and logged, never sent.</summary>
public sealed class AdRequest
{
    /// <summary>The id the first network gives its emulator as a test device.</summary>
    public const string EmulatorDevice = "EMULATOR";

    public required string AdUnitId { get; init; }
    public string Keyword { get; init; } = "game";
    public string Gender { get; init; } = "male";
    public DateOnly Birthday { get; init; } = new(1985, 1, 1);
    public bool ChildDirected { get; init; }
    public IReadOnlyList<KeyValuePair<string, string>> Extras { get; init; } = Array.Empty<KeyValuePair<string, string>>();
    public IReadOnlyList<string> TestDevices { get; init; } = Array.Empty<string>();

    /// <summary>The request every interstitial of the game asks with.</summary>
    public static AdRequest Build(GameSettings settings) => new()
    {
        AdUnitId = settings.InterstitialUnitId,
        Extras = new[] { new KeyValuePair<string, string>("color_bg", "9B30FF") },
        TestDevices = new[] { EmulatorDevice, settings.TestDeviceId },
    };

    /// <summary>One log line's worth: every field, in the order above.</summary>
    public string Describe()
    {
        var sb = new StringBuilder();
        sb.Append("unit ").Append(AdUnitId)
          .Append(", keyword ").Append(Keyword)
          .Append(", gender ").Append(Gender)
          .Append(", birthday ").Append(Birthday.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture))
          .Append(", child-directed ").Append(ChildDirected ? "yes" : "no");
        foreach (var kv in Extras) sb.Append(", ").Append(kv.Key).Append(' ').Append(kv.Value);
        sb.Append(", test devices ").Append(string.Join(" and ", TestDevices));
        return sb.ToString();
    }
}

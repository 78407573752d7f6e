namespace SixFields.Game;

/// <summary>Decimal texts of the counted read-outs, made once per value so counting frames allocate nothing after the first run.</summary>
internal static class NumberText
{
    private static readonly string[] Cache = new string[4096];

    public static string Of(int value)
    {
        if ((uint)value >= (uint)Cache.Length) return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Cache[value] ??= value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

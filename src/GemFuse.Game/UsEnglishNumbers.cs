using System.Globalization;

namespace GemFuse.Game;

/// <summary>
/// The number rules of the "en-US" culture that the counters and the level list use: '.' before the decimals, '-' and
/// '+' as signs, ',' between groups, "∞" and "NaN" for what is no number. Written out rather than looked up, since the program runs without the system's
/// culture data (where "en-US" cannot be made at all).
/// </summary>
public static class UsEnglishNumbers
{
    public static readonly NumberFormatInfo Format = Create();

    private static NumberFormatInfo Create()
    {
        var format = (NumberFormatInfo)NumberFormatInfo.InvariantInfo.Clone();
        format.NumberDecimalSeparator = ".";
        format.NumberGroupSeparator = ",";
        format.NegativeSign = "-";
        format.PositiveSign = "+";
        format.PositiveInfinitySymbol = "∞";
        format.NegativeInfinitySymbol = "-∞";
        format.NaNSymbol = "NaN";
        return NumberFormatInfo.ReadOnly(format);
    }
}

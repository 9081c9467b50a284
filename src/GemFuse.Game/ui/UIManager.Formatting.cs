using System.Globalization;

namespace GemFuse.Game.Ui;

/// <summary>The short forms of counters and prices: a few digits and a suffix for each power of one thousand.</summary>
public sealed partial class UIManager
{
    /// <summary>10^3, 10^6, ... 10^57: entry i is 10^(3(i + 1)).</summary>
    public static readonly double[] keys = BuildKeys();

    /// <summary>The suffix of each entry of <see cref="keys"/>; case matters ("q" before "Q", "s" before "S").</summary>
    public static readonly string[] values =
        ["K", "M", "B", "T", "q", "Q", "s", "S", "O", "N", "D", "U", "Du", "Tr", "Qt", "Qd", "Sd", "St", "Oc"];

    // 0 to 1000: a count just under 1000 rounds up to it.
    private static readonly string?[] WholeTexts = new string?[1001];

    /// <summary>Counters: a whole number below 1000, else two decimals and a suffix, always with '.' as separator.</summary>
    public static string MoneyNoDecimalBeforeThousand(double amount)
    {
        if (amount < 1000)
        {
            // Counters tween through these every frame: each whole number's text is made once.
            if (amount >= 0)
            {
                var whole = (int)Math.Round((decimal)amount, 0, MidpointRounding.AwayFromZero);
                return WholeTexts[whole] ??= FixedPoint(whole, 0, UsEnglishNumbers.Format);
            }

            return FixedPoint(amount, 0, UsEnglishNumbers.Format);
        }

        var (quotient, suffix) = Shorten(amount);
        return RoundTwoDecimals(quotient).ToString("0.00", UsEnglishNumbers.Format) + suffix;
    }

    /// <summary>Prices: no decimals, with a suffix from 1000 on, in the device's number format.</summary>
    public static string MoneyNoDecimalEvenBiggerNumbers(double amount)
    {
        var (quotient, suffix) = Shorten(amount);
        return FixedPoint(quotient, 0, CultureInfo.CurrentCulture) + suffix;
    }

    /// <summary>One decimal, with a suffix from 1000 on, in the device's number format.</summary>
    public static string MoneyFormat(double amount)
    {
        var (quotient, suffix) = Shorten(amount);
        return FixedPoint(quotient, 1, CultureInfo.CurrentCulture) + suffix;
    }

    /// <summary>The first key the amount is below picks the step; past the last key (or for NaN) the last step holds.</summary>
    private static (double Quotient, string Suffix) Shorten(double amount)
    {
        for (var i = 0; i < keys.Length; i++)
        {
            if (amount < keys[i])
            {
                return i == 0 ? (amount, string.Empty) : (amount / keys[i - 1], values[i - 1]);
            }
        }

        return (amount / keys[^1], values[^1]);
    }

    /// <summary>Halves to even on the double the multiplication gives, so 1.125 x 100 = 112.5 goes to 112.</summary>
    private static double RoundTwoDecimals(double value) =>
        Math.Abs(value) >= 1e16 ? value : Math.Round(value * 100.0, MidpointRounding.ToEven) / 100.0;

    /// <summary>
    /// Fixed-point text: the value taken to 15 significant digits first, then rounded with halves away from zero;
    /// no group separators, and never "-0".
    /// </summary>
    private static string FixedPoint(double value, int decimals, IFormatProvider numbers)
    {
        var format = decimals == 0 ? "F0" : "F" + decimals.ToString(CultureInfo.InvariantCulture);
        if (!double.IsFinite(value))
        {
            return value.ToString(format, numbers);
        }

        if (Math.Abs(value) >= 1e27)
        {
            // Past what a decimal holds. "F" would write every binary digit (-1e27 as -1000000000000000013287555072);
            // a custom pattern writes a double to 15 significant digits, and a value this large has no fraction left.
            return value.ToString(decimals == 0 ? "0" : "0." + new string('0', decimals), numbers);
        }

        // The conversion to decimal keeps 15 significant digits.
        var rounded = Math.Round((decimal)value, decimals, MidpointRounding.AwayFromZero);
        return (rounded == 0m ? 0m : rounded).ToString(format, numbers);
    }

    private static double[] BuildKeys()
    {
        var result = new double[19];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = Math.Pow(10, 3 * (i + 1));
        }

        return result;
    }
}

using System.Globalization;
using GemFuse.Game.Economy;
using GemFuse.Game.Levels;
using GemFuse.Game.Ui;

namespace GemFuse.GameWorker;

/// <summary>The texts the game shows or stores for numbers, times and dates, one a line: counters and prices, the
/// heart countdown, a level list read back, the stored refill start.</summary>
internal static class ShownFormats
{
    public static void Write(TextWriter output)
    {
        foreach (var amount in (ReadOnlySpan<double>)[7, -1234, 999.5, 1500, 1234567, 2500])
        {
            output.WriteLine($"{UIManager.MoneyNoDecimalBeforeThousand(amount)} {UIManager.MoneyNoDecimalEvenBiggerNumbers(amount)} {UIManager.MoneyFormat(amount)}");
        }

        foreach (var left in (ReadOnlySpan<TimeSpan>)[new(0, 24, 40), new(1, 5, 0), new(2, 3, 0, 0), new(3287, 0, 0, 0)])
        {
            output.WriteLine(HeartTimeLeftText.FormatTimeLeft(left));
        }

        var levels = new List<int>();
        _ = LevelListText.Append(" 3,-4 ,+5", levels, out _);
        output.WriteLine(string.Join(' ', levels));

        var start = new DateTimeOffset(2024, 5, 1, 14, 3, 7, TimeSpan.FromHours(2)).AddTicks(1234567);
        output.WriteLine(start.ToString("o", CultureInfo.InvariantCulture));
        output.WriteLine(CultureInfo.CurrentCulture.Name.Length == 0 ? "invariant culture" : CultureInfo.CurrentCulture.Name);
    }
}

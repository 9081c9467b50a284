namespace GemFuse.Game.Tests.Economy;

/// <summary>Time zones built in the test, so results do not depend on the machine's zone database.</summary>
internal static class TestZones
{
    /// <summary>UTC+1, summer time +2 from the last Sunday of March 02:00 to the last Sunday of October 03:00.</summary>
    public static TimeZoneInfo CentralEurope()
    {
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
            DateTime.MinValue.Date,
            DateTime.MaxValue.Date,
            TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday));
        return TimeZoneInfo.CreateCustomTimeZone("Test/CentralEurope", TimeSpan.FromHours(1), "Test Central Europe", "CET", "CEST", [rule]);
    }

    public static TimeZoneInfo FixedOffset(int hours) =>
        TimeZoneInfo.CreateCustomTimeZone($"Test/Fixed{hours}", TimeSpan.FromHours(hours), $"Test fixed {hours}", $"Fixed{hours}");
}

namespace GemFuse.Engine.Tests.Storage;

/// <summary>A clock stopped at one instant, in UTC, so dated file names are known in advance.</summary>
internal sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}

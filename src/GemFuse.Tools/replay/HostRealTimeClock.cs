using GemFuse.Engine;

namespace GemFuse.Tools.Replay;

/// <summary>
/// A wall clock that starts at a fixed instant and then moves with the host's real time (the sum of its frame
/// deltas), in a zone of fixed offset. A run on it reads the same dates in every process, so the heart refill and the
/// analytics times repeat with the frames: for soak runs, and for sessions that are recorded and replayed.
/// </summary>
/// <remarks>Set <see cref="Host"/> once the host exists; before that the clock stands at <see cref="Start"/>.</remarks>
public sealed class HostRealTimeClock : TimeProvider
{
    private readonly TimeZoneInfo _zone;

    /// <param name="start">The instant of the host's first frame.</param>
    /// <param name="utcOffset">The local zone's offset from UTC, in whole minutes from -14 to +14 hours.</param>
    /// <exception cref="ArgumentOutOfRangeException">The offset is not whole minutes or out of range.</exception>
    public HostRealTimeClock(DateTimeOffset start, TimeSpan utcOffset)
    {
        if (utcOffset.Ticks % TimeSpan.TicksPerMinute != 0 || utcOffset > TimeSpan.FromHours(14) || utcOffset < TimeSpan.FromHours(-14))
        {
            throw new ArgumentOutOfRangeException(nameof(utcOffset), utcOffset, "The offset must be whole minutes from -14 to +14 hours.");
        }

        Start = start.ToUniversalTime();
        UtcOffset = utcOffset;
        _zone = TimeZoneInfo.CreateCustomTimeZone("GemFuse fixed offset", utcOffset, "GemFuse fixed offset", "GemFuse fixed offset");
    }

    public DateTimeOffset Start { get; }

    public TimeSpan UtcOffset { get; }

    public GameHost? Host { get; set; }

    public override TimeZoneInfo LocalTimeZone => _zone;

    public override DateTimeOffset GetUtcNow() => Start + TimeSpan.FromSeconds(Host?.Time.RealElapsed ?? 0);
}

using System.Globalization;
using GemFuse.Engine;
using GemFuse.Engine.Scenes;

namespace GemFuse.Game.Economy;

/// <summary>
/// Keeps the start of the running heart refill period in the stored settings and says how long ago it was. Times come
/// from the host's wall clock; the start is stored as a local time with its offset, and elapsed time is measured
/// between instants, so neither a daylight-saving switch nor a change of time zone pays or withholds an hour.
/// Main thread only.
/// </summary>
public sealed class DateMaster : Component
{
    public const string LastLoginTimeHeartKey = "LAST_LOGIN_TIME_HEART";

    public const string ParseFailedWarning = "Failed to parse last login time. The saved string format might be incorrect.";
    public const string NoStartWarning = "No previous login time found. No time subtraction performed.";

    /// <summary>How far ahead of the clock a stored start may lie and still be a clock that was turned back. A start
    /// further ahead is damage, not a time: honoured, it would hold back every heart for longer than a player plays.</summary>
    public static readonly TimeSpan MaxStartAhead = TimeSpan.FromDays(10 * 365);

    private DateTimeOffset currentDate;

    private TimeSpan _differenceHeart;

    /// <summary>The live DateMaster of the game running on this thread, or none.</summary>
    public static DateMaster? Instance => GameHost.Current?.Instances.Find<DateMaster>();

    /// <summary>The latest difference computed in the game running on this thread: now minus the period start; zero
    /// while that game has no DateMaster.</summary>
    public static TimeSpan differenceHeart => Instance?._differenceHeart ?? TimeSpan.Zero;

    /// <summary>Raised whenever the period start is written, so listeners refresh their display.</summary>
    public event Action? heartTimeUpdateEvent;

    private DateTimeOffset Now => Host.Clock.GetLocalNow();

    /// <summary>The stored period start, or none when it is absent, unreadable or more than <see cref="MaxStartAhead"/>
    /// ahead of the clock (the latter two are logged).</summary>
    public DateTimeOffset? GetLastLoginTimeHeart()
    {
        if (!Settings.HasKey(LastLoginTimeHeartKey))
        {
            return null;
        }

        var text = Settings.GetString(LastLoginTimeHeartKey);
        if (!TryParseStart(text, Host.Clock.LocalTimeZone, out var start))
        {
            Log.Warning(ParseFailedWarning);
            return null;
        }

        if (start - Now > MaxStartAhead)
        {
            Log.Warning($"The stored heart refill start \"{text}\" lies further ahead than a clock is turned back; the period starts again.");
            return null;
        }

        return start;
    }

    /// <summary>Stores <paramref name="dateTimeToSet"/> as the period start and tells the listeners.</summary>
    public void SetLastLoginTimeHeart(DateTimeOffset dateTimeToSet)
    {
        var local = TimeZoneInfo.ConvertTime(dateTimeToSet, Host.Clock.LocalTimeZone);
        Settings.SetString(LastLoginTimeHeartKey, local.ToString("o", CultureInfo.InvariantCulture));
        currentDate = Now;
        _differenceHeart = currentDate - dateTimeToSet;
        heartTimeUpdateEvent?.Invoke();
    }

    /// <summary>Starts the refill period now.</summary>
    public void ResetHeartTimer() => SetLastLoginTimeHeart(Now);

    /// <summary>
    /// How long ago the period start was; negative when the start lies ahead (the device clock was turned back), so
    /// no heart comes until the clock passes the start by a whole period. Without a readable start the period
    /// restarts now and the result is zero.
    /// </summary>
    public TimeSpan GetHeartTimeDifference()
    {
        currentDate = Now;
        if (GetLastLoginTimeHeart() is { } start)
        {
            _differenceHeart = currentDate - start;
            return _differenceHeart;
        }

        ResetHeartTimer();
        return TimeSpan.Zero;
    }

    /// <summary>Moves the stored period start later by <paramref name="minutesToSubtract"/> minutes, taking that much
    /// off the elapsed time.</summary>
    public void SubtractTimeAndSave(double minutesToSubtract)
    {
        if (GetLastLoginTimeHeart() is not { } start)
        {
            Log.Warning(NoStartWarning);
            return;
        }

        DateTimeOffset moved;
        try
        {
            moved = start.AddMinutes(minutesToSubtract);
        }
        catch (ArgumentException)
        {
            // NaN, or a shift past the calendar's ends: no time that can be stored.
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"The heart refill start cannot be moved by {minutesToSubtract} minutes; it is kept."));
            return;
        }

        SetLastLoginTimeHeart(moved);
    }

    public void TriggerHeartTimeEvent() => heartTimeUpdateEvent?.Invoke();

    /// <summary>
    /// Reads a stored start: the round-trip form with its offset (or "Z"); a text without an offset is a local time
    /// of <paramref name="zone"/>, the clock's zone, never the machine's.
    /// </summary>
    internal static bool TryParseStart(string text, TimeZoneInfo zone, out DateTimeOffset start)
    {
        start = default;
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind | DateTimeStyles.NoCurrentDateDefault, out var parsed))
        {
            return false;
        }

        if (parsed.Kind == DateTimeKind.Unspecified)
        {
            try
            {
                start = new DateTimeOffset(parsed, zone.GetUtcOffset(parsed));
                return true;
            }
            catch (ArgumentOutOfRangeException)
            {
                return false;
            }
        }

        // Parse again to keep the written offset (the first parse converted it to the machine's zone).
        return DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out start);
    }

    protected override void Awake()
    {
        if (Exists(Host.Instances.Find<DateMaster>()))
        {
            Destroy(GameObject);
            return;
        }

        Host.Instances.Set(this);
        heartTimeUpdateEvent = null;
        currentDate = Now;
        if (GetLastLoginTimeHeart() is null)
        {
            ResetHeartTimer();
        }
    }

    protected override void OnDestroy()
    {
        Host.Instances.Remove(this);
    }
}

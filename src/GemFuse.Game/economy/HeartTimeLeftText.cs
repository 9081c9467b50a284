using System.Collections;
using System.Globalization;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Timing;
using GemFuse.Engine.UI;
using GemFuse.Game.Levels;

namespace GemFuse.Game.Economy;

/// <summary>
/// Shows the time left until the next heart, or "MAX" while the stock is full. It refreshes 0.1 s after it is enabled
/// and every second after that, and at once whenever the period start is written. Main thread only.
/// </summary>
public sealed class HeartTimeLeftText : Component
{
    public const string FullText = "MAX";

    // Every text from 0:00 to 99:59, made when first shown.
    private static readonly string?[] ShownTexts = new string?[100 * 60];

    // Days: with their hours under ten days, alone from ten on (a clock turned back years must still fit the box).
    private const int DaysWithHours = 10;
    private static readonly string?[] ShownDayTexts = new string?[DaysWithHours * 24];
    private static (int Days, string? Text) _shownLongWait;

    public TextLabel? dateText;
    public WaitForSeconds updateTextWaitTime = new(0.9f);
    public WaitForSeconds updateTextWaitTimeMiliSecond = new(0.1f);

    private DateMaster? _listenedClock;
    private Routine? _refresh;

    /// <summary>
    /// The label text for <paramref name="left"/>: minutes and seconds under an hour ("24:40"), hours and minutes under
    /// a day ("1:05"), from one day on days and hours ("2d 3h"), and from ten days on the days alone ("3287d"). A
    /// period that has just run out (before the refill loop pays it) shows 0:00.
    /// </summary>
    public static string FormatTimeLeft(TimeSpan left)
    {
        if (left < TimeSpan.Zero)
        {
            left = TimeSpan.Zero;
        }

        if (left.Days >= DaysWithHours)
        {
            if (_shownLongWait.Days != left.Days || _shownLongWait.Text is null)
            {
                _shownLongWait = (left.Days, string.Create(CultureInfo.InvariantCulture, $"{left.Days}d"));
            }

            return _shownLongWait.Text;
        }

        // The label changes every second: each text is made once and kept, so the countdown allocates nothing.
        if (left.Days >= 1)
        {
            ref var day = ref ShownDayTexts[(left.Days * 24) + left.Hours];
            return day ??= string.Create(CultureInfo.InvariantCulture, $"{left.Days}d {left.Hours}h");
        }

        var (first, second) = left.Hours >= 1 ? (left.Hours, left.Minutes) : (left.Minutes, left.Seconds);
        ref var shown = ref ShownTexts[(first * 60) + second];
        return shown ??= string.Format(CultureInfo.InvariantCulture, "{0:D1}:{1:D2}", first, second);
    }

    public void UpdateDateTextSuddenly()
    {
        var wallet = ScoreManager.Instance;
        var clock = DateMaster.Instance;
        if (dateText is null || !Exists(wallet) || !Exists(clock))
        {
            return;
        }

        var tuning = ABManager.Instance;
        var max = Exists(tuning) ? tuning!.max_heart_count : ABManager.DefaultMaxHeartCount;
        if (wallet!.heart >= max)
        {
            dateText.Text = FullText;
            return;
        }

        var renewal = Exists(tuning) ? tuning!.heart_renewal_time : ABManager.DefaultHeartRenewalMinutes;
        dateText.Text = FormatTimeLeft(TimeSpan.FromMinutes(renewal) - clock!.GetHeartTimeDifference());
    }

    protected override void Start()
    {
        var clock = DateMaster.Instance;
        if (Exists(clock))
        {
            clock!.heartTimeUpdateEvent += UpdateDateTextSuddenly;
            _listenedClock = clock;
        }
    }

    protected override void OnEnable()
    {
        // A disabled component keeps its routines: without this a re-enabled label would refresh twice a second.
        StopRoutine(_refresh);
        _refresh = StartRoutine(UpdateDateText());
    }

    protected override void OnDisable() => StopRoutine(_refresh);

    protected override void OnDestroy()
    {
        if (_listenedClock is not null)
        {
            _listenedClock.heartTimeUpdateEvent -= UpdateDateTextSuddenly;
        }
    }

    private IEnumerator UpdateDateText()
    {
        while (true)
        {
            yield return updateTextWaitTimeMiliSecond;
            UpdateDateTextSuddenly();
            yield return updateTextWaitTime;
        }
    }
}

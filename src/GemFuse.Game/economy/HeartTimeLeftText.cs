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

    public TextLabel? dateText;
    public WaitForSeconds updateTextWaitTime = new(0.9f);
    public WaitForSeconds updateTextWaitTimeMiliSecond = new(0.1f);

    private DateMaster? _listenedClock;
    private Routine? _refresh;

    /// <summary>
    /// The label text for <paramref name="left"/>: days and hours from one day on, hours and minutes from one hour on,
    /// otherwise minutes and seconds, as "{0:D1}:{1:D2}". A period that has just run out (before the refill loop pays
    /// it) shows 0:00.
    /// </summary>
    public static string FormatTimeLeft(TimeSpan left)
    {
        if (left < TimeSpan.Zero)
        {
            left = TimeSpan.Zero;
        }

        var (first, second) = left.Days >= 1 ? (left.Days, left.Hours)
            : left.Hours >= 1 ? (left.Hours, left.Minutes)
            : (left.Minutes, left.Seconds);
        if (first >= ShownTexts.Length / 60)
        {
            return Format(first, second);
        }

        // The label changes every second: each text is made once and kept, so the countdown allocates nothing.
        ref var shown = ref ShownTexts[(first * 60) + second];
        return shown ??= Format(first, second);
    }

    private static string Format(int first, int second) => string.Format(CultureInfo.InvariantCulture, "{0:D1}:{1:D2}", first, second);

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

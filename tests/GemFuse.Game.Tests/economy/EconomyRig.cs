using GemFuse.Engine;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Storage;
using GemFuse.Engine.UI;
using GemFuse.Game.Economy;
using GemFuse.Game.Levels;
using Microsoft.Extensions.Time.Testing;

namespace GemFuse.Game.Tests.Economy;

/// <summary>
/// A headless host with the tuned values, the wallet and, when asked, the heart clock, the refill loop and the label.
/// Its wall clock is a fake one that only the test moves; game frames are stepped apart from it.
/// </summary>
internal sealed class EconomyRig : IDisposable
{
    public const float Frame = FixedSteps.Frame;
    public const int Renewal = 30;
    public const int Max = 5;

    public static readonly DateTimeOffset Morning = new(2024, 5, 1, 10, 0, 0, TimeSpan.Zero);

    private EconomyRig(FakeTimeProvider clock, GameHost host, GameLog log)
    {
        Clock = clock;
        Host = host;
        Log = log;
        Tuning = new GameObject(host, "ABManager").AddComponent<ABManager>();
        Tuning.heart_renewal_time = Renewal;
        Tuning.max_heart_count = Max;
    }

    public FakeTimeProvider Clock { get; }

    public GameHost Host { get; }

    public GameLog Log { get; }

    public ABManager Tuning { get; }

    public ScoreManager Wallet { get; private set; } = null!;

    public DateMaster? Dates { get; private set; }

    public HeartTimeManager? Refill { get; private set; }

    public TextLabel? Label { get; private set; }

    public StoredSettings Settings => Host.Settings;

    public string? StoredStart => Settings.HasKey(DateMaster.LastLoginTimeHeartKey) ? Settings.GetString(DateMaster.LastLoginTimeHeartKey) : null;

    /// <summary>A rig whose wall clock reads <paramref name="now"/>; <paramref name="stored"/> fills the settings
    /// before anything is created; <paramref name="hearts"/> replaces what the wallet read.</summary>
    public static EconomyRig Start(
        DateTimeOffset? now = null,
        Action<StoredSettings>? stored = null,
        double? hearts = null,
        bool withClock = true,
        TimeZoneInfo? zone = null,
        Action<ABManager>? tune = null,
        StoredSettings? settings = null)
    {
        var clock = new FakeTimeProvider(now ?? Morning);
        clock.SetLocalTimeZone(zone ?? TimeZoneInfo.Utc);
        settings ??= StoredSettings.InMemory();
        stored?.Invoke(settings);
        var log = new GameLog();
        var host = new GameHost(new GameHostOptions
        {
            Seed = 7,
            Settings = settings,
            Clock = clock,
            Log = log,
            RethrowExceptions = true,
        });
        var rig = new EconomyRig(clock, host, log);
        tune?.Invoke(rig.Tuning);
        rig.Wallet = new GameObject(host, "ScoreManager").AddComponent<ScoreManager>();
        if (hearts is { } count)
        {
            rig.Wallet.heart = count;
        }

        if (withClock)
        {
            rig.Dates = new GameObject(host, "DateMaster").AddComponent<DateMaster>();
            rig.Refill = new GameObject(host, "HeartTimeManager").AddComponent<HeartTimeManager>();
            using (host.Scenes.BeginConstruction())
            {
                var labelObject = new GameObject(host, "HeartTimeLeft");
                rig.Label = labelObject.AddComponent<TextLabel>();
                labelObject.AddComponent<HeartTimeLeftText>().dateText = rig.Label;
            }
        }

        return rig;
    }

    /// <summary>The stored form of <paramref name="at"/> shown in <paramref name="zone"/> (UTC by default).</summary>
    public static string Text(DateTimeOffset at, TimeZoneInfo? zone = null) =>
        TimeZoneInfo.ConvertTime(at, zone ?? TimeZoneInfo.Utc).ToString("o", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Moves the wall clock on and lets at least one refill pass and one label refresh run.</summary>
    public void Wait(TimeSpan wallTime)
    {
        Clock.Advance(wallTime);
        Host.RunFor(1.0, Frame);
    }

    public bool Warned(string message) => Log.Contains(LogLevel.Warning, message);

    public void Dispose() => Host.Dispose();
}

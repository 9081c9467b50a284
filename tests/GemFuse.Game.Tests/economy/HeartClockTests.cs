/*
 * Checks how wall time turns into hearts, from the stored start of the period through the payment
 * to the countdown label. EconomyRig puts the wallet, the heart clock, the refill and the label on
 * one headless host, with a fake wall clock, a period of 30 minutes and a cap of 5 hearts. The
 * wall clock stands still while frames run, so a test first moves the clock and then runs frames
 * in which the refill and the label can see the new time; Wait does both. The results are read
 * back from the wallet, the stored start and the label text.
 */
using System.Globalization;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Storage;
using GemFuse.Game.Economy;

namespace GemFuse.Game.Tests.Economy;

public sealed class HeartClockTests
{
    private static readonly TimeSpan Period = TimeSpan.FromMinutes(EconomyRig.Renewal);
    /// <summary>
    /// The smallest step used to go past a period, as a time exactly equal to one period does not
    /// pay yet.
    /// </summary>
    private static readonly TimeSpan Second = TimeSpan.FromSeconds(1);

    [Fact]
    public void A_first_run_starts_the_period_at_creation_and_pays_only_once_the_period_is_exceeded()
    {
        var zone = TestZones.CentralEurope();
        // The extra ticks fill all seven decimals of the stored text, so a start saved with less
        // precision would fail the comparison; 12:03 UTC reads 14:03 in the +02:00 summer zone.
        var now = new DateTimeOffset(2024, 5, 1, 12, 3, 7, TimeSpan.Zero).AddTicks(1234567);
        using var rig = EconomyRig.Start(now, hearts: 2, zone: zone);

        Assert.Equal("2024-05-01T14:03:07.1234567+02:00", rig.StoredStart);

        // Exactly 30 minutes have passed: the label is down to 0:00 but the heart is still owed.
        rig.Wait(Period);
        Assert.Equal(2, rig.Wallet.heart);
        Assert.Equal("0:00", rig.Label!.Text);

        rig.Wait(Second);
        Assert.Equal(3, rig.Wallet.heart);
        Assert.Equal("3", rig.Settings.GetString("heart"));
        // The start moves on by one period and not to the present, so the second already used
        // counts towards the next heart and leaves 29:59.
        Assert.Equal(EconomyRig.Text(now + Period, zone), rig.StoredStart);
        Assert.Equal("29:59", rig.Label.Text);
    }

    /// <summary>
    /// Payment needs more than one period, but then counts the whole ones, so exactly 60 minutes
    /// pay 2. After 59 minutes one heart is paid, the start moves to minute 30 and 1:00 is left. At
    /// the cap the start becomes the present: 31 minutes store 31, not 30.
    /// </summary>
    [Theory]
    // 70 minutes pay 2 and carry 10 over: the next heart 20 minutes later.
    [InlineData(70, 2, 4, 60, "20:00")]
    [InlineData(60, 2, 4, 60, "30:00")]
    [InlineData(59, 2, 3, 30, "1:00")]
    // Capped: the rest is dropped and the start is the time of the pass.
    [InlineData(190, 2, 5, 190, "MAX")]
    [InlineData(31, 4, 5, 31, "MAX")]
    [InlineData(10 * 525_960, 0, 5, 10 * 525_960, "MAX")]
    public void Whole_periods_since_the_stored_start_become_hearts_at_the_first_pass(
        int minutesAway, int hearts, int expectedHearts, int expectedStartMinutes, string expectedLabel)
    {
        var start = EconomyRig.Morning;
        var now = start.AddMinutes(minutesAway);
        using var rig = EconomyRig.Start(now, s => s.SetString(DateMaster.LastLoginTimeHeartKey, EconomyRig.Text(start)), hearts);

        // A fifth of a second covers the first refill pass and the first label refresh, which
        // comes after 0.1 s.
        rig.Host.RunFor(0.2, EconomyRig.Frame);

        Assert.Equal(expectedHearts, rig.Wallet.heart);
        var newStart = start.AddMinutes(expectedStartMinutes);
        Assert.Equal(EconomyRig.Text(newStart), rig.StoredStart);
        Assert.Equal(expectedLabel, rig.Label!.Text);
        if (expectedHearts < EconomyRig.Max)
        {
            // Brings the clock to exactly one period after the new start, where nothing is due
            // yet; the extra second then pays. For 70 minutes the start is at 60, so this waits 20
            // minutes.
            rig.Wait(newStart + Period - now);
            Assert.Equal(expectedHearts, rig.Wallet.heart);
            rig.Wait(Second);
            Assert.Equal(expectedHearts + 1, rig.Wallet.heart);
        }
    }

    /// <summary>
    /// The clock reads 10:10 before it is turned back. One minute back leaves 9 minutes elapsed and
    /// 21:00 to go; a whole day back leaves 24 hours and 20 minutes, shown as "1d 0h".
    /// </summary>
    [Theory]
    [InlineData(1, "21:00")]
    [InlineData(24 * 60, "1d 0h")]
    [InlineData(365 * 24 * 60, "365d")]
    public void A_clock_turned_back_pays_and_takes_nothing_until_it_passes_the_start_by_a_period(int minutesBack, string expectedLabel)
    {
        using var rig = EconomyRig.Start(hearts: 2);
        rig.Wait(TimeSpan.FromMinutes(10));

        // AdjustTime is used because Advance only moves the fake clock forwards.
        rig.Clock.AdjustTime(rig.Clock.GetUtcNow().AddMinutes(-minutesBack));
        rig.Host.RunFor(3.0, EconomyRig.Frame);

        Assert.Equal(2, rig.Wallet.heart);
        Assert.Equal(expectedLabel, rig.Label!.Text);
        Assert.Equal(EconomyRig.Text(EconomyRig.Morning), rig.StoredStart);

        rig.Wait(Period + Second);
        // One minute back gives 39:01 since the start, enough for a heart; after a day or a year
        // back the clock is still short of the start. Waiting out the minutes turned back brings
        // those to 40:01, which pays their one heart.
        Assert.Equal(minutesBack < 10 ? 3 : 2, rig.Wallet.heart);
        rig.Wait(TimeSpan.FromMinutes(minutesBack));
        Assert.Equal(3, rig.Wallet.heart);
    }

    [Fact]
    public void A_stored_start_a_year_ahead_pays_nothing_and_shows_the_longer_wait()
    {
        var future = EconomyRig.Morning.AddYears(1);
        using var rig = EconomyRig.Start(stored: s => s.SetString(DateMaster.LastLoginTimeHeartKey, EconomyRig.Text(future)), hearts: 1);

        rig.Host.RunFor(2.0, EconomyRig.Frame);

        Assert.Equal(1, rig.Wallet.heart);
        Assert.Equal(EconomyRig.Text(future), rig.StoredStart);
        Assert.Equal("365d", rig.Label!.Text);
        // The elapsed time stays negative instead of being cut to zero, which is why the wait
        // shown is longer than one period.
        Assert.True(DateMaster.differenceHeart < TimeSpan.Zero);
    }

    /// <summary>
    /// In the second case 01:50 +01:00 is 00:50 UTC, so 40 minutes have run by 01:30 UTC: one heart
    /// is paid and the start moves to 01:20 UTC, written as 03:20 +02:00. A start that pays nothing
    /// keeps its stored text, while a moved one is written in the clock's own zone.
    /// </summary>
    [Theory]
    // Spring forward at 02:00 local: 20 and 40 real minutes, though the wall clock moved 80 and 100.
    [InlineData("2024-03-31T01:50:00.0000000+01:00", "2024-03-31T01:10:00Z", 2, "2024-03-31T01:50:00.0000000+01:00", "10:00")]
    [InlineData("2024-03-31T01:50:00.0000000+01:00", "2024-03-31T01:30:00Z", 3, "2024-03-31T03:20:00.0000000+02:00", "20:00")]
    // Fall back at 03:00 local: the wall clock shows the start 40 minutes ahead, yet 20 real minutes have run.
    [InlineData("2024-10-27T02:50:00.0000000+02:00", "2024-10-27T01:10:00Z", 2, "2024-10-27T02:50:00.0000000+02:00", "10:00")]
    [InlineData("2024-10-27T02:50:00.0000000+02:00", "2024-10-27T01:30:00Z", 3, "2024-10-27T02:20:00.0000000+01:00", "20:00")]
    // Written in another zone, or in UTC, or with no offset at all (read as a local time of the clock's zone).
    [InlineData("2024-05-01T04:00:00.0000000-05:00", "2024-05-01T09:40:00Z", 3, "2024-05-01T11:30:00.0000000+02:00", "20:00")]
    [InlineData("2024-05-01T09:20:00.0000000Z", "2024-05-01T10:00:00Z", 3, "2024-05-01T11:50:00.0000000+02:00", "20:00")]
    [InlineData("2024-05-01T11:20:00", "2024-05-01T10:00:00Z", 3, "2024-05-01T11:50:00.0000000+02:00", "20:00")]
    public void Elapsed_time_is_measured_between_instants_across_daylight_saving_and_zones(
        string storedStart, string nowUtc, int expectedHearts, string expectedStart, string expectedLabel)
    {
        var zone = TestZones.CentralEurope();
        var now = DateTimeOffset.Parse(nowUtc, CultureInfo.InvariantCulture);
        using var rig = EconomyRig.Start(now, s => s.SetString(DateMaster.LastLoginTimeHeartKey, storedStart), hearts: 2, zone: zone);

        rig.Host.RunFor(0.2, EconomyRig.Frame);

        Assert.Equal(expectedHearts, rig.Wallet.heart);
        Assert.Equal(expectedStart, rig.StoredStart);
        Assert.Equal(expectedLabel, rig.Label!.Text);
    }

    [Fact]
    public void A_change_of_time_zone_while_running_neither_pays_nor_withholds_an_hour()
    {
        using var rig = EconomyRig.Start(hearts: 2, zone: TestZones.CentralEurope());
        rig.Wait(TimeSpan.FromMinutes(20));

        // Only the local zone changes here and the instant stays, so the 20 minutes already waited
        // still leave 10:00.
        rig.Clock.SetLocalTimeZone(TestZones.FixedOffset(-5));
        rig.Host.RunFor(2.0, EconomyRig.Frame);
        Assert.Equal(2, rig.Wallet.heart);
        Assert.Equal("10:00", rig.Label!.Text);

        rig.Wait(TimeSpan.FromMinutes(10) + Second);
        Assert.Equal(3, rig.Wallet.heart);
        Assert.Equal("2024-05-01T05:30:00.0000000-05:00", rig.StoredStart);
    }

    /// <summary>
    /// The last text has the right shape but names a month 13, so the shape alone does not make a
    /// start readable.
    /// </summary>
    [Theory]
    [InlineData("yesterday")]
    [InlineData("")]
    [InlineData("2024-13-01T10:00:00.0000000+00:00")]
    public void An_unreadable_start_is_reported_and_the_period_restarts_from_now(string text)
    {
        using var rig = EconomyRig.Start(stored: s => s.SetString(DateMaster.LastLoginTimeHeartKey, text), hearts: 2);

        Assert.True(rig.Warned(DateMaster.ParseFailedWarning));
        Assert.Equal(EconomyRig.Text(EconomyRig.Morning), rig.StoredStart);

        // Also when the text goes bad while the game runs.
        rig.Wait(TimeSpan.FromMinutes(20));
        // The text goes bad at minute 20 and the next pass runs at minute 40, so the period
        // restarts there. No heart is paid, although 40 minutes have gone by since the first
        // restart.
        rig.Settings.SetString(DateMaster.LastLoginTimeHeartKey, text);
        rig.Wait(TimeSpan.FromMinutes(20));

        Assert.Equal(2, rig.Wallet.heart);
        Assert.Equal(EconomyRig.Text(EconomyRig.Morning.AddMinutes(40)), rig.StoredStart);
        Assert.Equal("30:00", rig.Label!.Text);
    }

    [Fact]
    public void Moving_the_start_without_one_stored_warns_and_stores_nothing()
    {
        using var rig = EconomyRig.Start(hearts: 2);
        // Creating the rig has already stored a start, so it must be deleted to reach this case.
        rig.Settings.DeleteKey(DateMaster.LastLoginTimeHeartKey);

        rig.Dates!.SubtractTimeAndSave(30);

        Assert.True(rig.Warned(DateMaster.NoStartWarning));
        Assert.Null(rig.StoredStart);
    }

    /// <summary>
    /// Below an hour the text is minutes and seconds, below a day hours and minutes, below ten days
    /// days and hours, and from there days alone. So "24:40" is 1480 seconds, but "1:05" is an hour
    /// and five minutes. The rest is cut off, not rounded: one second short of a day gives "23:59".
    /// Negative times show as zero.
    /// </summary>
    [Theory]
    [InlineData(24 * 60 + 40, "24:40")]
    [InlineData(3600 + 300, "1:05")]
    [InlineData((2 * 24 * 3600) + (3 * 3600), "2d 3h")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "1:00")]
    [InlineData((24 * 3600) - 1, "23:59")]
    [InlineData(24 * 3600, "1d 0h")]
    [InlineData(25 * 3600, "1d 1h")]
    [InlineData((10 * 24 * 3600) - 1, "9d 23h")]
    [InlineData(10 * 24 * 3600, "10d")]
    [InlineData(3287L * 24 * 3600, "3287d")]
    [InlineData(9, "0:09")]
    [InlineData(0, "0:00")]
    [InlineData(-5, "0:00")]
    [InlineData(-7200, "0:00")]
    public void The_label_shows_the_two_largest_units_left(long secondsLeft, string expected) =>
        Assert.Equal(expected, HeartTimeLeftText.FormatTimeLeft(TimeSpan.FromSeconds(secondsLeft)));

    [Fact]
    public void The_label_refreshes_a_tenth_of_a_second_after_it_is_enabled_and_each_second_after()
    {
        using var rig = EconomyRig.Start(stored: s => s.SetString(DateMaster.LastLoginTimeHeartKey, EconomyRig.Text(EconomyRig.Morning.AddMinutes(-5))), hearts: 2);

        // Six frames make 0.1 s, so the label is still empty after five and filled by the sixth;
        // from then on 60 frames separate two refreshes.
        rig.Host.RunFrames(5, EconomyRig.Frame);
        Assert.Equal(string.Empty, rig.Label!.Text);
        rig.Host.RunFrames(1, EconomyRig.Frame);
        Assert.Equal("25:00", rig.Label.Text);

        rig.Clock.Advance(Second);
        rig.Host.RunFrames(59, EconomyRig.Frame);
        Assert.Equal("25:00", rig.Label.Text);
        rig.Host.RunFrames(1, EconomyRig.Frame);
        Assert.Equal("24:59", rig.Label.Text);

        // Deactivated and back: refreshed again 0.1 s later.
        var labelObject = rig.Label.GameObject;
        labelObject.SetActive(false);
        rig.Clock.Advance(TimeSpan.FromMinutes(1));
        rig.Host.RunFrames(120, EconomyRig.Frame);
        Assert.Equal("24:59", rig.Label.Text);
        labelObject.SetActive(true);
        rig.Host.RunFrames(6, EconomyRig.Frame);
        // The start was 5 minutes old at first, and 1 second and 1 minute have been added since,
        // so 6:01 of the 30 minutes are used.
        Assert.Equal("23:59", rig.Label.Text);
    }

    [Fact]
    public void Spending_from_a_full_stock_keeps_max_until_the_next_refresh_then_counts_down_a_full_period()
    {
        using var rig = EconomyRig.Start(hearts: EconomyRig.Max);
        rig.Wait(TimeSpan.FromMinutes(10));
        Assert.Equal("MAX", rig.Label!.Text);

        rig.Wallet.UpdateHeart(-1);

        // The ten minutes spent at full stock do not count towards a heart: the stored start is
        // the moment of spending.
        Assert.Equal(EconomyRig.Text(EconomyRig.Morning.AddMinutes(10)), rig.StoredStart);
        Assert.Equal("MAX", rig.Label.Text);
        rig.Host.RunFor(1.0, EconomyRig.Frame);
        Assert.Equal("30:00", rig.Label.Text);
        rig.Wait(TimeSpan.FromSeconds(320));
        // 320 of the 1800 seconds are used, which leaves 1480, or 24:40.
        Assert.Equal("24:40", rig.Label.Text);
    }

    [Fact]
    public void The_refill_stops_with_its_object_and_catches_up_when_it_is_active_again()
    {
        using var rig = EconomyRig.Start(hearts: 2);
        rig.Host.RunFor(0.5, EconomyRig.Frame);

        rig.Refill!.GameObject.SetActive(false);
        rig.Wait(Period + Second);
        Assert.Equal(2, rig.Wallet.heart);

        // The pass reckons from the stored start and not from frames it has run, so the time spent
        // inactive is paid as soon as it runs again.
        rig.Refill.GameObject.SetActive(true);
        rig.Host.RunFor(0.1, EconomyRig.Frame);
        Assert.Equal(3, rig.Wallet.heart);
    }

    [Fact]
    public void A_running_countdown_reads_the_settings_file_once_and_then_allocates_nothing_per_frame()
    {
        var folder = Path.Combine(Path.GetTempPath(), "gemfuse-clock-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The rig is declared inside the try, so it is disposed before the finally block
            // deletes the folder its settings are stored in.
            using var rig = EconomyRig.Start(hearts: 2, settings: StoredSettings.Open(folder, new GameLog()));
            // This wait also gets the first pass and refresh done before the measurement, which
            // has no warm-up rounds of its own.
            rig.Wait(TimeSpan.FromMinutes(3));
            Assert.Equal("27:00", rig.Label!.Text);

            // Five seconds of frames at a standing clock: the refill pass and the label each ask for the start
            // every second.
            Assert.Equal(0, AllocationProbe.SteadyStateBytes(() => rig.Host.RunFor(5.0, EconomyRig.Frame), rounds: 1, warmUpRounds: 0));
            Assert.Equal(2, rig.Wallet.heart);
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}

using System.Globalization;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Storage;
using GemFuse.Game.Economy;
using Xunit.Abstractions;

namespace GemFuse.Storage.Tests;

/// <summary>
/// A damaged settings file never stops the game: it starts into a level, warns once, keeps the bad file as it was,
/// and carries over every setting that could still be read.
/// </summary>
public sealed class DamagedSettingsTests(ITestOutputHelper output) : IDisposable
{
    private readonly ITestOutputHelper _output = output;
    private readonly TempDataFolder _folder = new();
    private readonly GameLog _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    [Theory]
    [InlineData("zero bytes", false)]
    [InlineData("all NULs", false)]
    [InlineData("truncated", true)]
    [InlineData("not a database", false)]
    [InlineData("newer schema", true)]
    // A header byte that makes SQLite open the file read-only, so that every later write would fail.
    [InlineData("newer write format", true)]
    // Flips that damage values on two pages, the schema entry of the events, that of the settings themselves, and a
    // function name in a check of the events (which SQLite reports as a plain error, not as damage).
    [InlineData("flipped 84", true)]
    [InlineData("flipped 68", true)]
    [InlineData("flipped 79", false)]
    [InlineData("flipped 478", true)]
    public void The_game_starts_warns_once_keeps_the_bad_file_and_loses_nothing_readable(string damage, bool walletReadable)
    {
        var bad = PlayerSettingsFixture.Damaged(damage);
        File.WriteAllBytes(_folder.Database, bad);
        var readable = PlayerSettingsFixture.ReadableByKey(bad);
        Assert.Equal(walletReadable, readable.ContainsKey("coin") && readable.ContainsKey("heart"));

        using (var settings = StoredSettings.Open(_folder.Path, _log))
        {
            Assert.True(settings.IsPersistent);
            foreach (var (key, value) in readable)
            {
                Assert.Equal(value, value is string ? settings.GetString(key, "(lost)") : (long)settings.GetInt(key, -1));
            }
        }

        using (var game = GameStart.Run(_folder.Path, _log, PlayerSettingsFixture.Now))
        {
            Assert.Equal(walletReadable ? 1234 : 0, game.Wallet.coin);
            Assert.Equal(walletReadable ? 3 : 5, game.Wallet.heart);
        }

        var warning = Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning);
        var kept = Assert.Single(_folder.MovedAside());
        Assert.Contains(kept, warning.Message, StringComparison.Ordinal);
        Assert.Equal(bad, File.ReadAllBytes(kept));
        // The copies the recovery worked on are gone.
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.salvage-*"));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.new-*"));
    }

    [Fact]
    public void A_log_without_its_database_is_kept_aside_and_not_replayed_into_new_settings()
    {
        // The log of another file, with writes in it, as a cut-short move or a file deleted by hand leaves it.
        byte[] log;
        var other = _folder.File("other.db");
        using (var store = new SqliteSettingsStore(other))
        {
            store.SetString("coin", "77");
            log = File.ReadAllBytes(other + "-wal");
        }

        File.Delete(other);
        File.WriteAllBytes(_folder.Database + "-wal", log);

        using (var game = GameStart.Run(_folder.Path, _log, PlayerSettingsFixture.Now))
        {
            Assert.Equal(0, game.Wallet.coin);
        }

        var warning = Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning);
        var kept = Assert.Single(Directory.GetFiles(_folder.Path, "*.orphan-*-wal"));
        Assert.Contains(kept, warning.Message, StringComparison.Ordinal);
        Assert.Equal(log, File.ReadAllBytes(kept));
        using var probe = new SettingsFileProbe(_folder.Database);
        Assert.Equal("ok", probe.IntegrityCheck());
    }

    [Fact]
    public void Any_pattern_of_flipped_bits_opens_and_reads_without_an_exception()
    {
        // Damage SQLite cannot see (a flipped letter in a value) may go unnoticed; everything else is recovered.
        int unnoticed = 0, recovered = 0;
        for (var seed = 0; seed < ProofOptions.FlipSeeds; seed++)
        {
            using var folder = new TempDataFolder();
            using var log = new GameLog();
            var bad = PlayerSettingsFixture.Flipped(seed);
            File.WriteAllBytes(folder.Database, bad);
            using (var settings = StoredSettings.Open(folder.Path, log))
            {
                Assert.True(settings.IsPersistent, $"seed {seed}");
                foreach (var key in PlayerSettingsFixture.Keys)
                {
                    settings.GetString(key);
                    settings.GetInt(key);
                }

                settings.ReadEvents();
                settings.SetString("coin", "1");
                settings.AppendEvent("level_started", 1, PlayerSettingsFixture.Now);
                Assert.Equal(2, settings.AddInt("n", 1, 1));
            }

            var warnings = log.Entries.Count(e => e.Level == LogLevel.Warning);
            Assert.True(warnings <= 1, $"seed {seed}: {warnings} warnings");
            Assert.Equal(warnings, folder.MovedAside().Length);
            if (warnings == 0)
            {
                unnoticed++;
            }
            else
            {
                recovered++;
            }
        }

        Assert.True(recovered > 0 && unnoticed > 0);
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ProofOptions.FlipSeeds} flip patterns: {recovered} recovered with one warning, {unnoticed} not seen as damage; no exception."));
    }

    [Theory]
    [InlineData("coin", "-5", 0, 3, true)]
    [InlineData("heart", "-1", 1234, 5, true)]
    [InlineData("coin", "NaN", 0, 3, true)]
    // Whole numbers stored as such are amounts like any other.
    [InlineData("coin", null, 1234, 3, false)]
    public void An_out_of_range_amount_is_kept_aside_with_one_warning_and_the_rest_stays(string key, string? stored, double coins, double hearts, bool warns)
    {
        File.WriteAllBytes(_folder.Database, PlayerSettingsFixture.Sound(s =>
        {
            if (stored is null)
            {
                s.SetInt(key, 1234);
            }
            else
            {
                s.SetString(key, stored);
            }
        }));

        using (var game = GameStart.Run(_folder.Path, _log, PlayerSettingsFixture.Now))
        {
            Assert.Equal(coins, game.Wallet.coin);
            Assert.Equal(hearts, game.Wallet.heart);
            Assert.Equal(PlayerSettingsFixture.Start, game.Host.Settings.GetString(DateMaster.LastLoginTimeHeartKey));
            if (warns)
            {
                Assert.Equal(stored, game.Host.Settings.GetString(key + ScoreManager.UnreadableSuffix));
            }
        }

        Assert.Equal(warns ? 1 : 0, _log.Entries.Count(e => e.Level == LogLevel.Warning));
        Assert.Empty(_folder.MovedAside());
    }

    [Theory]
    // Far ahead: no clock turned back explains it; the period starts again now.
    [InlineData("9999-12-31T23:59:59.9999999+00:00", true)]
    [InlineData("9999-12-31T23:59:59.9999999+14:00", true)]
    [InlineData("3026-06-01T12:00:00.0000000+00:00", true)]
    // Past the calendar's end once its offset is taken off: unreadable.
    [InlineData("9999-12-31T23:59:59.9999999-14:00", true)]
    // Long ago: the stock fills and the period starts again, without a word.
    [InlineData("0001-01-01T00:00:00.0000000+00:00", false)]
    public void A_heart_clock_start_at_the_ends_of_the_calendar_starts_the_period_again(string stored, bool warns)
    {
        File.WriteAllBytes(_folder.Database, PlayerSettingsFixture.Sound(s => s.SetString(DateMaster.LastLoginTimeHeartKey, stored)));

        using (var game = GameStart.Run(_folder.Path, _log, PlayerSettingsFixture.Now))
        {
            Assert.Equal(1234, game.Wallet.coin);
            var start = DateTimeOffset.Parse(game.Host.Settings.GetString(DateMaster.LastLoginTimeHeartKey), CultureInfo.InvariantCulture);
            Assert.Equal(PlayerSettingsFixture.Now, start);
            Assert.Equal(warns ? 3 : 5, game.Wallet.heart);

            // And the refill works from there: a period later one heart comes.
            if (warns)
            {
                ((Microsoft.Extensions.Time.Testing.FakeTimeProvider)game.Host.Clock).Advance(TimeSpan.FromMinutes(30.5));
                game.Host.RunFor(2.0, GameStart.Frame);
                Assert.Equal(4, game.Wallet.heart);
            }
        }

        Assert.Equal(warns ? 1 : 0, _log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void Moving_a_start_past_the_calendars_end_keeps_it_and_warns()
    {
        // The wall clock itself at the end of the calendar: the start, 20 minutes back, cannot move two hours on.
        var now = new DateTimeOffset(9999, 12, 31, 23, 0, 0, TimeSpan.Zero);
        var start = now.AddMinutes(-20).ToString("o", CultureInfo.InvariantCulture);
        File.WriteAllBytes(_folder.Database, PlayerSettingsFixture.Sound(s => s.SetString(DateMaster.LastLoginTimeHeartKey, start)));

        using var game = GameStart.Run(_folder.Path, _log, now);
        game.Clock.SubtractTimeAndSave(120);

        Assert.Equal(start, game.Host.Settings.GetString(DateMaster.LastLoginTimeHeartKey));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("cannot be moved", StringComparison.Ordinal));
    }
}

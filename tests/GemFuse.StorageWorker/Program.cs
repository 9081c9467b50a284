using System.Globalization;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace GemFuse.StorageWorker;

/// <summary>
/// A stand-in for the game that the crash tests can kill: it opens the settings of a data folder exactly as the game
/// does and writes them as the wallet and the heart clock do. Every line on standard output is printed only after the
/// write it names has returned, so the harness knows which values must survive a kill.
/// </summary>
/// <remarks>
/// <c>write DIR LIMIT</c>: coins, hearts, the heart clock's start (all text, as the game stores them) and one
/// analytics event per step, continuing from the stored coins, until LIMIT steps. <c>increment DIR COUNT</c>: prints
/// "ready", waits for a line on standard input, then adds 1 to the coins COUNT times through the atomic add and prints
/// "done TOTAL OVERLAPS". <c>increment-text</c> does the same the wallet's way (read the text, add, write it back),
/// which two copies at once cannot do without losing adds. <c>hold DIR write|exclusive</c>: another program on the
/// settings file, as a database browser with unsaved edits (a write transaction: reads go on, writes are refused) or
/// a tool that locks it whole (not even a read gets through) holds it; prints "held", and lets go and prints
/// "released" at a line on standard input or its end.
/// </remarks>
internal static class Program
{
    public const string CoinKey = "coin";
    public const string HeartKey = "heart";
    public const string StartKey = "LAST_LOGIN_TIME_HEART";
    public const string EventName = "level_started";

    /// <summary>The heart clock's start written at step n is this plus n seconds.</summary>
    public static readonly DateTimeOffset FirstStart = new(2026, 1, 1, 0, 0, 0, TimeSpan.FromHours(1));

    private static int Main(string[] args)
    {
        try
        {
            return args switch
            {
                ["write", var folder, var limit] => Write(folder, int.Parse(limit, CultureInfo.InvariantCulture)),
                ["increment", var folder, var count] => Increment(folder, int.Parse(count, CultureInfo.InvariantCulture), asText: false),
                ["increment-text", var folder, var count] => Increment(folder, int.Parse(count, CultureInfo.InvariantCulture), asText: true),
                ["hold", var folder, "write"] => Hold(folder, exclusive: false),
                ["hold", var folder, "exclusive"] => Hold(folder, exclusive: true),
                _ => Usage(),
            };
        }
        catch (FormatException)
        {
            return Usage();
        }
    }

    private static int Write(string folder, int limit)
    {
        Console.WriteLine("opening");
        using var log = new GameLog();
        using var settings = OpenReported(folder, log);
        var first = (long)double.Parse(settings.GetString(CoinKey, "0"), NumberStyles.Float, CultureInfo.CurrentCulture) + 1;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"opened {first - 1}"));
        for (var step = first; step < first + limit; step++)
        {
            // The wallet's form: the amount as a number in the current culture.
            settings.SetString(CoinKey, ((double)step).ToString(CultureInfo.CurrentCulture));
            Report("coin", step);
            settings.SetString(HeartKey, ((double)step).ToString(CultureInfo.CurrentCulture));
            Report("heart", step);
            settings.SetString(StartKey, FirstStart.AddSeconds(step).ToString("o", CultureInfo.InvariantCulture));
            Report("start", step);
            settings.AppendEvent(EventName, (int)(step % 1000), FirstStart.AddSeconds(step));
            Report("event", step);
        }

        return 0;
    }

    private static int Increment(string folder, int count, bool asText)
    {
        using var log = new GameLog();
        using var settings = OpenReported(folder, log);
        Console.WriteLine("ready");
        if (Console.ReadLine() is null)
        {
            return 2;
        }

        // Counts the adds that found the other copy's adds in between, to show that the two really overlapped.
        var last = Read(settings, asText);
        var interleaved = 0;
        var pace = new Random(count);
        for (var i = 0; i < count; i++)
        {
            int now;
            if (asText)
            {
                // The wallet's way: the total it holds plus one, written back as text.
                now = Read(settings, asText) + 1;
                settings.SetString(CoinKey, now.ToString(CultureInfo.CurrentCulture));
            }
            else
            {
                now = settings.AddInt(CoinKey, 1);
            }

            interleaved += now == last + 1 ? 0 : 1;
            // As the game between two adds: it shows the total and does other work, off the write lock.
            last = Read(settings, asText);
            Thread.SpinWait(pace.Next(0, 4000));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"done {last} {interleaved}"));
        return 0;
    }

    private static int Hold(string folder, bool exclusive)
    {
        var database = Path.Combine(folder, StoredSettings.FileName);
        using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString()))
        {
            connection.Open();
            using (var command = connection.CreateCommand())
            {
                command.CommandText = (exclusive ? "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE;" : "BEGIN IMMEDIATE;")
                    + " INSERT INTO settings (key, kind, value) VALUES ('browser', 'text', 'edit') ON CONFLICT DO NOTHING;";
                command.ExecuteNonQuery();
            }

            Console.WriteLine("held");
            Console.ReadLine();
        }

        // The edit was never committed: closing rolls it back.
        Console.WriteLine("released");
        return 0;
    }

    private static int Read(StoredSettings settings, bool asText) =>
        asText ? int.Parse(settings.GetString(CoinKey, "0"), NumberStyles.Float, CultureInfo.CurrentCulture) : settings.GetInt(CoinKey);

    /// <summary>Opens as the game does and passes on every warning, which the harness counts as a fault.</summary>
    private static StoredSettings OpenReported(string folder, GameLog log)
    {
        var settings = StoredSettings.Open(folder, log);
        // Notes (the temporary files of a killed first start removed, say) are no faults.
        foreach (var entry in log.Entries.Where(e => e.Level != LogLevel.Info))
        {
            Console.WriteLine($"warning {entry.Message.ReplaceLineEndings(" ")}");
        }

        if (!settings.IsPersistent)
        {
            Console.WriteLine("memory-only");
        }

        return settings;
    }

    // The trailing mark tells a whole line from one cut short by the kill.
    private static void Report(string what, long step) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what} {step} ."));

    private static int Usage()
    {
        Console.Error.WriteLine("usage: GemFuse.StorageWorker write DIR LIMIT | increment DIR COUNT | hold DIR write|exclusive");
        return 2;
    }
}

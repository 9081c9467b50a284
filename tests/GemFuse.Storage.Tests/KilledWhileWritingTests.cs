using System.Globalization;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Storage;
using Xunit.Abstractions;

namespace GemFuse.Storage.Tests;

/// <summary>
/// Kills a process that writes coins, hearts, the heart clock's start and events the way the game does, at seeded
/// random moments (also while it opens the settings, also on its very first run), and checks the file after each kill.
/// </summary>
public sealed class KilledWhileWritingTests(ITestOutputHelper output)
{
    // SIGKILL: the worker had no chance to close anything.
    private const int KilledExitCode = 128 + 9;

    // The worker's heart clock start of step n is this plus n seconds.
    private static readonly DateTimeOffset FirstStart = new(2026, 1, 1, 0, 0, 0, TimeSpan.FromHours(1));

    [Fact]
    public void After_every_kill_the_file_is_sound_and_holds_every_write_that_had_returned()
    {
        var rounds = ProofOptions.KillRounds;
        var random = new Random(ProofOptions.KillSeed);
        using var folder = new TempDataFolder();
        var state = Stored.None;
        int whileOpening = 0, beforeOpened = 0, firstRuns = 0, landedUnreported = 0;
        long steps = 0;

        for (var round = 0; round < rounds; round++)
        {
            var firstRun = round == 0 || random.Next(10) == 0;
            if (firstRun)
            {
                folder.Clear();
                state = Stored.None;
                firstRuns++;
            }

            // Lines to wait for before the kill; none means while the settings open (a first run creates them then).
            var killAfter = random.Next(firstRun ? 2 : 8) == 0 ? -1 : random.Next(0, 1600);
            var spin = killAfter < 0 ? random.Next(0, 4_000_000) : random.Next(0, 100_000);
            var lines = new List<string>();
            using (var worker = WorkerProcess.Start("write", folder.Path, "1000000"))
            {
                var writes = 0;
                while (killAfter < 0 ? lines.Count == 0 : writes < killAfter)
                {
                    var line = worker.ReadLine() ?? throw new Xunit.Sdk.XunitException($"Round {round}: the worker stopped by itself. {worker.Errors}");
                    lines.Add(line);
                    writes += IsWrite(line) ? 1 : 0;
                }

                // A random moment inside whatever the worker does next, chosen by spinning rather than by the clock.
                Thread.SpinWait(spin);
                worker.Kill();
                lines.AddRange(worker.ReadToEnd());
                Assert.True(worker.WaitForExit() == KilledExitCode || !OperatingSystem.IsLinux(), $"Round {round}: the worker was not killed but ended by itself. {worker.Errors}");
            }

            whileOpening += killAfter < 0 ? 1 : 0;
            beforeOpened += lines.Exists(l => l.StartsWith("opened ", StringComparison.Ordinal)) ? 0 : 1;
            var reported = Report.Of(lines, state, round);
            steps += reported.Coin - state.Coin;

            Assert.Empty(folder.MovedAside());
            if (!File.Exists(folder.Database))
            {
                // Only a first run killed before its file was in place leaves none, and then it had written nothing.
                Assert.Equal(Stored.None, state);
                Assert.Equal(state.Coin, reported.Coin);
                continue;
            }

            using (var probe = new SettingsFileProbe(folder.Database))
            {
                Assert.Equal("ok", probe.IntegrityCheck());
                Assert.True(probe.IsComplete(), $"Round {round}: a settings file without its tables is in place.");
                var now = Stored.Read(probe);
                // The write whose line was due when the kill came may have landed too, nothing later.
                AssertWithin(round, "coin", reported.Coin, now.Coin);
                AssertWithin(round, "heart", reported.Heart, now.Heart);
                AssertWithin(round, "heart clock start", reported.Start, now.Start);
                AssertWithin(round, "last event", reported.LastEvent, now.LastEvent);
                AssertWithin(round, "event count", state.Events + reported.NewEvents, now.Events);
                landedUnreported += now.Coin > reported.Coin || now.Heart > reported.Heart || now.Start > reported.Start || now.LastEvent > reported.LastEvent ? 1 : 0;
                state = now;
            }
        }

        // And the game opens what the last kill left without a word.
        using (var log = new GameLog())
        using (var settings = StoredSettings.Open(folder.Path, log))
        {
            Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Warning);
            Assert.Equal(state.Coin, long.Parse(settings.GetString("coin", "0"), CultureInfo.CurrentCulture));
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{rounds} kills (seed {ProofOptions.KillSeed}): {whileOpening} while opening ({beforeOpened} before the settings were open), {firstRuns} first runs, {steps} steps of 4 writes, {landedUnreported} kills after a write landed but before its line; integrity ok every time."));
    }

    private static bool IsWrite(string line) => line.EndsWith(" .", StringComparison.Ordinal);

    private static void AssertWithin(int round, string what, long reported, long stored) =>
        Assert.True(stored == reported || stored == reported + 1, $"Round {round}: the {what} reported last was {reported}, the file holds {stored}.");

    private static long ParseStep(string time) =>
        (long)(DateTimeOffset.Parse(time, CultureInfo.InvariantCulture) - FirstStart).TotalSeconds;

    /// <summary>What the file holds, as step numbers: every value written at step n is n.</summary>
    private sealed record Stored(long Coin, long Heart, long Start, long LastEvent, long Events)
    {
        public static readonly Stored None = new(0, 0, 0, 0, 0);

        public static Stored Read(SettingsFileProbe probe) => new(
            Amount(probe.Value("coin")),
            Amount(probe.Value("heart")),
            probe.Value("LAST_LOGIN_TIME_HEART") is string start ? ParseStep(start) : 0,
            probe.LastEventTime() is { } at ? ParseStep(at) : 0,
            probe.EventCount());

        private static long Amount(object? value) => value switch
        {
            null => 0,
            string text => long.Parse(text, CultureInfo.CurrentCulture),
            _ => throw new Xunit.Sdk.XunitException($"An amount is stored as {value.GetType().Name}, not as text."),
        };
    }

    /// <summary>The last step of each kind whose line the worker printed, that is, whose write had returned.</summary>
    private sealed record Report(long Coin, long Heart, long Start, long LastEvent, long NewEvents)
    {
        public static Report Of(List<string> lines, Stored before, int round)
        {
            long coin = before.Coin, heart = before.Heart, start = before.Start, lastEvent = before.LastEvent, newEvents = 0;
            foreach (var line in lines)
            {
                switch (line.Split(' '))
                {
                    case ["opening"]:
                        break;
                    case ["opened", var value]:
                        Assert.True(long.Parse(value, CultureInfo.InvariantCulture) == before.Coin, $"Round {round}: the worker read {value} coins, the file held {before.Coin}.");
                        break;
                    case ["coin", var value, "."]:
                        coin = long.Parse(value, CultureInfo.InvariantCulture);
                        break;
                    case ["heart", var value, "."]:
                        heart = long.Parse(value, CultureInfo.InvariantCulture);
                        break;
                    case ["start", var value, "."]:
                        start = long.Parse(value, CultureInfo.InvariantCulture);
                        break;
                    case ["event", var value, "."]:
                        lastEvent = long.Parse(value, CultureInfo.InvariantCulture);
                        newEvents++;
                        break;
                    default:
                        // Only the last line may be one the kill cut short; anything else (a warning, memory-only) is a fault.
                        Assert.True(ReferenceEquals(line, lines[^1]) && !line.StartsWith("warning", StringComparison.Ordinal) && !line.StartsWith("memory", StringComparison.Ordinal), $"Round {round}: the worker said '{line}'.");
                        break;
                }
            }

            return new Report(coin, heart, start, lastEvent, newEvents);
        }
    }
}

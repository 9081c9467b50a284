/*
 * Starts two worker processes on one temporary data folder, lets both add to the same coin value
 * and compares the stored total with the arithmetic sum. Standard input and output keep them in
 * step: each prints "ready", waits for a line, then reports "done" with two numbers. The file is
 * probed only after both have exited, so the total read is final.
 */
using System.Globalization;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Storage;
using Xunit.Abstractions;

namespace GemFuse.Storage.Tests;

/// <summary>Two copies of the game adding coins to one settings file at the same time lose no increment.</summary>
public sealed class TwoProcessIncrementTests(ITestOutputHelper output)
{
    private const int Before = 250;

    [Theory]
    [InlineData(Before)]
    // No file yet: both create it at once, too.
    [InlineData(null)]
    public void Two_processes_adding_one_coin_each_time_end_at_exactly_the_sum(int? before)
    {
        var count = ProofOptions.IncrementCount;
        using var folder = new TempDataFolder();
        // The settings close at the end of this block, before a worker starts; null skips it and
        // the sum starts from 0.
        if (before is { } coins)
        {
            using var log = new GameLog();
            using var settings = StoredSettings.Open(folder.Path, log);
            settings.SetInt("coin", coins);
        }

        using var first = WorkerProcess.Start("increment", folder.Path, count.ToString(CultureInfo.InvariantCulture));
        using var second = WorkerProcess.Start("increment", folder.Path, count.ToString(CultureInfo.InvariantCulture));
        Assert.Equal("ready", first.ReadLine());
        Assert.Equal("ready", second.ReadLine());

        // Both are open before either adds, so the adds overlap.
        first.Send("go");
        second.Send("go");
        // ToList makes both waits happen here, before the probe opens.
        var ends = new[] { first, second }.Select(worker =>
        {
            var done = worker.ReadLine()?.Split(' ');
            Assert.Equal(0, worker.WaitForExit());
            Assert.True(done is ["done", _, _], worker.Errors);
            return (Last: int.Parse(done[1], CultureInfo.InvariantCulture), Interleaved: int.Parse(done[2], CultureInfo.InvariantCulture));
        }).ToList();

        using var probe = new SettingsFileProbe(folder.Database);
        Assert.Equal("ok", probe.IntegrityCheck());
        // From 250 with 5000 adds each: 10250. 2L keeps the sum a long, as the probe returns
        // integers.
        Assert.Equal((before ?? 0) + (2L * count), probe.Value("coin"));
        Assert.Empty(folder.MovedAside());
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"2 processes x {count} adds: {before ?? 0} -> {probe.Value("coin")}; adds that found the other's in between: {ends[0].Interleaved} and {ends[1].Interleaved}; first done at {ends.Min(e => e.Last)}."));
    }
}

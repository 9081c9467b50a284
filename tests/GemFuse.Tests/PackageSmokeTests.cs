/*
 * Starts the published program twice on one data folder and judges it from outside, by exit code,
 * log text, stored settings and events. Start launches the program, waits for it and returns a Run
 * holding the log text that this launch added. The order matters: what the settings hold after the
 * first run is the baseline for the second, which plays no moves and so must leave those values
 * alone.
 */
using System.Diagnostics;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Storage;
using GemFuse.Game.Economy;
using GemFuse.Game.Levels;
using GemFuse.Game.Services;

namespace GemFuse.Tests;

/// <summary>
/// The package as a player installs it, run as its own program: on a fresh data folder it plays five moves of level 1
/// (by keyboard: no test code runs inside it), closes itself as the quit button does, and a second start finds the
/// progress. The window smoke test's steps, taken by what ships rather than by the build folder.
/// </summary>
[Collection(GameRunCollection.Name)]
public sealed class PackageSmokeTests
{
    /// <summary>
    /// Applies to each start, so the two together may take up to six minutes.
    /// </summary>
    private static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(3);

    [PackageFact]
    public void The_package_plays_five_moves_closes_and_starts_again_with_its_progress()
    {
        using var data = new TempDirectory();

        var first = Start(data.Path, moves: 5);
        Assert.True(first.ExitCode == 0, first.Describe());
        Assert.Contains("Autoplay: 5 moves played on level 1", first.Log, StringComparison.Ordinal);
        // Its text in the font it ships, not in whatever the machine has.
        var package = Environment.GetEnvironmentVariable(PackageFactAttribute.Variable)!;
        Assert.Contains($"Text font: {Path.Combine(package, "fonts", "Comfortaa-Regular.ttf")}", first.Log, StringComparison.Ordinal);
        string coins, refillStart;
        // The block closes the store before the second start, so the test does not hold it open
        // while the program uses the same folder.
        using (var settings = StoredSettings.Open(data.Path, new GameLog()))
        {
            Assert.Equal(2, settings.GetInt(TutorialManager.TutorialPhaseKey));
            coins = settings.GetString(ScoreManager.CoinKey, "0");
            refillStart = settings.GetString(DateMaster.LastLoginTimeHeartKey);
            // Without this check the comparison after the second start could pass with no value
            // stored in either run.
            Assert.NotEmpty(refillStart);
        }

        var again = Start(data.Path, moves: 0);
        Assert.True(again.ExitCode == 0, again.Describe());
        Assert.Contains("Autoplay: 0 moves played on level 1", again.Log, StringComparison.Ordinal);
        using var kept = StoredSettings.Open(data.Path, new GameLog());
        Assert.Equal(2, kept.GetInt(TutorialManager.TutorialPhaseKey));
        Assert.Equal(coins, kept.GetString(ScoreManager.CoinKey, "0"));
        Assert.Equal(refillStart, kept.GetString(DateMaster.LastLoginTimeHeartKey));
        // One event from each start adds up to two, which shows that the second run added to the
        // history of the first.
        Assert.Equal(2, kept.ReadEvents().Count(e => e.Name == Vantor.LevelStartedEvent && e.Level == 1));
    }

    private static Run Start(string dataFolder, int moves)
    {
        var package = Environment.GetEnvironmentVariable(PackageFactAttribute.Variable)!;
        var program = Path.Combine(package, OperatingSystem.IsWindows() ? "gemfuse.exe" : "gemfuse");
        Assert.True(File.Exists(program), $"The package has no program: {program}");
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = dataFolder,
        };
        // ArgumentList passes each entry as an argument of its own, so a folder path with spaces
        // needs no quoting.
        foreach (var argument in (string[])["--data-dir", dataFolder, "--size", "360x640", "--seed", "5", "--autoplay", moves.ToString(System.Globalization.CultureInfo.InvariantCulture)])
        {
            start.ArgumentList.Add(argument);
        }

        // Marks where this start's log begins: if 400 characters are there already, the slice
        // starts at 400, and lines of an earlier start cannot satisfy the checks. This needs a log
        // that grows and is not cut between starts.
        var logBefore = ReadLog(dataFolder).Length;
        using var process = Process.Start(start)!;
        // Both streams are read while the program runs; a full pipe nobody empties would block it
        // until the time limit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(RunLimit))
        {
            // Child processes are ended too, since one that kept the output pipes open would leave
            // the reads below waiting.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return new Run(-1, output.Result, $"still running after {RunLimit.TotalMinutes} minutes; {error.Result}", ReadLog(dataFolder)[logBefore..]);
        }

        return new Run(process.ExitCode, output.Result, error.Result, ReadLog(dataFolder)[logBefore..]);
    }

    /// <summary>
    /// A folder without a log counts as empty text, so on the first start the slice begins at 0 and
    /// takes in the whole log.
    /// </summary>
    private static string ReadLog(string dataFolder)
    {
        var path = Path.Combine(dataFolder, GameLauncher.LogFileName);
        return File.Exists(path) ? File.ReadAllText(path) : string.Empty;
    }

    private sealed record Run(int ExitCode, string Output, string Error, string Log)
    {
        public string Describe() => $"exit {ExitCode}; stderr: {Error}; log: {Log}";
    }
}

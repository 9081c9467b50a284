/*
 * Defines the "bot" command, from its options and their checks to the run and its reports.
 * ReadOptions turns a parse result into BotOptions, filling in defaults, and Run works from those
 * options alone. Run loads the content and then takes one of two paths: a table of levels played
 * by BotRunner, or a soak played by SoakRunner, which can also record an input trace. Both paths
 * write text or JSON to the output, send problems to the error stream and return an exit code that
 * is a success only when no fault was counted. The parsers and ValidateSoak reject bad values and
 * bad combinations at parse time, and Run relies on that, for example for the order within a level
 * range.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Diagnostics;
using System.Globalization;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Storage;
using GemFuse.Game.Content;
using GemFuse.Tools.Bot;
using GemFuse.Tools.Replay;
using GemFuse.Tools.Soak;

namespace GemFuse;

/// <summary>
/// "gemfuse bot": plays levels headless through the pointer, as a casual or a skilled player would, on all cores, and
/// prints per level the win rate, the median moves and coins, and every broken promise of the game (exit code 1 then). With --soak it plays the
/// whole game back to back instead, for a number of moves or minutes, and reports the moves, the faults and the memory.
/// </summary>
internal sealed class BotCommand
{
    /// <summary>
    /// The parser can check only the form of the ranges, since the number of levels is unknown
    /// until the content is loaded; Run checks the upper end.
    /// </summary>
    private readonly Option<List<(int From, int To)>?> _levels = new("--levels")
    {
        Description = "Level numbers to play: N, A-B, or a comma list of them (for example 1-5,10). Default: every level.",
        HelpName = "RANGE",
        CustomParser = ParseLevels,
    };

    /// <summary>
    /// The value type is nullable so that an option left out reads as null, and ReadOptions then
    /// puts in the default. The seed, jobs and persona options work the same way.
    /// </summary>
    private readonly Option<int?> _games = new("--games")
    {
        Description = $"Games per level, 1 to {BotOptions.MaxGames.ToString(CultureInfo.InvariantCulture)}. Default: {BotOptions.DefaultGames.ToString(CultureInfo.InvariantCulture)}.",
        HelpName = "N",
        CustomParser = OptionParsing.WholeNumber(1, BotOptions.MaxGames),
    };

    private readonly Option<ulong?> _seed = new("--seed")
    {
        Description = $"Seed of the run; each game's board follows from it. Default: {BotOptions.DefaultSeed.ToString(CultureInfo.InvariantCulture)}.",
        HelpName = "S",
        CustomParser = OptionParsing.WholeNumber(ulong.MinValue, ulong.MaxValue),
    };

    private readonly Option<bool> _json = new("--json")
    {
        Description = "Print one JSON object with a \"levels\" array instead of the table (with --soak: the soak's report).",
    };

    private readonly Option<int?> _jobs = new("--jobs")
    {
        Description = "Games played at once, each on a thread of its own; the results are those of one job. Default: the number of processors.",
        HelpName = "N",
        CustomParser = OptionParsing.WholeNumber(1, BotOptions.MaxJobs),
    };

    private readonly Option<BotPersona?> _bot = new("--bot")
    {
        Description = "Who plays: greedy (a casual player: the chain that counts most now) or lookahead (a skilled player: plays each chain out a few moves ahead). Default: greedy.",
        HelpName = "greedy|lookahead",
        CustomParser = ParsePersona,
    };

    private readonly Option<string?> _content = new("--content")
    {
        Description = "Content folder to play. Default: the content next to the program.",
        HelpName = "DIR",
        CustomParser = r => OptionParsing.Path(r, "--content must name a folder"),
    };

    private readonly Option<bool> _soak = new("--soak")
    {
        Description = "Play the whole game back to back (next level, buying moves, restarts, pauses, reloads) and check it after every move; needs --minutes or --moves.",
    };

    private readonly Option<double?> _minutes = new("--minutes")
    {
        Description = "With --soak: wall-clock minutes to play.",
        HelpName = "M",
        CustomParser = ParseMinutes,
    };

    /// <summary>
    /// The limits are long, so the parser is given 1L to pick that type; zero is refused, as a soak
    /// of no moves would check nothing.
    /// </summary>
    private readonly Option<long?> _moves = new("--moves")
    {
        Description = "With --soak: moves to play (with --minutes too, whichever comes first).",
        HelpName = "N",
        CustomParser = OptionParsing.WholeNumber(1L, long.MaxValue),
    };

    private readonly Option<string?> _record = new("--record")
    {
        Description = "With --soak: write the run as an input trace for \"gemfuse replay\" (the run then reloads no scene, since a replay could not repeat that).",
        HelpName = "FILE",
        CustomParser = r => OptionParsing.Path(r, "--record must name a file"),
    };

    /// <summary>
    /// ReadOptions looks values up by these same option objects, so an option has to be added to
    /// this list as well as declared; otherwise the parser does not know it.
    /// </summary>
    public BotCommand()
    {
        Command = new Command("bot", "Play levels headless through the pointer and report win rates, moves, coins and broken invariants.")
        {
            _levels,
            _games,
            _seed,
            _json,
            _jobs,
            _bot,
            _content,
            _soak,
            _minutes,
            _moves,
            _record,
        };
        Command.Validators.Add(ValidateSoak);
    }

    public Command Command { get; }

    /// <summary>
    /// Expects a result parsed with this instance's Command. Content folder, minutes, moves and
    /// record path stay null when left out, because Run and RunSoak treat null as "use the shipped
    /// content", "no limit" and "do not record".
    /// </summary>
    public BotOptions ReadOptions(ParseResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        return new BotOptions
        {
            // The library answers an empty list for a list option that is not given.
            Levels = result.GetValue(_levels) is { Count: > 0 } levels ? levels : null,
            Games = result.GetValue(_games) ?? BotOptions.DefaultGames,
            Seed = result.GetValue(_seed) ?? BotOptions.DefaultSeed,
            Json = result.GetValue(_json),
            Jobs = result.GetValue(_jobs) ?? BotJobs.Default,
            Persona = result.GetValue(_bot) ?? BotPersona.Greedy,
            ContentDirectory = result.GetValue(_content),
            Soak = result.GetValue(_soak),
            Minutes = result.GetValue(_minutes),
            Moves = result.GetValue(_moves),
            RecordPath = result.GetValue(_record),
        };
    }

    /// <summary>Runs the bot; returns the exit code.</summary>
    public static int Run(BotOptions options, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        // The settings depend on the job count, which belongs to the level table; a soak plays a
        // single game flow and skips them. They are applied before the content is loaded.
        if (!options.Soak)
        {
            BotRuntimeSettings.Apply(options.Jobs);
        }

        // A missing folder is a usage error and is caught before loading, while a folder whose
        // content cannot be loaded ends as a failure with the loader's message.
        var directory = options.ContentDirectory ?? GameContentPaths.ShippedContentDirectory;
        if (!Directory.Exists(directory))
        {
            error.WriteLine($"{ProgramCommandLine.ProgramName}: --content names no folder: {directory}");
            return ExitCodes.Usage;
        }

        GameContent content;
        try
        {
            content = GameContent.Load(directory);
        }
        catch (ContentException ex)
        {
            error.WriteLine($"{ProgramCommandLine.ProgramName}: could not start: {ex.Message}");
            return ExitCodes.Failure;
        }

        if (options.Soak)
        {
            return RunSoak(options, content, output, error);
        }

        var levels = new List<int>();
        // Without --levels the single range from 1 to the last level is played. Only the upper end
        // is compared with the level count, because ParseLevels has already made sure that 1 <=
        // from <= to.
        foreach (var (from, to) in options.Levels ?? [(1, content.LevelCount)])
        {
            // Checked before the range is expanded, so a huge end such as 1-2000000000 is refused
            // at once rather than filling the list first.
            if (to > content.LevelCount)
            {
                error.WriteLine($"{ProgramCommandLine.ProgramName}: --levels asks for level {to.ToString(CultureInfo.InvariantCulture)}, but the scene list holds levels 1 to {content.LevelCount.ToString(CultureInfo.InvariantCulture)}");
                return ExitCodes.Usage;
            }

            for (var level = from; level <= to; level++)
            {
                // Overlapping ranges play a level once, at the place where it was first named:
                // 1-3,2-5 gives 1, 2, 3, 4, 5, and 5,1-2 gives 5, 1, 2.
                if (!levels.Contains(level))
                {
                    levels.Add(level);
                }
            }
        }

        var runner = new BotRunner(content);
        if (!options.Json)
        {
            // The persona is named only when it is not the default greedy one.
            var who = options.Persona == BotPersona.Greedy ? string.Empty : $", {options.Persona.ToString().ToLowerInvariant()} player";
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ProgramCommandLine.ProgramName} bot: {levels.Count} levels, {options.Games} games each, seed {options.Seed}{who}"));
            // The column widths match the field widths of the row format below; change both
            // together.
            output.WriteLine("level  scene          games  win rate  median moves  median coins  faults");
        }

        var jobs = BotJobs.Limit(options.Jobs, "bot", error);
        // The callback prints a table row for each report it is handed, while JSON has to wait for
        // the complete list, since it is written as one object.
        var reports = runner.RunLevels(levels, options.Games, options.Seed, options.Persona, jobs, report =>
        {
            if (!options.Json)
            {
                // WinRate is a fraction, so 0.64 prints as 64%.
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{report.Level,5}  {report.Scene,-13}  {report.Games,5}  {report.WinRate * 100,7:0}%  {report.MedianMoves,12:0.#}  {report.MedianCoins,12:0.#}  {report.Faults.Count,6}"));
            }
        });

        var faults = reports.Sum(r => r.Faults.Count);
        if (options.Json)
        {
            WriteJson(output, options, reports);
        }
        else
        {
            // Faults are listed after the table, so that they do not break up its rows.
            foreach (var report in reports)
            {
                foreach (var fault in report.Faults)
                {
                    output.WriteLine($"{report.Scene} {fault}");
                }
            }

            output.WriteLine(faults == 0 ? "no invariant broken" : string.Create(CultureInfo.InvariantCulture, $"{faults} broken invariants"));
        }

        return faults == 0 ? ExitCodes.Success : ExitCodes.Failure;
    }

    /// <summary>The soak: one host plays until the moves or the minutes are done, on settings in a fresh data folder
    /// of its own that is removed afterwards. Progress goes to the error stream, the report to the output.</summary>
    private static int RunSoak(BotOptions options, GameContent content, TextWriter output, TextWriter error)
    {
        // Tested before playing, so that a long soak does not run to its end only to find that its
        // trace cannot be written. CannotWrite answers with the problem, or null when there is
        // none.
        if (options.RecordPath is { } recordPath && GameLauncher.CannotWrite(recordPath) is { } recordProblem)
        {
            error.WriteLine($"{ProgramCommandLine.ProgramName}: cannot record to {recordPath}: {recordProblem}");
            return ExitCodes.Failure;
        }

        // The GUID gives each run its own folder, so soaks running at the same time do not share
        // settings and the player's own are not touched.
        var folder = Path.Combine(Path.GetTempPath(), $"{ProgramCommandLine.ProgramName}-soak-{Guid.NewGuid():N}");
        var clock = Stopwatch.StartNew();
        // Without --minutes the deadline is one the clock does not reach, and the move limit ends
        // the run. With both given, whichever comes first does.
        var deadline = options.Minutes is { } minutes ? TimeSpan.FromMinutes(minutes) : TimeSpan.MaxValue;
        SoakReport report;
        string? stateHash = null;
        try
        {
            using var openLog = new GameLog(error);
            var settings = StoredSettings.Open(folder, openLog);
            // When recording, the settings are read through this wrapper, which supplies the
            // starting values the trace needs for a replay. Without recording it stays null, and
            // that null also switches off the recorder and leaves scene reloads on.
            var capture = options.RecordPath is null ? null : new FirstReadSettingsStore(settings);
            // The recorder and the hash are assigned by the HostCreated and Finished callbacks
            // below, so they are of use only after Run has returned.
            TraceRecorder? recorder = null;
            string? hash = null;
            // The warm-up and the memory sampling scale with the move limit, within bounds. For
            // 5,000 moves both are 500; for 100,000 the warm-up is capped at 2,000 and the
            // sampling step is 10,000; for 5 moves the division gives 0 and is raised to 1.
            // Without a move limit both caps apply.
            var soak = new SoakRunner(content, new SoakSettings
            {
                Seed = options.Seed,
                MaxMoves = options.Moves,
                ShouldStop = () => clock.Elapsed >= deadline,
                Settings = capture is null ? settings : new StoredSettings(capture),
                ReloadScenes = capture is null,
                HostCreated = host => recorder = capture is null ? null : TraceRecorder.Attach(host),
                Finished = host => hash = GameStateHash.Compute(host),
                WarmUpMoves = Math.Min(2_000, Math.Max(1, (options.Moves ?? long.MaxValue) / 10)),
                MemorySampleEveryMoves = Math.Min(10_000, Math.Max(1, (options.Moves ?? long.MaxValue) / 10)),
                Progress = moves => error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{ProgramCommandLine.ProgramName} bot --soak: {moves} moves after {clock.Elapsed.TotalMinutes:0.0} min")),
            });
            report = soak.Run();
            stateHash = hash;
            if (capture is not null && recorder is not null)
            {
                // Built after the run, when the recorder holds its frames. The seed, clock start,
                // content fingerprint and starting settings describe the state the inputs were
                // played from, and the hash the state they led to.
                var trace = new InputTrace
                {
                    Seed = options.Seed,
                    ClockStart = SoakRunner.ClockStart,
                    Content = ContentFingerprint.Of(content.Directory),
                    StartInts = new Dictionary<string, int>(capture.StartInts),
                    StartStrings = new Dictionary<string, string>(capture.StartStrings),
                    Frames = [.. recorder.Frames],
                    FinalPauses = [.. recorder.PendingPauses],
                    Hash = hash,
                };
                try
                {
                    trace.Save(options.RecordPath!);
                    error.WriteLine($"{ProgramCommandLine.ProgramName} bot --soak: trace written to {options.RecordPath}");
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // A failed save ends the command without a soak report, even if no fault was
                    // found; the finally block still removes the data folder.
                    error.WriteLine($"{ProgramCommandLine.ProgramName}: could not write the trace {options.RecordPath}: {ex.Message}");
                    return ExitCodes.Failure;
                }
            }
        }
        finally
        {
            // A folder that cannot be removed is reported but does not change the exit code. This
            // also covers a folder that was never created, since the exception for a missing
            // directory is an IOException.
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"{ProgramCommandLine.ProgramName}: could not remove the soak's data folder {folder}: {ex.Message}");
            }
        }

        // Read after the clean-up, so the reported time and the moves per second also include
        // saving the trace and deleting the folder.
        var seconds = clock.Elapsed.TotalSeconds;
        if (options.Json)
        {
            WriteSoakJson(output, options, report, seconds, stateHash);
        }
        else
        {
            WriteSoakText(output, options, report, seconds, stateHash);
        }

        return report.FaultCount == 0 ? ExitCodes.Success : ExitCodes.Failure;
    }

    private static void WriteSoakText(TextWriter output, BotOptions options, SoakReport report, double seconds, string? hash)
    {
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c, $"{ProgramCommandLine.ProgramName} bot --soak: seed {options.Seed}, ended by {report.StopReason} after {seconds:0.0} s"));
        // The lower bound keeps the division from running into zero seconds.
        output.WriteLine(string.Create(c, $"moves        {report.Moves} ({report.Moves / Math.Max(seconds, 1e-9):0.0} a second)"));
        output.WriteLine(string.Create(c, $"levels       {report.LevelsStarted} started, {report.Wins} won, {report.Losses} lost ({report.MovesBought} continued with bought moves, {report.Restarts} restarted)"));
        output.WriteLine(string.Create(c, $"interrupts   {report.Pauses} pauses and resumes, {report.Reloads} scene reloads"));
        output.WriteLine(string.Create(c, $"hearts       {report.HeartsSpent} spent on lost levels, {report.HeartsBought} bought and {report.HeartWaits} waited for when none was left"));
        output.WriteLine(string.Create(c, $"simulated    {report.Frames} frames, {report.GameSeconds / 3600:0.00} h of game time"));
        // Growth can be given only when both samples exist, the one after the warm-up and the one
        // at the end.
        if (report.AfterWarmUp is { } first && report.AtEnd is { } last)
        {
            // The three-part formats below give a sign to growth and shrinkage and a bare 0 to no
            // change. From 50 MB to 51 MB the line ends in "+1024.0 KB (+2.0%)".
            var growth = last.Bytes - first.Bytes;
            output.WriteLine(string.Create(c,
                $"memory       {first.Bytes / 1048576.0:0.00} MB after move {first.Moves}, {last.Bytes / 1048576.0:0.00} MB at move {last.Moves}: {growth / 1024.0:+0.0;-0.0;0} KB ({(double)growth / first.Bytes:+0.0%;-0.0%;0%})"));
        }

        if (report.MovesAfterWarmUp > 0)
        {
            output.WriteLine(string.Create(c, $"collections  {report.MoveGen0Collections} gen-0 in the frames of the {report.MovesAfterWarmUp} moves after the warm-up"));
        }

        foreach (var fault in report.Faults)
        {
            output.WriteLine($"fault: {fault}");
        }

        if (hash is not null)
        {
            output.WriteLine($"state hash   {hash}");
        }

        // The verdict goes by FaultCount, as the exit code does, and not by the number of fault
        // lines printed above.
        output.WriteLine(report.FaultCount == 0 ? "no invariant broken" : string.Create(c, $"{report.FaultCount} broken invariants"));
    }

    /// <summary>
    /// The arguments are matched by position and many share a type, so two swapped counts would
    /// still compile and end up under each other's names.
    /// </summary>
    private static void WriteSoakJson(TextWriter output, BotOptions options, SoakReport report, double seconds, string? hash) =>
        ReportJson.Write(output, new SoakJson(options.Seed, report.StopReason, Math.Round(seconds, 3), report.Moves, Math.Round(report.Moves / Math.Max(seconds, 1e-9), 2),
            report.LevelsStarted, report.Wins, report.Losses, report.MovesBought, report.Restarts, report.Pauses, report.Reloads, report.HeartsSpent,
            report.HeartsBought, report.HeartWaits, report.Frames, Math.Round(report.GameSeconds, 3), report.FaultCount, report.MovesAfterWarmUp,
            report.MoveGen0Collections, hash, report.Faults, report.MemorySamples), ReportJson.Default.SoakJson);

    /// <summary>
    /// The persona is written in lower case, which gives the same word that --bot accepts. The win
    /// rate stays a fraction here, with four decimals, unlike the percentage in the table.
    /// </summary>
    private static void WriteJson(TextWriter output, BotOptions options, IReadOnlyList<BotLevelReport> reports) =>
        ReportJson.Write(output, new BotTableJson(options.Seed, options.Games, options.Persona.ToString().ToLowerInvariant(),
            [.. reports.Select(r => new BotLevelJson(r.Level, r.Scene, r.Games, Math.Round(r.WinRate, 4), r.MedianMoves, r.MedianCoins, r.Faults))]), ReportJson.Default.BotTableJson);

    /// <summary>
    /// Returns the ranges in the order given, with a single number as a range of one: 1-5,10
    /// becomes (1, 5) and (10, 10). On the first bad piece it adds an error to the result and
    /// returns null.
    /// </summary>
    internal static List<(int From, int To)>? ParseLevels(ArgumentResult result)
    {
        const string Shape = "--levels must look like 3, 1-30 or 1-5,10, with level numbers from 1";
        var ranges = new List<(int From, int To)>();
        foreach (var piece in OptionParsing.SingleToken(result).Split(','))
        {
            // Splits at the first dash only. NumberStyles.None allows digits alone, without signs
            // or spaces, so "1-2-3" fails on "2-3", "-3" fails on the empty text before its dash,
            // and the empty piece in "1,,2" fails as well.
            var dash = piece.IndexOf('-', StringComparison.Ordinal);
            var fromText = dash < 0 ? piece : piece[..dash];
            var toText = dash < 0 ? piece : piece[(dash + 1)..];
            if (!int.TryParse(fromText, NumberStyles.None, CultureInfo.InvariantCulture, out var from) ||
                !int.TryParse(toText, NumberStyles.None, CultureInfo.InvariantCulture, out var to) || from < 1)
            {
                result.AddError(Shape);
                return null;
            }

            // Refusing 5-3 here matters because the loop in Run would skip such a range without a
            // word.
            if (to < from)
            {
                result.AddError($"--levels range {piece} ends before it starts");
                return null;
            }

            ranges.Add((from, to));
        }

        return ranges;
    }

    /// <summary>
    /// The match is exact and case-sensitive, so "Greedy" is an error. The null returned then does
    /// not reach the default in ReadOptions unnoticed, because the error is recorded on the result.
    /// </summary>
    private static BotPersona? ParsePersona(ArgumentResult result)
    {
        switch (OptionParsing.SingleToken(result))
        {
            case "greedy":
                return BotPersona.Greedy;
            case "lookahead":
                return BotPersona.Lookahead;
            default:
                result.AddError("--bot must be greedy or lookahead");
                return null;
        }
    }

    private static double? ParseMinutes(ArgumentResult result)
    {
        // Only digits and a decimal point are allowed, so "1.5" passes while "-1" and "1e3" do
        // not. "NaN" can still parse, but it fails the comparison with 0.
        if (double.TryParse(OptionParsing.SingleToken(result), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var minutes) &&
            minutes > 0 && minutes <= BotOptions.MaxMinutes)
        {
            return minutes;
        }

        result.AddError($"--minutes must be a number of minutes above 0 and up to {BotOptions.MaxMinutes.ToString(CultureInfo.InvariantCulture)}");
        return null;
    }

    /// <summary>
    /// Checks combinations that no single option can judge, and adds at most one error. GetResult
    /// tells whether an option was given at all, which a value could not show once defaults are in
    /// play. The seed, JSON and content options are not checked, as both modes use them.
    /// </summary>
    private void ValidateSoak(CommandResult result)
    {
        // Comes first and returns, so that --record without --soak gets its own message even when
        // --minutes or --moves is there too.
        if (result.GetResult(_record) is not null && !result.GetValue(_soak))
        {
            result.AddError("--record goes with --soak");
            return;
        }

        var soak = result.GetValue(_soak);
        // Either limit is enough; a soak with neither would have nothing to end it.
        var timed = result.GetResult(_minutes) is not null || result.GetResult(_moves) is not null;
        if (soak && !timed)
        {
            result.AddError("--soak needs --minutes M or --moves N");
        }
        else if (!soak && timed)
        {
            result.AddError("--minutes and --moves go with --soak");
        }
        else if (soak && (result.GetResult(_levels) is not null || result.GetResult(_games) is not null))
        {
            result.AddError("--soak plays the stored level and onwards; it takes no --levels or --games");
        }
        else if (soak && (result.GetResult(_jobs) is not null || result.GetResult(_bot) is not null))
        {
            result.AddError("--soak plays one game flow with the casual player; it takes no --jobs or --bot");
        }
    }

}

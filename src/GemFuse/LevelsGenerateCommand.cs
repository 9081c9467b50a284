/*
 * Two commands share one pipeline here. RunGenerate and RunTune read their own options and hand
 * Run a delegate that picks the levels; Run calls it only once the base content and the difficulty
 * curve are loaded, since both are needed to check the request. Run then tests the output folder,
 * tunes the picked levels in place, writes the content folder and prints one table row per level.
 * Problems found before the tuning end the run early with an exit code, while a level that misses
 * its band is still written and only turns the final exit code into a failure.
 */
using System.CommandLine;
using System.Globalization;
using GemFuse.Game.Content;
using GemFuse.Game.Levels;
using GemFuse.Tools.Bot;
using GemFuse.Tools.Generate;

namespace GemFuse;

/// <summary>
/// "gemfuse levels generate" draws new levels and tunes their goal counts and move budgets with the casual bot until
/// each one's win rate lies in its band of the difficulty curve; "gemfuse levels tune" retunes the budgets of levels
/// that exist. Both write a whole content folder: the base content with the new or retuned levels, the scene list and
/// the tuning file's lists carried on.
/// </summary>
internal sealed class LevelsGenerateCommand
{
    /// <summary>
    /// The parser knows only the fixed range; the limit set by the base content is checked in
    /// RunGenerate, after that content is loaded.
    /// </summary>
    private readonly Option<int?> _from = new("--from")
    {
        Description = "Number of the first level to generate; at most one past the base content's last.",
        HelpName = "N",
        Required = true,
        CustomParser = OptionParsing.WholeNumber(1, (int)short.MaxValue),
    };

    private readonly Option<int?> _count = new("--count")
    {
        Description = "How many levels to generate.",
        HelpName = "K",
        Required = true,
        CustomParser = OptionParsing.WholeNumber(1, 1000),
    };

    private readonly Option<ulong?> _seed = new("--seed")
    {
        Description = "Seed of the levels' draws; the same seed writes the same files. Default: 1.",
        HelpName = "S",
        CustomParser = OptionParsing.WholeNumber(ulong.MinValue, ulong.MaxValue),
    };

    private readonly Option<List<(int From, int To)>?> _levels = new("--levels")
    {
        Description = "Levels to retune: N, A-B, or a comma list of them.",
        HelpName = "RANGE",
        Required = true,
        CustomParser = BotCommand.ParseLevels,
    };

    /// <summary>
    /// Belongs to "tune" alone, so Run has to ask whether the parse holds it before reading it.
    /// </summary>
    private readonly Option<bool> _counts = new("--counts")
    {
        Description = "Let the goal counts move a little too, where no budget reaches the band.",
    };

    private readonly Option<string?> _out = new("--out")
    {
        Description = "Content folder to write (created when missing; may be the base content folder itself).",
        HelpName = "DIR",
        Required = true,
        CustomParser = r => OptionParsing.Path(r, "--out must name a folder"),
    };

    private readonly Option<string?> _content = new("--content")
    {
        Description = "Base content folder. Default: the content next to the program.",
        HelpName = "DIR",
        CustomParser = r => OptionParsing.Path(r, "--content must name a folder"),
    };

    private readonly Option<string?> _curve = new("--curve")
    {
        Description = $"Difficulty curve. Default: {DifficultyCurve.FileName} of the base content.",
        HelpName = "FILE",
        CustomParser = r => OptionParsing.Path(r, "--curve must name a file"),
    };

    private readonly Option<int?> _games = new("--games")
    {
        Description = "Games per seed in each tuning round. Default: 40, as many as the balance table plays.",
        HelpName = "N",
        CustomParser = OptionParsing.WholeNumber(1, BotOptions.MaxGames),
    };

    private readonly Option<ulong?> _botSeed = new("--bot-seed")
    {
        Description = "Seed of the balance table each level must pass (gemfuse bot --seed). Default: 1.",
        HelpName = "S",
        CustomParser = OptionParsing.WholeNumber(ulong.MinValue, ulong.MaxValue),
    };

    private readonly Option<int?> _jobs = new("--jobs")
    {
        Description = "Games played at once, each in a process of its own. Default: the number of processors.",
        HelpName = "N",
        CustomParser = OptionParsing.WholeNumber(1, BotOptions.MaxJobs),
    };

    /// <summary>
    /// Both commands hold the same option objects for what they share, which lets Run read a value
    /// through one field whichever command was parsed. An option added to only one of them needs
    /// the care that --counts gets in Run.
    /// </summary>
    public LevelsGenerateCommand()
    {
        Generate = new Command("generate", "Generate levels and tune their goals and budgets to the difficulty curve with the casual bot.")
        {
            _from, _count, _seed, _out, _content, _curve, _games, _botSeed, _jobs,
        };
        Tune = new Command("tune", "Retune the move budgets of existing levels to the difficulty curve with the casual bot.")
        {
            _levels, _counts, _seed, _out, _content, _curve, _games, _botSeed, _jobs,
        };
    }

    public Command Generate { get; }

    public Command Tune { get; }

    /// <summary>
    /// Needs a parse without errors: --from and --count are required, and reading them throws if
    /// either has no value. The picked levels are new drafts, numbered from --from upwards.
    /// </summary>
    public int RunGenerate(ParseResult parsed, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(parsed);
        var from = parsed.GetValue(_from)!.Value;
        var count = parsed.GetValue(_count)!.Value;
        var seed = parsed.GetValue(_seed) ?? 1;
        return Run(parsed, output, error, (content, curve) =>
        {
            // With 20 levels in the base content, --from 21 passes and --from 22 is refused. A
            // lower number passes too, and drafts levels under numbers the base content already
            // has.
            if (from > content.LevelCount + 1)
            {
                throw new UsageException(string.Create(CultureInfo.InvariantCulture, $"--from {from} would leave a gap: the base content ends at level {content.LevelCount}"));
            }

            // The list is built at once, not lazily, so a missing band throws inside Run's try
            // block and becomes a usage message. --from 21 --count 3 gives levels 21, 22 and 23.
            return [.. Enumerable.Range(from, count).Select(level =>
            {
                var band = BandOf(curve, level);
                // The band's move count goes into the draft, so the curve shapes a level before
                // any tuning round is played.
                var draft = LevelGenerator.Draft(level, seed, band.Moves);
                return (draft.Level, draft.Outline, true);
            })];
        }, seed);
    }

    /// <summary>
    /// Picks levels that exist instead of drafting; the seed still goes to Run, where it feeds the
    /// tuning.
    /// </summary>
    public int RunTune(ParseResult parsed, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(parsed);
        var ranges = parsed.GetValue(_levels) ?? [];
        return Run(parsed, output, error, (content, curve) =>
        {
            var levels = new List<(LevelFile, string, bool)>();
            // Ranges include both ends: 3-5 becomes Range(3, 3), which is 3, 4, 5. Distinct keeps
            // a level named twice, as in 3-5,4, from being tuned twice and from clashing as a key
            // when Run builds its dictionary by level number.
            foreach (var level in ranges.SelectMany(r => Enumerable.Range(r.From, r.To - r.From + 1)).Distinct())
            {
                var scene = content.SceneOfLevel(level) ?? throw new UsageException(string.Create(CultureInfo.InvariantCulture, $"--levels asks for level {level}, but the scene list holds levels 1 to {content.LevelCount}"));
                // Called only for its exception: a level without a band is refused here, before
                // any game is played.
                BandOf(curve, level);
                levels.Add((content.Levels[scene], "kept", false));
            }

            return levels;
        }, parsed.GetValue(_seed) ?? 1);
    }

    /// <summary>
    /// Turns a missing band into a usage error, so both commands report it in the same words.
    /// </summary>
    private static DifficultyBand BandOf(DifficultyCurve curve, int level) =>
        curve.Band(level) ?? throw new UsageException(string.Create(CultureInfo.InvariantCulture, $"the difficulty curve has no band for level {level}"));

    /// <summary>
    /// Returns the exit code. The order matters: the cheap checks of folder, content, request and
    /// output come before the tuning, and nothing is printed to the output until the files are
    /// written.
    /// </summary>
    private int Run(ParseResult parsed, TextWriter output, TextWriter error, Func<GameContent, DifficultyCurve, List<(LevelFile Level, string Outline, bool IsNew)>> pick, ulong seed)
    {
        var directory = parsed.GetValue(_content) ?? GameContentPaths.ShippedContentDirectory;
        var outDirectory = parsed.GetValue(_out)!;
        var games = parsed.GetValue(_games) ?? 40;
        var botSeed = parsed.GetValue(_botSeed) ?? 1;
        var wantedJobs = parsed.GetValue(_jobs) ?? BotJobs.Default;
        BotRuntimeSettings.Apply(wantedJobs);
        var name = ProgramCommandLine.ProgramName;
        // The option parser only made the path absolute; whether the folder exists is first asked
        // here.
        if (!Directory.Exists(directory))
        {
            error.WriteLine($"{name}: --content names no folder: {directory}");
            return ExitCodes.Usage;
        }

        GameContent content;
        DifficultyCurve curve;
        List<(LevelFile Level, string Outline, bool IsNew)> picked;
        try
        {
            content = GameContent.Load(directory);
            var curvePath = parsed.GetValue(_curve);
            // Without --curve the curve comes from the folder given by --content, not from the
            // shipped content.
            curve = DifficultyCurve.Load(curvePath ?? Path.Combine(directory, DifficultyCurve.FileName), curvePath ?? "content/" + DifficultyCurve.FileName);
            // Runs inside the try block because the delegate reports a request the content cannot
            // meet by throwing UsageException.
            picked = pick(content, curve);
        }
        catch (ContentException ex)
        {
            error.WriteLine($"{name}: could not start: {ex.Message}");
            return ExitCodes.Failure;
        }
        catch (UsageException ex)
        {
            error.WriteLine($"{name}: {ex.Message}");
            return ExitCodes.Usage;
        }

        // Before the tuning, which takes minutes: a folder that cannot be written is found now, not after it.
        try
        {
            ContentWriter.CheckWritable(outDirectory);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"{name}: cannot write {outDirectory}: {OneLine(ex.Message)}");
            return ExitCodes.Failure;
        }

        // Under "generate" there is no --counts result, so the goal counts stay fixed as far as
        // this flag goes.
        var counts = parsed.GetResult(_counts) is not null && parsed.GetValue(_counts);
        // ToList matters: the tuner leaves its results in these objects, and the writer and the
        // table read them afterwards. A lazy query would build fresh, untuned ones each time.
        // Every tuning gets the same derived seed, as neither argument of LevelSeed depends on the
        // level.
        var tunings = picked.Select(p => new LevelTuning(p.Level, p.Level.Data.level, curve.Band(p.Level.Data.level)!, counts, p.IsNew, botSeed, LevelGenerator.LevelSeed(seed, 0), games)).ToList();
        var jobs = BotJobs.Limit(wantedJobs, "levels", error);
        // Progress goes to the error stream, which keeps the output stream to the table and its
        // summary.
        LevelTuner.TuneAll(tunings, new BotRunner(content), jobs, (round, done) =>
            error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} levels: round {round}, {done} of {tunings.Count} levels tuned")));

        try
        {
            // Reads each level after the tuning. The keys must be unique, which the consecutive
            // numbers of "generate" and the Distinct of "tune" provide for.
            ContentWriter.Write(content, tunings.ToDictionary(t => t.Level.Data.level, t => t.Level), outDirectory);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or ContentException)
        {
            error.WriteLine($"{name}: could not write {outDirectory}, which is left as it was: {OneLine(ex.Message)}");
            return ExitCodes.Failure;
        }

        output.WriteLine("level  scene          board             moves  goals                      win rate  band        rounds  faults");
        var missed = 0;
        var faults = 0;
        // Walks by index because the outline is kept only in the picked list, which has the same
        // order and length as the tunings.
        for (var i = 0; i < tunings.Count; i++)
        {
            var t = tunings[i];
            var level = t.Level;
            // A goal of 12 gems of model 3 reads "12 M3", and one that takes all models reads "12
            // any"; several are joined by commas.
            var goals = string.Join(", ", level.Data.GemOptionsList.Select(g => string.Create(CultureInfo.InvariantCulture, $"{g.targetGemCount} {(g.gemModel == Game.Board.GemModels.ModelAll ? "any" : "M" + ((int)g.gemModel).ToString(CultureInfo.InvariantCulture))}")));
            var held = t.Band.Holds(t.CheckRate);
            missed += held ? 0 : 1;
            faults += t.Faults.Count;
            // Rates are fractions shown as percentages: 0.625 prints as 62.5%. The column widths
            // must stay in step with the header line above the loop.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{level.Data.level,5}  {level.Name,-13}  {picked[i].Outline,-16}  {level.Data.moveCount,5}  {goals,-25}  {t.CheckRate * 100,7:0.0}%  {t.Band.Low * 100,3:0}-{t.Band.High * 100,3:0}%  {t.Rounds,8}  {t.Faults.Count,6}{(held ? string.Empty : "  outside its band")}"));
            foreach (var fault in t.Faults)
            {
                output.WriteLine($"{level.Name} {fault}");
            }

            // Notes go to the error stream and, unlike faults, do not affect the exit code.
            if (t.Notes.Count > 0)
            {
                error.WriteLine($"{name} levels: {level.Name}: {string.Join("; ", t.Notes)}");
            }
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{tunings.Count} levels written to {outDirectory}; {tunings.Count - missed} in their band, {faults} broken invariants"));
        // A failure here does not mean that nothing was written: the folder is complete, but a
        // level lies outside its band or a fault was counted.
        return missed == 0 && faults == 0 ? ExitCodes.Success : ExitCodes.Failure;
    }

    /// <summary>
    /// Keeps an exception's message from breaking the rule of one line per error.
    /// </summary>
    private static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim();

    /// <summary>A request the content cannot meet, reported as a wrong command line.</summary>
    private sealed class UsageException(string message) : Exception(message);
}

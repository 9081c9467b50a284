using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Text.Json;
using GemFuse.Game.Devtools;
using GemFuse.Game.Scenes;

namespace GemFuse;

/// <summary>
/// "gemfuse bot": plays levels headless through the pointer, as a player would, and prints per level the win rate,
/// the median moves and coins, and every broken promise of the game (exit code 1 then).
/// </summary>
internal sealed class BotCommand
{
    private readonly Option<List<(int From, int To)>?> _levels = new("--levels")
    {
        Description = "Level numbers to play: N, A-B, or a comma list of them (for example 1-5,10). Default: every level.",
        HelpName = "RANGE",
        CustomParser = ParseLevels,
    };

    private readonly Option<int?> _games = new("--games")
    {
        Description = $"Games per level, 1 to {BotOptions.MaxGames.ToString(CultureInfo.InvariantCulture)}. Default: {BotOptions.DefaultGames.ToString(CultureInfo.InvariantCulture)}.",
        HelpName = "N",
        CustomParser = ParseGames,
    };

    private readonly Option<ulong?> _seed = new("--seed")
    {
        Description = $"Seed of the run; each game's board follows from it. Default: {BotOptions.DefaultSeed.ToString(CultureInfo.InvariantCulture)}.",
        HelpName = "S",
        CustomParser = ParseSeed,
    };

    private readonly Option<bool> _json = new("--json")
    {
        Description = "Print one JSON object with a \"levels\" array instead of the table.",
    };

    private readonly Option<string?> _content = new("--content")
    {
        Description = "Content folder to play. Default: the content next to the program.",
        HelpName = "DIR",
        CustomParser = ParseContent,
    };

    public BotCommand()
    {
        Command = new Command("bot", "Play levels headless through the pointer and report win rates, moves, coins and broken invariants.")
        {
            _levels,
            _games,
            _seed,
            _json,
            _content,
        };
    }

    public Command Command { get; }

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
            ContentDirectory = result.GetValue(_content),
        };
    }

    /// <summary>Runs the bot; returns the exit code.</summary>
    public static int Run(BotOptions options, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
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

        var levels = new List<int>();
        foreach (var (from, to) in options.Levels ?? [(1, content.LevelCount)])
        {
            if (to > content.LevelCount)
            {
                error.WriteLine($"{ProgramCommandLine.ProgramName}: --levels asks for level {to.ToString(CultureInfo.InvariantCulture)}, but the scene list holds levels 1 to {content.LevelCount.ToString(CultureInfo.InvariantCulture)}");
                return ExitCodes.Usage;
            }

            for (var level = from; level <= to; level++)
            {
                if (!levels.Contains(level))
                {
                    levels.Add(level);
                }
            }
        }

        var runner = new BotRunner(content);
        var reports = new List<BotLevelReport>();
        if (!options.Json)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ProgramCommandLine.ProgramName} bot: {levels.Count} levels, {options.Games} games each, seed {options.Seed}"));
            output.WriteLine("level  scene          games  win rate  median moves  median coins  faults");
        }

        foreach (var level in levels)
        {
            var report = runner.RunLevel(level, options.Games, options.Seed);
            reports.Add(report);
            if (!options.Json)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{report.Level,5}  {report.Scene,-13}  {report.Games,5}  {report.WinRate * 100,7:0}%  {report.MedianMoves,12:0.#}  {report.MedianCoins,12:0.#}  {report.Faults.Count,6}"));
            }
        }

        var faults = reports.Sum(r => r.Faults.Count);
        if (options.Json)
        {
            WriteJson(output, options, reports);
        }
        else
        {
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

    private static void WriteJson(TextWriter output, BotOptions options, List<BotLevelReport> reports)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("seed", options.Seed);
            writer.WriteNumber("games", options.Games);
            writer.WriteStartArray("levels");
            foreach (var report in reports)
            {
                writer.WriteStartObject();
                writer.WriteNumber("level", report.Level);
                writer.WriteString("scene", report.Scene);
                writer.WriteNumber("games", report.Games);
                writer.WriteNumber("winRate", Math.Round(report.WinRate, 4));
                writer.WriteNumber("medianMoves", report.MedianMoves);
                writer.WriteNumber("medianCoins", report.MedianCoins);
                writer.WriteStartArray("faults");
                foreach (var fault in report.Faults)
                {
                    writer.WriteStringValue(fault);
                }

                writer.WriteEndArray();
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        output.WriteLine(System.Text.Encoding.UTF8.GetString(stream.ToArray()));
    }

    private static List<(int From, int To)>? ParseLevels(ArgumentResult result)
    {
        const string Shape = "--levels must look like 3, 1-30 or 1-5,10, with level numbers from 1";
        var ranges = new List<(int From, int To)>();
        foreach (var piece in ProgramCommandLine.SingleToken(result).Split(','))
        {
            var dash = piece.IndexOf('-', StringComparison.Ordinal);
            var fromText = dash < 0 ? piece : piece[..dash];
            var toText = dash < 0 ? piece : piece[(dash + 1)..];
            if (!int.TryParse(fromText, NumberStyles.None, CultureInfo.InvariantCulture, out var from) ||
                !int.TryParse(toText, NumberStyles.None, CultureInfo.InvariantCulture, out var to) || from < 1)
            {
                result.AddError(Shape);
                return null;
            }

            if (to < from)
            {
                result.AddError($"--levels range {piece} ends before it starts");
                return null;
            }

            ranges.Add((from, to));
        }

        return ranges;
    }

    private static int? ParseGames(ArgumentResult result)
    {
        if (int.TryParse(ProgramCommandLine.SingleToken(result), NumberStyles.None, CultureInfo.InvariantCulture, out var games) && games is > 0 and <= BotOptions.MaxGames)
        {
            return games;
        }

        result.AddError($"--games must be a whole number from 1 to {BotOptions.MaxGames.ToString(CultureInfo.InvariantCulture)}");
        return null;
    }

    private static ulong? ParseSeed(ArgumentResult result)
    {
        if (ulong.TryParse(ProgramCommandLine.SingleToken(result), NumberStyles.None, CultureInfo.InvariantCulture, out var seed))
        {
            return seed;
        }

        result.AddError($"--seed must be a whole number from 0 to {ulong.MaxValue.ToString(CultureInfo.InvariantCulture)}");
        return null;
    }

    private static string? ParseContent(ArgumentResult result)
    {
        var value = ProgramCommandLine.SingleToken(result);
        if (string.IsNullOrWhiteSpace(value) || value.Contains('\0', StringComparison.Ordinal))
        {
            result.AddError("--content must name a folder");
            return null;
        }

        return Path.GetFullPath(value);
    }
}

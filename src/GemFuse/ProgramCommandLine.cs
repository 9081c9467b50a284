/*
 * Builds the tree of commands and options, checks a command line against it and turns the result
 * into ProgramOptions. The caller parses first, looks at the errors, asks FindOptionBeforeCommand
 * about misplaced options, and only then sets the real actions and invokes the result; until that
 * point the actions set here are placeholders that throw. Checks come in two layers: a parser per
 * option judges its value alone, and ValidateCombination judges options against each other. Both
 * add errors to the parse result instead of throwing, and FormatError gives a message its printed
 * form.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace GemFuse;

/// <summary>
/// The program's options and their checks. Parsing touches no file, so a test can read any command line without
/// running the game.
/// </summary>
internal sealed class ProgramCommandLine
{
    /// <summary>
    /// Shown in the help and put before error lines; the other commands use it for their messages
    /// too.
    /// </summary>
    public const string ProgramName = "gemfuse";

    /// <summary>
    /// Unlike the other path options, this one keeps the path as typed instead of making it
    /// absolute.
    /// </summary>
    private readonly Option<string?> _dataDirectory = new("--data-dir")
    {
        Description = "Folder of the player's data (settings.db, gemfuse.log); created if missing.",
        HelpName = "DIR",
        CustomParser = ParseDataDirectory,
    };

    private readonly Option<ulong?> _seed = new("--seed")
    {
        Description = "Seed of the game's random source, to replay a run. Default: taken from the clock.",
        HelpName = "N",
        CustomParser = ParseSeed,
    };

    /// <summary>
    /// Nullable, so that ReadOptions can tell a size that was typed from the default one.
    /// </summary>
    private readonly Option<(int Width, int Height)?> _size = new("--size")
    {
        Description = $"Window size in pixels, each side {ProgramOptions.MinimumSize} to {ProgramOptions.MaximumSize}. " +
                      $"Default: {ProgramOptions.DefaultWidth}x{ProgramOptions.DefaultHeight}.",
        HelpName = "WxH",
        CustomParser = ParseSize,
    };

    private readonly Option<int?> _frames = new("--frames")
    {
        Description = "Run this many frames, then exit.",
        HelpName = "N",
        CustomParser = ParseFrames,
    };

    private readonly Option<string?> _screenshot = new("--screenshot")
    {
        Description = "With --frames: write a PNG of the window after the last frame.",
        HelpName = "FILE",
        CustomParser = ParseScreenshot,
    };

    /// <summary>
    /// Has no parser of its own; that it needs --frames is checked in ValidateCombination.
    /// </summary>
    private readonly Option<bool> _headless = new("--headless")
    {
        Description = "With --frames: run without a window, 1/60 s per frame.",
    };

    private readonly Option<int?> _level = new("--level")
    {
        Description = "Start at position N of the level list (1 is the first), stored as the developer tools' level jump does.",
        HelpName = "N",
        CustomParser = ParseLevel,
    };

    private readonly Option<string?> _remoteConfig = new("--remote-config")
    {
        Description = $"JSON file of remote tuning values, read once at start. Default: {Game.Services.RemoteConfig.DefaultFileName} in the data folder, if there is one.",
        HelpName = "FILE",
        CustomParser = ParseRemoteConfig,
    };

    private readonly Option<string?> _record = new("--record")
    {
        Description = "Record the session in the window as an input trace, for \"gemfuse replay\".",
        HelpName = "FILE",
        CustomParser = r => ParsePath(r, "--record must name a file"),
    };

    private readonly Option<int?> _autoplay = new("--autoplay")
    {
        Description = "Play N moves in the window by keyboard, then close as the quit button does: for checking a package.",
        HelpName = "N",
        CustomParser = ParseAutoplay,
    };

    /// <summary>
    /// The command properties have initializers, which run before this body, so their commands
    /// exist when the root collects them.
    /// </summary>
    public ProgramCommandLine()
    {
        Root = new RootCommand("GemFuse, a casual 3D puzzle game: drag chains of matching gems and fuse them.")
        {
            _dataDirectory,
            _seed,
            _size,
            _frames,
            _screenshot,
            _headless,
            _level,
            _remoteConfig,
            _record,
            _autoplay,
            Bot.Command,
            LevelsCheck.Command,
            new BenchCommand().Command,
            new ReplayCommand().Command,
        };
        Root.HelpName = ProgramName;
        // The root command brings its own version option, so it is found by type and given this
        // program's action in place of the library's.
        foreach (var option in Root.Options)
        {
            if (option is VersionOption)
            {
                option.Action = new VersionAction();
            }
        }

        // Runs as part of the parse, so a bad combination shows up among the errors like a bad
        // value does.
        Root.Validators.Add(ValidateCombination);

        // A command with subcommands but no action would be a mere group that insists on a subcommand; the program
        // puts the real actions in place after the parse.
        Root.SetAction(NotWired);
        Bot.Command.SetAction(NotWired);
        LevelsCheck.Check.SetAction(NotWired);
        // Hangs "generate" and "tune" beside "check" under the one "levels" command, which
        // LevelsCheckCommand owns. "levels" itself gets no action and so stays a group that needs
        // a subcommand.
        LevelsCheck.Command.Subcommands.Add(LevelsGenerate.Generate);
        LevelsCheck.Command.Subcommands.Add(LevelsGenerate.Tune);
        LevelsGenerate.Generate.SetAction(NotWired);
        LevelsGenerate.Tune.SetAction(NotWired);
    }

    public RootCommand Root { get; }

    /// <summary>The "bot" command.</summary>
    public BotCommand Bot { get; } = new();

    /// <summary>The "levels check" command.</summary>
    public LevelsCheckCommand LevelsCheck { get; } = new();

    /// <summary>The "levels generate" and "levels tune" commands.</summary>
    public LevelsGenerateCommand LevelsGenerate { get; } = new();

    // Response files are off: every argument means what it says.
    public ParseResult Parse(IReadOnlyList<string> args) =>
        Root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });

    /// <summary>The options of a parse result that has no errors.</summary>
    public ProgramOptions ReadOptions(ParseResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        // The parsers here answer null after adding an error, which is also what an absent option
        // gives. Refusing such a result keeps a mistyped value from passing as a default.
        if (result.Errors.Count > 0)
        {
            throw new ArgumentException("The command line has errors.", nameof(result));
        }

        // Kept apart from the size in use: typing the default size gives the same width and height
        // as leaving --size out, but SizeGiven is then true.
        var given = result.GetValue(_size);
        var size = given ?? (ProgramOptions.DefaultWidth, ProgramOptions.DefaultHeight);
        return new ProgramOptions
        {
            SizeGiven = given is not null,
            DataDirectory = result.GetValue(_dataDirectory),
            Seed = result.GetValue(_seed),
            Width = size.Width,
            Height = size.Height,
            Frames = result.GetValue(_frames),
            ScreenshotPath = result.GetValue(_screenshot),
            Headless = result.GetValue(_headless),
            Level = result.GetValue(_level),
            RemoteConfigPath = result.GetValue(_remoteConfig),
            RecordPath = result.GetValue(_record),
            Autoplay = result.GetValue(_autoplay),
        };
    }

    /// <summary>The one line a parse error shows: "gemfuse: " and the message, without a trailing full stop.</summary>
    public static string FormatError(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        // TrimEnd removes a whole run of full stops, so an ellipsis at the end goes as well.
        var text = message.ReplaceLineEndings(" ").Trim().TrimEnd('.');
        // Lowers the first letter only when a lower-case one follows: "Option" becomes "option",
        // while "JSON" keeps its capitals. The length test comes first because the second
        // character is read.
        if (text.Length > 1 && char.IsUpper(text[0]) && char.IsLower(text[1]))
        {
            text = char.ToLowerInvariant(text[0]) + text[1..];
        }

        return $"{ProgramName}: {text}";
    }

    /// <summary>
    /// Blank text and a NUL get different messages. The accepted path is returned unchanged, so a
    /// relative one stays relative.
    /// </summary>
    private static string? ParseDataDirectory(ArgumentResult result)
    {
        var value = SingleToken(result);
        if (string.IsNullOrWhiteSpace(value))
        {
            result.AddError("--data-dir must name a folder");
            return null;
        }

        if (value.Contains('\0', StringComparison.Ordinal))
        {
            result.AddError("--data-dir is not a valid folder path");
            return null;
        }

        return value;
    }

    /// <summary>
    /// NumberStyles.None allows digits only, so signs, spaces and separators fail, and so does a
    /// number too large for ulong. Zero is a valid seed.
    /// </summary>
    private static ulong? ParseSeed(ArgumentResult result)
    {
        if (ulong.TryParse(SingleToken(result), NumberStyles.None, CultureInfo.InvariantCulture, out var seed))
        {
            return seed;
        }

        result.AddError($"--seed must be a whole number from 0 to {ulong.MaxValue.ToString(CultureInfo.InvariantCulture)}");
        return null;
    }

    /// <summary>
    /// Checks the shape first and the range second, each with its own message. "540x960" splits at
    /// index 3 into 540 and 960.
    /// </summary>
    private static (int Width, int Height)? ParseSize(ArgumentResult result)
    {
        var value = SingleToken(result);
        var cross = value.IndexOfAny(['x', 'X']);
        // Covers a missing cross (-1) and a leading one (0), and must stay first: the slices after
        // it rely on a valid index. "540x" fails on its empty height, and "540x960x2" on "960x2",
        // as only the first cross splits.
        if (cross <= 0
            || !int.TryParse(value.AsSpan(0, cross), NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            || !int.TryParse(value.AsSpan(cross + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var height))
        {
            result.AddError("--size must look like 540x960");
            return null;
        }

        // Both limits are themselves allowed, and each side is tested separately.
        if (width is < ProgramOptions.MinimumSize or > ProgramOptions.MaximumSize
            || height is < ProgramOptions.MinimumSize or > ProgramOptions.MaximumSize)
        {
            result.AddError(
                $"--size must have a width and height from {ProgramOptions.MinimumSize} to {ProgramOptions.MaximumSize} pixels");
            return null;
        }

        return (width, height);
    }

    /// <summary>
    /// Zero is refused, and a number beyond int fails in TryParse, so both end in the same message.
    /// </summary>
    private static int? ParseFrames(ArgumentResult result)
    {
        if (int.TryParse(SingleToken(result), NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames > 0)
        {
            return frames;
        }

        result.AddError($"--frames must be a whole number from 1 to {int.MaxValue.ToString(CultureInfo.InvariantCulture)}");
        return null;
    }

    /// <summary>
    /// Returns an absolute path, resolved against the folder that is current during the parse.
    /// </summary>
    private static string? ParseScreenshot(ArgumentResult result)
    {
        var value = SingleToken(result);
        if (string.IsNullOrWhiteSpace(value) || value.Contains('\0', StringComparison.Ordinal))
        {
            result.AddError("--screenshot must name a .png file");
            return null;
        }

        // The case of the extension is ignored: shot.PNG passes, while shot or shot.jpg is
        // refused.
        if (!string.Equals(Path.GetExtension(value), ".png", StringComparison.OrdinalIgnoreCase))
        {
            result.AddError("--screenshot must name a .png file");
            return null;
        }

        // A missing folder is created when the picture is written.
        return Path.GetFullPath(value);
    }

    /// <summary>
    /// Only the lower bound and the int range are checked. The length of the level list is unknown
    /// here, since parsing reads no content.
    /// </summary>
    private static int? ParseLevel(ArgumentResult result)
    {
        if (int.TryParse(SingleToken(result), NumberStyles.None, CultureInfo.InvariantCulture, out var level) && level > 0)
        {
            return level;
        }

        result.AddError($"--level must be a whole number from 1 to {int.MaxValue.ToString(CultureInfo.InvariantCulture)}");
        return null;
    }

    /// <summary>
    /// Zero moves is allowed, unlike zero frames. No test for negative numbers is needed, because
    /// NumberStyles.None already refuses a sign.
    /// </summary>
    private static int? ParseAutoplay(ArgumentResult result)
    {
        if (int.TryParse(SingleToken(result), NumberStyles.None, CultureInfo.InvariantCulture, out var moves) && moves <= 1000)
        {
            return moves;
        }

        result.AddError("--autoplay must be a whole number of moves from 0 to 1000");
        return null;
    }

    /// <summary>
    /// Checks neither the extension nor whether the file exists; it only makes the path absolute.
    /// </summary>
    private static string? ParseRemoteConfig(ArgumentResult result)
    {
        var value = SingleToken(result);
        if (string.IsNullOrWhiteSpace(value) || value.Contains('\0', StringComparison.Ordinal))
        {
            result.AddError("--remote-config must name a JSON file");
            return null;
        }

        return Path.GetFullPath(value);
    }

    /// <summary>A path from one token, made absolute; an empty one, or one with a NUL, is <paramref name="error"/>.</summary>
    internal static string? ParsePath(ArgumentResult result, string error)
    {
        var value = SingleToken(result);
        // Has to come before GetFullPath, which throws on an empty path or a NUL where a parser
        // should add an error.
        if (string.IsNullOrWhiteSpace(value) || value.Contains('\0', StringComparison.Ordinal))
        {
            result.AddError(error);
            return null;
        }

        return Path.GetFullPath(value);
    }

    /// <summary>The error for a game option written before a command, where it would do nothing, or none. The
    /// error names the place it belongs when the command has an option of that name.</summary>
    public string? FindOptionBeforeCommand(ParseResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        // Without a subcommand the game itself runs, and its options are where they belong.
        if (result.CommandResult == result.RootCommandResult)
        {
            return null;
        }

        foreach (var option in result.RootCommandResult.Children.OfType<OptionResult>())
        {
            // Passes over what was not typed by the user, what is not one of the root's own
            // options, and recursive options, which hold for subcommands too and so may stand
            // before them.
            if (option.Implicit || option.IdentifierToken is not { } name || !Root.Options.Contains(option.Option) || option.Option.Recursive)
            {
                continue;
            }

            // Only the first misplaced option is reported. "gemfuse --seed 5 levels generate"
            // gives "--seed goes after the command: gemfuse levels generate --seed 5", since that
            // command has a --seed. "--frames 5 levels check" gets the other message, as "check"
            // has no such option.
            var path = string.Join(' ', CommandPath(result.CommandResult));
            var own = result.CommandResult.Command.Options.Any(o => o.Name == option.Option.Name);
            var values = string.Concat(option.Tokens.Select(t => " " + t.Value));
            return own
                ? $"{name.Value} goes after the command: {ProgramName} {path} {name.Value}{values}"
                : $"{name.Value} is an option of the game, not of \"{path}\"";
        }

        return null;
    }

    /// <summary>
    /// Climbs to the command just below the root, whose own name is left out because the message
    /// already starts with the program name. For "levels check" it yields "levels", then "check".
    /// </summary>
    private static IEnumerable<string> CommandPath(CommandResult command) =>
        command.Parent is CommandResult parent && parent.Parent is not null
            ? CommandPath(parent).Append(command.Command.Name)
            : [command.Command.Name];

    /// <summary>
    /// Throws if a command is invoked before its real action is set, so a forgotten one shows up at
    /// once instead of doing nothing.
    /// </summary>
    private static int NotWired(ParseResult result) => throw new InvalidOperationException("The program sets the actions of its commands.");

    /// <summary>The name of the option whose value <paramref name="result"/> holds, as "--bot-seed": a parser that
    /// several options share names the one that was given.</summary>
    internal static string OptionName(ArgumentResult result) =>
        result.Parent is OptionResult { Option.Name: var name } ? name : "the value";

    /// <summary>
    /// An option without a value reads as empty text, which the parsers here refuse like any other
    /// bad value, so none of them has to test the token count.
    /// </summary>
    internal static string SingleToken(ArgumentResult result) => result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;

    /// <summary>
    /// Adds at most one error, from the first rule that matches, so the order decides which message
    /// is seen: --headless with --screenshot reports that clash even when --frames is missing too.
    /// </summary>
    private void ValidateCombination(CommandResult result)
    {
        // For --frames and --screenshot it only matters that they were given, while --headless is
        // read by value because a flag can be switched off explicitly.
        var frames = result.GetResult(_frames) is not null;
        var screenshot = result.GetResult(_screenshot) is not null;
        var headless = result.GetValue(_headless);
        if (headless && screenshot)
        {
            result.AddError("--screenshot needs a window and cannot be combined with --headless");
        }
        else if (screenshot && !frames)
        {
            result.AddError("--screenshot needs --frames N");
        }
        else if (headless && !frames)
        {
            result.AddError("--headless needs --frames N");
        }
        else if (headless && result.GetResult(_record) is not null)
        {
            // Reached only when --frames is present, as the branch before it catches --headless
            // without it. Without --headless, --record and --autoplay are free of rules here and
            // may be combined.
            result.AddError("--record records a session in the window and cannot be combined with --headless");
        }
        else if (headless && result.GetResult(_autoplay) is not null)
        {
            result.AddError("--autoplay plays in the window and cannot be combined with --headless");
        }
    }
}

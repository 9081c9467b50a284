/*
 * Replays a recorded input trace and turns the outcome into an exit code. The constructor ties the
 * parser to the work: the command's action passes the parse through ReadOptions and hands plain
 * values and the two writers to Run. Run checks the paths, loads trace and content, replays, and
 * only then judges the result. The replay's results go to the output writer, while refusals,
 * warnings and input mismatches go to the error writer.
 */
using System.CommandLine;
using System.Globalization;
using GemFuse.Game.Content;
using GemFuse.Tools.Replay;

namespace GemFuse;

/// <summary>
/// "gemfuse replay FILE": plays an input trace (from "gemfuse --record" or "gemfuse bot --soak --record") again
/// headless and prints the hash of the state it ends in. Exit code 1 when the trace holds another hash, or when the
/// input could not be fed as it was recorded.
/// </summary>
internal sealed class ReplayCommand
{
    private readonly Argument<string?> _file = new("FILE")
    {
        Description = "The trace to replay.",
        CustomParser = r => OptionParsing.Path(r, "replay: FILE must name a trace file"),
    };

    private readonly Option<string?> _content = new("--content")
    {
        Description = "Content folder to replay on. Default: the content next to the program.",
        HelpName = "DIR",
        CustomParser = r => OptionParsing.Path(r, "--content must name a folder"),
    };

    public ReplayCommand()
    {
        Command = new Command("replay", "Replay an input trace headless and print the hash of the state it ends in.")
        {
            _file,
            _content,
        };
        // The action's return value is the command's exit code. The writers come from the
        // invocation's configuration, not from Console, so a caller that sets them there receives
        // all the text.
        Command.SetAction(parsed =>
        {
            var (file, content) = ReadOptions(parsed);
            return Run(file, content, parsed.InvocationConfiguration.Output, parsed.InvocationConfiguration.Error);
        });
    }

    public Command Command { get; }

    /// <summary>The trace file and the content folder (none: the shipped content) of a parse without errors.</summary>
    public (string File, string? Content) ReadOptions(ParseResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        return (result.GetValue(_file) ?? string.Empty, result.GetValue(_content));
    }

    /// <summary>Replays; returns the exit code.</summary>
    public static int Run(string file, string? contentDirectory, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        // Both path checks come before any loading and answer with the usage code; a file that
        // exists but cannot be parsed or loaded answers with the failure code below.
        if (!File.Exists(file))
        {
            error.WriteLine($"{ProgramCommandLine.ProgramName}: replay: no file {file}");
            return ExitCodes.Usage;
        }

        var directory = contentDirectory ?? GameContentPaths.ShippedContentDirectory;
        if (!Directory.Exists(directory))
        {
            error.WriteLine($"{ProgramCommandLine.ProgramName}: replay: --content names no folder: {directory}");
            return ExitCodes.Usage;
        }

        InputTrace trace;
        GameContent content;
        try
        {
            // The trace is read before the content, so when both are bad only the trace's error is
            // reported.
            trace = InputTrace.Load(file);
            content = GameContent.Load(directory);
        }
        catch (TraceFormatException ex)
        {
            error.WriteLine($"{ProgramCommandLine.ProgramName}: replay: {ex.Message}");
            return ExitCodes.Failure;
        }
        catch (ContentException ex)
        {
            error.WriteLine($"{ProgramCommandLine.ProgramName}: replay: could not load the content: {ex.Message}");
            return ExitCodes.Failure;
        }

        // A trace with an empty content fingerprint skips this check. A differing one only warns:
        // the replay still runs, and the exit code rests on the checks after it.
        if (trace.Content.Length > 0 && !string.Equals(trace.Content, ContentFingerprint.Of(directory), StringComparison.Ordinal))
        {
            error.WriteLine($"{ProgramCommandLine.ProgramName}: replay: warning: the trace was recorded with other content than {directory}; it will not end alike");
        }

        ReplayResult result;
        try
        {
            // The replay can raise a content error of its own after a clean load; this message
            // names the trace file instead of the content.
            result = TraceReplayer.Replay(trace, content);
        }
        catch (ContentException ex)
        {
            error.WriteLine($"{ProgramCommandLine.ProgramName}: replay: {file}: {ex.Message}");
            return ExitCodes.Failure;
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ProgramCommandLine.ProgramName} replay: {file}: {result.Frames} frames, seed {trace.Seed}"));
        output.WriteLine($"hash {result.Hash}");
        // Tested before the hashes, so a run with misfed input fails even if its hash equals the
        // recorded one. The hash is already printed by then.
        if (result.InputMismatch is { } mismatch)
        {
            error.WriteLine($"{ProgramCommandLine.ProgramName}: replay: the input could not be fed as recorded: {mismatch}");
            return ExitCodes.Failure;
        }

        // With nothing to compare, a replay that fed its input cleanly counts as a success.
        if (trace.Hash is null)
        {
            output.WriteLine("the trace holds no hash to compare with");
            return ExitCodes.Success;
        }

        if (string.Equals(trace.Hash, result.Hash, StringComparison.Ordinal))
        {
            output.WriteLine("matches the recorded hash");
            return ExitCodes.Success;
        }

        output.WriteLine($"differs from the recorded hash {trace.Hash}");
        return ExitCodes.Failure;
    }

}

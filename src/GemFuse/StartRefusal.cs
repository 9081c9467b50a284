using GemFuse.Engine.Logging;
using GemFuse.Engine.Raylib;

namespace GemFuse;

/// <summary>
/// A start the game refuses, or a run that stops on a failure: one line on standard error and an entry in the log,
/// and, for a run that would have opened a window for a player, the same in a small window with a Quit button, since
/// a game started from a desktop menu has no console to show its line. Runs that end by themselves (--frames,
/// --autoplay, headless) are scripts and tests: they never wait for a click.
/// </summary>
internal static class StartRefusal
{
    public const string CouldNotStart = "could not start: ";
    public const string Stopped = "stopped: ";

    /// <summary>Whether a refusal may show its window. Tests that run the program inside their own process turn it
    /// off: a start that fails there must fail the test, not wait for a click.</summary>
    internal static bool WindowAllowed { get; set; } = true;

    /// <summary>Reports a refusal and answers <paramref name="exitCode"/>.</summary>
    /// <param name="options">The run's options: whether a player waits at a window.</param>
    /// <param name="error">Standard error.</param>
    /// <param name="line">What went wrong, without the program's name, as "could not start: …".</param>
    /// <param name="exitCode">The run's exit code.</param>
    /// <param name="logFile">The log file to add the entry to, when the run has not written the failure to its own
    /// log (a copy that holds the data folder shares its log file); none when there is no folder to write to.</param>
    public static int Report(ProgramOptions options, TextWriter error, string line, int exitCode, string? logFile = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(error);
        ArgumentNullException.ThrowIfNull(line);
        error.WriteLine($"{ProgramCommandLine.ProgramName}: {line}");
        if (logFile is not null)
        {
            WriteToLogFile(logFile, line);
        }

        if (WindowAllowed && WaitsForPlayer(options) && DisplayCheck.FindProblem() is null)
        {
            var (heading, message) = WindowText(line);
            RefusalWindow.Show(heading, message);
        }

        return exitCode;
    }

    /// <summary>Whether the run would have opened a window for a player, who would be left with nothing.</summary>
    public static bool WaitsForPlayer(ProgramOptions options) =>
        !options.Headless && options.Frames is null && options.Autoplay is null;

    /// <summary>The window's heading and its text, a sentence: "GemFuse could not start" and "The data folder … is in
    /// use by another copy of the game."</summary>
    internal static (string Heading, string Message) WindowText(string line)
    {
        var heading = "GemFuse could not start";
        var text = line;
        if (text.StartsWith(CouldNotStart, StringComparison.Ordinal))
        {
            text = text[CouldNotStart.Length..];
        }
        else if (text.StartsWith(Stopped, StringComparison.Ordinal))
        {
            heading = "GemFuse stopped";
            text = text[Stopped.Length..];
        }

        text = text.Trim();
        if (text.Length > 0)
        {
            text = char.ToUpperInvariant(text[0]) + text[1..];
        }

        return (heading, text.EndsWith('.') ? text : text + ".");
    }

    private static void WriteToLogFile(string path, string line)
    {
        try
        {
            // Without a console: a log file that cannot be written says nothing more than the line already did.
            using var log = new GameLog();
            log.AttachFile(path);
            log.Info($"Start refused: {line}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The folder cannot take it (read-only, full): the line on standard error is all there is.
        }
    }
}

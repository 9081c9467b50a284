using System.CommandLine;

namespace GemFuse;

internal static class Program
{
    private static int Main(string[] args) => Run(args, new SafeConsoleWriter(Console.Out), new SafeConsoleWriter(Console.Error));

    /// <summary>The whole program behind its streams, so tests can run it in-process.</summary>
    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);

        var commandLine = new ProgramCommandLine();
        var result = commandLine.Parse(args);
        // Help clears the other errors, as the library intends: "gemfuse --help --typo" still shows help.
        if (result.Errors.Count > 0 && result.Action is not { ClearsParseErrors: true })
        {
            error.WriteLine(ProgramCommandLine.FormatError(result.Errors[0].Message));
            return ExitCodes.Usage;
        }

        if (result.Action is not { ClearsParseErrors: true } && commandLine.FindOptionBeforeCommand(result) is { } misplaced)
        {
            error.WriteLine(ProgramCommandLine.FormatError(misplaced));
            return ExitCodes.Usage;
        }

        commandLine.Root.SetAction(parsed => GameLauncher.Run(commandLine.ReadOptions(parsed), error));
        commandLine.Bot.Command.SetAction(parsed => BotCommand.Run(commandLine.Bot.ReadOptions(parsed), output, error));
        commandLine.LevelsCheck.Check.SetAction(parsed => LevelsCheckCommand.Run(commandLine.LevelsCheck.ReadDirectory(parsed), output, error));
        commandLine.LevelsGenerate.Generate.SetAction(parsed => commandLine.LevelsGenerate.RunGenerate(parsed, output, error));
        commandLine.LevelsGenerate.Tune.SetAction(parsed => commandLine.LevelsGenerate.RunTune(parsed, output, error));

        // Help and version print and end; anything else reaches the launcher, which reports its own failures.
        // No Ctrl+C hook: the window closes the way the desktop closes windows.
        return result.Invoke(new InvocationConfiguration
        {
            Output = output,
            Error = error,
            EnableDefaultExceptionHandler = false,
            ProcessTerminationTimeout = null,
        });
    }
}

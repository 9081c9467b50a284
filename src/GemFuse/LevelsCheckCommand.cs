using System.CommandLine;
using System.Globalization;
using GemFuse.Game.Content;
using GemFuse.Tools.Check;

namespace GemFuse;

/// <summary>"gemfuse levels check [DIR]": checks the scene list, the tuning file and the level files of a content
/// folder; every problem is one line naming the file and the field, and any problem makes the exit code 1.</summary>
internal sealed class LevelsCheckCommand
{
    private readonly Argument<string?> _directory = new("DIR")
    {
        Description = "Content folder to check. Default: the content next to the program.",
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = r => OptionParsing.Path(r, "levels check: DIR must name a folder"),
    };

    public LevelsCheckCommand()
    {
        Check = new Command("check", "Check the scene list, the tuning file and the level files of a content folder.")
        {
            _directory,
        };
        Command = new Command("levels", "Tools for the level content.")
        {
            Check,
        };
    }

    /// <summary>The "levels" command, which holds "check".</summary>
    public Command Command { get; }

    public Command Check { get; }

    /// <summary>The folder to check; none means the shipped content.</summary>
    public string? ReadDirectory(ParseResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        return result.GetValue(_directory);
    }

    /// <summary>Runs the check; returns the exit code.</summary>
    public static int Run(string? directory, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var folder = directory ?? GameContentPaths.ShippedContentDirectory;
        if (!Directory.Exists(folder))
        {
            error.WriteLine($"{ProgramCommandLine.ProgramName}: levels check: no folder {folder}");
            return ExitCodes.Usage;
        }

        var problems = LevelsCheck.Run(folder, out var files);
        foreach (var problem in problems)
        {
            output.WriteLine(problem);
        }

        output.WriteLine(problems.Count == 0
            ? string.Create(CultureInfo.InvariantCulture, $"{files} files checked, no problems")
            : string.Create(CultureInfo.InvariantCulture, $"{files} files checked, {problems.Count} problems"));
        return problems.Count == 0 ? ExitCodes.Success : ExitCodes.Failure;
    }
}

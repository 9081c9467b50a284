using System.CommandLine;
using System.CommandLine.Invocation;

namespace GemFuse;

/// <summary>Prints "gemfuse VERSION". The library's own version action reads the entry assembly, which is not the
/// game when the program runs inside a test.</summary>
internal sealed class VersionAction : SynchronousCommandLineAction
{
    public override int Invoke(ParseResult parseResult)
    {
        ArgumentNullException.ThrowIfNull(parseResult);
        parseResult.InvocationConfiguration.Output.WriteLine($"{ProgramCommandLine.ProgramName} {ProgramInfo.Version}");
        return ExitCodes.Success;
    }
}

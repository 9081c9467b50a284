using System.Runtime.InteropServices;

namespace GemFuse;

/// <summary>Starts the program again in place of this process, with more in its environment: for settings the runtime
/// reads only as it starts. The process keeps its id, its streams and its parent, so a shell, a pipe or a signal sees
/// one program throughout.</summary>
internal static partial class ProgramRestart
{
    /// <summary>Replaces this process with the program run again on the same arguments, with
    /// <paramref name="added"/> set in its environment. Returns only where it cannot: not on Linux, not the program's
    /// own process (a test host), or the system refused; the caller then runs on as it is.</summary>
    public static void WithEnvironment(IReadOnlyDictionary<string, string> added)
    {
        ArgumentNullException.ThrowIfNull(added);
        if (!OperatingSystem.IsLinux()
            || Environment.ProcessPath is not { } processPath
            || Environment.GetCommandLineArgs() is not [{ Length: > 0 } entry, .. var arguments]
            || !string.Equals(Path.GetFileNameWithoutExtension(entry), ProgramCommandLine.ProgramName, StringComparison.Ordinal))
        {
            return;
        }

        var environment = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (System.Collections.DictionaryEntry variable in Environment.GetEnvironmentVariables())
        {
            environment[(string)variable.Key] = (string?)variable.Value ?? string.Empty;
        }

        foreach (var (name, value) in added)
        {
            environment[name] = value;
        }

        RemoveDiagnosticsSocket();
        Execute(processPath, CommandLine(processPath, entry, arguments), [.. environment.Select(v => $"{v.Key}={v.Value}")]);
    }

    /// <summary>The command line that starts the program again: the program's own launcher takes the arguments, a
    /// host that was given the program's assembly (dotnet) takes the assembly first.</summary>
    /// <param name="processPath">The file this process runs.</param>
    /// <param name="entryAssembly">The program's assembly, as the runtime was given it.</param>
    /// <param name="arguments">The program's arguments.</param>
    internal static string[] CommandLine(string processPath, string entryAssembly, IReadOnlyList<string> arguments)
    {
        var launcher = Path.ChangeExtension(entryAssembly, null);
        var ownLauncher = string.Equals(processPath, launcher, StringComparison.Ordinal)
            || string.Equals(processPath, launcher + ".exe", StringComparison.OrdinalIgnoreCase);
        return ownLauncher ? [processPath, .. arguments] : [processPath, entryAssembly, .. arguments];
    }

    // The runtime's diagnostics socket is a file in the temporary folder that only its exit removes, and the restart
    // never exits: left, it would stay there for good. The runtime started again makes its own (a restart the system
    // refuses runs on without one: only the diagnostic tools miss it).
    private static void RemoveDiagnosticsSocket()
    {
        try
        {
            foreach (var socket in Directory.EnumerateFiles(Path.GetTempPath(), $"dotnet-diagnostic-{Environment.ProcessId}-*-socket"))
            {
                File.Delete(socket);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Only a stray file in the temporary folder.
        }
    }

    private static void Execute(string path, string[] arguments, string[] environment)
    {
        var argv = NullEndedStrings(arguments);
        var envp = NullEndedStrings(environment);
        try
        {
            // Returns only on failure; the strings are then freed and the caller runs on.
            _ = Execve(path, argv, envp);
        }
        finally
        {
            Free(argv);
            Free(envp);
        }
    }

    private static nint[] NullEndedStrings(string[] strings)
    {
        var pointers = new nint[strings.Length + 1];
        for (var i = 0; i < strings.Length; i++)
        {
            pointers[i] = Marshal.StringToCoTaskMemUTF8(strings[i]);
        }

        return pointers;
    }

    private static void Free(nint[] pointers)
    {
        foreach (var pointer in pointers)
        {
            Marshal.FreeCoTaskMem(pointer);
        }
    }

    [LibraryImport("libc", EntryPoint = "execve", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Execve(string path, nint[] argv, nint[] envp);
}

using System.Runtime.CompilerServices;

namespace GemFuse;

/// <summary>
/// What a run of bot games on several threads asks of a runtime that compiles just in time, which it reads only as it
/// starts; such a run starts the program again with them (<see cref="ProgramRestart"/>). A program compiled ahead of
/// time has no compiler to wait for and runs on as it is, and so does a run on one thread, which the defaults suit.
/// </summary>
internal static class BotRuntimeSettings
{
    /// <summary>The settings, as environment variables.</summary>
    public static readonly IReadOnlyDictionary<string, string> Wanted = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        // The compiler optimises nothing until no new code has been compiled for a tenth of a second. Fresh games on
        // many threads keep compiling new code for seconds, and all of them play in unoptimised code meanwhile.
        ["DOTNET_TC_CallCountingDelayMs"] = "0",
        // The games share the process's memory. The workstation collector stops every game while one thread
        // collects; the server collector gives each processor a heap of its own and collects them all in parallel.
        ["DOTNET_gcServer"] = "1",
    };

    /// <summary>Starts the program again with the settings before a run of <paramref name="jobs"/> games at once, when
    /// that run wants them and this process lacks them; otherwise returns at once.</summary>
    public static void Apply(int jobs)
    {
        var missing = Missing(jobs, RuntimeFeature.IsDynamicCodeCompiled, Environment.GetEnvironmentVariable);
        if (missing.Count > 0)
        {
            ProgramRestart.WithEnvironment(missing);
        }
    }

    /// <summary>The settings a run of <paramref name="jobs"/> games at once lacks: none for one game at a time or
    /// without a just-in-time compiler; a setting the environment gives already, whatever its value, is kept.</summary>
    internal static IReadOnlyDictionary<string, string> Missing(int jobs, bool compiledJustInTime, Func<string, string?> environment)
    {
        if (jobs < 2 || !compiledJustInTime)
        {
            return new Dictionary<string, string>();
        }

        return Wanted.Where(setting => environment(setting.Key) is null).ToDictionary(setting => setting.Key, setting => setting.Value, StringComparer.Ordinal);
    }
}

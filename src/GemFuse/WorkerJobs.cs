using System.Globalization;
using GemFuse.Tools.Bot;

namespace GemFuse;

/// <summary>How many worker processes a bot or tuning run starts: the --jobs asked for, or one a processor, and never
/// more than the machine's memory holds (its limit for this process, where one is set); a run cut down says so.</summary>
internal static class WorkerJobs
{
    /// <summary>The jobs of a run that asks for none: one a processor.</summary>
    public static int Default => Math.Clamp(Environment.ProcessorCount, 1, BotOptions.MaxJobs);

    /// <summary>The jobs to run with: <paramref name="wanted"/>, or as many as the memory holds when that is fewer,
    /// with one line on <paramref name="error"/>.</summary>
    /// <param name="wanted">The --jobs given, or <see cref="Default"/>.</param>
    /// <param name="command">The command, for the line, as "bot".</param>
    /// <param name="error">Where the line goes.</param>
    public static int Limit(int wanted, string command, TextWriter error) =>
        Limit(wanted, command, error, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes);

    internal static int Limit(int wanted, string command, TextWriter error, long memoryBytes)
    {
        ArgumentNullException.ThrowIfNull(error);
        var most = BotWorkerPool.MaxJobs(memoryBytes);
        if (wanted <= most)
        {
            return wanted;
        }

        error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{ProgramCommandLine.ProgramName} {command}: {most} worker {(most == 1 ? "process" : "processes")} instead of {wanted}: each is counted at {BotWorkerPool.BytesPerWorker / 1024 / 1024} MiB, and this machine gives the program {memoryBytes / (1024.0 * 1024 * 1024):0.0} GiB"));
        return most;
    }
}

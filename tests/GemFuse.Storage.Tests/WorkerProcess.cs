namespace GemFuse.Storage.Tests;

/// <summary>The storage worker run as a process of its own, so it can be killed as the game would be.</summary>
internal static class WorkerProcess
{
    public static ChildProcess Start(params string[] arguments) =>
        ChildProcess.Start("GemFuse.StorageWorker.dll", "The storage worker", arguments);
}

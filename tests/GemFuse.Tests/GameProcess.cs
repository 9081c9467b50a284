namespace GemFuse.Tests;

/// <summary>The game worker (the real program with a driver that ends level 1) run as a process of its own, so that it
/// can be sent real signals.</summary>
internal static class GameProcess
{
    /// <summary>Starts the worker: <paramref name="mode"/> "win" or "lose", then the program's own arguments.</summary>
    public static ChildProcess Start(string mode, params string[] arguments) =>
        ChildProcess.Start("GemFuse.GameWorker.dll", "The game", [mode, .. arguments]);
}

namespace GemFuse.Tests;

/// <summary>The game worker (the real program with a driver that ends level 1) run as a process of its own, so that it
/// can be sent real signals.</summary>
internal static class GameProcess
{
    /// <summary>Starts the worker: <paramref name="mode"/> "win" or "lose", then the program's own arguments.</summary>
    public static ChildProcess Start(string mode, params string[] arguments) =>
        ChildProcess.Start("GemFuse.GameWorker.dll", "The game", [mode, .. arguments]);

    /// <summary>Reads the worker's lines up to the one that starts with <paramref name="what"/> (such as "won" or
    /// "win-screen") and answers the figures after it; <paramref name="seen"/> hears the lines passed over.</summary>
    public static string[] Expect(ChildProcess game, string what, List<string>? seen = null)
    {
        while (true)
        {
            var line = game.ReadLine() ?? throw new InvalidOperationException($"The game ended before \"{what}\": {game.Errors}");
            var parts = line.Split(' ');
            if (parts[0] == what)
            {
                return parts[1..];
            }

            seen?.Add(line);
        }
    }
}

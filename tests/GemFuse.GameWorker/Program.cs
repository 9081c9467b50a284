using GemFuse.Engine.Scenes;

namespace GemFuse.GameWorker;

/// <summary>
/// The game as a process of its own that the signal tests can end: the real program with its command line, its run
/// and its signal handling, plus a driver that brings the first level to a result screen and says so.
/// </summary>
/// <remarks>
/// <c>win ARGS...</c> or <c>lose ARGS...</c>: runs the program with ARGS; once the level's board takes input, every
/// goal is met (or the moves are taken away) and "won REWARD" (or "out-of-moves HEARTS") is printed, and when the
/// win (or lose) screen shows, "win-screen REWARD COINS" (or "lose-screen HEARTS COINS"). "waiting" says the loading
/// screen waits for the settings file, "notice TEXT" what the settings banner shows. The program then runs on until
/// it ends or is ended.
/// </remarks>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args is not [("win" or "lose") and var mode, .. var rest])
        {
            Console.Error.WriteLine("usage: GemFuse.GameWorker win|lose PROGRAM-ARGUMENTS...");
            return 2;
        }

        // A driven run that fails must end, not wait at a refusal window.
        StartRefusal.WindowAllowed = false;
        GameLauncher.HostStarted = host =>
        {
            var driver = new GameObject(host, "WorkerDriver");
            host.Scenes.DontDestroyOnLoad(driver);
            driver.AddComponent(new ResultScreenDriver { Win = mode == "win", Output = Console.Out });
        };
        return GemFuse.Program.Run(rest, Console.Out, Console.Error);
    }
}

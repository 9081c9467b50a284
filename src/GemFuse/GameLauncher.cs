using System.Globalization;
using GemFuse.Engine;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Raylib;
using GemFuse.Engine.Storage;
using GemFuse.Game.Levels;
using GemFuse.Game.Scenes;
using GemFuse.Game.Services;

namespace GemFuse;

/// <summary>
/// Starts one run from its options: opens the player's data folder, sets up the host with the game's scenes, and
/// runs it in a window or headless. A failure ends in one line on standard error, never a stack trace there; the
/// full failure goes to the log file.
/// </summary>
internal static class GameLauncher
{
    public const string LogFileName = "gemfuse.log";
    public const float HeadlessFrameSeconds = 1f / 60f;

    /// <summary>Called with the host of a run once it has started, before its first frame: the window smoke test
    /// drives a real run through it. Not set in a normal run.</summary>
    internal static Action<GameHost>? HostStarted { get; set; }

    /// <summary>Runs the game; returns the process exit code.</summary>
    public static int Run(ProgramOptions options, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(error);

        string dataDirectory;
        try
        {
            dataDirectory = DataFolder.Resolve(options.DataDirectory);
            Directory.CreateDirectory(dataDirectory);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException
                                       or NotSupportedException or InvalidOperationException)
        {
            var folder = options.DataDirectory is null ? string.Empty : $" '{options.DataDirectory}'";
            error.WriteLine($"{ProgramCommandLine.ProgramName}: cannot open the data folder{folder}: {OneLine(ex.Message)}");
            return ExitCodes.Failure;
        }

        // A file named on the command line that is not there is a mistake on the command line; the data folder's
        // file is only used when it exists.
        var remoteConfigPath = options.RemoteConfigPath ?? Path.Combine(dataDirectory, RemoteConfig.DefaultFileName);
        if (options.RemoteConfigPath is not null && !File.Exists(remoteConfigPath))
        {
            error.WriteLine($"{ProgramCommandLine.ProgramName}: --remote-config names no file: {remoteConfigPath}");
            return ExitCodes.Usage;
        }

        using var log = new GameLog(error);
        GameHost? host = null;
        try
        {
            log.AttachFile(Path.Combine(dataDirectory, LogFileName));
            var seed = options.Seed ?? SeedFromClock();
            log.Info(string.Create(
                CultureInfo.InvariantCulture,
                $"{ProgramCommandLine.ProgramName} {ProgramInfo.Version} starting; data folder {dataDirectory}; seed {seed}"));
            if (!options.Headless && DisplayCheck.FindProblem() is { } problem)
            {
                log.Info($"Run failed: {problem}");
                error.WriteLine($"{ProgramCommandLine.ProgramName}: could not start: {problem}");
                return ExitCodes.Failure;
            }

            RemoteConfig.SetInstance(File.Exists(remoteConfigPath) ? RemoteConfig.Load(remoteConfigPath, remoteConfigPath, log) : RemoteConfig.Empty);
            if (RemoteConfig.GetInstance().Source.Length > 0)
            {
                log.Info(string.Create(CultureInfo.InvariantCulture, $"Remote configuration {remoteConfigPath}: {RemoteConfig.GetInstance().Count} values"));
            }

            host = CreateHost(options, dataDirectory, seed, log);
            if (options.Level is { } level)
            {
                // As the developer tools' level jump: the position, not the played-level count, changes.
                host.Settings.SetInt(ScenesManager.LevelIndexKey, level - 1);
            }

            host.Start();
            HostStarted?.Invoke(host);
            return Play(host, options);
        }
        catch (Exception ex)
        {
            // Info keeps the trace off the console, where the one line below says what went wrong.
            log.Info($"Run failed: {ex}");
            var what = host is { Time.FrameCount: > 0 } ? "stopped" : "could not start";
            error.WriteLine($"{ProgramCommandLine.ProgramName}: {what}: {OneLine(ex.Message)}");
            return ExitCodes.Failure;
        }
        finally
        {
            host?.Dispose();
            RemoteConfig.SetInstance(RemoteConfig.Empty);
        }
    }

    private static GameHost CreateHost(ProgramOptions options, string dataDirectory, ulong seed, GameLog log)
    {
        var settings = StoredSettings.Open(dataDirectory, log);
        try
        {
            return new GameHost(new GameHostOptions
            {
                Seed = seed,
                Scenes = GameScenes.CreateList(),
                Settings = settings,
                Log = log,
                ScreenWidth = options.Width,
                ScreenHeight = options.Height,
            });
        }
        catch
        {
            settings.Dispose();
            throw;
        }
    }

    private static int Play(GameHost host, ProgramOptions options)
    {
        if (options.Headless)
        {
            host.RunFrames(options.Frames ?? 0, HeadlessFrameSeconds);
            return ExitCodes.Success;
        }

        return RaylibWindow.Run(host, new RaylibWindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
        });
    }

    private static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim();

    private static ulong SeedFromClock() => (ulong)TimeProvider.System.GetUtcNow().Ticks;
}

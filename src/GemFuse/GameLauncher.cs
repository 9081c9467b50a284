using System.Globalization;
using GemFuse.Engine;
using GemFuse.Engine.Files;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Raylib;
using GemFuse.Engine.Storage;
using GemFuse.Game.Levels;
using GemFuse.Game.Scenes;
using GemFuse.Game.Services;
using GemFuse.Tools.Replay;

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

    /// <summary>The window's icon, next to the program (from packaging/icons).</summary>
    public const string WindowIconFileName = "gemfuse.png";

    /// <summary>Called with the host of a run once it has started, before its first frame: the window smoke test
    /// drives a real run through it. Not set in a normal run.</summary>
    internal static Action<GameHost>? HostStarted { get; set; }

    /// <summary>Runs the game; returns the process exit code.</summary>
    public static int Run(ProgramOptions options, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(error);

        string dataDirectory;
        DataFolderLock? hold;
        try
        {
            dataDirectory = DataFolder.Resolve(options.DataDirectory);
            var length = System.Text.Encoding.UTF8.GetByteCount(dataDirectory);
            if (length > StoredSettings.MaxDataFolderPathBytes)
            {
                // The settings could only be kept in memory there; better to say so before the first level is played.
                throw new ArgumentException(string.Create(CultureInfo.InvariantCulture,
                    $"its path is {length} bytes long, and the settings file allows at most {StoredSettings.MaxDataFolderPathBytes}; choose a shorter one with --data-dir"));
            }

            Folders.Create(dataDirectory);
            hold = DataFolderLock.TryTake(dataDirectory);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException
                                       or NotSupportedException or InvalidOperationException)
        {
            var folder = options.DataDirectory is null ? string.Empty : $" '{options.DataDirectory}'";
            return StartRefusal.Report(options, error, $"cannot open the data folder{folder}: {OneLine(ex.Message)}", ExitCodes.Failure);
        }

        // The log file is shared with a copy that holds the folder, and open to this one once it holds it.
        var logFile = Path.Combine(dataDirectory, LogFileName);
        if (hold is null)
        {
            return StartRefusal.Report(options, error, $"the data folder {dataDirectory} is in use by another copy of the game", ExitCodes.Failure, logFile: logFile);
        }

        using var held = hold;

        // A file named on the command line that is not there is a mistake on the command line; the data folder's
        // file is only used when it exists.
        var remoteConfigPath = options.RemoteConfigPath ?? Path.Combine(dataDirectory, RemoteConfig.DefaultFileName);
        if (options.RemoteConfigPath is not null && !File.Exists(remoteConfigPath))
        {
            error.WriteLine($"{ProgramCommandLine.ProgramName}: --remote-config names no file: {remoteConfigPath}");
            return ExitCodes.Usage;
        }

        if (File.Exists(remoteConfigPath) && FileKind.FindNotRegular(remoteConfigPath) is { } kind)
        {
            return StartRefusal.Report(options, error, $"{StartRefusal.CouldNotStart}{remoteConfigPath}: is {kind}, not a regular file; a remote configuration must be one", ExitCodes.Failure, logFile: logFile);
        }

        if (options.RecordPath is { } recordPath && CannotWrite(recordPath) is { } recordProblem)
        {
            return StartRefusal.Report(options, error, $"cannot record to {recordPath}: {recordProblem}", ExitCodes.Failure, logFile: logFile);
        }

        using var log = new GameLog(error);
        GameHost? host = null;
        string failure;
        try
        {
            log.AttachFile(logFile);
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

            // A recorded session keeps the text it read, so that its replay reads the very same values.
            string? remoteText = null;
            if (File.Exists(remoteConfigPath) && options.RecordPath is not null)
            {
                remoteText = RemoteConfig.ReadText(remoteConfigPath, remoteConfigPath);
                RemoteConfig.SetInstance(RemoteConfig.Parse(remoteConfigPath, remoteText, log));
            }
            else
            {
                RemoteConfig.SetInstance(File.Exists(remoteConfigPath) ? RemoteConfig.Load(remoteConfigPath, remoteConfigPath, log) : RemoteConfig.Empty);
            }

            if (RemoteConfig.GetInstance().Source.Length > 0)
            {
                log.Info(string.Create(CultureInfo.InvariantCulture, $"Remote configuration {remoteConfigPath}: {RemoteConfig.GetInstance().Count} values"));
            }

            host = CreateHost(options, dataDirectory, seed, log, out var recording);
            var recorder = recording is null ? null : TraceRecorder.Attach(host);
            if (options.Autoplay is { } moves)
            {
                WindowAutoplay.Attach(host, moves);
            }

            host.Start();
            HostStarted?.Invoke(host);
            int result;
            using (CloseOnSignals.Register(host.Application))
            {
                result = Play(host, options);
            }

            if (recording is not null && recorder is not null)
            {
                SaveTrace(host, options, seed, recording, recorder, remoteText, error);
            }

            return result;
        }
        catch (Exception ex)
        {
            // Info keeps the trace off the console, where the one line below says what went wrong.
            log.Info($"Run failed: {ex}");
            var what = host is { Time.FrameCount: > 0 } ? StartRefusal.Stopped : StartRefusal.CouldNotStart;
            failure = what + OneLine(ex.Message);
        }
        finally
        {
            host?.Dispose();
            RemoteConfig.SetInstance(RemoteConfig.Empty);
        }

        // Said once the settings are closed: a player may leave the window open for a long time.
        return StartRefusal.Report(options, error, failure, ExitCodes.Failure);
    }

    private static GameHost CreateHost(ProgramOptions options, string dataDirectory, ulong seed, GameLog log, out Recording? recording)
    {
        // This copy holds the data folder: refused writes go to a journal there, and a file another program holds
        // is waited for on the loading screen.
        var settings = StoredSettings.OpenHeld(dataDirectory, log);
        recording = null;
        try
        {
            if (settings.IsWaitingForFile && (options.Level is not null || options.RecordPath is not null))
            {
                // A level jump and a recording touch the settings before the first frame: they wait here.
                WaitForSettingsFile(settings, log);
            }

            if (options.Level is { } level)
            {
                // As the developer tools' level jump. Written before a recording starts watching, so that the trace
                // starts from it.
                LevelJump.Store(settings, level);
            }

            HostRealTimeClock? clock = null;
            if (options.RecordPath is not null)
            {
                // A recorded session reads its stored values through a capture and its dates from a clock that
                // moves with the frames, so that a replay in another process finds the same of both.
                var capture = new FirstReadSettingsStore(settings);
                settings = new StoredSettings(capture);
                var now = TimeProvider.System.GetUtcNow();
                var offset = Math.Clamp(Math.Round(TimeZoneInfo.Local.GetUtcOffset(now).TotalMinutes), -14 * 60, 14 * 60);
                clock = new HostRealTimeClock(now, TimeSpan.FromMinutes(offset));
                recording = new Recording(capture, clock);
            }

            var host = new GameHost(new GameHostOptions
            {
                Seed = seed,
                Scenes = GameScenes.CreateList(),
                Settings = settings,
                Log = log,
                Clock = clock,
                ScreenWidth = options.Width,
                ScreenHeight = options.Height,
                CanQuit = !options.Headless,
            });
            if (clock is not null)
            {
                clock.Host = host;
            }

            return host;
        }
        catch
        {
            settings.Dispose();
            throw;
        }
    }

    /// <summary>Writes the recorded session, with the hash of the state it ended in; a trace that cannot be written
    /// is reported and the run's result stands.</summary>
    private static void SaveTrace(GameHost host, ProgramOptions options, ulong seed, Recording recording, TraceRecorder recorder, string? remoteText, TextWriter error)
    {
        var path = options.RecordPath!;
        var trace = new InputTrace
        {
            Seed = seed,
            Level = options.Level,
            Screen = (options.Width, options.Height, 96f),
            ClockStart = recording.Clock.Start,
            UtcOffsetMinutes = (int)recording.Clock.UtcOffset.TotalMinutes,
            Content = ContentFingerprint.Of(GameContentPaths.ShippedContentDirectory),
            StartInts = new Dictionary<string, int>(recording.Capture.StartInts),
            StartStrings = new Dictionary<string, string>(recording.Capture.StartStrings),
            RemoteConfig = remoteText,
            Frames = [.. recorder.Frames],
            FinalPauses = [.. recorder.PendingPauses],
            Hash = GameStateHash.Compute(host),
        };
        try
        {
            trace.Save(path);
            host.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Session recorded to {path}: {trace.FrameCount} frames, state hash {trace.Hash}"));
            error.WriteLine($"{ProgramCommandLine.ProgramName}: session recorded to {path}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            host.Log.Info($"Recording failed: {ex}");
            error.WriteLine($"{ProgramCommandLine.ProgramName}: could not write the recording {path}: {OneLine(ex.Message)}");
        }
    }

    private static int Play(GameHost host, ProgramOptions options)
    {
        if (options.Headless)
        {
            for (var frame = 0; frame < (options.Frames ?? 0); frame++)
            {
                if (host.Application.QuitRequested)
                {
                    // As the window does when it is closed: the game hears one pause, then the run ends.
                    host.NotifyApplicationPause(true);
                    break;
                }

                host.Step(HeadlessFrameSeconds);
            }

            return ExitCodes.Success;
        }

        return RaylibWindow.Run(host, new RaylibWindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            // A size on the command line is a one-off (tests, screenshots): it neither uses nor changes the player's window.
            KeepWindow = !options.SizeGiven,
            IconPath = Path.Combine(AppContext.BaseDirectory, WindowIconFileName),
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
        });
    }

    private static void WaitForSettingsFile(StoredSettings settings, GameLog log)
    {
        log.Info("Waiting for the settings file before the level jump or the recording starts.");
        while (settings.IsWaitingForFile)
        {
            Thread.Sleep(StoredSettings.WaitRetryInterval);
            settings.RetryPendingWrites();
        }
    }

    /// <summary>What a recorded session needs besides its frames: the stored values it found and its clock.</summary>
    private sealed record Recording(FirstReadSettingsStore Capture, HostRealTimeClock Clock);

    /// <summary>Why a trace cannot be written to <paramref name="path"/>, or none when it can.</summary>
    internal static string? CannotWrite(string path)
    {
        try
        {
            InputTrace.CheckWritable(path);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return OneLine(ex.Message);
        }
    }

    private static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim();

    private static ulong SeedFromClock() => (ulong)TimeProvider.System.GetUtcNow().Ticks;
}

using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace GemFuse.Engine.Raylib;

/// <summary>Opens a native window and runs a host in it until the window closes.</summary>
/// <remarks>
/// Each frame: the mouse and keys are reported to the host's input (framebuffer pixels, bottom-left origin), the
/// host's screen follows the framebuffer size and density (F11 and Alt+Enter switch fullscreen, and the window's
/// place is kept between runs when asked), the pointer turns into a hand over clickable widgets, focus loss or
/// minimising pauses the application and regaining focus resumes it, the host steps by the real frame time with
/// this backend's renderer, and the sound requests of the frame are played. A frame that would show the picture
/// already on screen is stepped but not drawn again (unless uncapped, which measures drawing), and the loop still
/// waits out the frame rate's share of a second, so an idle game costs little and game time runs as before.
/// Closing the window (or the game asking to quit) pauses the application once, then the loop ends, after the frames
/// the settings take to store what their file refused (<see cref="Storage.StoredSettings.BeginClose"/>). Runs on the
/// calling thread, which must be the only one that uses raylib. Drawing reads only the scene as the step left it,
/// never the frame time, so what is drawn does not depend on the frame rate.
/// </remarks>
public static class RaylibWindow
{
    private const int DefaultFrameRate = 60;

    /// <summary>Frames between two statistics lines in the log.</summary>
    private const int StatisticsInterval = 300;

    private const string UncappedVariable = "GEMFUSE_UNCAPPED";
    private const string StatisticsVariable = "GEMFUSE_RENDER_STATS";

    /// <summary>Runs <paramref name="host"/> in a window; returns the process exit code.</summary>
    /// <exception cref="ArgumentException">The options are out of range or name a screenshot that is not a .png file.</exception>
    /// <exception cref="OpenGLMissingException">The machine lacks the OpenGL the renderer needs (checked before raylib
    /// tries, since raylib would crash the process).</exception>
    /// <exception cref="InvalidOperationException">No window could be opened (for example, there is no display).</exception>
    public static int Run(GameHost host, RaylibWindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        var screenshot = Validate(options);
        var probe = DisplayProbe.EnsureDisplay();
        if (OpenGLCheck.FindProblem(probe) is { } missing)
        {
            DisplayProbe.Release(probe);
            throw new OpenGLMissingException(missing);
        }

        RaylibTraceLog.Attach(host.Log);
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib_cs.Raylib.InitWindow(options.Width, options.Height, options.Title);
        DisplayProbe.Release(probe);
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            RaylibTraceLog.Detach();
            var reason = RaylibTraceLog.LastProblem is { } last ? $": {last}" : "; is a graphical display available?";
            throw new InvalidOperationException($"Could not open a window{reason}");
        }

        var previousRenderer = host.Renderer;
        var audio = new RaylibAudio(host.Log);
        var logStatistics = options.LogStatistics || IsSet(StatisticsVariable);
        var statistics = options.Statistics ?? (logStatistics ? new RenderStatistics() : null);
        RaylibRenderer? renderer = null;
        try
        {
            // Escape belongs to the game, not to raylib's quit shortcut; the loop keeps the frame rate itself.
            Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
            Raylib_cs.Raylib.SetTargetFPS(0);
            SetIcon(options.IconPath);
            Raylib_cs.Raylib.SetWindowMinSize(120, 160);
            var uncapped = options.Uncapped || IsSet(UncappedVariable);
            renderer = new RaylibRenderer(host.Log, statistics) { SkipsUnchangedFrames = !uncapped };
            host.Renderer = renderer;
            host.Audio.QueueEvents = true;
            var keeper = new WindowKeeper(host, options.KeepWindow);
            var loop = new LoopSettings(screenshot, uncapped, statistics, logStatistics);
            var result = Loop(host, options, loop, audio, renderer, keeper);
            if (logStatistics && statistics is not null)
            {
                LogSummary(host, statistics);
            }

            return result;
        }
        finally
        {
            host.Renderer = previousRenderer;
            host.Audio.QueueEvents = false;
            host.Audio.ClearEvents();
            audio.Dispose();
            renderer?.Dispose();

            // raylib keeps its window flags from one window to the next in a process: a window closed in fullscreen
            // would make the next one believe it starts there.
            if (Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
            {
                Raylib_cs.Raylib.ToggleBorderlessWindowed();
            }

            Raylib_cs.Raylib.CloseWindow();
            RaylibTraceLog.Detach();
        }
    }

    private static int Loop(
        GameHost host, RaylibWindowOptions options, LoopSettings loop, RaylibAudio audio, RaylibRenderer renderer, WindowKeeper keeper)
    {
        var pause = new PauseTracker();
        var poll = new InputPoll();
        var pacer = new FramePacer();
        var hand = false;
        var frames = 0;
        var clock = Stopwatch.StartNew();
        var frameStart = clock.Elapsed;
        TimeSpan? previousStep = null;
        var closing = false;
        while (true)
        {
            if (options.Frames is { } limit && frames >= limit)
            {
                return 0;
            }

            if (!closing && (Raylib_cs.Raylib.WindowShouldClose() || host.Application.QuitRequested))
            {
                keeper.Save();
                if (!pause.IsPaused)
                {
                    host.NotifyApplicationPause(true);
                }

                // Writes the settings file refused get their wait with the window still up, so the player sees it.
                host.Settings.BeginClose();
                closing = true;
            }

            if (closing && !host.Settings.IsClosing)
            {
                return 0;
            }

            var frameRate = loop.Uncapped ? 0 : host.Application.TargetFrameRate > 0 ? host.Application.TargetFrameRate : DefaultFrameRate;

            var scale = Raylib_cs.Raylib.GetWindowScaleDPI();
            host.Screen.SetSize(
                Math.Max(1, Raylib_cs.Raylib.GetRenderWidth()),
                Math.Max(1, Raylib_cs.Raylib.GetRenderHeight()),
                96f * (scale.X > 0f ? scale.X : 1f));
            RaylibInput.Read(poll);
            keeper.Update(poll);
            if (!closing)
            {
                // A closing game takes no more input and hears no more pauses: it has had its last one.
                RaylibInput.Report(poll, host.Input);
                if (pause.Update(Raylib_cs.Raylib.IsWindowFocused(), Raylib_cs.Raylib.IsWindowMinimized()) is { } paused)
                {
                    host.NotifyApplicationPause(paused);
                    renderer.DrawNextFrame = true;
                }
            }

            var shooting = loop.Screenshot is not null && frames + 1 == options.Frames;
            renderer.DrawNextFrame |= shooting;
            Raylib_cs.Raylib.BeginDrawing();

            // The loop's own clock: raylib's frame time only moves in frames it presents.
            var stepAt = clock.Elapsed;
            host.Step(previousStep is { } previous ? (float)(stepAt - previous).TotalSeconds : 0f);
            previousStep = stepAt;
            frames++;

            // The pointer turns into a hand over what a click would act on, as on other desktop programs.
            if (host.Ui.IsPointerOverClickable != hand)
            {
                hand = !hand;
                Raylib_cs.Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
            }

            var result = 0;
            if (renderer.DrewLastFrame)
            {
                var shot = shooting ? CaptureScreen() : (Image?)null;
                Raylib_cs.Raylib.EndDrawing();
                if (frames == 1)
                {
                    NoteFirstFrame(host, loop.Statistics);

                    // Only a window that is up takes a new size and place: the desktop's own placing comes first.
                    keeper.Restore();
                }

                if (shot is { } image)
                {
                    result = WriteScreenshot(host, image, loop.Screenshot!);
                }
            }
            else
            {
                // The picture on screen stands; what EndDrawing would do besides presenting it still happens.
                Raylib_cs.Raylib.PollInputEvents();
            }

            WaitOutFrame(pacer.Rest(frameStart, clock.Elapsed, frameRate));

            // The device opens after the first picture is up, so that start-up shows something at once.
            audio.Open();
            audio.Drain(host.Audio);

            if (loop.Statistics is { PlayBegan: false } playing && host.Application.IsInteractive)
            {
                playing.BeginPlay();
            }

            var now = clock.Elapsed;
            if (renderer.DrewLastFrame)
            {
                loop.Statistics?.RecordFrameTime((now - frameStart).TotalMilliseconds);
            }

            frameStart = now;
            if (loop.LogStatistics && loop.Statistics is { } statistics && frames % StatisticsInterval == 0)
            {
                host.Log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"Frame {frames}: {statistics.DrawCalls} draw calls, {statistics.Vertices} vertices, median frame {statistics.MedianFrameMilliseconds:0.00} ms"));
            }

            if (result != 0)
            {
                return result;
            }
        }
    }

    /// <summary>Sleeps the rest of the frame, to the nearest millisecond. raylib's own wait spins through its last
    /// twentieth, which at rest costs the process more than all its frames.</summary>
    private static void WaitOutFrame(TimeSpan rest)
    {
        var milliseconds = (int)Math.Round(rest.TotalMilliseconds);
        if (milliseconds > 0)
        {
            Thread.Sleep(milliseconds);
        }
    }

    private static void SetIcon(string? path)
    {
        if (path is null || !File.Exists(path))
        {
            return;
        }

        var image = Raylib_cs.Raylib.LoadImage(path);
        if (Raylib_cs.Raylib.IsImageValid(image))
        {
            Raylib_cs.Raylib.SetWindowIcon(image);
        }

        Raylib_cs.Raylib.UnloadImage(image);
    }

    private static void NoteFirstFrame(GameHost host, RenderStatistics? statistics)
    {
        double seconds;
        try
        {
            using var process = Process.GetCurrentProcess();
            seconds = (DateTime.Now - process.StartTime).TotalSeconds;
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return;
        }

        if (statistics is not null)
        {
            statistics.FirstFrameSeconds = seconds;
        }

        host.Log.Info(string.Create(CultureInfo.InvariantCulture, $"First frame on screen {seconds:0.000} s after the process started"));
    }

    private static void LogSummary(GameHost host, RenderStatistics statistics) =>
        host.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Drawing{(statistics.PlayBegan ? " since the level took input" : string.Empty)}: {statistics.PlayFrames} frames drawn ({statistics.PartialFrames} only where they changed), {statistics.SkippedFrames} unchanged ones kept; frame time median {statistics.MedianFrameMilliseconds:0.00} ms, 95th percentile {statistics.Percentile(0.95):0.00} ms, longest {statistics.Percentile(1.0):0.00} ms; " +
            $"peak {statistics.PeakDrawCalls} draw calls and {statistics.PeakVertices} vertices a frame; " +
            $"draw path allocated {statistics.DrawAllocatedBytes} bytes after the warm-up"));

    private static bool IsSet(string variable) =>
        string.Equals(Environment.GetEnvironmentVariable(variable), "1", StringComparison.Ordinal);

    private static string? Validate(RaylibWindowOptions options)
    {
        if (options.Width < 1 || options.Height < 1)
        {
            throw new ArgumentException($"The window size {options.Width} x {options.Height} is not a size; both must be at least 1 pixel.");
        }

        if (options.Frames < 0)
        {
            throw new ArgumentException($"The frame count {options.Frames} is negative.");
        }

        if (options.ScreenshotPath is null)
        {
            return null;
        }

        if (options.Frames is null or < 1)
        {
            throw new ArgumentException("A screenshot needs a frame count of at least 1 to be taken after.");
        }

        if (string.IsNullOrWhiteSpace(options.ScreenshotPath))
        {
            throw new ArgumentException("The screenshot path is empty.");
        }

        var full = Path.GetFullPath(options.ScreenshotPath);
        if (!string.Equals(Path.GetExtension(full), ".png", StringComparison.OrdinalIgnoreCase))
        {
            throw new ArgumentException($"The screenshot '{options.ScreenshotPath}' must be a .png file.");
        }

        return full;
    }

    /// <summary>What the loop does besides stepping and drawing.</summary>
    private sealed record LoopSettings(string? Screenshot, bool Uncapped, RenderStatistics? Statistics, bool LogStatistics);

    /// <summary>The drawn frame, read from the back buffer before it is presented.</summary>
    private static Image CaptureScreen()
    {
        // Everything batched so far must be in the back buffer before it is read.
        Rlgl.DrawRenderBatchActive();
        return Raylib_cs.Raylib.LoadImageFromScreen();
    }

    private static unsafe int WriteScreenshot(GameHost host, Image image, string path)
    {
        try
        {
            var directory = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }

            if (Raylib_cs.Raylib.ExportImage(image, path))
            {
                host.Log.Info($"Screenshot written to {path}");
                return 0;
            }

            host.Log.Error($"Could not write the screenshot to '{path}'.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            host.Log.Error($"Could not write the screenshot to '{path}': {ex.Message}");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }

        return 1;
    }
}

/*
 * Adds the bench command to the command line: the constructor declares the switches and hands
 * their parsed values, with the invocation's two writers, to the static Run. Run works in stages:
 * check for a display, load the content, make a temporary settings folder, measure, delete the
 * folder, and only then print. The measuring is done by BenchRunner, WindowBench and IdleBench; a
 * result left null means that part was not asked for, and both the JSON and the table paths rely
 * on this. Results go to the output writer and failures to the error writer, with the exit code as
 * the return value.
 */
using System.CommandLine;
using System.Globalization;
using GemFuse.Game.Content;
using GemFuse.Tools.Bench;

namespace GemFuse;

/// <summary>
/// "gemfuse bench": measures the game headless on the largest shipped level (frames per second at rest and while gems
/// fuse, bytes and collections per steady frame, the move hint, a stored-setting write, a level load) and prints the
/// figures beside their goals, or as one JSON object.
/// </summary>
internal sealed class BenchCommand
{
    private readonly Option<bool> _json = new("--json")
    {
        Description = "Print one JSON object instead of the table.",
    };

    private readonly Option<bool> _window = new("--window")
    {
        Description = "Also draw two large levels in a window (uncapped frame times at rest, with a chain held and while gems fuse, at 540x960 and 1080x1920) and measure the processor share of an idle game at the 60 Hz cap; needs a display.",
    };

    private readonly Option<bool> _idle = new("--idle")
    {
        Description = "Measure only the processor share of each screen a player may leave open (boards, the tutorial, the home screen, popups, result screens, the loading bar) in a window at the 60 Hz cap, at 540x960 and 1080x1920: three 20 s windows each, about 28 minutes; with --window, after the other measures. Needs a display.",
    };

    /// <summary>
    /// Reaches every measurement: the headless runner gets it as a smaller budget, the two window
    /// benches as a flag.
    /// </summary>
    private readonly Option<bool> _quick = new("--quick")
    {
        Description = "Do a few rounds of each measurement only: shows that they run, the figures mean little.",
    };

    public BenchCommand()
    {
        Command = new Command("bench", "Measure frame speed, allocations, the move hint, a setting write and a level load, headless.")
        {
            _json,
            _quick,
            _window,
            _idle,
        };
        // The writers come from the invocation, not from Console, so a caller that redirects them
        // captures everything Run prints. The returned integer becomes the command's exit code.
        Command.SetAction(parsed => Run(
            parsed.GetValue(_json),
            parsed.GetValue(_quick),
            parsed.GetValue(_window),
            parsed.GetValue(_idle),
            parsed.InvocationConfiguration.Output,
            parsed.InvocationConfiguration.Error));
    }

    public Command Command { get; }

    /// <summary>Runs the measurements; returns the exit code.</summary>
    public static int Run(bool json, bool quick, bool window, bool idle, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        // Checked before the content is loaded, so a machine without a display fails at once. A
        // headless run never asks. When both switches are given, the message names --window.
        if ((window || idle) && DisplayCheck.FindProblem() is { } problem)
        {
            error.WriteLine($"{ProgramCommandLine.ProgramName}: bench {(window ? "--window" : "--idle")}: {problem}");
            return ExitCodes.Failure;
        }

        GameContent content;
        try
        {
            // Only a ContentException becomes a one-line message and a failure code; any other
            // exception leaves Run.
            content = GameContent.LoadShipped();
        }
        catch (ContentException ex)
        {
            error.WriteLine($"{ProgramCommandLine.ProgramName}: could not start: {ex.Message}");
            return ExitCodes.Failure;
        }

        var clock = TimeProvider.System;
        // Taken after the content has loaded, so the reported seconds leave that load out. A
        // timestamp, unlike a date, is not moved when the system clock is set.
        var started = clock.GetTimestamp();
        DirectoryInfo folder;
        try
        {
            // Each run gets a new folder with a unique name, so two benches at once do not share a
            // settings file, and the recursive delete at the end removes only what this run put
            // there.
            folder = Directory.CreateTempSubdirectory("gemfuse-bench-");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            var temporary = Path.GetTempPath();
            // The system's message is flattened to one line and loses its final full stop because
            // it is printed inside brackets in the middle of a sentence. A temporary path that
            // does not exist gets the plainer "no such folder".
            var reason = Directory.Exists(temporary) ? ex.Message.ReplaceLineEndings(" ").Trim().TrimEnd('.') : "no such folder";
            error.WriteLine($"{ProgramCommandLine.ProgramName}: bench: cannot make a folder for its settings file in the temporary folder {temporary} ({reason}); set TMPDIR to a folder that can be written");
            return ExitCodes.Failure;
        }

        BenchReport? report = null;
        WindowReport? windowReport = null;
        IReadOnlyList<IdleScreenFigure>? idleScreens = null;
        try
        {
            // --idle alone is a run of its own: the headless figures do not change with the screens' drawing.
            if (window || !idle)
            {
                // Runs with no switch or with --window, and is skipped only for --idle alone. With
                // both switches all three benches run, in the order headless, window, idle.
                report = new BenchRunner(content, clock).Run(quick ? BenchBudget.Quick : BenchBudget.Full, folder.FullName);
            }

            if (window)
            {
                windowReport = WindowBench.Run(content, quick, error);
            }

            if (idle)
            {
                idleScreens = IdleBench.Run(content, quick, error);
            }
        }
        catch (InvalidOperationException ex)
        {
            // A level that never took input, or settings that never reached their file: the content, the game or the
            // machine is at fault, not the command line.
            error.WriteLine($"{ProgramCommandLine.ProgramName}: bench failed: {ex.Message}");
            // The finally block still runs on this return, so the folder is deleted after a failed
            // bench too. Nothing has been printed to the output by then, even if an earlier bench
            // had finished.
            return ExitCodes.Failure;
        }
        finally
        {
            try
            {
                // A failed delete is swallowed here so that it replaces neither the exit code nor
                // the figures already measured.
                folder.Delete(recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Left for the system's cleaning of its temporary folder.
            }
        }

        var seconds = clock.GetElapsedTime(started).TotalSeconds;
        if (json)
        {
            WriteJson(output, report, windowReport, idleScreens, seconds);
        }
        else
        {
            if (report is not null)
            {
                // The total seconds appear only in this table's heading, so a table run with
                // --idle alone does not show them; the JSON gets them in each case.
                WriteTable(output, report, seconds);
            }

            if (windowReport is not null)
            {
                WriteWindowTable(output, windowReport);
            }

            if (idleScreens is not null)
            {
                WriteIdleTable(output, idleScreens);
            }
        }

        return ExitCodes.Success;
    }

    /// <summary>
    /// The load average is read here, after the benches have ended, and only when a window was
    /// used; a headless run passes null for it.
    /// </summary>
    private static void WriteJson(TextWriter output, BenchReport? report, WindowReport? window, IReadOnlyList<IdleScreenFigure>? idleScreens, double seconds) =>
        ReportJson.Write(output, BenchJson.From(report, window, idleScreens, window is not null || idleScreens is not null ? LoadAverage() : null, seconds), ReportJson.Default.BenchJson);

    private static void WriteTable(TextWriter output, BenchReport report, double seconds)
    {
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c, $"{ProgramCommandLine.ProgramName} bench: {report.Level} ({report.Cells} cells), one thread, {seconds:0.0} s"));
        output.WriteLine("measure                                  figure      goal");
        // The goals are text for the reader: nothing compares them with the figures, and a missed
        // goal leaves the exit code at success. An empty goal marks a figure that is shown for
        // information.
        Row(output, "frames/s, level at rest", report.SimulatedFramesPerSecond.ToString("N0", c), ">= 5,000");
        Row(output, string.Create(c, $"frames/s, {report.FusingGems} gems fusing"), report.FusingFramesPerSecond.ToString("N0", c), ">= 2,000");
        Row(output, "bytes/frame at rest, all threads", report.BytesPerFrame.ToString("0.##", c), "0");
        Row(output, "bytes/frame at rest, frame thread", report.MainThreadBytesPerFrame.ToString("0.##", c), "0");
        Row(output, string.Create(c, $"gen-0 collections in {report.Frames} frames"), report.Gen0Collections.ToString(c), "0");
        Row(output, "bytes/frame at rest, hearts refilling", report.HeartsRefillingBytesPerFrame.ToString("0.##", c), "0");
        Row(output, "bytes/frame while fusing", report.FusingBytesPerFrame.ToString("N0", c), "");
        Row(output, "physics step per loose gem, us", report.PhysicsMicrosecondsPerBodyStep.ToString("N2", c), "");
        Row(output, "move hint with shuffles, us", report.HintSearchMicroseconds.ToString("N1", c), "< 1,000");
        Row(output, "stored-setting write, us", report.SettingWriteMicroseconds.ToString("N1", c), "< 1,000");
        Row(output, "level scene load, ms", report.LevelLoadMilliseconds.ToString("N2", c), "");
        Row(output, "bytes per level scene load", report.LevelLoadBytes.ToString("N0", c), "");
        Row(output, string.Create(c, $"bytes per move ({report.Moves} moves)"), report.BytesPerMove.ToString("N0", c), "<= 1,024");
        Row(output, "bytes per move, first game", report.WarmUpBytesPerMove.ToString("N0", c), "");
        Row(output, string.Create(c, $"gen-0 collections in {report.Moves} moves"), report.MoveGen0Collections.ToString(c), "0");
        Row(output, string.Create(c, $"gen-0 collections, {report.MoveGames} games with loads"), report.MoveRunGen0Collections.ToString(c), "");
    }

    private static void WriteIdleTable(TextWriter output, IReadOnlyList<IdleScreenFigure> screens)
    {
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c, $"idle at 60 Hz (load average {LoadAverage():0.0})   cores  still board  windows              drawn (in part)   kept"));
        foreach (var i in screens)
        {
            // The still board's own row finds itself and shows its figure twice. A size without a
            // still board prints NaN.
            var still = StillBoard(screens, i)?.Cores ?? double.NaN;
            var windows = string.Join(' ', i.WindowCores.Select(w => w.ToString("0.000", c)));
            // The brackets are joined to the count before padding, so "(12)" is aligned as one
            // piece of nine characters.
            output.WriteLine(string.Create(c, $"{i.Width}x{i.Height} {i.Screen,-16} {i.Cores,11:0.000} {still,12:0.000}  {windows,-20} {i.DrawnFrames,6} {"(" + i.PartialFrames.ToString(c) + ")",9} {i.KeptFrames,6}"));
        }
    }

    /// <summary>The still board's figure at the size of <paramref name="of"/>, which each screen at rest is set beside.</summary>
    internal static IdleScreenFigure? StillBoard(IReadOnlyList<IdleScreenFigure> screens, IdleScreenFigure of) =>
        screens.FirstOrDefault(s => s.Width == of.Width && s.Height == of.Height && s.Screen == RestingScreens.Name(RestingScreen.StillBoard));

    private static void WriteWindowTable(TextWriter output, WindowReport window)
    {
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c, $"window, uncapped (load average {LoadAverage():0.0})  median ms  p95 ms  draw calls  vertices  cpu ms"));
        foreach (var f in window.Frames)
        {
            output.WriteLine(string.Create(c, $"{f.Level} {f.Width}x{f.Height} {f.Scenario,-6}             {f.MedianMilliseconds,9:0.00} {f.P95Milliseconds,7:0.00} {f.PeakDrawCalls,11} {f.PeakVertices,9} {f.ProcessorMillisecondsPerFrame,7:0.00}"));
        }

        foreach (var i in window.Idle)
        {
            output.WriteLine(string.Create(c, $"idle at 60 Hz, {i.Width}x{i.Height}, {(i.Still ? "still board" : "hint pulsing")}: {i.Cores:0.000} cores over {i.Seconds:0.0} s ({i.DrawnFrames} frames drawn, {i.KeptFrames} kept)"));
        }
    }

    /// <summary>The system's one-minute load average, or -1 where there is none to read.</summary>
    private static double LoadAverage()
    {
        try
        {
            var text = File.ReadAllText("/proc/loadavg");
            // The file starts with the one-minute figure: "0.42 0.36 0.30 1/200 4242" gives 0.42.
            // Where the file does not exist, the read throws an IOException and the result is -1.
            var first = text.Split(' ', 2)[0];
            return double.TryParse(first, NumberStyles.Float, CultureInfo.InvariantCulture, out var load) ? load : -1;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return -1;
        }
    }

    /// <summary>
    /// The measure is padded on the right to 38 characters and the figure on the left to 10. Longer
    /// text is not cut; it pushes the rest of its row to the right.
    /// </summary>
    private static void Row(TextWriter output, string measure, string figure, string goal) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{measure,-38} {figure,10}  {goal}"));
}

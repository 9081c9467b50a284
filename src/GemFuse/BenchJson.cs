/*
 * Turns the results of a bench run into one flat record for JSON output. From is the way in: it
 * starts from the headless figures when there is a report, or from a record holding only the
 * processor count and the run's length when there is none, and then lays the window figures, the
 * idle figures and the load over that base. A part that was not passed in stays null, which keeps
 * "not measured" apart from a measured zero. The figures are rounded here, while they are copied,
 * so the small row records at the end only carry values.
 */
using System.Globalization;
using GemFuse.Tools.Bench;

namespace GemFuse;

/// <summary>"gemfuse bench --json": the headless figures, the window's and the idle screens', each only when it was
/// measured, then the machine's load and the run's length.</summary>
internal sealed record BenchJson
{
    public string? Level { get; init; }
    public int? Cells { get; init; }
    public int? Frames { get; init; }
    public double? SimulatedFramesPerSecond { get; init; }
    public double? BytesPerFrame { get; init; }
    public long? SteadyBytes { get; init; }
    public double? MainThreadBytesPerFrame { get; init; }
    public int? Gen0Collections { get; init; }
    public int? Gen1Collections { get; init; }
    public int? Gen2Collections { get; init; }
    public int? HeartsRefillingFrames { get; init; }
    public double? HeartsRefillingBytesPerFrame { get; init; }
    public int? FusingFrames { get; init; }
    public int? FusingGems { get; init; }
    public double? FusingFramesPerSecond { get; init; }
    public double? FusingBytesPerFrame { get; init; }
    public double? FusionsPerRound { get; init; }
    public double? PhysicsMicrosecondsPerBodyStep { get; init; }
    public int? HintSearches { get; init; }
    public double? HintSearchMicroseconds { get; init; }
    public double? HintBytesPerSearch { get; init; }
    public int? SettingWrites { get; init; }
    public double? SettingWriteMicroseconds { get; init; }
    public int? LevelLoads { get; init; }
    public double? LevelLoadMilliseconds { get; init; }
    public double? LevelLoadBytes { get; init; }
    public int? Moves { get; init; }
    public double? BytesPerMove { get; init; }
    public int? MoveGames { get; init; }
    public double? WarmUpBytesPerMove { get; init; }
    public int? MoveGen0Collections { get; init; }
    public int? MoveRunGen0Collections { get; init; }

    /// <summary>
    /// Null when From got no window report; a report without frame figures gives an empty list
    /// instead.
    /// </summary>
    public IReadOnlyList<WindowFrameJson>? WindowFrames { get; init; }

    /// <summary>
    /// Comes from the same window report as WindowFrames, so the two are null together.
    /// </summary>
    public IReadOnlyList<WindowIdleJson>? Idle { get; init; }

    /// <summary>
    /// Filled from an argument of its own, so it can be present while WindowFrames and Idle are
    /// null, and the other way round.
    /// </summary>
    public IReadOnlyList<IdleScreenJson>? IdleScreens { get; init; }

    /// <summary>Given when a window was measured: what else ran on the machine bears on those figures.</summary>
    public double? LoadAverage { get; init; }

    /// <summary>
    /// Required, as Seconds is, because these two are set whatever was measured; both starting
    /// records in From have to supply them.
    /// </summary>
    public required int ProcessorCount { get; init; }

    public required double Seconds { get; init; }

    /// <summary>
    /// The with expression copies the base record and replaces just the four members named in it,
    /// so a headless figure passes through untouched. The null-conditional calls turn a missing
    /// source into a null list rather than an empty one. For idle screens the whole list goes to
    /// StillBoard together with the current figure, to find the still board it is compared with;
    /// where that returns null, StillBoardCores is null too.
    /// </summary>
    public static BenchJson From(BenchReport? report, WindowReport? window, IReadOnlyList<IdleScreenFigure>? idleScreens, double? loadAverage, double seconds) =>
        (report is null ? new BenchJson { ProcessorCount = Environment.ProcessorCount, Seconds = Math.Round(seconds, 1) } : Headless(report, seconds)) with
        {
            WindowFrames = window?.Frames.Select(f => new WindowFrameJson(f.Level, Size(f.Width, f.Height), f.Scenario, f.Frames, Math.Round(f.MedianMilliseconds, 2),
                Math.Round(f.P95Milliseconds, 2), f.PeakDrawCalls, f.PeakVertices, Math.Round(f.ProcessorMillisecondsPerFrame, 2))).ToList(),
            Idle = window?.Idle.Select(i => new WindowIdleJson(Size(i.Width, i.Height), i.Still ? "still" : "hint pulsing", Math.Round(i.Seconds, 1), Math.Round(i.Cores, 3),
                i.DrawnFrames, i.KeptFrames)).ToList(),
            IdleScreens = idleScreens?.Select(i => new IdleScreenJson(i.Screen, Size(i.Width, i.Height), Math.Round(i.Cores, 3),
                BenchCommand.StillBoard(idleScreens, i) is { } still ? Math.Round(still.Cores, 3) : null, i.WindowSeconds,
                [.. i.WindowCores.Select(cores => Math.Round(cores, 3))], i.DrawnFrames, i.PartialFrames, i.KeptFrames)).ToList(),
            LoadAverage = loadAverage,
        };

    /// <summary>
    /// Copies counts as they are and rounds measured averages and rates, with fewer decimals where
    /// the values are large: frames per second become whole numbers, bytes per frame mostly keep
    /// two places. Math.Round takes a midpoint to the even neighbour, so 2.5 becomes 2. A figure
    /// added to the report also needs a line here, or it stays null in the output.
    /// </summary>
    private static BenchJson Headless(BenchReport report, double seconds) => new()
    {
        Level = report.Level,
        Cells = report.Cells,
        Frames = report.Frames,
        SimulatedFramesPerSecond = Math.Round(report.SimulatedFramesPerSecond),
        BytesPerFrame = Math.Round(report.BytesPerFrame, 2),
        SteadyBytes = report.SteadyBytes,
        MainThreadBytesPerFrame = Math.Round(report.MainThreadBytesPerFrame, 2),
        Gen0Collections = report.Gen0Collections,
        Gen1Collections = report.Gen1Collections,
        Gen2Collections = report.Gen2Collections,
        HeartsRefillingFrames = report.HeartsRefillingFrames,
        HeartsRefillingBytesPerFrame = Math.Round(report.HeartsRefillingBytesPerFrame, 2),
        FusingFrames = report.FusingFrames,
        FusingGems = report.FusingGems,
        FusingFramesPerSecond = Math.Round(report.FusingFramesPerSecond),
        FusingBytesPerFrame = Math.Round(report.FusingBytesPerFrame),
        FusionsPerRound = Math.Round(report.FusionsPerRound, 1),
        PhysicsMicrosecondsPerBodyStep = Math.Round(report.PhysicsMicrosecondsPerBodyStep, 2),
        HintSearches = report.HintSearches,
        HintSearchMicroseconds = Math.Round(report.HintSearchMicroseconds, 1),
        HintBytesPerSearch = Math.Round(report.HintBytesPerSearch),
        SettingWrites = report.SettingWrites,
        SettingWriteMicroseconds = Math.Round(report.SettingWriteMicroseconds, 1),
        LevelLoads = report.LevelLoads,
        LevelLoadMilliseconds = Math.Round(report.LevelLoadMilliseconds, 2),
        LevelLoadBytes = Math.Round(report.LevelLoadBytes),
        Moves = report.Moves,
        BytesPerMove = Math.Round(report.BytesPerMove),
        MoveGames = report.MoveGames,
        WarmUpBytesPerMove = Math.Round(report.WarmUpBytesPerMove),
        MoveGen0Collections = report.MoveGen0Collections,
        MoveRunGen0Collections = report.MoveRunGen0Collections,
        ProcessorCount = Environment.ProcessorCount,
        Seconds = Math.Round(seconds, 1),
    };

    /// <summary>
    /// The invariant culture keeps the text the same on each machine: 1280 and 720 give "1280x720".
    /// </summary>
    private static string Size(int width, int height) => string.Create(CultureInfo.InvariantCulture, $"{width}x{height}");
}

internal sealed record WindowFrameJson(string Level, string Size, string Scenario, int Frames, double MedianMilliseconds, double P95Milliseconds, int PeakDrawCalls, int PeakVertices, double ProcessorMillisecondsPerFrame);

/// <summary>
/// Board is "still" or "hint pulsing", chosen in From from the figure's Still flag.
/// </summary>
internal sealed record WindowIdleJson(string Size, string Board, double Seconds, double Cores, long FramesDrawn, long FramesKept);

/// <summary>
/// WindowCores holds one value for each measured window, rounded to three places like Cores, so the
/// spread behind the single figure can be seen.
/// </summary>
internal sealed record IdleScreenJson(string Screen, string Size, double Cores, double? StillBoardCores, double WindowSeconds, IReadOnlyList<double> WindowCores, long FramesDrawn, long FramesDrawnInPart, long FramesKept);

namespace GemFuse.Tools.Bench;

/// <summary>The figures of one <see cref="BenchRunner"/> run. Times are wall-clock time on the thread that ran it;
/// bytes are what the garbage-collected heap handed out.</summary>
public sealed record BenchReport
{
    /// <summary>The level scene measured: the shipped level with the most cells.</summary>
    public required string Level { get; init; }

    public required int Cells { get; init; }

    /// <summary>Frames of the steady window at rest.</summary>
    public required int Frames { get; init; }

    /// <summary>Frames of 1/60 s simulated per wall-clock second, the level at rest, on one thread.</summary>
    public required double SimulatedFramesPerSecond { get; init; }

    /// <summary>Bytes allocated per steady frame by every thread of the process.</summary>
    public required double BytesPerFrame { get; init; }

    /// <summary>Bytes allocated in the whole steady window by every thread.</summary>
    public required long SteadyBytes { get; init; }

    /// <summary>Bytes allocated per steady frame by the thread that runs the frames.</summary>
    public required double MainThreadBytesPerFrame { get; init; }

    /// <summary>Garbage collections during the steady window, by generation.</summary>
    public required int Gen0Collections { get; init; }

    public required int Gen1Collections { get; init; }

    public required int Gen2Collections { get; init; }

    /// <summary>Frames at rest with two hearts spent, settings on the database file as the game keeps them.</summary>
    public required int HeartsRefillingFrames { get; init; }

    /// <summary>Bytes per frame at rest, all threads, while the heart stock refills: its clock and label read the
    /// stored period start once a second each.</summary>
    public required double HeartsRefillingBytesPerFrame { get; init; }

    /// <summary>Frames measured while gems fuse in the collector.</summary>
    public required int FusingFrames { get; init; }

    public required int FusingGems { get; init; }

    public required double FusingFramesPerSecond { get; init; }

    /// <summary>Bytes per fusing frame, all threads: fusions make tweens and take gems from the pools.</summary>
    public required double FusingBytesPerFrame { get; init; }

    /// <summary>Microseconds one loose gem adds to a physics step (a pile of 20 falling and settling, less the level
    /// at rest).</summary>
    public required double PhysicsMicrosecondsPerBodyStep { get; init; }

    /// <summary>Fusions per round, to show that the gems did fuse.</summary>
    public required double FusionsPerRound { get; init; }

    public required int HintSearches { get; init; }

    /// <summary>Mean time of one move hint on a board without a group: the search and its shuffles.</summary>
    public required double HintSearchMicroseconds { get; init; }

    public required double HintBytesPerSearch { get; init; }

    public required int SettingWrites { get; init; }

    /// <summary>Mean time of one stored-setting write to the SQLite file, committed.</summary>
    public required double SettingWriteMicroseconds { get; init; }

    public required int LevelLoads { get; init; }

    /// <summary>Mean time to build the level scene in a new host and run its first frame.</summary>
    public required double LevelLoadMilliseconds { get; init; }

    /// <summary>Bytes one such load allocates.</summary>
    public required double LevelLoadBytes { get; init; }

    /// <summary>Moves played by the bot's choice through the pointer.</summary>
    public required int Moves { get; init; }

    /// <summary>Bytes the frames of one move allocate, from the press until the board takes input again: the chain's
    /// take-off, the fusions it sets off, the fall and the refill.</summary>
    public required double BytesPerMove { get; init; }

    /// <summary>Games the moves took, each begun with a level scene load; the first, a warm-up, included.</summary>
    public required int MoveGames { get; init; }

    /// <summary>Bytes per move of the first game, which makes the engine objects and texts the later games reuse; not
    /// in <see cref="BytesPerMove"/>.</summary>
    public required double WarmUpBytesPerMove { get; init; }

    /// <summary>Gen-0 collections that came during the moves' own frames.</summary>
    public required int MoveGen0Collections { get; init; }

    /// <summary>Gen-0 collections of the whole run of moves: the loads of their games and the bot's own choosing
    /// included.</summary>
    public required int MoveRunGen0Collections { get; init; }
}

namespace GemFuse.Tools.Bench;

/// <summary>How much work each measurement of <see cref="BenchRunner"/> does. <see cref="Full"/> gives steady figures
/// in well under a minute; <see cref="Quick"/> only shows that every measurement runs.</summary>
public sealed record BenchBudget
{
    /// <summary>Frames at rest before the steady window: past the start and the first hint (at 5 s).</summary>
    public int WarmUpFrames { get; init; } = 1200;

    /// <summary>Wall-clock seconds of frames at rest after <see cref="WarmUpFrames"/>, for the runtime's recompilation
    /// of hot code, which goes on in the background for a while after start.</summary>
    public double WarmUpSeconds { get; init; } = 1.5;

    /// <summary>Frames of the steady window at rest.</summary>
    public int Frames { get; init; } = 30_000;

    /// <summary>Rounds of gems fusing in the collector, each in a freshly loaded level; one more round warms up.</summary>
    public int FusingRounds { get; init; } = 12;

    /// <summary>Frames measured per fusing round, from the drop on.</summary>
    public int FusingFramesPerRound { get; init; } = 180;

    /// <summary>Gems dropped into the collector per fusing round, in pairs of one model.</summary>
    public int FusingGems { get; init; } = 20;

    public int HintSearches { get; init; } = 300;

    public int SettingWrites { get; init; } = 2000;

    public int LevelLoads { get; init; } = 20;

    /// <summary>Moves played for the bytes a move costs, in as many games of the level as they take.</summary>
    public int Moves { get; init; } = 300;

    public static BenchBudget Full { get; } = new();

    public static BenchBudget Quick { get; } = new()
    {
        WarmUpFrames = 30,
        WarmUpSeconds = 0,
        Frames = 30,
        FusingRounds = 1,
        FusingFramesPerRound = 30,
        HintSearches = 2,
        SettingWrites = 5,
        LevelLoads = 1,
        Moves = 2,
    };
}

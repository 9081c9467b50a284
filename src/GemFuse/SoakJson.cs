using GemFuse.Tools.Soak;

namespace GemFuse;

/// <summary>"gemfuse bot --soak --json".</summary>
internal sealed record SoakJson(
    ulong Seed,
    string StopReason,
    double WallSeconds,
    long Moves,
    double MovesPerSecond,
    long LevelsStarted,
    long Wins,
    long Losses,
    long MovesBought,
    long Restarts,
    long Pauses,
    long Reloads,
    long HeartsSpent,
    long HeartsBought,
    long HeartWaits,
    long Frames,
    double GameSeconds,
    long FaultCount,
    long MovesAfterWarmUp,
    long MoveGen0Collections,
    string? StateHash,
    IReadOnlyList<string> Faults,
    IReadOnlyList<SoakMemorySample> Memory);

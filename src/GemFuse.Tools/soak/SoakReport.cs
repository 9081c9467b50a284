namespace GemFuse.Tools.Soak;

/// <summary>What a soak run played and found.</summary>
/// <param name="Moves">Moves played (chains that spent a move).</param>
/// <param name="LevelsStarted">Level scenes that reached a playable board, restarts and reloads included.</param>
/// <param name="Wins">Win screens passed through their next-level button.</param>
/// <param name="Losses">Lose screens met.</param>
/// <param name="MovesBought">Lose screens left by buying moves with coins.</param>
/// <param name="Restarts">Lose screens left through the restart button.</param>
/// <param name="Pauses">Pause and resume notices sent.</param>
/// <param name="Reloads">Scene reloads between moves.</param>
/// <param name="HeartsSpent">Hearts spent on lost levels.</param>
/// <param name="HeartsBought">Hearts bought in the store when Restart found none left.</param>
/// <param name="HeartWaits">Waits for the refill clock when Restart found no heart and the coins bought none.</param>
/// <param name="Frames">Frames stepped.</param>
/// <param name="GameSeconds">Game time played.</param>
/// <param name="FaultCount">Broken promises found, all of them.</param>
/// <param name="Faults">The first of them, one line each.</param>
/// <param name="MemorySamples">The heap after full collections: after the warm-up, then now and then, and at the end.</param>
/// <param name="StopReason">Why the run ended: "moves", "deadline" or "faults".</param>
/// <param name="MovesAfterWarmUp">Moves played after the warm-up.</param>
/// <param name="MoveGen0Collections">Gen-0 collections during those moves' own frames, from the chain's first touch
/// until the board takes input again (or a result screen opens); the loads, checks and screens between moves
/// excluded.</param>
public sealed record SoakReport(
    long Moves,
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
    IReadOnlyList<string> Faults,
    IReadOnlyList<SoakMemorySample> MemorySamples,
    string StopReason,
    long MovesAfterWarmUp,
    long MoveGen0Collections)
{
    /// <summary>The first sample, taken after the warm-up (or at the end of a run too short for one).</summary>
    public SoakMemorySample? AfterWarmUp => MemorySamples.Count > 0 ? MemorySamples[0] : null;

    public SoakMemorySample? AtEnd => MemorySamples.Count > 0 ? MemorySamples[^1] : null;
}

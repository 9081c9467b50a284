namespace GemFuse.Tools.Replay;

/// <summary>What a replay ended in.</summary>
/// <param name="Hash">The state hash after the last frame and the final notices (<see cref="GameStateHash"/>).</param>
/// <param name="Frames">Frames stepped.</param>
/// <param name="InputMismatch">Where the input the replay's host saw differs from the trace, if it does: then the
/// trace cannot be fed as recorded, whatever the hash says.</param>
public sealed record ReplayResult(string Hash, long Frames, string? InputMismatch);

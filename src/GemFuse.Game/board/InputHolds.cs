namespace GemFuse.Game.Board;

/// <summary>
/// What keeps board input off. Each component that pauses input takes its own hold and lets go of it when its reason
/// ends, so input comes back only once every reason has ended; <see cref="SelectionManager.Holds"/> says which remain.
/// </summary>
[Flags]
public enum InputHolds
{
    None = 0,

    /// <summary>The first seconds of a level, before the board takes input.</summary>
    Starting = 1,

    /// <summary>The short pause after a chain too short to play was let go.</summary>
    ShortChain = 2,

    /// <summary>A released chain is leaving the board, one gem after another.</summary>
    ChainTakeOff = 4,

    /// <summary>The board is falling and refilling: cells may be empty.</summary>
    Refilling = 8,

    /// <summary>The collector is full: it waits, slides out, is cleared and an empty one slides in.</summary>
    CollectorEmptying = 16,

    /// <summary>The moves ran out: from the lose check until bought moves let play go on.</summary>
    OutOfMoves = 32,
}

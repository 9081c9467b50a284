namespace GemFuse.Game.Board;

public enum GemStates
{
    /// <summary>Standing on a cell, not selected.</summary>
    Normal = 0,

    /// <summary>Part of the current chain; kept during the jump into the collector.</summary>
    Clicked = 1,

    /// <summary>A loose physics body in the collector; may fuse.</summary>
    RigidbodyActive = 2,

    /// <summary>Fusing; takes part in nothing more.</summary>
    Finish = 3,
}

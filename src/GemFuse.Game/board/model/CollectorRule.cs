namespace GemFuse.Game.Board.Model;

/// <summary>When the collector empties: the arrival that brings its tally to the capacity calls for an emptying, and
/// fusions that bring the tally down to <see cref="CancelAtOrBelow"/> before the emptying starts cancel it.</summary>
public static class CollectorRule
{
    /// <summary>The gems the collector holds before it empties.</summary>
    public const int Capacity = 15;

    public const int CancelAtOrBelow = 9;

    public static bool IsFull(int tally, int capacity) => tally >= capacity;

    public static bool CancelsEmptying(int tally) => tally <= CancelAtOrBelow;
}

using GemFuse.Engine;
using GemFuse.Engine.Storage;

namespace GemFuse.Tools.Soak;

/// <summary>What one soak run does and when it ends.</summary>
public sealed record SoakSettings
{
    /// <summary>Seeds the game and the soak's own choices (when to pause, when to reload).</summary>
    public ulong Seed { get; init; } = 1;

    /// <summary>Moves after which the run ends; none plays until <see cref="ShouldStop"/> says so.</summary>
    public long? MaxMoves { get; init; }

    /// <summary>Asked between moves; true ends the run. The program passes its wall-clock deadline in here, since the
    /// game itself keeps no wall clock.</summary>
    public Func<bool>? ShouldStop { get; init; }

    /// <summary>Moves played before the first memory sample, so that caches and pools have filled.</summary>
    public long WarmUpMoves { get; init; } = 2_000;

    /// <summary>Moves between two memory samples after the warm-up.</summary>
    public long MemorySampleEveryMoves { get; init; } = 10_000;

    /// <summary>The player's stored settings for the run (the host disposes them); in memory when none is given.</summary>
    public StoredSettings? Settings { get; init; }

    /// <summary>Fault lines kept for the report; every fault is counted.</summary>
    public int MaxFaultLines { get; init; } = 100;

    /// <summary>Faults after which the run gives up: a game that breaks on every move has said what it has to say.</summary>
    public int MaxFaults { get; init; } = 1_000;

    /// <summary>Called every <see cref="ProgressEveryMoves"/> moves with the moves so far.</summary>
    public Action<long>? Progress { get; init; }

    public long ProgressEveryMoves { get; init; } = 10_000;

    /// <summary>Reload the scene now and then between moves. A run that is recorded as a trace leaves this off:
    /// a reload is no input, so a replay could not repeat it.</summary>
    public bool ReloadScenes { get; init; } = true;

    /// <summary>Called with the host before it starts (to put a recorder in place).</summary>
    public Action<GameHost>? HostCreated { get; init; }

    /// <summary>Called with the host after the last move, before it is disposed (to hash its state).</summary>
    public Action<GameHost>? Finished { get; init; }
}

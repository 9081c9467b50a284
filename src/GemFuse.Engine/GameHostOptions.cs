using GemFuse.Engine.Logging;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Storage;

namespace GemFuse.Engine;

/// <summary>How a host is set up. Everything has a default that suits a headless test.</summary>
public sealed class GameHostOptions
{
    /// <summary>Seeds the host's one random source.</summary>
    public ulong Seed { get; init; } = 1;

    public SceneList Scenes { get; init; } = SceneList.Empty;

    /// <summary>The stored settings; in memory when none is given. The host disposes them.</summary>
    public StoredSettings? Settings { get; init; }

    /// <summary>The log; a silent one when none is given. The host does not dispose a given log.</summary>
    public GameLog? Log { get; init; }

    public int ScreenWidth { get; init; } = 540;

    public int ScreenHeight { get; init; } = 960;

    /// <summary>When true (tests), an exception in a component call ends the frame; otherwise it is logged and play goes on.</summary>
    public bool RethrowExceptions { get; init; }

    /// <summary>The wall clock for dates (analytics times, refill periods across runs); the system clock when none is
    /// given. Game time never comes from it.</summary>
    public TimeProvider? Clock { get; init; }

    /// <summary>The game may end itself (a desktop window): see <see cref="Application.ApplicationState.CanQuit"/>.</summary>
    public bool CanQuit { get; init; }

    /// <summary>The most physics steps one frame may run to catch up with game time.</summary>
    public int MaxFixedStepsPerFrame { get; init; } = 8;
}

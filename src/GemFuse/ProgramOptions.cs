namespace GemFuse;

/// <summary>What one run of the program was asked to do, read from its command line.</summary>
internal sealed record ProgramOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int MinimumSize = 200;
    public const int MaximumSize = 8192;

    /// <summary>The player data folder given with --data-dir; none means the platform's default.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The seed of the game's random source; none means one taken from the clock.</summary>
    public ulong? Seed { get; init; }

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>The size came from --size rather than the default.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>Frames to run before the program ends by itself; none runs until the player closes the window.</summary>
    public int? Frames { get; init; }

    /// <summary>A full path of the PNG to write after <see cref="Frames"/> frames.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Run without a window, stepping fixed frames.</summary>
    public bool Headless { get; init; }

    /// <summary>Start at this position of the level list, counting from 1, played as that level number (the level jump
    /// of the developer tools).</summary>
    public int? Level { get; init; }

    /// <summary>A full path of the remote configuration file given with --remote-config; none means the data folder's
    /// remote-config.json, if there is one.</summary>
    public string? RemoteConfigPath { get; init; }

    /// <summary>A full path to write the session to as an input trace (given with --record); none records nothing.</summary>
    public string? RecordPath { get; init; }

    /// <summary>Moves to play by keyboard in the window before closing it (given with --autoplay); none plays nothing.</summary>
    public int? Autoplay { get; init; }
}

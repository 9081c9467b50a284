namespace GemFuse.Engine.Raylib;

/// <summary>How the window opens and when it closes by itself.</summary>
public sealed class RaylibWindowOptions
{
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public string Title { get; init; } = "GemFuse";

    /// <summary>A PNG the desktop shows for the window (its title bar, the task bar); none or a missing file leaves
    /// the desktop's default.</summary>
    public string? IconPath { get; init; }

    /// <summary>Opens the window with the size, position and fullscreen state the last run left in the stored settings,
    /// and keeps them for the next; off, the window opens at <see cref="Width"/> by <see cref="Height"/> and keeps nothing.</summary>
    public bool KeepWindow { get; init; }

    /// <summary>Close after this many frames (with <see cref="ScreenshotPath"/>: write the picture first); none runs until the player closes the window.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to write a PNG of the window after <see cref="Frames"/> frames.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Draws as fast as the machine can instead of at the game's target frame rate: for measuring. The
    /// environment variable GEMFUSE_UNCAPPED=1 turns it on too.</summary>
    public bool Uncapped { get; init; }

    /// <summary>Filled with what each frame drew and how long it took; none measures only what the log wants.</summary>
    public RenderStatistics? Statistics { get; init; }

    /// <summary>Logs the draw calls, vertices and frame times every few seconds, and a summary at the end. The
    /// environment variable GEMFUSE_RENDER_STATS=1 turns it on too.</summary>
    public bool LogStatistics { get; init; }
}

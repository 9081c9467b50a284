namespace GemFuse.Engine.Raylib;

/// <summary>How the window opens and when it closes by itself.</summary>
public sealed class RaylibWindowOptions
{
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public string Title { get; init; } = "GemFuse";

    /// <summary>Close after this many frames (with <see cref="ScreenshotPath"/>: write the picture first); none runs until the player closes the window.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to write a PNG of the window after <see cref="Frames"/> frames.</summary>
    public string? ScreenshotPath { get; init; }
}

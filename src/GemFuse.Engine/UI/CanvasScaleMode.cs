namespace GemFuse.Engine.UI;

/// <summary>How a screen-space canvas scales its reference resolution to the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>Blends the width and the height ratio by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,

    /// <summary>The smaller of the two ratios: the whole reference rectangle always fits in the window, and the canvas
    /// grows past it along the window's longer side.</summary>
    Expand,
}
